namespace Predefineds;

/// <summary>Analytics options shared by the framework's screens.</summary>
public static class PredefinedEventOptions
{
    /// <summary>Asks the analytics facade to add the game-progress parameters.</summary>
    public static readonly Dictionary<string, object> WithGameProgressOption = new() { ["WithGameProgress"] = true };
}
