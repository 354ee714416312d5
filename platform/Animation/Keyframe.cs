namespace Platform.Animation;

/// <summary>A key of an <see cref="AnimationCurve"/>: time, value and the slopes arriving and leaving.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>What a curve returns before its first key or after its last.</summary>
public enum WrapMode
{
    /// <summary>The value of the nearest key.</summary>
    Clamp,
    /// <summary>The keys repeat.</summary>
    Loop,
    /// <summary>The keys repeat, every other time backwards.</summary>
    PingPong,
}
