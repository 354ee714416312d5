using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Assets;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MiniGames;

/// <summary>Initialises the game data of a creative scene; its other fields are authoring settings not read at run time.</summary>
public sealed class CreativeSceneManipulator : Behaviour
{
    public static string _sObjectsLocation = "Framework/Data";
    public MiniGameManager? _manager;
    public GameDataManager? GameDataManager;
    public LevelIDs _targetLevel;
    public bool _useLevelID = true;
    public MiniGameTypes _gameType;
    public int _miniGameIndex;

    protected override void Awake() => GameDataManager?.Initialize();

    private void FinishMiniGame() => ManipulatorFinish.Run(_manager, FinishMiniGame);
}
