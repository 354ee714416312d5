/*
 * Builds the micro game templates and checks details that other code relies on but the compiler
 * can't see: component places, animation events, animated paths, slice angles and list lengths.
 * Build loads a template by address and instantiates it, stepping the fixture kept in _game while
 * the load is pending. EventKeys and LostPaths then search the animators of the built tree. One
 * test works by reflection instead, and the last takes its overlays from a running stage.
 */
using Content.MicroGames;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.GameMechBehaviours.MicroGames.ProgressionSystem;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Assets;
using Platform.Physics;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.MicroGames;

[Collection("engine")]
public class MicroGameContentTests
{
    /// <summary>
    /// Held statically so that the static Build can step it; a test has to set it before its first
    /// call to Build.
    /// </summary>
    private static GameFixture? _game;

    /// <summary>
    /// A load gets at most five steps to finish; if it doesn't, the assertion message is the
    /// address, which tells the templates apart.
    /// </summary>
    private static SceneObject Build(string address)
    {
        var handle = Assets.LoadAsync<Template>(address);
        for (int i = 0; i < 5 && !handle.IsDone; i++) _game!.Step();
        Assert.True(handle.IsDone, address);
        Assert.NotNull(handle.Result);
        return World.Current.Instantiate(handle.Result!, null, false);
    }

    /// <summary>
    /// Gathers the string parameters of OnAnimEvent events from active and inactive animators
    /// alike, skipping animators without a controller and states without a clip.
    /// </summary>
    private static IEnumerable<string> EventKeys(SceneObject root) =>
        root.GetComponentsInChildren<Animator>(true).Where(a => a.controller is not null)
            .SelectMany(a => a.controller!.layers).SelectMany(l => l.states).Where(s => s.clip is not null)
            .SelectMany(s => s.clip!.events).Where(e => e.functionName == "OnAnimEvent").Select(e => e.stringParameter);

    [Fact]
    public void Every_type_has_a_template_with_its_component_below_its_root_and_its_load_bearing_events()
    {
        using var game = _game = new GameFixture();
        MicroGameContent.Register();
        var list = MicroGameContent.PrefabList();
        Assert.Equal(12, list.MicroGamePrefabs.Count);
        foreach (var type in Enum.GetValues<MicroGameTypes>())
        {
            // An entry's position must equal its enum number, otherwise a type would open
            // another's template.
            var root = Build(list.MicroGamePrefabs[(int)type].address);
            var micro = root.GetComponentInChildren<MicroGameManager>(true)!;
            Assert.Same(root.transform, micro.transform.parent);
            if (micro.Is2DGame) Assert.IsAssignableFrom<RectTransform>(root.transform);
            if (micro is ISaltScripts salt) Assert.NotNull(salt.MainGameObject);
            bool staysOpen = micro is ToolsetMicroGame or ChestroomKeySystemMicroGame or ProgressionSystemMicroGame;
            // This staysOpen is about running time and isn't the _stayOpen flag: the chest room
            // has that flag set, yet its time scale has to be 0.
            Assert.Equal(staysOpen ? 1f : 0f, micro._timeScale);
            // A colour with alpha 0 is still applied to the scene as a real one, so a 3D template
            // must not leave its ambient at that.
            if (!micro.Is2DGame) Assert.NotEqual(0f, micro._ambientColor.a);
            // A time scale of 0 would freeze animators on scaled time, and with them the events
            // checked below.
            Assert.All(root.GetComponentsInChildren<Animator>(true), a => Assert.Equal(AnimatorUpdateMode.UnscaledTime, a.updateMode));
            var events = EventKeys(root).ToHashSet();
            // The needed events differ by kind; types that fall to the last arm need none, so the
            // check below passes on an empty list.
            string[] needed = micro switch
            {
                RewardedObjectPopup or MysteryBox or MiniGameSystem.GameMechBehaviours.MicroGames.CustomizableCharacterPopup.CustomizableCharacterPopup => ["FinishWatched", "FinishUnwatched"],
                WheelOfFortuneManager => ["Closed", "Finished"],
                ToolsetMicroGame => ["Closed"],
                ChestroomMicroGame => ["Opened"],
                _ => [],
            };
            Assert.All(needed, e => Assert.Contains(e, events));
            foreach (var sound in root.GetComponentsInChildren<Animator>(true).Where(a => a.controller is not null)
                         .SelectMany(a => a.controller!.layers).SelectMany(l => l.states).Where(s => s.clip is not null)
                         .SelectMany(s => s.clip!.events).Where(e => e.functionName == "TriggerSound"))
                Assert.True(Enum.IsDefined((SoundTypes)sound.intParameter));
            World.Current.Destroy(root);
        }
    }

    /// <summary>Animated paths that name no object below their animator: such a track silently animates nothing.</summary>
    private static IEnumerable<string> LostPaths(SceneObject root) =>
        from a in root.GetComponentsInChildren<Animator>(true)
        where a.controller is not null
        from state in a.controller!.layers.SelectMany(l => l.states)
        where state.clip is not null
        from track in state.clip!.tracks
        where track.path.Length > 0 && a.transform.Find(track.path) is null
        select $"{a.sceneObject.name}: {state.name} -> {track.path}";

    [Fact]
    public void Every_animated_path_of_the_templates_names_an_object_below_its_animator()
    {
        using var game = _game = new GameFixture();
        MicroGameContent.Register();
        foreach (var address in MicroGameContent.Addresses)
        {
            var root = Build(address);
            // Bars and the progression screen hold further templates that aren't instantiated in
            // the tree yet, so each is built and searched as well. OfType drops the ones left
            // null.
            var templates = root.GetComponentsInChildren<ProgressionSystemBar>(true).SelectMany(b => new[] { b._progressionSystemProgressionPointPrefab, b._progressionSystemProgressionEndPointPrefab })
                .Concat(root.GetComponentsInChildren<ProgressionSystemUI>(true).Select(u => u._achievementPrefab)).OfType<Template>();
            var parts = templates.Select(t => World.Current.Instantiate(t, null, false)).Prepend(root).ToList();
            var lost = parts.SelectMany(LostPaths).ToList();
            Assert.True(lost.Count == 0, address + ": " + string.Join("; ", lost));
            foreach (var part in parts) World.Current.Destroy(part);
        }
    }

    [Fact]
    public void Only_the_relay_is_named_after_the_animation_events_so_no_handler_runs_twice()
    {
        // The animator calls every method of the event's name on the animated object, private ones too; a handler
        // of that name that also listens to the relay beside it would run twice (a chest paid twice).
        string[] names = ["OnAnimEvent", "OnAnimEventNonParam", "OnAnimEventWithFloat"];
        // DeclaredOnly lists a method under the type that declares it, so an inherited one isn't
        // reported again for each subclass. Private methods count; those with more than one
        // parameter don't.
        var offenders = typeof(MicroGameManager).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && t != typeof(AnimEventTriggerDetector))
            .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly)
                .Where(m => names.Contains(m.Name) && m.GetParameters().Length <= 1).Select(m => $"{t.FullName}.{m.Name}"))
            .ToList();
        Assert.True(offenders.Count == 0, string.Join(", ", offenders));
    }

    [Fact]
    public void The_wheels_chests_keys_and_slots_have_their_shapes()
    {
        using var game = _game = new GameFixture();
        MicroGameContent.Register();
        var wheelRoom = Build(MicroGameContent.SpinnerAddress);
        var level = wheelRoom.GetComponentInChildren<WheelOfFortuneLevelManager>(true)!;
        foreach (var wheel in new[] { level.SoftWheel!, level.RewardedWheel! })
        {
            // Six slices stand 60 degrees apart, starting at 30 and going down: 30, -30, -90 and
            // so on to -270. Both sides go through Normalise, so another way of writing the same
            // angle doesn't fail the check.
            Assert.Equal(6, wheel.Slices.Count);
            for (int k = 0; k < 6; k++)
                Assert.Equal(Wheel.Normalise(30 - 60 * k), Wheel.Normalise(wheel.Slices[k].transform.localEulerAngles.Z), 2);
        }
        Assert.IsType<MainSlice>(level.RewardedWheel!.Slices[0]);
        Assert.Contains("Finished", EventKeys(level.RewardedWheel.Slices[0].sceneObject));

        var room = Build(MicroGameContent.ChestroomAddress).GetComponentInChildren<ChestroomMicroGame>(true)!;
        // Chests may outnumber their parents but not the reverse, or a parent would be left
        // without a chest of its own.
        Assert.True(room._chestParents.Length <= room._chests.Count);
        Assert.Equal(3, room._keyBehaviours.Length);
        Assert.True(room._stayOpen);

        var keys = Build(MicroGameContent.KeySystemAddress).GetComponentInChildren<ChestroomKeySystemMicroGame>(true)!;
        Assert.Equal(3, keys._keySlots!.GetComponentsInChildren<KeySlotRect3DOverlayUIElement>(true).Length);
        Assert.IsType<SphereCollider>(keys._keyBubbleOverlayUI!.GetComponentInChildren<Floating3DRewardedKeyBubbleUIElement>(true)!._colliders[0]);
    }

    [Fact]
    public void The_money_balloons_are_registered_and_their_first_collider_is_a_sphere()
    {
        using var run = new FrameworkUi.StageRun();
        foreach (var type in new[] { OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI, OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI })
        {
            var overlay = GameManager.UIManager!.GetOverlayUI<Floating3DRewardedMoneyBubbleOverlayUI>(type)!;
            var element = (Floating3DRewardedMoneyBubbleUIElement)overlay._floating3DItemOverlayUiElement!;
            // The element keeps its visual as a template, so the collider and animator are checked
            // on an instance.
            var visual = World.Current.Instantiate(element._moneyBubblePrefab!, null, false);
            Assert.IsType<SphereCollider>(visual.GetComponentsInChildren<Collider>(true)[0]);
            // States without a clip add an empty list, so one matching event in any state of the
            // first layer is enough.
            Assert.Contains(visual.GetComponentsInChildren<Animator>(true)[0].controller!.layers[0].states.SelectMany(s => s.clip?.events ?? []),
                e => e.functionName == "OnAnimEventNonParam");
        }
    }
}
