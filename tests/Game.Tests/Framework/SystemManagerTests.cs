/*
 * Follows a mini game through MiniGameSystemManager: start, light override, finish, pause, restart
 * and replacement. Tests set up the mini game through RigOptions.SetUpMiniGame, hook the static
 * events and compare the order of entries in Journal, or read RenderSettings, which a start
 * overwrites and a disposal restores only in part. Frame steps carry meaning, since the finish
 * waits on scaled time and a reload needs a few frames after the old mini game is gone.
 */
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Tests.Framework;

[Collection("engine")]
public class SystemManagerTests
{
    [Fact]
    public void A_start_activates_then_announces_the_mini_game_and_the_session()
    {
        using var rig = new FrameworkRig(new RigOptions { SetUpMiniGame = g => g.HidesRestart = true }).Build();
        // The handler reads the state while the event is being raised, so the entry proves that
        // the mini game is already active and the transition camera already off when listeners
        // hear of the start.
        MiniGameSystemManager.MiniGameStarted += t => Journal.Add($"MiniGameStarted {t} (active {MiniGameSystemManager.CurrentMiniGameManager!.sceneObject.activeInHierarchy}, transition {rig.TransitionCamera.enabled})");
        MiniGameSystemManager.MiniGameStartedWithHideRestartOption += () => Journal.Add("MiniGameStartedWithHideRestartOption");
        LevelManager.LevelSessionStarted += () => Journal.Add("LevelSessionStarted");
        rig.Start();
        Assert.Equal(new[]
        {
            "OnJustBeforeMiniGameActivated",
            "OnJustAfterMiniGameActivated",
            "MiniGameStarted CarpetCleaning (active True, transition False)",
            // The level manager answers the mini game's start inside that raise, before the hide-restart event.
            "LevelSessionStarted",
            "MiniGameStartedWithHideRestartOption",
        }, Journal.Entries);
        // The flag is clear after a start; the clock test below finds it set once GetGameplayTime
        // has been called with true and false.
        Assert.False(rig.System._gamePlayTimeSentOnThisGameplay);
        Assert.Same(rig.System.transform, rig.Current!.transform.parent);
    }

    /// <summary>
    /// A bare implementation of the override interface, so the light code can run without a mini
    /// game. The defaults name no sun, skybox or fog, which leaves the ambient colour as the value
    /// under test.
    /// </summary>
    private sealed class Settings : ILightAndShadowSettingsOverridable
    {
        public Material? Skybox { get; set; }
        public Light? SunSource { get; set; }
        public bool UseSkyboxAsEnvironmentLightning { get; set; }
        public bool UseDefaultCubeMap { get; set; } = true;
        public Color AmbientColor { get; set; } = Color.black;
        public Cubemap? Cubemap { get; set; }
        public bool UseCustomShadowDistance { get; set; }
        public float CustomShadowDistance { get; set; } = 30;
        public bool UseFog { get; set; }
        public Color FogColor { get; set; }
        public FogMode FogMode { get; set; } = FogMode.Exponential;
        public float FogStart { get; set; }
        public float FogEnd { get; set; }
        public float FogStrength { get; set; } = 0.2f;
    }

    /// <summary>
    /// Only (0, 0, 0, 1) is read as "not set" and gives the captured default of 0.3 grey. Black
    /// with alpha 0 is applied as it stands, so alpha takes part in the comparison.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(0.5f, 0.2f, 0.1f, 1f, false)]
    public void Opaque_black_ambient_means_the_scene_default(float r, float g, float b, float a, bool usesDefault)
    {
        using var game = new GameFixture();
        // The ambient light must be set before Capture, because Capture stores the values that
        // later count as the scene's defaults.
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f, 1f);
        MiniGameSystemManager.DefaultRenderSettings.Capture();
        var color = new Color(r, g, b, a);
        MiniGameSystemManager.OpenLightAndShadowSettingsOverridedPrefab(new Settings { AmbientColor = color });
        Assert.Equal(usesDefault ? new Color(0.3f, 0.3f, 0.3f, 1f) : color, RenderSettings.ambientLight);
    }

    [Fact]
    public void Own_sun_fog_and_shadows_apply_and_disposal_restores_sun_sky_mode_and_fog_only()
    {
        var cube = new Cubemap(8);
        Light? ownSun = null;
        using var rig = new FrameworkRig(new RigOptions
        {
            SetUpMiniGame = g =>
            {
                var sunObject = new SceneObject("Own Sun");
                // Parenting the light to the mini game makes it part of the object that is started
                // and disposed.
                sunObject.transform.SetParent(g.transform, false);
                ownSun = sunObject.AddComponent<Light>();
                g._sunSource = ownSun;
                g._useSkyboxAsEnvironmentLightning = false;
                g._ambientColor = new Color(0.8f, 0.1f, 0.1f, 1f);
                g._cubemap = cube;
                g._useCustomShadowDistance = true;
                g._customShadowDistance = 12;
                g._useFog = true;
                g._fogMode = FogMode.ExponentialSquared;
                g._fogStrength = 0.05f;
            },
        }).Build().Start();
        var sceneSun = rig.SceneSun;
        Assert.False(sceneSun.sceneObject.activeSelf);
        // The sun is compared with the running mini game's own field, not with the light created
        // in the set-up.
        Assert.Same(rig.Current!._sunSource, RenderSettings.sun);
        Assert.Equal(AmbientMode.Flat, RenderSettings.ambientMode);
        Assert.Equal((DefaultReflectionMode.Custom, cube, 12f), (RenderSettings.defaultReflectionMode, RenderSettings.customReflection, RenderSettings.shadowDistance));
        Assert.Equal((true, FogMode.ExponentialSquared, 0.05f), (RenderSettings.fog, RenderSettings.fogMode, RenderSettings.fogDensity));

        // The restart disposes the mini game at once, and no frame is stepped before the checks,
        // so the next mini game has not yet applied its own settings.
        rig.Current.RestartMiniGame();
        Assert.True(sceneSun.sceneObject.activeSelf);
        Assert.Same(sceneSun, RenderSettings.sun);
        Assert.Equal(AmbientMode.Trilight, RenderSettings.ambientMode);
        // The scene has fog of its own, so the flag is true before and after; the Linear mode and
        // the distances 9 and 30 are what prove the restore.
        Assert.Equal((true, FogMode.Linear, 9f, 30f), (RenderSettings.fog, RenderSettings.fogMode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
        // Ambient colour, reflection cubemap and shadow distance keep the mini game's values after
        // disposal. Code that relies on the scene's values for these three must set them itself.
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f, 1f), RenderSettings.ambientLight);
        Assert.Same(cube, RenderSettings.customReflection);
        Assert.Equal(12f, RenderSettings.shadowDistance);
    }

    [Fact]
    public void Without_its_own_sun_the_scene_sun_lights_the_mini_game()
    {
        using var rig = new FrameworkRig().Build().Start();
        Assert.True(rig.SceneSun.sceneObject.activeSelf);
        Assert.Same(rig.SceneSun, RenderSettings.sun);
    }

    [Fact]
    public void A_finish_reports_snapshots_on_game_time_and_announces_the_result()
    {
        using var rig = new FrameworkRig(new RigOptions { SetUpMiniGame = g => { g.HidesRestart = true; g._endGameScore = 7; } });
        rig.Build();
        // The pair for level 2 stands first, so a choice by position would send "other". Only the
        // pair whose Level matches the level being played is sent.
        rig.Root._reelEventKeyHolder = new ReelEventKeyHolder { Pairs = { new ReelEventKeyPair { Level = 2, Key = "other" }, new ReelEventKeyPair { Level = 1, Key = "tok1" } } };
        var tokens = new List<string>();
        OrvaneSDK.AddListener(OrvaneEvent.InternalAppTracking.APP_TRACKER_CUSTOM_EVENT, (Action<object>)(p =>
        {
            // The event passes its data as one boxed tuple, whose first item is the token.
            if (p is ValueTuple<string, Dictionary<string, object>?, Dictionary<string, object>?> e) tokens.Add(e.Item1);
        }));
        object? payload = null;
        MiniGameSystemManager.MiniGameFinished += (t, p) => { payload = p; Journal.Add("MiniGameFinished"); };
        MiniGameSystemManager.MiniGameFinishedWithHideRestartOption += () => Journal.Add("MiniGameFinishedWithHideRestartOption");
        rig.Start();
        var game = rig.Current!;
        // Entries from the start are dropped so that the later checks see only the finish.
        Journal.Clear();
        game.FinishMiniGame(true, 0f, new Dictionary<string, object> { ["Extra"] = 3 });
        rig.Game.Step(2);

        var complete = rig.Game.Analytics.Single(a => a.Name == "GD_LevelComplete");
        // The comparison is sensitive to order: the three built-in keys come first and the
        // caller's extra data is appended after them.
        Assert.Equal(new[] { "ScreenName", "IsSuccess", "m_LevelDuration", "Extra" }, complete.Data!.Keys);
        Assert.Equal(("Game", true), ((string)complete.Data["ScreenName"], (bool)complete.Data["IsSuccess"]));
        Assert.Equal(true, complete.Options!["WithGameProgress"]);
        Assert.Equal(new[] { "tok1" }, tokens);
        Assert.True(rig.SnapshotCamera.enabled);
        Assert.False(rig.TransitionCamera.enabled);

        // With timeScale at 0, 120 frames (two seconds at 60 a second) leave the snapshot on
        // screen and the result unannounced. Back at 1, another 31 frames, just over half a
        // second, end it, so the wait counts scaled time.
        Time.timeScale = 0f;
        rig.Game.Step(120);
        Assert.True(rig.SnapshotCamera.enabled);
        Assert.Null(payload);
        Time.timeScale = 1f;
        rig.Game.Step(31);
        Assert.False(rig.SnapshotCamera.enabled);
        Assert.True(rig.TransitionCamera.enabled);
        Assert.Contains("OnJustAfterMiniGameDeActivated", Journal.Entries);
        Assert.Equal(new[] { "MiniGameFinished", "MiniGameFinishedWithHideRestartOption" }, Journal.Entries.Where(e => e.StartsWith("MiniGameFinished")));
        // The payload is positional, so listeners depend on its order and length. Item 2 holds the
        // attribute levels and item 3 the _endGameScore of 7 from the set-up.
        var items = Assert.IsType<object[]>(payload);
        Assert.Equal(5, items.Length);
        Assert.Equal((true, false, 7), ((bool)items[0], (bool)items[1], (int)items[3]));
        Assert.IsType<AttributeLevels>(items[2]);
        Assert.Null(MiniGameSystemManager.CurrentMiniGameManager);
        Assert.False(World.IsAlive(game));
    }

    [Fact]
    public void The_gameplay_clock_follows_its_four_way_rule()
    {
        using var rig = new FrameworkRig().Build().Start();
        var system = rig.System;
        rig.Game.Step(60);
        float a = system.GetGameplayTime(false, true);
        rig.Game.Step(180);
        // With the second argument true, repeated calls return the same value: 180 more frames
        // change nothing, whichever first argument is passed.
        Assert.Equal(a, system.GetGameplayTime(false, true));
        Assert.Equal(a, system.GetGameplayTime(true, true));

        // The restart supplies a fresh mini game for the second half, and the five frames let it
        // load. With the second argument false, each later reading is larger than the one before.
        rig.Current!.RestartMiniGame();
        rig.Game.Step(5);
        rig.Game.Step(60);
        float b = system.GetGameplayTime(true, false);
        rig.Game.Step(60);
        float c = system.GetGameplayTime(true, false);
        Assert.True(c > b);
        Assert.True(system._gamePlayTimeSentOnThisGameplay);
        rig.Game.Step(60);
        Assert.True(system.GetGameplayTime(false, false) > c);
    }

    [Fact]
    public void Two_pauses_list_the_open_overlays_twice_and_the_resume_reopens_and_relights()
    {
        using var rig = new FrameworkRig().Build().Start();
        int opened = 0;
        Assert.True(UIManager.IsOverlayOpen(OverlayTypes.TutorialHandOverlayUI));
        rig.System.PauseMinigame(true);
        Assert.False(rig.Current!.sceneObject.activeSelf);
        // The first pause closed the overlay, so it is opened again by hand for the second pause
        // to find and list it once more.
        rig.Registry.OpenOverlay(OverlayTypes.TutorialHandOverlayUI, null);
        rig.System.PauseMinigame(false);
        // Subscribing after the manual opening means that only openings made by the resume are
        // counted. The overlay is listed twice but opens once.
        rig.Hand.Opened += () => opened++;
        Assert.Equal(new[] { OverlayTypes.TutorialHandOverlayUI, OverlayTypes.TutorialHandOverlayUI }, rig.System.ToBeClosedOverlays);
        // The mode is spoilt by hand so that its return to Trilight shows the resume applying the
        // light settings again.
        RenderSettings.ambientMode = AmbientMode.Flat;
        rig.System.ResumeMinigame(true);
        Assert.Equal(1, opened);
        Assert.Empty(rig.System.ToBeClosedOverlays);
        Assert.Equal(AmbientMode.Trilight, RenderSettings.ambientMode);
        Assert.True(rig.Current.sceneObject.activeSelf);
    }

    [Fact]
    public void Pausing_and_resuming_without_a_mini_game_touch_no_mini_game()
    {
        // Build without Start leaves no current mini game, so both calls must cope with null.
        using var rig = new FrameworkRig().Build();
        rig.System.PauseMinigame(true);
        rig.System.ResumeMinigame(true);
        Assert.Null(rig.Current);
    }

    [Fact]
    public void A_restart_without_an_own_restart_system_disposes_silently_and_reloads_as_restarted()
    {
        using var rig = new FrameworkRig().Build();
        var restarted = new List<bool>();
        LevelManager.LevelDataLoaded += r => restarted.Add(r);
        int finished = 0;
        MiniGameSystemManager.MiniGameFinished += (_, _) => finished++;
        rig.Start();
        var first = rig.Current!;
        first.RestartMiniGame();
        // The current reference is cleared inside the restart call, before a frame passes; the
        // replacement appears only after the frames below.
        Assert.Null(MiniGameSystemManager.CurrentMiniGameManager);
        rig.Game.Step(5);
        Assert.False(World.IsAlive(first));
        // The first load reports false and the reload true, which is how listeners tell a restart
        // from a new level. MiniGameFinished stays silent, unlike after FinishMiniGame.
        Assert.Equal(new[] { false, true }, restarted);
        Assert.Equal(0, finished);
        Assert.NotNull(rig.Current);
    }

    [Fact]
    public void A_start_while_one_is_current_disposes_the_first()
    {
        using var rig = new FrameworkRig().Build().Start();
        var first = rig.Current!;
        // The call goes straight to the system manager, past the level manager, while a mini game
        // is still running. The manager logs a warning, disposes the old one and makes the new one
        // current.
        rig.System.StartMiniGame(MiniGameTypes.CarpetCleaning, 0, LevelManager.Session!.MiniGameManagerPrefab!, false);
        rig.Game.Step();
        Assert.False(World.IsAlive(first));
        Assert.NotSame(first, rig.Current);
        Assert.Contains(rig.Messages(LogLevel.Warning), m => m.Contains("still current"));
    }
}
