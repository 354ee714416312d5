using Platform.Animation;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>One key on the chest room's shelf: "Reset" shows it, "Use" spins it away.</summary>
public class KeyBehaviour : Behaviour
{
    public const string ResetTrigger = "Reset", UseTrigger = "Use";

    internal Animator? _animator;
    public bool IsUsed { get; private set; }

    public void ResetKey()
    {
        IsUsed = false;
        if (_animator is { isActiveAndEnabled: true }) _animator.SetTrigger(ResetTrigger);
    }

    public void UseKey()
    {
        IsUsed = true;
        if (_animator is { isActiveAndEnabled: true }) _animator.SetTrigger(UseTrigger);
    }
}
