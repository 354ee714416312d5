namespace Platform.Scene;

/// <summary>A component field that a clone leaves at its constructor value (runtime state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute;
