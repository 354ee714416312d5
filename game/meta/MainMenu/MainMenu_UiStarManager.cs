using Platform.Scene;
using Platform.Storage;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>The star wallet: only positive counts are added; the sum saturates.</summary>
public class MainMenu_UiStarManager : Behaviour
{
    public const string StarKey = "MainMenu_CurrentStarAmount";

    public static event Action<int>? OnGetStarRaised;

    public static int CurrentStarAmount => Preferences.GetInt(StarKey, 0);

    public static void OngGetStar(int count)
    {
        if (count <= 0) return;
        int now = (int)System.Math.Min((long)CurrentStarAmount + count, int.MaxValue);
        Preferences.SetInt(StarKey, now);
        Preferences.Save();
        OnGetStarRaised?.Invoke(count);
    }
}
