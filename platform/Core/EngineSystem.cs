namespace Platform.Core;

/// <summary>
/// A per-engine service (tweens, input, painting, ...). Created on first use through
/// <see cref="Engine.GetSystem{T}"/>, so a new engine (a new test) always starts with fresh state.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Called once when the system joins an engine; register stage callbacks here.</summary>
    protected internal virtual void Install() { }

    /// <summary>Called when the engine shuts down.</summary>
    protected internal virtual void Shutdown() { }
}
