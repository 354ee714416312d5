/*
 * Starts unforced spins, so the drawn slice stands as the winner.
 */
namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The free wheel.</summary>
public class SoftWheel : Wheel
{
    public override void RotateWheel() => Spin(false);
}
