/*
 * Runs the rewarded spin: both SetRewObject overloads hand the item to the gold slice and set
 * _notPickedYet, which RotateWheel passes to Spin to force slice 0. Items must therefore be set
 * before the spin.
 */
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The rewarded wheel: its gold main slice (index 0) can hold an item, and then every spin lands there.</summary>
public class RewardedWheel : Wheel
{
    public const string DirectionParameter = "Direction", ShineState = "Mega_Wheel_Gold_Shine";

    internal Animator? _animator;
    internal MainSlice? _mainSlice;
    internal bool _notPickedYet;

    public override void RotateWheel()
    {
        // Spin has the same guard, but without this one a call during a turn would restart the
        // shine clip.
        if (rotateStarted) return;
        if (_animator is not null)
        {
            _animator.SetFloat(DirectionParameter, 0f);
            _animator.Play(ShineState, -1, 0f);
        }
        Spin(_notPickedYet);
    }

    public void SetRewObject(SceneObject obj)
    {
        _mainSlice?.SetRewObject(obj);
        _notPickedYet = true;
    }

    public void SetRewObject(Sprite picture)
    {
        _mainSlice?.SetRewObject(picture);
        _notPickedYet = true;
    }
}
