namespace Platform.Animation;

/// <summary>A call at a clip time: the method <see cref="functionName"/> on the behaviours of the animated object.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public int intParameter;
    public float floatParameter;

    /// <summary>The clip that raised it (set when delivered).</summary>
    public AnimationClip? clip { get; internal set; }

    // The argument of its last delivery to a method, kept with the parameter type and values it was made from, so
    // that delivering the event again boxes nothing.
    internal object?[]? arguments;
    internal Type? argumentsType;
    internal int argumentsInt;
    internal float argumentsFloat;
    internal string? argumentsString;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    public override string ToString() => $"{functionName} at {time} s";
}
