namespace Platform.Deformers;

public enum DeformableUpdateMode
{
    /// <summary>Deform every frame.</summary>
    Auto,
    /// <summary>Keep the current shape until set back to Auto.</summary>
    Pause,
    /// <summary>Show the rest pose.</summary>
    Stop,
}
