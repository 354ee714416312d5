using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Level;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Haptics;
using Platform.Scene;
using Platform.Testing;
using Sdk.Testing;

namespace Game.Tests;

/// <summary>
/// A headless engine with fresh SDK and framework state, the bus started and the scripted publishing services
/// bound. Use <see cref="Restart"/> to start a new process state on the same data folder.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly bool _ownsFolder;

    public GameFixture(string? dataFolder = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost(new HeadlessOptions { DataFolder = DataFolder, RunStartup = false, LogToFile = false });
        OrvaneSDK.Init();
        Services = new ScriptedServices().BindPlaceholders();
        Analytics = new List<(string Name, Dictionary<string, object>? Data, Dictionary<string, object>? Options)>();
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED, (Action<object>)RecordAnalytics);
    }

    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public ScriptedServices Services { get; }
    public World World => Host.World;
    public RecordingHaptics Haptics => (RecordingHaptics)DeviceHaptics.Current;
    public List<(string Name, Dictionary<string, object>? Data, Dictionary<string, object>? Options)> Analytics { get; }

    public IReadOnlyList<LogEntry> Errors => Host.Errors;
    public IReadOnlyList<LogEntry> Warnings => Host.Warnings;

    public void Step(int frames = 1, float dt = HeadlessHost.DefaultDelta) => Host.Step(frames, dt);

    /// <summary>A game data manager on its own object, initialised.</summary>
    public GameDataManager StartGameData()
    {
        var manager = new SceneObject("GameDataManager").AddComponent<GameDataManager>();
        manager.Initialize();
        return manager;
    }

    /// <summary>Opens a session view for level <paramref name="index"/> of the first level id.</summary>
    public PrivateSessionData OpenSession(int index = 0, LevelIDs id = LevelIDs.Aa)
    {
        var session = new PrivateSessionData(null, index, new LevelData(MiniGameTypes.CarpetCleaning, 0) { _levelID = id });
        LevelManager.OpenSessionForTests(session);
        return session;
    }

    public GameFixture Restart()
    {
        Dispose(deleteFolder: false);
        return new GameFixture(DataFolder);
    }

    private void RecordAnalytics(object payload)
    {
        // The facade sends the name, the data and the options together as one payload.
        if (payload is ValueTuple<string, Dictionary<string, object>?, Dictionary<string, object>?> e)
            Analytics.Add((e.Item1, e.Item2, e.Item3));
    }

    public void Dispose() => Dispose(_ownsFolder);

    private void Dispose(bool deleteFolder)
    {
        Host.Dispose();
        if (deleteFolder)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
