namespace com.orvane.sdk.utilities.StructureUtilities;

/// <summary>A value held by reference, so several holders share and change it.</summary>
public sealed class AsRefWrapped<T>(T value)
{
    public T Value = value;

    public void Set(T value) => Value = value;

    public static implicit operator AsRefWrapped<T>(T value) => new(value);
    public static implicit operator T(AsRefWrapped<T> wrapped) => wrapped.Value;
}
