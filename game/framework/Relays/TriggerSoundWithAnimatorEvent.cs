using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Scene;

namespace MiniGameSystem.Utilities;

/// <summary>Plays a sound from an animation event whose integer parameter is the sound kind.</summary>
public sealed class TriggerSoundWithAnimatorEvent : Behaviour
{
    public void TriggerSound(SoundTypes soundTypes) => SoundManager.PlayOneShot(soundTypes, 1f, true, false, 1f);
}
