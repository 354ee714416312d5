/*
 * Sets the room's opening state and moves its 3D buttons along with the game.
 * WheelOfFortuneManager calls it: the turn button opens first, and the rewarded and no-thanks
 * buttons open once the free wheel has shrunk away.
 */
using System.Numerics;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The wheel room's two wheels and the 3D buttons whose animations mirror the spins.</summary>
public class WheelOfFortuneLevelManager : Behaviour
{
    public Wheel? SoftWheel;
    public Wheel? RewardedWheel;
    public Wheel3DButton? TurnButton, NoThanksButton, RewardedButton;

    public void Initialize()
    {
        // Both wheels start at scale zero; Wheel.Initialize grows them to one.
        if (RewardedWheel is not null) RewardedWheel.transform.localScale = Vector3.Zero;
        if (SoftWheel is not null) SoftWheel.transform.localScale = Vector3.Zero;
        RewardedButton?.StartDeactivated();
        TurnButton?.Initialize();
        NoThanksButton?.StartDeactivated();
        RewardedWheel?.StartDeactivated();
    }

    public void FreeSpinButton() => TurnButton?.ButtonClicked();
    public void DoOnRewardedAdWatched() => RewardedButton?.ButtonClicked();

    public void DoOnNoThanksClicked()
    {
        RewardedButton?.Deactivate();
        NoThanksButton?.Deactivate();
    }

    public void DoOnTurnComplete(bool rewarded)
    {
        if (!rewarded) TurnButton?.Deactivate();
        else
        {
            RewardedButton?.Deactivate();
            NoThanksButton?.Deactivate();
        }
    }

    public void DoOnWheelDeactivated(bool rewarded)
    {
        // Only the free wheel is followed by another offer; after the rewarded wheel the buttons
        // stay closed.
        if (rewarded) return;
        RewardedButton?.Initialize();
        NoThanksButton?.Initialize();
    }
}
