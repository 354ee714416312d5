/*
 * Moves the praise text up by 2 units over 2 seconds when Play is called, and does nothing without
 * a text.
 */
using Platform.Particles;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>A praise text that floats up.</summary>
public sealed class PositiveFeedbackBehaviour : Behaviour
{
    internal Text? _feedbackText;
    internal ParticleSystem? _particle;

    public void Play()
    {
        if (_feedbackText is null) return;
        var t = _feedbackText.transform;
        // The target is relative: a text at height 1 ends at 3.
        t.TweenMoveY(t.position.Y + 2f, 2f).SetLink(this);
    }
}
