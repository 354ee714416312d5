namespace Platform.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public enum AnimatorUpdateMode { Normal, UnscaledTime }

public sealed record AnimatorParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f);

/// <summary>A test on a parameter: If/IfNot for bools and triggers, the others against <see cref="threshold"/>.</summary>
public sealed record AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter);

/// <summary>
/// A way out of a state. It fires when all its conditions hold and, with <see cref="hasExitTime"/>, once
/// the state's normalized time reached <see cref="exitTime"/>. Triggers it tests are used up.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination) => this.destination = destination;

    public string destination { get; }
    public bool hasExitTime;
    public float exitTime = 1f;
    public List<AnimatorCondition> conditions { get; } = new();

    public AnimatorTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => AddCondition(AnimatorConditionMode.If, 0, trigger);

    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>A state: a clip played at a speed, with its transitions in order of priority.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }
    public AnimationClip? clip;
    public float speed = 1f;
    /// <summary>A float parameter that multiplies <see cref="speed"/> while the state plays; none for a fixed speed.</summary>
    public string? speedParameter;
    public List<AnimatorTransition> transitions { get; } = new();

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }
}

public sealed class AnimatorLayer
{
    public AnimatorLayer(string name) => this.name = name;

    public string name { get; }
    public List<AnimatorState> states { get; } = new();
    /// <summary>The state the layer starts in; the first state when unset.</summary>
    public string? defaultState;

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        var s = new AnimatorState(name, clip);
        states.Add(s);
        return s;
    }

    public AnimatorState? Find(string name)
    {
        foreach (var s in states)
            if (s.name == name) return s;
        return null;
    }

    internal AnimatorState? Default => defaultState is not null ? Find(defaultState) : states.Count > 0 ? states[0] : null;
}

/// <summary>The shared description of an animator: parameters and layers of states. Data built by the content.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) => this.name = name;

    public string name { get; }
    public List<AnimatorParameter> parameters { get; } = new();
    public List<AnimatorLayer> layers { get; } = new();

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name);
        layers.Add(l);
        return l;
    }
}
