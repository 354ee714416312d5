namespace MiniGameSystem.GameData;

/// <summary>Provisional: the one switch the carpet screen reads.</summary>
public static class GameConfig
{
    private static bool _showIntButton;
    public static bool ShowIntButton => _showIntButton;
    public static void SetUseShowIntButton(bool value) => _showIntButton = value;
}
