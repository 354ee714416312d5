/*
 * Checks the helpers that fit rendering to the device: ResolutionOptimizer, ScreenRatioFixer and
 * two on-screen displays. The optimizer measures the frame rate once a level session has started,
 * publishes AverageRatio and later applies it to renderScale; its ratios are static and carry over
 * from one optimizer to the next. The tests set the speed through the frame time given to Step,
 * choose the screen size themselves, and read the displays back from the recorded draw commands.
 */
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Tests.Framework;

[Collection("engine")]
public class ScreenFittingTests
{
    private static ResolutionOptimizer Optimizer(GameFixture game)
    {
        var optimizer = new SceneObject("Diagnostics").AddComponent<ResolutionOptimizer>();
        // One frame passes before the optimizer is handed out, so the session event is raised only
        // after the component has lived through a step.
        game.Step(1);
        return optimizer;
    }

    /// <summary>
    /// The target is 60 frames per second: 30 gives 0.5 and 45 gives 0.75. A rate of 20 would give
    /// 0.33 but is held at the lower limit of 0.5.
    /// </summary>
    [Theory]
    [InlineData(30f, 0.5f)]
    [InlineData(20f, 0.5f)]
    [InlineData(45f, 0.75f)]
    public void A_measured_window_reports_the_frame_rate_against_the_target(float fps, float expected)
    {
        using var game = new GameFixture();
        var optimizer = Optimizer(game);
        LevelManager.RaiseLevelSessionStarted();
        // Two frames more than one second's worth complete the first window. The ratio is then
        // measured but not yet asserted as applied; the second batch of frames carries the run
        // past that point.
        game.Step((int)fps + 2, 1f / fps);
        Assert.Equal(expected, ResolutionOptimizer.AverageRatio, 3);
        game.Step((int)fps, 1f / fps);
        Assert.Equal(expected, QualitySettings.renderScale, 2);
        Assert.Equal(expected, ResolutionOptimizer.CurrentSetRatio, 3);
    }

    [Fact]
    public void The_applied_ratio_never_rises_and_later_windows_measure_against_it()
    {
        using var game = new GameFixture();
        var first = Optimizer(game);
        int overlayUpdates = 0;
        OverlayUI.Updated += () => overlayUpdates++;
        LevelManager.RaiseLevelSessionStarted();
        // This is 63 frames, or 1.4 s, just short of the 1.5 s wait. Five more make 68 frames,
        // about 1.51 s, and the scale drops to 0.75. The overlay update follows separately, within
        // the next six frames.
        game.Step(45 * 7 / 5, 1f / 45);
        Assert.Equal(1f, QualitySettings.renderScale); // the first application waits 1.5 s
        game.Step(5, 1f / 45);
        Assert.Equal(0.75f, QualitySettings.renderScale, 2);
        Assert.Equal(0, overlayUpdates);
        game.Step(6, 1f / 45);
        Assert.Equal(1, overlayUpdates);


        // Later windows measure against the applied ratio: a clean window at 60 fps reports 0.75 ...
        var fresh = Optimizer(game);
        LevelManager.RaiseLevelSessionStarted();
        game.Step(61, 1f / 60);
        Assert.Equal(0.75f, ResolutionOptimizer.AverageRatio, 2);
        // ... and an application cannot raise the ratio again.
        ResolutionOptimizer.AverageRatio = 0.95f;
        // The average is set to 0.95 by hand, above the applied 0.75, and the lower value must
        // win.
        first.ResolutionSet();
        Assert.Equal(0.75f, QualitySettings.renderScale, 2);
    }

    [Fact]
    public void Nothing_is_applied_before_a_window_was_measured_and_measuring_waits_for_a_session()
    {
        using var game = new GameFixture();
        var optimizer = Optimizer(game);
        game.Step(120);
        // An average of 0 means that no window has been measured. ResolutionSet must then leave
        // the scale at 1 instead of applying 0.
        Assert.Equal(0f, ResolutionOptimizer.AverageRatio);
        optimizer.ResolutionSet();
        Assert.Equal(1f, QualitySettings.renderScale);
        Assert.Equal(1f, ResolutionOptimizer.CurrentSetRatio);
    }

    /// <summary>
    /// Width and height are not interchangeable: 1125 by 2436 finds its family, while the same
    /// numbers swapped fall back to Default, as does the unlisted size 540 by 960.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, IphoneAspectRatios.IphoneXXsXrXsMax)]
    [InlineData(2436, 1125, IphoneAspectRatios.Default)]
    [InlineData(1536, 2048, IphoneAspectRatios.AllIpads)]
    [InlineData(540, 960, IphoneAspectRatios.Default)]
    public void The_ratio_fixer_places_the_camera_by_the_device_table(int width, int height, IphoneAspectRatios expected)
    {
        using var game = new GameFixture();
        Screen.SetSize(width, height);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var fixer = camera.sceneObject.AddComponent<ScreenRatioFixer>();
        foreach (var kind in Enum.GetValues<IphoneAspectRatios>())
            fixer.DeviceScreenConfigures.Add(new DeviceScreenConfigures { Devices = kind, CameraPosition = new Vector3((int)kind, 1, -5), FieldOfView = 40 + (int)kind });
        fixer.Run();
        // Every family was given its own position and field of view, both derived from its enum
        // number, so these values reveal which entry was applied.
        Assert.Equal(new Vector3((int)expected, 1, -5), camera.transform.position);
        Assert.Equal(40 + (int)expected, camera.fieldOfView);
    }

    [Fact]
    public void Two_configurations_for_one_device_family_fail_before_anything_is_applied()
    {
        using var game = new GameFixture();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = 33;
        var fixer = camera.sceneObject.AddComponent<ScreenRatioFixer>();
        fixer.DeviceScreenConfigures.Add(new DeviceScreenConfigures { Devices = IphoneAspectRatios.Default, FieldOfView = 50 });
        fixer.DeviceScreenConfigures.Add(new DeviceScreenConfigures { Devices = IphoneAspectRatios.Default, FieldOfView = 60 });
        Assert.Throws<ArgumentException>(fixer.Run);
        // The field of view still has its earlier 33, neither 50 nor 60, so the duplicate is
        // detected before the camera is touched.
        Assert.Equal(33, camera.fieldOfView);
    }

    /// <summary>
    /// Collects the texts of the current draw list, which lets the tests read what a display
    /// printed without comparing images.
    /// </summary>
    private static List<string> GuiTexts() =>
        Presentation.Current.DrawList.Commands.ToArray().Where(c => c.kind == DrawCommandKind.Text).Select(c => c.text!).ToList();

    /// <summary>
    /// The two rates lie on either side of the limit: 22 drops the quality level from 2 to 0, while
    /// 23 leaves it at 2.
    /// </summary>
    [Theory]
    [InlineData(22f, 0)]
    [InlineData(23f, 2)]
    public void The_fps_display_drops_the_quality_once_when_slow_at_eight_seconds(float fps, int expectedLevel)
    {
        using var game = new GameFixture();
        QualitySettings.SetQualityLevel(2);
        var display = new SceneObject("Diagnostics").AddComponent<FPSDisplay>();
        // Runs just past the eight-second check: 8.2 times 22 is cut to 180 frames, about 8.18 s,
        // and 8.2 times 23 to 188 frames, about 8.17 s.
        game.Step((int)(8.2f * fps), 1f / fps);
        Assert.Equal(expectedLevel, QualitySettings.GetQualityLevel());
        string all = string.Join("|", GuiTexts());
        Assert.Contains($"({fps:0.} fps)", all);
        Assert.Contains(" ms (", all);
        Assert.Contains("RESOLUTION : " + Screen.currentResolution, all);
        Assert.Contains(" Avg Ratio : ", all);
        Assert.Contains(" BUILD : " + Application.version + "  T1_32_2", all);
        _ = display;
    }

    [Fact]
    public void The_game_name_display_prints_the_sessions_type_and_tag()
    {
        using var game = new GameFixture();
        game.StartGameData();
        // The session is opened before the display is added, so its type and tag are there to be
        // printed on the first frames.
        game.OpenSession(0, LevelIDs.Aa);
        new SceneObject("Diagnostics").AddComponent<GameNameGuiDisplay>();
        game.Step(2);
        Assert.Contains(GuiTexts(), t => t.Contains("GAME :  CarpetCleaning  Aa"));
    }
}
