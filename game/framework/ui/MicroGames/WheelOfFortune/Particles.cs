using MiniGameSystem.Utilities;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The wheel's celebration burst: it hides itself 3.5 s after it shows.</summary>
public class Particles : Behaviour
{
    public const float ShowSeconds = 3.5f;
    private TweenWrapper? _delayTween;

    protected override void OnEnable()
    {
        _delayTween?.Cancel(false);
        _delayTween = new TweenWrapper(Tweens.DelayedCall(ShowSeconds, () => sceneObject.SetActive(false), true).SetLink(sceneObject), sceneObject);
    }
}
