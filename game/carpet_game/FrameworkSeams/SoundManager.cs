/*
 * Appends each play or stop request to a shared list, in call order, and produces no sound itself.
 */
using MiniGameSystem.GameData;

namespace MiniGameSystem.Managers;

/// <summary>Provisional: records the requests; the framework's pooled sound manager replaces it.</summary>
public static class SoundManager
{
    public static readonly List<(SoundTypes Sound, bool Play, bool Loop, float Volume, bool FadeOut)> Requests = new();

    public static void PlayOneShot(SoundTypes soundType, float pitchValue = 1f, bool playSimultaneously = true, bool playInLoop = false, float volumeMultiplier = 1f) =>
        Requests.Add((soundType, true, playInLoop, volumeMultiplier, false));

    /// <summary>
    /// A stop is recorded with Play false and volume 0; fadeDuration is not kept.
    /// </summary>
    public static void StopSound(SoundTypes soundType, bool fadeOut = false, float fadeDuration = 0f) =>
        Requests.Add((soundType, false, false, 0f, fadeOut));
}
