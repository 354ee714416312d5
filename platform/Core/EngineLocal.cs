namespace Platform.Core;

/// <summary>
/// The state behind a static face, held per engine as <see cref="Time"/> holds its own: each engine makes its
/// own <typeparamref name="T"/> on first use, so a new engine (a new game, a new test) starts from fresh state.
/// </summary>
public static class EngineLocal<T> where T : class, new()
{
    private sealed record Slot(Engine Engine, T Value);

    // The last engine's state, so that a read is one reference compare; made anew only when the engine changes.
    private static Slot? _slot;

    /// <summary>The current engine's state; fails when no engine runs.</summary>
    public static T Value
    {
        get
        {
            var engine = Engine.RequireCurrent();
            var slot = _slot;
            if (slot is not null && ReferenceEquals(slot.Engine, engine)) return slot.Value;
            slot = new Slot(engine, engine.Local<T>());
            _slot = slot;
            return slot.Value;
        }
    }

    /// <summary>The current engine's state, or null when no engine runs or it has made none yet.</summary>
    public static T? Existing => Engine.Current is { } engine ? engine.LocalOrNull<T>() : null;
}
