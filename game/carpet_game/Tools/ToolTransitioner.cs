/*
 * Polls two keys each frame and, when one goes down, activates its object and slides it to x 0
 * with a slight overshoot. The keys are tested independently, so one frame can bring in both.
 */
using Platform.Input;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>A keyboard test aid: W brings the squeegee in, E the rotary.</summary>
public sealed class ToolTransitioner : Behaviour
{
    internal SceneObject? _squeegeParent;
    internal SceneObject? _rotaryObject;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.W)) Bring(_squeegeParent);
        if (Input.GetKeyDown(KeyCode.E)) Bring(_rotaryObject);
    }

    private void Bring(SceneObject? target)
    {
        if (target is null) return;
        target.SetActive(true);
        target.transform.TweenMoveX(0f, 0.25f).SetEase(Ease.OutBack).SetLink(target);
    }
}
