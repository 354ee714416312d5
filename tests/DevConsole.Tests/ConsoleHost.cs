using System.Numerics;
using System.Reflection;
using com.Orvane.InGameConsole;
using com.Orvane.InGameConsole.Extensions;
using com.Orvane.InGameConsole.ViewElements;
using com.orvane.sdk;
using MiniGames.CarpetCleaning_Minigame.LiveOps;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.Sdks.AdvertisingId;
using Platform.Testing;

namespace DevConsole.Tests;

/// <summary>
/// A headless host, a new engine with a fresh console. <see cref="Mode.Full"/> runs every start-up hook of the game's
/// assemblies, as the desktop does; <see cref="Mode.ConsoleOnly"/> runs none and starts only the console, so
/// that its buffer holds only what a test logs. <see cref="Mode.Game"/> is the desktop's game: the game scene
/// with the real content, the console's and the game's hooks, and scripted publishing services; the host
/// returns once the loading screen has closed.
/// </summary>
public sealed class ConsoleHost : IDisposable
{
    public enum Mode { Full, ConsoleOnly, Game }

    public const string TesterId = "tester-1";

    public ConsoleHost(IAdvertisingIdSource? source = null, IEnumerable<string>? allowList = null, Mode mode = Mode.ConsoleOnly,
        Func<IReadOnlyList<Assembly>>? scan = null, string? dataFolder = null, Action<World>? buildScene = null)
    {
        // as the SDK core's start-up does for every thread
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "devconsole-tests-" + Guid.NewGuid().ToString("N"));
        _ownsFolder = dataFolder is null;
        Directory.CreateDirectory(DataFolder);
        if (allowList is not null) WriteAllowList(DataFolder, allowList);
        Host = new HeadlessHost(new HeadlessOptions
        {
            DataFolder = DataFolder,
            Assemblies = mode switch { Mode.Full => null, Mode.Game => GameAssemblies, _ => [] },
            LogToFile = false,
            BuildScene = mode == Mode.Game ? buildScene ?? Content.FrameworkScene.Build : buildScene,
            BeforeStartup = _ =>
            {
                InGameConsole.IdSource = source ?? new FixedIdSource(TesterId);
                InGameConsoleCommandsPanel.AssembliesForScan = scan ?? (() => [typeof(InGameConsole).Assembly, typeof(InGame_Controller).Assembly]);
            },
        });
        if (mode == Mode.ConsoleOnly) InGameConsole.StartForTests();
        if (mode == Mode.Game) StartGame();
    }

    /// <summary>The assemblies whose start-up hooks run in the desktop, the publishing services' excepted (scripted here).</summary>
    private static readonly Assembly[] GameAssemblies =
    [
        typeof(Engine).Assembly, typeof(OrvaneSDK).Assembly, typeof(InGameConsole).Assembly,
        .. Game.Testing.GameAssemblies.All, typeof(Content.FrameworkScene).Assembly,
    ];

    public Sdk.Testing.ScriptedServices? Services { get; private set; }

    private void StartGame()
    {
        Services = new Sdk.Testing.ScriptedServices { InterstitialReady = false }.BindPlaceholders();
        Services.BindRemoteValues();
        Services.CompleteMediation();
        OrvaneSDK.SendSDKEvent(OrvaneEvent.AppTracking.RESULTED);
        Step(20);
        Services.CompleteRemoteConfig(false);
        Step(30);
        for (float t = 0; World.Find("LoadingScreen") is not null && t < 15f; t += HeadlessHost.DefaultDelta) Step();
        Assert.Null(World.Find("LoadingScreen"));
    }

    private readonly bool _ownsFolder;

    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public World World => Host.World;
    public SimulatedInput Input => Host.Engine.GetSystem<InputSystem>().Simulated;

    /// <summary>A list holding the digest of <see cref="TesterId"/>.</summary>
    public static string[] TesterList => [TesterId.Sha256()];

    public static void WriteAllowList(string folder, IEnumerable<string> digests)
    {
        Directory.CreateDirectory(Path.Combine(folder, "InGameConsole"));
        string json = "{\"_hashedIDFAs\": [" + string.Join(", ", digests.Select(d => "\"" + d + "\"")) + "]}";
        File.WriteAllText(Path.Combine(folder, "InGameConsole", "Config.json"), json);
    }

    public void Step(int frames = 1, float dt = HeadlessHost.DefaultDelta) => Host.Step(frames, dt);

    /// <summary>Waits for the append worker, then runs frames so that the drained notifications reach the panels.</summary>
    public void Settle(int frames = 2)
    {
        Assert.True(InGameConsole.WaitForPendingAppends());
        Step(frames);
    }

    /// <summary>
    /// Runs frames until the condition holds: at most <paramref name="maxFrames"/>, or more while less than
    /// 30 s have passed, since answers from other threads (a scan of every type of an assembly) need real time and
    /// a loaded machine gives them less of it.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; !condition() && (i < maxFrames || waited.Elapsed < TimeSpan.FromSeconds(30)); i++)
        {
            Step();
            if (i > 10) Thread.Sleep(1);
        }
        Assert.True(condition(), "the condition did not come true in time");
    }

    public SceneObject? Find(string name) => World.FindAllNamed(name).FirstOrDefault();

    public IEnumerable<SceneObject> FindAll(string name) => World.FindAllNamed(name);

    /// <summary>Taps a screen point (pixels from the bottom-left) and lets the frame handle it.</summary>
    public void Tap(Vector2 screen)
    {
        Input.Click(screen);
        Step(3);
    }

    public void TapCorner() => Tap(new Vector2(4, Platform.Rendering.Screen.height - 4));

    public List<LogEntry> LogsContaining(string text)
    {
        lock (Host.Logs) return Host.Logs.Where(l => l.Message.Contains(text, StringComparison.Ordinal) || l.StackTrace.Contains(text, StringComparison.Ordinal)).ToList();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public sealed class FixedIdSource(string id) : IAdvertisingIdSource
{
    public void Request(Action<string> onId) => onId(id);
}

public sealed class ThreadedIdSource(string id) : IAdvertisingIdSource
{
    public void Request(Action<string> onId) => new Thread(() => { Thread.Sleep(5); onId(id); }) { IsBackground = true }.Start();
}

public sealed class ManualIdSource : IAdvertisingIdSource
{
    public Action<string>? Callback { get; private set; }
    public void Request(Action<string> onId) => Callback = onId;
}

public sealed class ThrowingIdSource : IAdvertisingIdSource
{
    public void Request(Action<string> onId) => throw new InvalidOperationException("no id service");
}

internal static class WorldExtensions
{
    public static IEnumerable<SceneObject> FindAllNamed(this World world, string name)
    {
        foreach (var root in world.RootObjects)
            foreach (var o in Walk(root))
                if (o.name == name && o.IsAlive) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (Transform child in o.transform)
            foreach (var d in Walk(child.sceneObject)) yield return d;
    }
}
