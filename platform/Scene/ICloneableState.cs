namespace Platform.Scene;

/// <summary>
/// A value held by a component field that makes its own copy when the component is cloned
/// (for example a click event: a clone starts with no runtime listeners).
/// </summary>
public interface ICloneableState
{
    object CloneState(Func<object?, object?> remap);
}
