namespace Platform.Animation;

/// <summary>Where a layer is: its state, the clip's length and how far it has run (1 = one clip length; grows past 1 on loops).</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float length, float normalizedTime, float speed, bool loop)
    {
        this.name = name;
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.speed = speed;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public float normalizedTime { get; }
    public float speed { get; }
    public bool loop { get; }

    public bool IsName(string stateName) => name == stateName;

    public override string ToString() => $"{name} {normalizedTime:0.###} of {length:0.###} s";
}
