using System.Diagnostics;
using Content;
using Desktop.Demos;
using Desktop.Rendering;
using Desktop.Scripting;
using Platform.Core;
using Platform.Rendering;
using Platform.Storage;
using Raylib_cs;

namespace Desktop;

/// <summary>The window, the composition of the game and the frame loop.</summary>
public static class DesktopHost
{
    public const int StartWidth = 540, StartHeight = 960;
    public const string Title = "CarpetShop";

    /// <summary>Where the input script's events go; the input system replaces the logging default.</summary>
    public static Func<IInputInjector> InputInjectorFactory { get; set; } = () => new LoggingInputInjector();

    public static int Run(DesktopOptions options)
    {
        // Everything that can be wrong with the command line is found before the window opens.
        Action? demo = null;
        if (options.Demo is { } demoName)
        {
            demo = DemoCatalog.Find(demoName);
            if (demo is null)
            {
                var names = string.Join(", ", DemoCatalog.All().Keys);
                throw new UsageException($"There is no demo '{demoName}'. Demos: {(names.Length > 0 ? names : "none")}.");
            }
        }
        InputScript? script = null;
        if (options.Script is { } scriptPath)
        {
            try { script = InputScript.Load(scriptPath); }
            catch (FormatException e) { throw new UsageException($"--script: {e.Message}"); }
        }

        string dataDir = DataFolder.Resolve(options.DataDir);
        var stderr = new StderrLogSink(LogLevel.Info);
        Log.AddSink(stderr);

        ManualClock? manualClock = options.FixedDt is not null ? new ManualClock(DateTime.UtcNow) : null;
        using var engine = new Engine(manualClock ?? (IClock)new StopwatchClock());
        engine.App.persistentDataPath = dataDir;

        // Raylib carries on after a failed window-system start and then crashes, so ask first.
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("There is no display to open the window on (DISPLAY is not set). Without a screen, run under xvfb-run -a.");
            Log.RemoveSink(stderr);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display? Under CI use xvfb-run).");
            return 1;
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);

        FontSet? fonts = null;
        RaylibRenderer? renderer = null;
        try
        {
            fonts = FontSet.Load(options.Font);
            Log.Info($"Text font: {fonts.Description}");
            var presentation = engine.GetSystem<Presentation>();
            presentation.TextMeasurer = fonts;
            presentation.HasWindow = true;
            renderer = new RaylibRenderer(engine, fonts);
            engine.GetSystem<RenderingSystem>().Backend = renderer;

            var window = new WindowRelay(engine);
            window.Start();

            Bootstrap(engine, options, demo);

            return Loop(engine, options, manualClock, renderer, window, script);
        }
        finally
        {
            renderer?.Dispose();
            fonts?.Dispose();
            Raylib.CloseWindow();
            Log.RemoveSink(stderr);
        }
    }

    /// <summary>
    /// Start-up of the game between the engine and the loop: the start-up hooks phase by phase, with the
    /// scene (the content's, or the demo) built between BeforeSceneLoad and AfterSceneLoad.
    /// </summary>
    private static void Bootstrap(Engine engine, DesktopOptions options, Action? demo)
    {
        // The random source is seeded from options.Seed once the runtime provides one.
        var hooks = new StartupHooks(StartupHooks.LoadedGameAssemblies().Append(typeof(StartScene).Assembly));
        hooks.Run(LoadPhase.SubsystemRegistration);
        hooks.Run(LoadPhase.AfterAssembliesLoaded);
        hooks.Run(LoadPhase.BeforeSplashScreen);
        hooks.Run(LoadPhase.BeforeSceneLoad);
        engine.World.LoadScene(demo ?? StartScene.Build);
        hooks.Run(LoadPhase.AfterSceneLoad);
    }

    private static int Loop(Engine engine, DesktopOptions options, ManualClock? manualClock, RaylibRenderer renderer, WindowRelay window, InputScript? script)
    {
        var injector = script is null ? null : InputInjectorFactory();
        var stats = options.FrameStats ? new FrameStats(100_000) : null;
        int frame = 0;
        Raylib.SetTargetFPS(0); // paced here, so that frame stats see the work without the wait
        while (true)
        {
            // The close button: focus lost, paused, quit; no frame runs after it.
            if (Raylib.WindowShouldClose()) { engine.Close(); return 0; }
            stats?.Begin();
            window.Poll();

            long frameStart = Stopwatch.GetTimestamp();

            manualClock?.Advance(options.FixedDt!.Value);
            frame++;
            if (script is not null && script.Play(frame, injector!)) Application.Quit();
            engine.Step();

            bool last = engine.App.quitRequested || (options.Frames is { } n && frame >= n);
            renderer.Present();
            stats?.End();
            // The screenshot reads the frame as drawn off-screen, which presenting leaves as it was.
            if (last && options.Screenshot is { } path && !SaveScreenshot(path)) { engine.NotifyQuit(); return 1; }
            if (last) break;
            // A fixed time step runs as fast as it can: its frames are not tied to the wall clock.
            if (manualClock is null) WaitForNextFrame(frameStart, Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);
        }
        if (stats is not null) Console.WriteLine(stats.Report());
        engine.NotifyQuit();
        return 0;
    }

    private static void WaitForNextFrame(long frameStart, int fps)
    {
        double remaining = 1.0 / fps - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
        while (Stopwatch.GetElapsedTime(frameStart).TotalSeconds < 1.0 / fps) Thread.SpinWait(50);
    }

    private static bool SaveScreenshot(string path)
    {
        try
        {
            var image = ScreenCapture.CaptureScreenshotAsTexture(TextureFormat.RGB24);
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, ImageCodec.EncodePng(image));
            Log.Info($"Screenshot written to {path} ({image.width}x{image.height}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"The screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
