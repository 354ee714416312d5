using System.Diagnostics;
using Content;
using Desktop.Audio;
using Desktop.Demos;
using Desktop.Input;
using Desktop.Rendering;
using Desktop.Scripting;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.Storage;
using Raylib_cs;

namespace Desktop;

/// <summary>The window around the game's composition (<see cref="GameBootstrap"/>) and the frame loop.</summary>
public static class DesktopHost
{
    public const int StartWidth = 540, StartHeight = 960;
    public const string Title = "CarpetShop";

    public static int Run(DesktopOptions options)
    {
        // Everything that can be wrong with the command line is found before the window opens.
        Action? demo = null;
        bool bare = false;
        if (options.Demo is { } demoName)
        {
            demo = DemoCatalog.Find(demoName);
            bare = DemoCatalog.IsBare(demoName);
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
        byte[]? fontData = null;
        if (options.Font is { } fontPath && File.Exists(fontPath))
        {
            try { fontData = InputFile.Read(fontPath, InputFile.FontLimit); }
            catch (InputFileException e) { throw new UsageException($"--font: the font {e.Message}"); }
        }
        if (options.Screenshot is { } shot) CheckScreenshotFolder(shot, "--screenshot");
        if (options.WindowShot is { } windowShot) CheckScreenshotFolder(windowShot, "--window-shot");

#pragma warning disable RS0030 // the fixed-step clock is made here and starts at the machine's date
        ManualClock? manualClock = options.FixedDt is not null ? new ManualClock(DateTime.UtcNow) : null;
#pragma warning restore RS0030
        using var game = new GameBootstrap(new GameOptions
        {
            DataFolder = options.DataDir,
            Clock = manualClock,
            Seed = options.Seed,
            BuildScene = demo is not null ? _ => demo() : FrameworkScene.BuildBehindLoadingScreen,
            // A bare demo runs none of the start-up hooks: no services, no banner, nothing but its scene.
            Assemblies = bare ? [] : null,
        });
        var engine = game.Engine;
        using var signals = QuitSignals.Catch();

        // Raylib carries on after a failed window-system start and then crashes, so ask first.
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("There is no display to open the window on (DISPLAY is not set). Without a screen, run under xvfb-run -a.");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (width, height) = options.Window ?? (StartWidth, StartHeight);
        int? rendererThreads = SoftwareRendererThreads.Limit();
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display? Under CI use xvfb-run).");
            return 1;
        }
        Raylib.SetWindowMinSize(DesktopOptions.MinWindowWidth, DesktopOptions.MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null);

        FontSet? fonts = null;
        RaylibRenderer? renderer = null;
        RaylibAudioOutput? audio = null;
        try
        {
            fonts = FontSet.Load(options.Font, fontData);
            Log.Info($"Text font: {fonts.Description}");
            var presentation = engine.GetSystem<Presentation>();
            presentation.TextMeasurer = fonts;
            presentation.HasWindow = true;
            renderer = new RaylibRenderer(engine, fonts) { ReuseStill3D = !options.Redraw3D };
            if (renderer.SoftwareGl && rendererThreads is int threads)
                Log.Info($"The software renderer draws on {threads} threads ({SoftwareRendererThreads.Variable}), leaving cores to the game and the window system.");
            engine.GetSystem<RenderingSystem>().Backend = renderer;
            audio = RaylibAudioOutput.TryAttach(engine.GetSystem<AudioMixer>());

            var window = new WindowRelay(engine);
            window.Start();
            var injector = ConnectInput(engine, script);

            engine.GetSystem<Platform.Sdks.NativeClasses>().Bridge = new Platform.Sdks.DesktopNativeClassBridge(engine);
            game.RunStartup();
            return Loop(game, options, manualClock, renderer, window, script, injector, signals);
        }
        finally
        {
            audio?.Dispose();
            renderer?.Dispose();
            fonts?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The window's devices feed the input system, with the letterboxed game area read before every poll;
    /// a script replaces them with the input system's injection source, so that scripted runs are repeatable.
    /// </summary>
    private static IInputInjector? ConnectInput(Engine engine, InputScript? script)
    {
        var input = engine.GetSystem<InputSystem>();
        if (script is not null)
        {
            var simulated = new SimulatedInput();
            input.Source = simulated;
            return new SimulatedInputInjector(simulated).Prepare(script);
        }
        var source = new RaylibInputSource(default, default);
        input.Source = source;
        engine.AddStageCallback(FrameStage.Input, InputSystem.InputStageOrder - 1, source.FollowScreen);
        source.FollowScreen();
        return null;
    }

    private static int Loop(GameBootstrap game, DesktopOptions options, ManualClock? manualClock, RaylibRenderer renderer,
        WindowRelay window, InputScript? script, IInputInjector? injector, QuitSignals signals)
    {
        var engine = game.Engine;
        var stats = options.FrameStats ? new FrameStats(100_000, options.WarmUp) : null;
        if (stats is not null)
        {
            renderer.Profile = stats.Profile;
            stats.Profile.Attach(engine);
            stats.UploadedBytes = () => renderer.UploadedPixels * 4;
        }
        int frame = 0;
        Raylib.SetTargetFPS(0); // paced here, so that frame stats see the work without the wait
        while (true)
        {
            stats?.Begin();
            Raylib.PollInputEvents();
            // The close button, or a signal to quit: focus lost, paused, quit; no frame runs after it.
            if (Raylib.WindowShouldClose() || signals.Received is not null) { game.Close(); return 0; }
            window.Poll();

            long frameStart = Stopwatch.GetTimestamp();

            manualClock?.Advance(options.FixedDt!.Value);
            frame++;
            if (script is not null && script.Play(frame, injector!)) Application.Quit();
            if (options.Frames is { } n && frame >= n) Application.Quit();
            // A quit asked for during the frame (by the game, the script or --frames) is carried out after it.
            bool running = game.Step();
            stats?.StepDone();

            renderer.Present();
            stats?.PresentDone();
#pragma warning disable RS0030 // the system gives the process's start in local wall time: the first frame is measured from it
            if (frame == 1 && stats is not null) stats.FirstFrameAfterStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
#pragma warning restore RS0030
            // The quit frame also runs the quit notifications: it is not a steady frame.
            if (running) stats?.End();
            else stats?.EndUnsampled();
            // A script's shots (read back and encoded as PNG) are the test's work, not the game's: left out of the stats.
            if (script is not null) WriteShots(script, game.DataFolder);
            // The screenshot reads the frame as drawn off-screen, which presenting leaves as it was.
            if (!running && options.Screenshot is { } path && !SaveScreenshot(path)) return 1;
            if (!running && options.WindowShot is { } windowPath && !SaveWindowShot(renderer, windowPath)) return 1;
            if (!running) { renderer.ShowPresented(); break; }
            // A fixed time step runs as fast as it can: its frames are not tied to the wall clock, and each is shown
            // when the next is drawn. A paced frame with time to spare is shown before the wait; one that ran late
            // is shown when the next is drawn, as a fixed step's.
            if (manualClock is null)
            {
                int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
                if (Stopwatch.GetElapsedTime(frameStart).TotalSeconds < 1.0 / fps) renderer.ShowPresented();
                WaitForNextFrame(frameStart, fps);
            }
        }
        if (stats is not null) Console.WriteLine(stats.Report());
        return 0;
    }

    private static void WaitForNextFrame(long frameStart, int fps)
    {
        double remaining = 1.0 / fps - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
        while (Stopwatch.GetElapsedTime(frameStart).TotalSeconds < 1.0 / fps) Thread.SpinWait(50);
    }

    private static readonly List<string> Shots = new();

    private static void WriteShots(InputScript script, string dataFolder)
    {
        script.TakeShots(Shots);
        foreach (var file in Shots)
        {
            try { SaveScreenshot(InputScript.ShotPath(dataFolder, file)); }
            catch (FormatException e) { Log.Error($"shot: {e.Message}"); }
        }
        Shots.Clear();
    }

    /// <summary>Makes the screenshot's folder and tries a write there, so that a bad path fails before the run, not after it.</summary>
    private static void CheckScreenshotFolder(string path, string option)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new UsageException($"{option}: '{path}' is a folder; give a file name.");
            string folder = Path.GetDirectoryName(full) ?? ".";
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"{option}: '{path}' cannot be written: {e.Message}");
        }
    }

    /// <summary>The game area's picture placed where the window shows it, with black bars around it when the window is wider or taller.</summary>
    private static (Platform.Math.Color32[] pixels, int width, int height) InWindow(Texture game)
    {
        var area = Screen.gameArea;
        int w = Screen.windowWidth, h = Screen.windowHeight;
        if (w <= 0 || h <= 0 || (w == game.width && h == game.height) || area.x + game.width > w || area.y + game.height > h)
            return (game.GetPixels32(), game.width, game.height);
        var window = new Platform.Math.Color32[w * h];
        Array.Fill(window, new Platform.Math.Color32(0, 0, 0, 255));
        var source = game.Pixels;
        for (int y = 0; y < game.height; y++)
            source.Slice(y * game.width, game.width).CopyTo(window.AsSpan((area.y + y) * w + area.x, game.width));
        return (window, w, h);
    }

    private static bool SaveWindowShot(RaylibRenderer renderer, string path)
    {
        var pixels = renderer.ReadWindow(out int width, out int height);
        if (pixels is null)
        {
            Log.Error($"The window could not be read back for '{path}'.");
            return false;
        }
        try
        {
            SafeFile.WriteAllBytesWithoutBackup(path, ImageCodec.EncodePng(pixels, width, height, alpha: false));
            Log.Info($"Window shot written to {path} ({width}x{height}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The window shot could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    private static bool SaveScreenshot(string path)
    {
        try
        {
            var image = ScreenCapture.CaptureScreenshotAsTexture(TextureFormat.RGB24);
            var (pixels, width, height) = InWindow(image);
            // Complete or not there at all: a cut-off write leaves no partial picture behind.
            SafeFile.WriteAllBytesWithoutBackup(path, ImageCodec.EncodePng(pixels, width, height, alpha: false));
            Log.Info($"Screenshot written to {path} ({width}x{height}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"The screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
