using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Deformers;
using Platform.Scene;
using Platform.Tweening;

namespace Game.Carpet;

/// <summary>The sound, haptic and deformer switches the controllers share.</summary>
internal static class ControllerEffects
{
    public const HapticTypes LightImpact = HapticTypes.LightImpact, MediumImpact = HapticTypes.MediumImpact, SoftImpact = HapticTypes.SoftImpact;

    public static void Play(SoundTypes sound, bool loop, float volume) => SoundManager.PlayOneShot(sound, 1f, true, loop, volume);
    public static void Stop(SoundTypes sound) => SoundManager.StopSound(sound, false, 0f);
    public static void Fade(SoundTypes sound, float duration) => SoundManager.StopSound(sound, true, duration);

    /// <summary>Tweens a magnet's factor from where it is; a new factor tween replaces the previous one.</summary>
    public static void Factor(MagnetDeformer? magnet, float to, float duration, float delay = 0f)
    {
        if (magnet is null) return;
        Tweens.Kill(magnet);
        // At every press and release: no closure, and a pooled tween (nothing keeps a reference to it).
        Tweens.To(magnet, static m => ((MagnetDeformer)m).Factor, static (m, v) => ((MagnetDeformer)m).Factor = v, to, duration)
            .SetDelay(delay).SetTarget(magnet).SetLink(magnet).SetRecyclable(true);
    }

    /// <summary>Cancels the delayed calls tied to an object, then calls <paramref name="action"/> after <paramref name="delay"/>.</summary>
    public static void After(Component owner, float delay, Action action)
    {
        Tweens.Kill(owner);
        Tweens.DelayedCall(delay, action).SetTarget(owner).SetLink(owner).SetRecyclable(true);
    }
}
