/*
 * Passes the end of the unrolling on to its own listeners and switches the carpet's Deformable on
 * and off. Initialize must come first: it takes the Deformable from the carpet and subscribes
 * Completed to the controller. Completed clears the deformers before raising OnComplete.
 */
using Platform.Deformers;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Joins the unrolling to the carpet copy's deformable, which tools later use to press the carpet.</summary>
public sealed class RollingManager : Behaviour
{
    public event Action? OnComplete;
    public Deformable? Deformable;
    public RollingController? RollingController;

    public void Initialize(Carpet carpet)
    {
        Deformable = carpet.Deformable;
        var controller = RollingController ?? throw new InvalidOperationException("The rolling manager has no rolling controller.");
        controller.Initialize();
        controller.OnComplete += Completed;
    }

    public void AutoRoll()
    {
        // Bend updates stop first, because ForceRoll moves the object and runs Completed before it
        // returns.
        if (RollingController?.BendDeformer is { } bend) bend.UpdateBend = false;
        RollingController?.ForceRoll();
    }

    public void Completed()
    {
        Deformable?.ClearDeformers();
        OnComplete?.Invoke();
    }

    public void AddDeformer(Deformer deformer) => Deformable?.AddDeformer(deformer, true);
    public void ClearDeformers() => Deformable?.ClearDeformers();

    public void EnableDeformer()
    {
        if (Deformable is not null) Deformable.enabled = true;
    }

    // At every stage change: a pooled delayed call with its callback made once.
    public void DisableDeformable() => Tweens.DelayedCall(0.3f, _disableNow).SetLink(this).SetRecyclable(true);

    /// <summary>
    /// Reads Deformable when the 0.3 s delay ends, not when the call is made, and does nothing if
    /// it is null by then.
    /// </summary>
    private readonly Action _disableNow;

    public RollingManager() => _disableNow = () =>
    {
        if (Deformable is not null) Deformable.enabled = false;
    };
}
