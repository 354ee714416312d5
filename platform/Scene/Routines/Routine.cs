using System.Collections;

namespace Platform.Scene;

/// <summary>A running cooperative routine: the handle returned by <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal double resumeAt;
    internal int lastStepFrame;
    internal RoutineWaitPoint waitPoint;

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        stack.Push(body);
    }

    public Behaviour Host { get; }

    /// <summary>True once the routine has finished, thrown or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it ended because of a throw.</summary>
    public bool Faulted { get; internal set; }
}

/// <summary>Where in the frame a routine's wait is checked.</summary>
public enum RoutineWaitPoint
{
    Frame,
    EndOfFrame,
    FixedUpdate,
}
