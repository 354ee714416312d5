using Platform.Deformers;
using Platform.Painting;
using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The root component of a carpet template: its kind, its paintable object and its deformable.</summary>
public sealed class Carpet : Behaviour
{
    public CarpetType CarpetType;
    public PaintableObject? Paintable;
    public Deformable? Deformable;

    /// <summary>Fills <see cref="Paintable"/> and <see cref="Deformable"/> from this object's own components.</summary>
    public void FillFromOwnComponents()
    {
        Paintable = GetComponent<PaintableObject>();
        Deformable = GetComponent<Deformable>();
    }

    /// <summary>Adds the unrolling deformer; a carpet that unrolls by itself starts with its deformable paused.</summary>
    public void Initialize(Deformer deformer, bool autoRoll)
    {
        if (autoRoll && Deformable is not null) Deformable.UpdateMode = DeformableUpdateMode.Pause;
        AddDeformer(deformer);
    }

    public void AddDeformer(Deformer deformer) => Deformable?.AddDeformer(deformer, true);
}
