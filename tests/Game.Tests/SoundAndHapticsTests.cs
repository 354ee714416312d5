/*
 * Drives the static sound and vibration managers through a game fixture and checks what reaches
 * the audio sources and the haptics device. The sound tests build a manager with a small pool,
 * call the static methods, advance time by stepping the fixture, and then inspect the pool
 * entries. The haptics tests compare the calls recorded by the device and the errors logged. Both
 * managers obey switches held in the game data, so the moment at which that data is started
 * matters in every test.
 */
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Audio;
using Platform.Haptics;
using Platform.Scene;
using Platform.Storage;
using Platform.Tweening;

namespace Game.Tests;

/// <summary>
/// The managers are reached through statics, so this class shares the collection that keeps engine
/// tests from running at the same time.
/// </summary>
[Collection("engine")]
public class SoundManagerTests
{
    /// <summary>
    /// Pool size and volume must be set before Initialize, which builds the sources from them. Each
    /// clip is one second of silence (44100 samples at 44100 Hz), so a sound stays busy until a
    /// test steps past that time. The clip count matters because a kind without a clip cannot be
    /// played.
    /// </summary>
    private static SoundManager Start(GameFixture f, int pool = 3, int clips = 34, float volume = 0.8f)
    {
        f.StartGameData();
        var list = new SoundManagerSoundsList();
        for (int i = 0; i < clips; i++)
            list.AudioClips.Add(AudioClip.Create("clip" + i, new float[44100], 1, 44100));
        var manager = new SceneObject("Sound").AddComponent<SoundManager>();
        manager.maxSoundPlaySimultaneously = pool;
        manager._defaultMasterVolume = volume;
        manager.Initialize(list);
        return manager;
    }

    [Fact]
    public void The_pool_is_built_once_with_priorities_and_the_master_volume()
    {
        using var f = new GameFixture();
        var m = Start(f);
        Assert.Equal(3, m.sourceList.Count);
        // Each source's priority equals its index in the pool.
        Assert.Equal(new[] { 0, 1, 2 }, m.sourceList.Select(e => e.source.priority));
        Assert.All(m.sourceList, e => Assert.False(e.source.playOnAwake));
        Assert.All(m.sourceList, e => Assert.Equal(0.8f, e.source.volume));
    }

    [Fact]
    public void The_pick_takes_a_free_entry_then_the_same_kind_then_one_outside_a_sequence_then_entry_zero()
    {
        using var f = new GameFixture();
        var m = Start(f);
        // Three different kinds fill the three free entries in order. No time passes in this test,
        // so all of them stay busy and each later play has to take over an entry.
        SoundManager.PlayOneShot(SoundTypes.Brush);
        SoundManager.PlayOneShot(SoundTypes.Hose);
        SoundManager.PlayOneShot(SoundTypes.Blower);
        Assert.Equal(new[] { SoundTypes.Brush, SoundTypes.Hose, SoundTypes.Blower }, m.sourceList.Select(e => e.currentSound));

        // Hose already has entry 1, so that entry is restarted with the new pitch and no other is
        // taken.
        SoundManager.PlayOneShot(SoundTypes.Hose, 1.5f);
        Assert.Equal(1.5f, m.sourceList[1].source.pitch);

        // No entry is free and none holds this kind, so the first one outside a sequence is taken:
        // entry 0, which loses Brush.
        SoundManager.PlayOneShot(SoundTypes.Success);
        Assert.Equal(SoundTypes.Success, m.sourceList[0].currentSound);

        // With entry 0 marked as part of a sequence, the same search moves on to entry 1.
        m.sourceList[0].IsPlayingSequence = true;
        SoundManager.PlayOneShot(SoundTypes.StarSound);
        Assert.Equal(SoundTypes.StarSound, m.sourceList[1].currentSound);

        // When every entry belongs to a sequence, entry 0 is taken all the same, so a sound is
        // never dropped for lack of a source.
        foreach (var e in m.sourceList) e.IsPlayingSequence = true;
        SoundManager.PlayOneShot(SoundTypes.ButtonClick);
        Assert.Equal(SoundTypes.ButtonClick, m.sourceList[0].currentSound);
    }

    [Fact]
    public void Playing_alone_stops_every_entry_first_sequences_included()
    {
        using var f = new GameFixture();
        var m = Start(f);
        SoundManager.PlayOneShot(SoundTypes.Brush, playInLoop: true);
        SoundManager.PlayOneShot(SoundTypes.Hose, playInLoop: true);
        // The mark protects an entry from the normal pick but not from a sound that plays alone,
        // which also clears the marks.
        m.sourceList[1].IsPlayingSequence = true;
        SoundManager.PlayOneShot(SoundTypes.Success, playSimultaneously: false);
        Assert.Equal(1, m.sourceList.Count(e => e.source.isPlaying));
        Assert.True(m.sourceList[0].source.isPlaying);
        Assert.Equal(SoundTypes.Success, m.sourceList[0].currentSound);
        Assert.All(m.sourceList, e => Assert.False(e.IsPlayingSequence));
    }

    [Fact]
    public void Play_for_a_while_starts_floor_of_duration_over_frequency_plus_one_times_and_only_once()
    {
        using var f = new GameFixture();
        var m = Start(f);
        int starts = 0;
        bool wasPlaying = false;
        var entry = m.sourceList[0];
        // 1 s at one start every 0.5 s gives floor(1 / 0.5) + 1 = 3 starts, at 0, 0.5 and 1 s. The
        // second call comes while that sequence runs and is ignored.
        SoundManager.PlayForAWhile(SoundTypes.StarSound, 1f, 0.5f);
        SoundManager.PlayForAWhile(SoundTypes.Brush, 1f, 0.5f);
        double lastTime = -1;
        // The loop has to outlast the sequence, as the last check expects it to have ended.
        for (int i = 0; i < 150; i++)
        {
            double t = entry.source.time;
            // A clip lasts 1 s but restarts after 0.5 s, so the source never falls silent between
            // starts. A playback position that jumps back reveals the restart.
            if (entry.source.isPlaying && (!wasPlaying || t < lastTime)) starts++;
            wasPlaying = entry.source.isPlaying;
            lastTime = t;
            f.Step();
        }
        Assert.Equal(3, starts);
        Assert.DoesNotContain(m.sourceList, e => e.currentSound == SoundTypes.Brush);
        Assert.False(m.IsSequenceRunning);
    }

    [Fact]
    public void Switching_sound_off_ends_a_sequence_at_its_next_step()
    {
        using var f = new GameFixture();
        var m = Start(f);
        SoundManager.PlayForAWhile(SoundTypes.StarSound, 10f, 0.5f);
        Assert.True(m.IsSequenceRunning);
        SoundManager.ActivateSound(false);
        // The sound stops at once, but the sequence notices only when its next step is due.
        // Waiting 0.7 s passes the 0.5 s interval and is far short of the 10 s the sequence would
        // last.
        Assert.False(m.sourceList[0].source.isPlaying);
        f.Host.StepSeconds(0.7f);
        Assert.False(m.IsSequenceRunning);
        Assert.False(m.sourceList[0].source.isPlaying);
    }

    [Fact]
    public void Volumes_follow_the_master_volume_fades_and_compounding()
    {
        using var f = new GameFixture();
        var m = Start(f, volume: 0.8f);
        SoundManager.PlayOneShot(SoundTypes.Brush, volumeMultiplier: 0.5f);
        // Master volume times multiplier: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, m.sourceList[0].source.volume, 4);

        SoundManager.PlayWithFadeIn(SoundTypes.Hose, 1f, true, true, 0.5f, 0.75f);
        Assert.Equal(0f, m.sourceList[1].source.volume);
        f.Host.StepSeconds(0.6f);
        // The fade of 0.5 s has ended on its target of 0.75. The target is used as given; scaled
        // by the master volume it would be 0.6.
        Assert.Equal(0.75f, m.sourceList[1].source.volume, 4);

        SoundManager.UpdateContinuousSoundPitchAndVolume(SoundTypes.Hose, 1.2f, 0.5f);
        SoundManager.UpdateContinuousSoundPitchAndVolume(SoundTypes.Hose, 1.2f, 0.5f);
        // The multiplier applies to the current volume, so two equal calls compound: 0.75 * 0.5 *
        // 0.5 = 0.1875. The pitch is simply set, and stays at 1.2.
        Assert.Equal(0.75f * 0.25f, m.sourceList[1].source.volume, 4);
        Assert.Equal(1.2f, m.sourceList[1].source.pitch, 4);

        SoundManager.StopSound(SoundTypes.Hose, true, 1f);
        f.Step(1, 0.001f);
        // The step of one millisecond shows where the fade-out begins: just under 0.6, which
        // equals 0.8 * 0.75, and not at the 0.1875 reached above.
        Assert.InRange(m.sourceList[1].source.volume, 0.59f, 0.6f);
        f.Host.StepSeconds(1.1f);
        Assert.False(m.sourceList[1].source.isPlaying);
    }

    [Fact]
    public void A_stop_cancels_a_running_fade_in_so_the_reused_entry_keeps_its_volume()
    {
        using var f = new GameFixture();
        // With a pool of one, Brush has to reuse the entry whose fade was cut short.
        var m = Start(f, pool: 1, volume: 0.8f);
        SoundManager.PlayWithFadeIn(SoundTypes.Hose, 1f, true, true, 1f, 1f);
        f.Host.StepSeconds(0.2f);
        SoundManager.StopSound(SoundTypes.Hose);
        Assert.False(m.sourceList[0].HasVolumeTween);
        SoundManager.PlayOneShot(SoundTypes.Brush, volumeMultiplier: 0.5f);
        // Long enough for the remaining 0.8 s of the old fade. If its tween were still alive, it
        // would pull the volume towards 1 and away from 0.4.
        f.Host.StepSeconds(1f);
        Assert.Equal(0.4f, m.sourceList[0].source.volume, 4);
    }

    [Fact]
    public void Fades_reuse_pooled_tweens_allocate_nothing_and_never_touch_a_tween_handed_on()
    {
        using var f = new GameFixture();
        var m = Start(f, pool: 1, volume: 0.8f);
        // One press and release: a short fade-in, then a fade-out with enough steps to finish, so
        // that its tween can return to the pool.
        void PressAndRelease()
        {
            SoundManager.PlayWithFadeIn(SoundTypes.Hose, 1f, true, true, 0.1f, 0.6f);
            f.Step(3);
            SoundManager.StopSound(SoundTypes.Hose, fadeOut: true, fadeDuration: 0.1f);
            f.Step(20);
        }
        // The first rounds may allocate while pools fill and code is compiled, so they run before
        // the measurement.
        for (int i = 0; i < 3; i++) PressAndRelease();
        long before = GC.GetAllocatedBytesForCurrentThread();
        PressAndRelease();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The finished fade went back to the pool; the tween made next may be that very object. Stopping the
        // entry again must leave it running.
        Assert.False(m.sourceList[0].HasVolumeTween);
        float seen = 0f;
        var other = Tweens.To(() => seen, v => seen = v, 1f, 1f).SetRecyclable(true);
        SoundManager.StopSound(SoundTypes.Hose);
        Assert.True(other.IsActive());
    }

    [Fact]
    public void Calls_are_ignored_while_sound_is_off_and_before_initialise()
    {
        using var f = new GameFixture();
        // No manager exists yet; these calls must do nothing rather than throw.
        SoundManager.PlayOneShot(SoundTypes.Brush);
        SoundManager.StopAll();
        // Stored before Start, so the game data comes up with sound already off.
        Preferences.SetInt("__SOUNDKEY", 0);
        var m = Start(f);
        SoundManager.PlayOneShot(SoundTypes.Brush);
        Assert.DoesNotContain(m.sourceList, e => e.source.isPlaying);

        GameDataManager.IsSoundEnabled = true;
        SoundManager.PlayOneShot(SoundTypes.Brush, playInLoop: true);
        GameDataManager.IsSoundEnabled = false;
        // While sound is off even a stop is ignored, so the looping sound plays on. Setting the
        // property alone does not silence it either, unlike ActivateSound(false).
        SoundManager.StopSound(SoundTypes.Brush);
        Assert.True(m.sourceList[0].source.isPlaying);
    }

    [Fact]
    public void The_panel_sound_button_switches_off_and_stops_every_source()
    {
        using var f = new GameFixture();
        var m = Start(f);
        SoundManager.PlayOneShot(SoundTypes.Brush, playInLoop: true);
        SoundManager.PlayOneShot(SoundTypes.Hose, playInLoop: true);
        // The button toggles: the first click silences the loops and blocks new sounds, and the
        // second lets sounds play again.
        MiniGameSystem.UI.GamePanelUI.RaiseSoundButtonClicked();
        Assert.DoesNotContain(m.sourceList, e => e.source.isPlaying);
        SoundManager.PlayOneShot(SoundTypes.Brush);
        Assert.DoesNotContain(m.sourceList, e => e.source.isPlaying);
        MiniGameSystem.UI.GamePanelUI.RaiseSoundButtonClicked();
        SoundManager.PlayOneShot(SoundTypes.Brush);
        Assert.Contains(m.sourceList, e => e.source.isPlaying);
    }

    [Fact]
    public void A_kind_past_a_short_clip_list_fails_and_plays_nothing()
    {
        using var f = new GameFixture();
        var m = Start(f, clips: 5);
        // With five clips this kind has none. The exception reaches the caller, and it is thrown
        // before any source starts.
        Assert.Throws<KeyNotFoundException>(() => SoundManager.PlayOneShot(SoundTypes.StarSound));
        Assert.DoesNotContain(m.sourceList, e => e.source.isPlaying);
    }
}

[Collection("engine")]
public class HapticsTests
{
    /// <summary>
    /// Stops and updates are included with the plays, so an empty call list proves that a disabled
    /// manager passes on nothing at all.
    /// </summary>
    private static void Everything()
    {
        VibrationManager.Vibrate();
        VibrationManager.Vibrate(HapticTypes.Success);
        VibrationManager.TransientVibration(0.5f, 0.5f);
        VibrationManager.StopAllHaptics();
        VibrationManager.StopContinuousHaptic();
        VibrationManager.TriggerVibration(HapticTypes.Warning, 1f, 3f, false);
        VibrationManager.TriggerVibration(new List<HapticTypes> { HapticTypes.Warning }, 1f, true, 3f, false);
        VibrationManager.UpdateContinuousHaptic(1f, 1f, 1f, true);
    }

    [Fact]
    public void Nothing_reaches_the_device_before_the_game_data_exists_or_while_the_switch_is_off()
    {
        using var f = new GameFixture();
        VibrationManager.Initialize();
        Everything();
        Assert.Empty(f.Haptics.Calls);

        // Written before the game data starts, so vibration is off from its first moment.
        Preferences.SetInt("__VIBRATIONKEY__", 0);
        f.StartGameData();
        Everything();
        VibrationManager.ContinuousHaptic(1f, 1f, 1f, null, true);
        OrvaneSDK.SendSDKEvent("MediationInt_OnJustBeforeAdStartEvent");
        OrvaneSDK.SendSDKEvent("MediationRV_OnJustBeforeAdStartEvent");
        Assert.Empty(f.Haptics.Calls);
        // A continuous haptic is reported as unsupported when the switch is on. Here the switch is
        // checked first, so no error appears.
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void With_the_switch_on_plays_reach_the_device_and_ad_starts_stop_all()
    {
        using var f = new GameFixture();
        f.StartGameData();
        VibrationManager.Initialize();
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        VibrationManager.TransientVibration(0.4f, 0.3f);
        VibrationManager.TriggerVibration(HapticTypes.Warning, 1f, 3f, false);
        // Three plays were requested but only two calls arrive: no step has run, and
        // TriggerVibration has sent nothing yet.
        int before = f.Haptics.Calls.Count;
        Assert.Equal(2, before);
        OrvaneSDK.SendSDKEvent("MediationInt_OnJustBeforeAdStartEvent");
        OrvaneSDK.SendSDKEvent("MediationRV_OnJustBeforeAdStartEvent");
        // Each of the two ad events adds exactly one device call.
        Assert.Equal(before + 2, f.Haptics.Calls.Count);

        VibrationManager.ContinuousHaptic(1f, 1f, 1f, null, true);
        VibrationManager.ContinuousHaptic(1f, 1f, 1f, null, true);
        // Every attempt logs the message and none reaches the device, so the call count below is
        // unchanged.
        Assert.Equal(2, f.Errors.Count(e => e.Message == VibrationManager.ContinuousNotSupportedMessage));
        Assert.Equal(before + 2, f.Haptics.Calls.Count);
    }

    [Fact]
    public void The_scene_relay_forwards_with_its_intensities_and_sharpness()
    {
        using var f = new GameFixture();
        f.StartGameData();
        var relay = new SceneObject("Relay").AddComponent<VibrationTriggerWithEvent>();
        relay.TriggerVibration(HapticTypes.SoftImpact);
        relay.TriggerTransientHapticUp(0.7f);
        relay.TriggerTransientHapticDown(0.6f);
        relay.TriggerContinuousHaptic(0.5f);
        // Four triggers give three device calls and one error, the error coming from the
        // continuous haptic.
        Assert.Equal(3, f.Haptics.Calls.Count);
        Assert.Single(f.Errors);
        Assert.Equal(new HapticCall("pattern", 8, 0f, 0f, 0f), f.Haptics.Calls[0]);
        // The caller supplies only the intensity; the relay adds the sharpness, 1 for up and 0.3
        // for down.
        Assert.Equal((0.7f, 1f), (f.Haptics.Calls[1].Intensity, f.Haptics.Calls[1].Sharpness));
        Assert.Equal((0.6f, 0.3f), (f.Haptics.Calls[2].Intensity, f.Haptics.Calls[2].Sharpness));
    }
}
