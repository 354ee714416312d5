namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>Balance arithmetic that stops at the ends of the int range instead of wrapping.</summary>
internal static class Wallet
{
    public static int Add(int a, int b) => (int)System.Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
