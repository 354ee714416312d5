/*
 * Holds one level's name, ID, game type and index within that game, readable through public
 * properties and settable only inside the assembly.
 */
using MiniGameSystem.GameData;

namespace MiniGameSystem.GameMechBehaviours.Level;

/// <summary>The framework's plain level record, authored inside the level list.</summary>
[Serializable]
public sealed class LevelData
{
    internal string _levelName = "";
    internal int _miniGameLevelIndex;
    internal LevelIDs _levelID;
    internal MiniGameTypes _miniGameType;

    public LevelData() { }

    /// <summary>
    /// Leaves the name and the level ID at their defaults.
    /// </summary>
    public LevelData(MiniGameTypes miniGameType, int miniGameLevelIndex)
    {
        _miniGameType = miniGameType;
        _miniGameLevelIndex = miniGameLevelIndex;
    }

    public string LevelName => _levelName;
    public int MiniGameLevel => _miniGameLevelIndex;
    public LevelIDs LevelID => _levelID;
    public MiniGameTypes MiniGameType => _miniGameType;
}
