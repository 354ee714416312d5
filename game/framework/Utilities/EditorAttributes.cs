namespace MiniGameSystem.Utilities;

/// <summary>Editor attribute: show the field only when another field has the target value. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConditionalShowInInspectorAttribute(string targetField, bool targetValue) : Attribute
{
    public string FieldName { get; } = targetField;
    public bool TargetState { get; } = targetValue;
}

/// <summary>Editor attribute: a button that calls a method. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InspectorButtonAttribute(string methodName, string name = "", bool useAsValue = false) : Attribute
{
    public string MethodName { get; } = methodName;
    public string Name { get; } = string.IsNullOrEmpty(name) ? methodName : name;
    public bool UseAsValue { get; } = useAsValue;
}
