/*
 * Covers two separate areas. RelayTests checks the components that pass animation events and
 * physics contacts on to subscribers, and the handler that calls back when an animation is part
 * way or done. SaveUtilityTests checks how records are stored as JSON in Preferences, including
 * damaged text. Both run in the "engine" collection and create a GameFixture per test, whose
 * Errors list shows what was logged.
 */
using System.Numerics;
using System.Text.Json;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Audio;
using Platform.Physics;
using Platform.Scene;
using Platform.Storage;
using Utilities;

namespace Game.Tests;

[Collection("engine")]
public class RelayTests
{
    [Fact]
    public void An_animation_event_with_an_integer_plays_that_sound_kind()
    {
        using var f = new GameFixture();
        f.StartGameData();
        var list = new SoundManagerSoundsList();
        // The event's integer picks a clip by position, so the list must reach past index 30. Each
        // clip has 44100 samples at 44100 Hz, one second, so it is still playing when checked.
        for (int i = 0; i < 34; i++) list.AudioClips.Add(AudioClip.Create("c" + i, new float[44100], 1, 44100));
        var sound = new SceneObject("Sound").AddComponent<SoundManager>();
        sound.maxSoundPlaySimultaneously = 2;
        sound.Initialize(list);

        // The event at 0.05 seconds names the relay's method and passes 30, which must arrive as
        // SoundTypes.StarSound.
        var clip = new AnimationClip("Sparkle").AddEvent(0.05f, nameof(TriggerSoundWithAnimatorEvent.TriggerSound), 30);
        // The setter does nothing; the track is there for its keys, which carry the clip on to 0.5
        // seconds, past the event.
        clip.AddFloat("", _ => _ => { }, new Platform.Animation.TrackKey<float>(0f, 0f), new Platform.Animation.TrackKey<float>(0.5f, 0f));
        var controller = new AnimatorController("C");
        controller.AddLayer("Base").AddState("Sparkle", clip);
        var animated = new SceneObject("Animated");
        animated.AddComponent<TriggerSoundWithAnimatorEvent>();
        animated.AddComponent<Animator>().controller = controller;
        f.Step(10);
        Assert.Equal(SoundTypes.StarSound, sound.sourceList[0].currentSound);
        Assert.True(sound.sourceList[0].source.isPlaying);
    }

    [Fact]
    public void The_animation_event_relay_raises_only_with_subscribers()
    {
        using var f = new GameFixture();
        var relay = new SceneObject("Relay").AddComponent<AnimEventTriggerDetector>();
        // Raising events with no subscribers must neither throw nor log; the empty Errors check at
        // the end covers these three calls.
        relay.OnAnimEvent("none yet");
        relay.OnAnimEventNonParam();
        relay.OnAnimEventWithFloat(1f);
        var seen = new List<string>();
        relay.AnimEventOccured += k => seen.Add(k);
        relay.AnimEventOccuredNonParam += () => seen.Add("plain");
        relay.AnimEventOccuredWithFloat += v => seen.Add("float " + v);
        relay.OnAnimEvent("OnEnableFinished");
        relay.OnAnimEventNonParam();
        relay.OnAnimEventWithFloat(0.5f);
        Assert.Equal(new[] { "OnEnableFinished", "plain", "float 0.5" }, seen);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_contact_relay_reports_enter_stay_and_exit_of_a_kinematic_pair()
    {
        using var f = new GameFixture();
        var mover = new SceneObject("Mover");
        mover.AddComponent<SphereCollider>().radius = 0.5f;
        // Kinematic, so the test alone moves the body by writing its position.
        mover.AddComponent<Rigidbody>().isKinematic = true;
        var detector = mover.AddComponent<CollisionDetector>();
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        wall.transform.position = new Vector3(0f, 0f, 0f);
        mover.transform.position = new Vector3(-5f, 0f, 0f);

        var seen = new List<string>();
        detector.CollisionEntered += c => seen.Add("enter " + c.sceneObject.name);
        detector.CollisionStayed += c => seen.Add("stay");
        detector.CollisionExited += c => seen.Add("exit " + c.sceneObject.name);
        // Moves through the wall in 0.25 steps with a physics step after each. The step is smaller
        // than the sphere's diameter of 1, so the sphere cannot jump over the wall unnoticed.
        for (float x = -5f; x <= 5f; x += 0.25f)
        {
            mover.transform.position = new Vector3(x, 0f, 0f);
            f.Step(1, 0.02f);
        }
        Assert.Equal("enter Wall", seen[0]);
        Assert.Contains("stay", seen);
        Assert.Equal("exit Wall", seen[^1]);
        // Contact must count as one entry however many steps it lasts; the steps in between report
        // "stay".
        Assert.Single(seen, s => s.StartsWith("enter"));
    }

    [Fact]
    public void The_animation_handler_calls_back_at_once_for_a_missing_state_and_after_the_length_otherwise()
    {
        using var f = new GameFixture();
        var clip = new AnimationClip("Spin");
        clip.AddFloat("", _ => _ => { }, new Platform.Animation.TrackKey<float>(0f, 0f), new Platform.Animation.TrackKey<float>(0.5f, 1f));
        // The handler writes its last argument into this parameter, so the controller has to
        // declare it.
        var controller = new AnimatorController("C").AddParameter("Direction", AnimatorControllerParameterType.Float);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", null);
        layer.AddState("Spin", clip);
        var o = new SceneObject("Animated");
        var animator = o.AddComponent<Animator>();
        animator.controller = controller;
        var handler = o.AddComponent<AnimationRuntimeHandler>();

        bool missing = false;
        // No state has this name, so there is nothing to wait for and the callback runs before the
        // method returns.
        handler.PlayAnimationNamed("Nope", animator, () => missing = true, 1f);
        Assert.True(missing);

        bool done = false, half = false;
        // The first callback belongs to the end of the clip, the second to the given point, here
        // 0.5. At 0.35 seconds only the second has run; at 0.65 both have.
        handler.PlayAnimationNamed("Spin", animator, 0.5f, () => done = true, () => half = true, -1f);
        Assert.Equal(-1f, animator.GetFloat("Direction"));
        f.Host.StepSeconds(0.35f);
        Assert.True(half);
        Assert.False(done);
        f.Host.StepSeconds(0.3f);
        Assert.True(done);
    }
}

/// <summary>
/// A sample record with one field of each shape the saver must handle: text, list, dictionary and
/// number.
/// </summary>
public class SavedCard
{
    public string name = "";
    public List<int> stars = new();
    public SaveUtility.InUseDictionary weights = new();
    /// <summary>
    /// The non-zero initial value lets the tests recognise a default record.
    /// </summary>
    public int version = 3;
}

[Collection("engine")]
public class SaveUtilityTests
{
    [Fact]
    public void A_first_load_stores_a_default_and_returns_a_fresh_record()
    {
        using var f = new GameFixture();
        // Nothing is stored yet, so Load returns a default and also writes it under the key.
        var first = SaveUtility.Load<SavedCard>("Cards");
        Assert.True(Preferences.HasKey("Cards"));
        Assert.Equal(3, first.version);
        // Each load builds a new object, so changing one loaded record does not change another.
        Assert.NotSame(first, SaveUtility.Load<SavedCard>("Cards"));
        using var doc = JsonDocument.Parse(Preferences.GetString("Cards"));
        Assert.Equal(3, doc.RootElement.GetProperty("version").GetInt32());
    }

    [Fact]
    public void Lists_and_the_two_list_dictionary_round_trip()
    {
        using var f = new GameFixture();
        var card = new SavedCard { name = "Rosa", stars = { 3, 1, 2 } };
        card.weights["a"] = 1.5f;
        card.weights["b"] = 2f;
        SaveUtility.Save(card, "Cards");
        using (var doc = JsonDocument.Parse(Preferences.GetString("Cards")))
        {
            // The dictionary is stored as two parallel arrays, where keys[i] belongs to values[i].
            var weights = doc.RootElement.GetProperty("weights");
            Assert.Equal(2, weights.GetProperty("keys").GetArrayLength());
            Assert.Equal(2, weights.GetProperty("values").GetArrayLength());
        }
        var back = SaveUtility.Load<SavedCard>("Cards");
        Assert.Equal(new[] { 3, 1, 2 }, back.stars);
        Assert.Equal(new Dictionary<string, float> { ["a"] = 1.5f, ["b"] = 2f }, back.weights);
    }

    [Fact]
    public void Mismatched_lists_leave_the_map_empty_and_a_repeated_key_keeps_the_first_pair()
    {
        using var f = new GameFixture();
        // Two keys but one value cannot be paired, so the whole map is dropped and an error
        // logged. The rest of the record, here the name, still loads.
        Preferences.SetString("Cards", "{\"name\":\"x\",\"weights\":{\"keys\":[\"a\",\"b\"],\"values\":[1]}}");
        var card = SaveUtility.Load<SavedCard>("Cards");
        Assert.Empty(card.weights);
        Assert.Equal("x", card.name);
        Assert.Contains(f.Errors, e => e.Message == "there are 2 keys and 1 values after deserialization. Make sure that both key and value types are serializable.");

        // The key "a" comes twice, with 1 and then 2; the first value is kept.
        Preferences.SetString("Cards", "{\"weights\":{\"keys\":[\"a\",\"a\"],\"values\":[1,2]}}");
        Assert.Equal(1f, SaveUtility.Load<SavedCard>("Cards").weights["a"]);
    }

    /// <summary>
    /// The four texts fail in different ways: broken syntax, an array where an object is needed, a
    /// field of the wrong type, and valid JSON that yields no record.
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"stars\":\"many\"}")]
    [InlineData("null")]
    public void A_corrupt_save_is_moved_aside_and_replaced_by_a_default(string text)
    {
        using var f = new GameFixture();
        Preferences.SetString("GallerySave", text);
        var record = SaveUtility.Load<SavedCard>("GallerySave");
        Assert.Equal(3, record.version);
        // The unreadable text is kept unchanged under the key plus "_corrupt", so the player's
        // data is not lost when the default replaces it.
        Assert.Equal(text, Preferences.GetString("GallerySave_corrupt"));
        Assert.Equal(3, SaveUtility.Load<SavedCard>("GallerySave").version);
        // Still one error after two loads: the first load stored a valid default, so the second
        // had nothing to report.
        Assert.Single(f.Errors);
        Assert.Contains("GallerySave", f.Errors[0].Message);
    }
}
