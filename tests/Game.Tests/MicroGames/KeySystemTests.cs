/*
 * Runs the key system micro game on a scene built in code, with a balloon to pop and three slots
 * to fill, and follows the key count through taps, flights and closing. Rig saves the starting
 * count before the framework is built, then Open registers the chest room and opens the key
 * system. A key flies for about half a second, so the tests step the clock to either side of that
 * moment and compare count, slots and open micro games.
 */
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Physics;
using Platform.Scene;
using Platform.Storage;

namespace Game.Tests.MicroGames;

[Collection("engine")]
public class KeySystemTests
{
    /// <summary>
    /// Returns a factory, not an object, because the template calls it to build its tree. Fields
    /// that a prefab would carry are filled by hand.
    /// </summary>
    internal static Func<SceneObject> Template() => () =>
    {
        var (root, holder, main) = MicroRig.Layout("Key system");
        var keys = holder.AddComponent<ChestroomKeySystemMicroGame>();
        keys.Is2DGame = true;
        keys._timeScale = 1f;

        var bubbleOverlay = new SceneObject("Key balloon overlay");
        bubbleOverlay.transform.SetParent(main.transform, false);
        var overlay = bubbleOverlay.AddComponent<Floating3DRewardedKeyBubbleOverlayUI>();
        var balloon = new SceneObject("Balloon");
        balloon.transform.SetParent(bubbleOverlay.transform, false);
        var sphere = balloon.AddComponent<SphereCollider>();
        var element = balloon.AddComponent<Floating3DRewardedKeyBubbleUIElement>();
        // The same sphere is stored as the single collider and as the first of the list; the tap
        // test reads the list entry to see that a popped balloon has it switched off.
        element._collider = sphere;
        element._colliders.Add(sphere);
        element._onlyBounceFromEdges = true;
        element._speed = 1.2f;
        element._animator = balloon.AddComponent<Animator>();
        element._animEventTriggerDetector = balloon.AddComponent<AnimEventTriggerDetector>();
        var key = new SceneObject("Key");
        key.transform.SetParent(balloon.transform, false);
        element._keyObject = key;
        keys._keyBubbleOverlayUI = overlay;

        var slotsObject = new SceneObject("Key slots");
        slotsObject.transform.SetParent(main.transform, false);
        var slots = slotsObject.AddComponent<KeySlotsRect3DOverlayUI>();
        for (int i = 0; i < 3; i++)
        {
            var s = new SceneObject("Slot " + i);
            s.transform.SetParent(slotsObject.transform, false);
            s.transform.position = new Vector3(-1 + i, 3, 0);
            s.AddComponent<KeySlotRect3DOverlayUIElement>();
            var plate = new SceneObject("Plate");
            plate.transform.SetParent(s.transform, false);
            var slot = plate.AddComponent<KeySlot>();
            var active = new SceneObject("Key");
            active.transform.SetParent(plate.transform, false);
            active.SetActive(false);
            slot._activeKey = active;
        }
        var moving = new SceneObject("Moving key");
        moving.transform.SetParent(slotsObject.transform, false);
        moving.SetActive(false);
        slots._movingKey = moving.transform;
        keys._keySlots = slots;
        return root;
    };

    /// <summary>
    /// The count goes into Preferences inside beforeBuild, since the framework has to find it there
    /// when it starts. Zero writes nothing.
    /// </summary>
    private static MicroRig Rig(int savedKeys = 0) => new(beforeBuild: () =>
    {
        GameConfig.SetKeyUsingGames(["A"]);
        if (savedKeys > 0) Preferences.SetInt("__REWARDEDKEYKEY__", savedKeys);
    });

    /// <summary>
    /// The chest room is registered first because a third key, or a saved count of three, makes the
    /// key system open it.
    /// </summary>
    private static ChestroomKeySystemMicroGame Open(MicroRig m)
    {
        Platform.Assets.Assets.Register(new Template(Framework.FrameworkRig.MicroPrefix + MicroGameTypes.Chestroom, ChestroomTests.Template()));
        return m.Open<ChestroomKeySystemMicroGame>(MicroGameTypes.ChestroomKeySystem, Template());
    }

    private static bool[] Filled(ChestroomKeySystemMicroGame keys) =>
        keys._keySlots!._keySlots.Select(s => s.GetComponentInChildren<KeySlot>(true)!.IsFilled).ToArray();

    /// <summary>
    /// The second tap has to be ignored: one pop event, and a count that goes from 1 to 2, not 3.
    /// After 0.4 s the key is still in flight, and after 0.6 s in total it has landed and counted.
    /// </summary>
    [Fact]
    public void Two_taps_place_one_key_that_counts_when_it_lands_half_a_second_later()
    {
        using var m = Rig(savedKeys: 1);
        var keys = Open(m);
        Assert.Equal(new[] { true, false, false }, Filled(keys));
        var balloon = keys._keyBubbleOverlayUI!._keyBubble!;
        balloon.OnTappedOnTheItem();
        balloon.OnTappedOnTheItem();
        var pop = Assert.Single(m.Game.Analytics, a => a.Name == "GD_KeyBalloon_Pop");
        Assert.Equal(1, pop.Data!["DuringLevel"]);
        Assert.Null(pop.Options);
        Assert.False(balloon._colliders[0].enabled);
        Assert.False(balloon.KeyObject!.activeSelf);
        Platform.Core.Time.timeScale = 0f; // the flight runs on unscaled time
        m.Game.Host.StepSeconds(0.4f);
        Assert.Equal(1, GameDataManager.KeyCount);
        m.Game.Host.StepSeconds(0.2f);
        Assert.Equal(2, GameDataManager.KeyCount);
        Assert.True(GameDataManager.CollectedKeyThisRound);
        Assert.Equal(new[] { true, true, false }, Filled(keys));
        Assert.True(keys.IsThisLevelCollected());
    }

    /// <summary>
    /// The in-game key raises the count from 1 to 2 at once but leaves IsThisLevelCollected false.
    /// The balloon's key is the third: 0.3 s after the tap the chest room must still be closed, and
    /// after 0.6 s it is open and the three keys are spent.
    /// </summary>
    [Fact]
    public void An_in_game_key_counts_at_once_and_the_third_key_opens_the_chest_room_after_landing()
    {
        using var m = Rig(savedKeys: 1);
        var keys = Open(m);
        var game = m.Rig.Current!;
        keys.OnMiniGameInGameKeyCollected(new Vector3(100, 100, 0), Quaternion.Identity);
        Assert.Equal(2, GameDataManager.KeyCount);
        Assert.False(keys.IsThisLevelCollected());
        m.Game.Host.StepSeconds(0.6f);
        keys._keyBubbleOverlayUI!._keyBubble!.OnTappedOnTheItem();
        m.Game.Host.StepSeconds(0.3f);
        Assert.DoesNotContain(m.Rig.Micro.OpenMicroGames, g => g.MicroGameType == MicroGameTypes.Chestroom);
        m.Game.Host.StepSeconds(0.3f);
        m.Game.Step(2);
        var room = (ChestroomMicroGame)Assert.Single(m.Rig.Micro.OpenMicroGames);
        Assert.Equal(0, GameDataManager.KeyCount);
        Assert.False(game.sceneObject.activeSelf);
        Assert.Contains(false, m.Finished); // the key system ended itself
        room._noThanksButton!.Click();
        m.Game.Step(2);
        Assert.True(game.sceneObject.activeSelf);
        Assert.Empty(m.Rig.Micro.OpenMicroGames);
    }

    /// <summary>
    /// DuringLevel is 0 here, against 1 for a tap. Finished is still empty straight after the call
    /// because the close waits for the key to land; then the count reaches 3 and, unlike after a
    /// tap, no chest room follows.
    /// </summary>
    [Fact]
    public void Closing_with_an_unpopped_balloon_pops_it_and_counts_its_key_without_opening_the_chest_room()
    {
        using var m = Rig(savedKeys: 2);
        var keys = Open(m);
        keys.HandleMicroGameClosing(false);
        var pop = Assert.Single(m.Game.Analytics, a => a.Name == "GD_KeyBalloon_Pop");
        Assert.Equal(0, pop.Data!["DuringLevel"]);
        Assert.Empty(m.Finished);
        m.Game.Host.StepSeconds(0.6f);
        m.Game.Step(2);
        Assert.Equal(3, GameDataManager.KeyCount);
        Assert.Equal(new[] { false }, m.Finished);
        Assert.Empty(m.Rig.Micro.OpenMicroGames);
    }

    [Fact]
    public void A_saved_count_of_three_opens_the_chest_room_when_the_key_system_opens()
    {
        using var m = Rig(savedKeys: 3);
        var keys = Open(m);
        Assert.Equal(new[] { true, true, true }, Filled(keys));
        m.Game.Step(3);
        Assert.IsType<ChestroomMicroGame>(Assert.Single(m.Rig.Micro.OpenMicroGames));
        Assert.Equal(0, GameDataManager.KeyCount);
    }

    [Fact]
    public void A_key_arriving_at_three_lands_in_the_last_slot_and_a_forced_close_shortens_the_flight()
    {
        using var m = Rig(savedKeys: 2);
        var keys = Open(m);
        // Three slots have indexes 0 to 2, so a key placed at 3 would run past the end unless it
        // is held to the last slot. The call itself doesn't count a key: the balloon below still
        // brings the saved 2 to 3.
        keys._keySlots!.PlaceKey(3, new Vector3(10, 10, 0), Quaternion.Identity, null);
        m.Game.Host.StepSeconds(0.6f);
        Assert.Equal(new[] { true, true, true }, Filled(keys));
        Assert.DoesNotContain(m.Game.Errors, e => e.Message.Contains("Index"));

        var balloon = keys._keyBubbleOverlayUI!._keyBubble!;
        balloon.OnTappedOnTheItem();
        m.Game.Host.StepSeconds(0.25f);
        // The animator runs at speed 3 after the forced close, and the key has counted 0.32 s
        // after the tap, sooner than the 0.4 s at which an ordinary flight is still under way.
        keys.ForceMicroGameClosing(false);
        Assert.Equal(3f, balloon._animator!.speed);
        m.Game.Host.StepSeconds(0.07f);
        Assert.Equal(3, GameDataManager.KeyCount);
    }
}
