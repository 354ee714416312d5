/*
 * Plays the feedback when a stage ends and, once the job is done, switches on the before/after
 * animator. The gameplay manager calls StageCompleted at each stage change and once more from
 * OnDone.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Animation;
using Platform.Core;
using Platform.Particles;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The feedback of a finished stage: confetti, a cheer and the next stage dot.</summary>
public sealed class StageManager : Behaviour
{
    public ProgressIndicatorManager? ProgressIndicatorManager;
    public Animator? BeforeAfterAnimator;
    internal ParticleSystem? _stagePositiveFeedback;

    public void StageCompleted()
    {
        _stagePositiveFeedback?.Play(true);
        PlayRandomPositiveFeedbackSound();
        ProgressIndicatorManager?.Iterate();
    }

    public void PlayRandomPositiveFeedbackSound()
    {
        // The offset is added to SoundTypes.Positive, so the cheers have to stay consecutive in
        // that enum.
        int n = RandomSource.Current.NextInt(0, 5);
        SoundManager.PlayOneShot((SoundTypes)((int)SoundTypes.Positive + n), 1f, true, false, 1f);
    }

    /// <summary>
    /// Tears nothing down: it enables the animator half a second later.
    /// </summary>
    public void Dispose() => Tweens.DelayedCall(0.5f, () =>
    {
        if (BeforeAfterAnimator is not null) BeforeAfterAnimator.enabled = true;
    }).SetLink(this);
}
