namespace MiniGameSystem.GameData;

/// <summary>Which mini game plays a level; the value indexes the mini-game template list.</summary>
public enum MiniGameTypes
{
    CarpetCleaning = 0,
}
