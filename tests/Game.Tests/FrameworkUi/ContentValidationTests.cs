/*
 * Checks that the built screens contain what the framework code looks up by name, type or number.
 * Scene builds the game scene in a headless host without running start-up, and Load fetches the
 * variant templates by address for the tests to instantiate. The tests then walk the component
 * trees, inactive objects included, and compare screen kinds, animator triggers, clip events,
 * sound cues and update modes with fixed expectations. Much of this is matched by plain strings
 * and integers, which the compiler cannot check.
 */
using Content;
using Content.FrameworkUi;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using Platform.Animation;
using Platform.Assets;
using Platform.Scene;
using Platform.Testing;

namespace Game.Tests.FrameworkUi;

[Collection("engine")]
public class ContentValidationTests
{
    /// <summary>
    /// RunStartup is off, so the tests see the scene as built, before managers change it. The build
    /// scope closes before the host is returned, and the caller disposes the host.
    /// </summary>
    private static HeadlessHost Scene()
    {
        var host = new HeadlessHost(new HeadlessOptions { RunStartup = false, LogToFile = false });
        using (host.World.BeginBuild()) FrameworkScene.Build(host.World);
        return host;
    }

    private static Template Load(HeadlessHost host, string address)
    {
        var handle = Assets.LoadAsync<Template>(address);
        // A load may be finished at once or need a frame; this waits one frame and no longer.
        if (!handle.IsDone) host.Step(1);
        return handle.Result!;
    }

    /// <summary>
    /// Passing true includes inactive objects, which matters because a screen can be inactive until
    /// it is opened.
    /// </summary>
    private static UIManager Registry(HeadlessHost host) => host.World.FindObjectOfType<UIManager>(true)!;

    [Fact]
    public void The_game_scene_files_exactly_one_screen_per_kind_and_every_kind_the_code_opens()
    {
        using var host = Scene();
        var ui = Registry(host);
        var panels = ui.GetComponentsInChildren<PanelUI>(true).Select(p => p.PanelType).ToList();
        var popups = ui.GetComponentsInChildren<PopupUI>(true).Select(p => p.PopupType).ToList();
        // Overlays are searched in the whole world and the other kinds only below the UIManager,
        // so an overlay placed elsewhere is counted too.
        var overlays = host.World.FindObjectsOfType<OverlayUI>(true).Select(o => o.OverlayType).ToList();
        var transitions = ui.GetComponentsInChildren<TransitionUI>(true).Select(t => t.TransitionType).ToList();
        // Two screens of one kind make the distinct count smaller than the full count and fail the
        // test.
        foreach (var list in new IEnumerable<object>[] { panels.Cast<object>(), popups.Cast<object>(), overlays.Cast<object>(), transitions.Cast<object>() })
            Assert.Equal(list.Count(), list.Distinct().Count());
        Assert.Contains(PanelTypes.GamePanel, panels);
        Assert.Contains(PopupTypes.LevelCompletePopup, popups);
        Assert.Contains(PopupTypes.SecondChanceRetryPopup, popups);
        Assert.Contains(PopupTypes.SecondChanceSkipPopup, popups);
        Assert.Contains(OverlayTypes.TutorialHandOverlayUI, overlays);
        Assert.Contains(OverlayTypes.FeedBackOverlay, overlays);
        // Order sorts by enum value, so the expected list must follow that order and not the order
        // in the scene. The match is exact: an additional transition fails it too.
        Assert.Equal([TransitionParticleTypes.PrimarySetParticles, TransitionParticleTypes.SecondarySetParticles, TransitionParticleTypes.AlphaTransition], transitions.Order());
        Assert.Equal([TransitionParticleTypes.PrimarySetParticles], ui._defaultTransitions);
    }

    [Fact]
    public void The_panel_has_a_primary_counter_whose_animators_have_their_triggers_and_the_burst_clip()
    {
        using var host = Scene();
        var panel = Registry(host).GetComponentInChildren<GamePanelUI>(true)!;
        // Other feedback handlers may exist below the panel, but exactly one may be the primary
        // one.
        var primary = Assert.Single(panel.ParentGameObject!.GetComponentsInChildren<GamePanelFeedbackHandler>(true), h => h.FeedbackHandlerType == FeedbackHandlerType.Primary);
        // Checks the parameter's type as well as its name, so a bool called "Gain" would not pass
        // as a trigger.
        void Triggers(Animator? a, params string[] names)
        {
            Assert.NotNull(a);
            foreach (var n in names) Assert.Contains(a!.controller!.parameters, p => p.name == n && p.type == AnimatorControllerParameterType.Trigger);
        }
        Triggers(primary._uiScoreAnimator, "Gain", "Loss");
        Triggers(primary._positiveTextFeedbackAnimator, "Play");
        Triggers(primary._negativeTextFeedbackAnimator, "Play");
        Triggers(primary._positiveImageParticleAnimator, "Gain");
        Triggers(primary._negativeImageParticleAnimator, "Loss");
        Triggers(primary._positiveEmojiFeedbackAnimator, "Play");
        Triggers(primary._negativeEmojiFeedbackAnimator, "Fail");
        // The length is looked up by clip name, so renaming the clip breaks this check just as
        // changing its 1.2 seconds does.
        Assert.Equal(1.2f, AnimationController.GetAnimationLength("PositiveImageParticleFeedbackAnimation", primary._positiveImageParticleAnimator), 4);
        Assert.NotNull(panel._settingsPopUp);
        Assert.True(panel._settingsPopUp!._animator!.HasState(0, "Enter") && panel._settingsPopUp._animator.HasState(0, "Exit") && panel._settingsPopUp._animator.HasState(0, "Hidden"));
    }

    /// <summary>
    /// Gathers the string arguments of OnAnimEvent from the clips of all states on all layers.
    /// States without a clip are skipped, but an animator without a controller makes the walk
    /// throw.
    /// </summary>
    private static IEnumerable<string> Events(SceneObject root) =>
        root.GetComponentsInChildren<Animator>(true).SelectMany(a => a.controller!.layers.SelectMany(l => l.states))
            .Where(s => s.clip is not null).SelectMany(s => s.clip!.events).Where(e => e.functionName == "OnAnimEvent").Select(e => e.stringParameter);

    [Theory]
    [InlineData(FrameworkScreens.LevelCompleteAddress, new[] { "OnEnableFinished", "OnDisableFinished" })]
    [InlineData(FrameworkScreens.X3Address, new[] { "OnDisableFinished" })]
    [InlineData(FrameworkScreens.TrainingDayAddress, new[] { "OnEnableFinished", "OnDisableFinished", "CrossFinished", "OpenAnimFinished", "ButtonCountdownFinished" })]
    [InlineData(FrameworkScreens.RetryAddress, new[] { "OnEnableFinished", "CountdownEnded", "OnDisableFinished" })]
    [InlineData(FrameworkScreens.SkipAddress, new[] { "OnEnableFinished", "CountdownEnded", "OnDisableFinished" })]
    public void Every_variant_template_resolves_and_its_clips_send_the_events_its_code_waits_for(string address, string[] events)
    {
        using var host = Scene();
        Assert.True(Assets.IsValidAddress(address));
        var root = host.World.Instantiate(Load(host, address));
        var sent = Events(root).ToHashSet();
        // The listed events must all be present, while additional ones are allowed, so a clip can
        // gain events without a change here.
        foreach (var e in events) Assert.Contains(e, sent);
        if (address == FrameworkScreens.TrainingDayAddress)
        {
            Assert.Equal(30, root.GetComponentsInChildren<PassSign>(true).Length);
            Assert.Equal(3, root.GetComponentsInChildren<LevelEndWithAnimationBar>(true).Length);
        }
    }

    [Fact]
    public void The_animation_transition_ends_in_its_finish_event_and_the_hand_has_its_four_triggers()
    {
        using var host = Scene();
        var ui = Registry(host);
        // Single throws unless there is exactly one animated transition.
        var anim = ui.GetComponentsInChildren<TransitionAnimationUI>(true).Single();
        Assert.Contains("AnimFinish", Events(anim.sceneObject));
        foreach (var hand in host.World.FindObjectsOfType<TutorialHandOverlayUI>(true))
            foreach (var t in new[] { "Free", "Drag", "Click", "DragEnd" })
                Assert.Contains(hand._handAnimator!.controller!.parameters, p => p.name == t);
    }

    [Fact]
    public void Every_sound_cue_of_the_framework_screens_names_an_existing_sound_kind_with_a_clip()
    {
        using var host = Scene();
        // The registry's object covers the screens placed in the scene; the five variant templates
        // exist only as assets and have to be instantiated first.
        var roots = new List<SceneObject> { Registry(host).sceneObject };
        foreach (var address in new[] { FrameworkScreens.LevelCompleteAddress, FrameworkScreens.X3Address, FrameworkScreens.TrainingDayAddress,
                     FrameworkScreens.RetryAddress, FrameworkScreens.SkipAddress })
            roots.Add(host.World.Instantiate(Load(host, address)));
        // The kinds are compared as integers because a clip event carries its sound as
        // intParameter.
        var kinds = Enum.GetValues<SoundTypes>().Select(k => (int)k).ToHashSet();
        var sounds = FrameworkSounds.List();
        int cues = 0;
        foreach (var root in roots)
            foreach (var a in root.GetComponentsInChildren<Animator>(true))
                foreach (var e in a.controller!.layers.SelectMany(l => l.states).Where(s => s.clip is not null).SelectMany(s => s.clip!.events))
                {
                    if (e.functionName != "TriggerSound") continue;
                    cues++;
                    Assert.Contains(e.intParameter, kinds);
                    // The event's number is also the index into AudioClips, so that list must stay
                    // in step with the values of SoundTypes. An empty clip fails the sample count.
                    Assert.True(sounds.AudioClips[e.intParameter].samples > 0);
                    // GetComponent looks only on the animator's own object, so the component that
                    // plays the sound must sit there and not on a parent or child.
                    Assert.NotNull(a.GetComponent<MiniGameSystem.Utilities.TriggerSoundWithAnimatorEvent>());
                }
        // Without a minimum the loops would also pass if no cue were found at all.
        Assert.True(cues >= 8);
    }

    [Fact]
    public void Every_animator_of_these_screens_runs_in_unscaled_time()
    {
        using var host = Scene();
        var ui = Registry(host);
        // The scene roots are narrowed to the game panel, the transitions and the tutorial hand,
        // so other animators below the registry are not held to this rule.
        var roots = new List<SceneObject>
        {
            ui.GetComponentInChildren<GamePanelUI>(true)!.ParentGameObject!,
            ui.TransitionParent!.sceneObject,
            ui.GetComponentInChildren<TutorialHandOverlayUI>(true)!.sceneObject,
        };
        foreach (var address in new[] { FrameworkScreens.LevelCompleteAddress, FrameworkScreens.X3Address, FrameworkScreens.TrainingDayAddress,
                     FrameworkScreens.RetryAddress, FrameworkScreens.SkipAddress })
            roots.Add(host.World.Instantiate(Load(host, address)));
        var animators = roots.SelectMany(r => r.GetComponentsInChildren<Animator>(true)).ToList();
        // Assert.All accepts an empty list, so the count guards against a search that finds too
        // little.
        Assert.True(animators.Count > 40);
        // Unscaled animators ignore Time.timeScale, so these screens keep moving while game time
        // stands still.
        Assert.All(animators, a => Assert.Equal(AnimatorUpdateMode.UnscaledTime, a.updateMode));
    }
}
