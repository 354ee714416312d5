using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MiniGames;

/// <summary>Initialises the game data of a creative scene; its other fields are authoring settings not read at run time.</summary>
public sealed class CreativeSceneManipulator : Behaviour
{
    internal const string _sObjectsLocation = "Framework/Data";
    internal MiniGameManager? _manager;
    public GameDataManager? GameDataManager;
    internal LevelIDs _targetLevel;
    internal bool _useLevelID = true;
    internal MiniGameTypes _gameType;
    internal int _miniGameIndex;

    protected override void Awake() => GameDataManager?.Initialize();

    private void FinishMiniGame() => ManipulatorFinish.Run(_manager, FinishMiniGame);
}
