namespace Platform.Core;

/// <summary>Marks a static, parameterless method to run at start-up in the given phase.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartupHookAttribute(LoadPhase phase) : Attribute
{
    public LoadPhase Phase { get; } = phase;
}
