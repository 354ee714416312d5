/*
 * Drives iterator-based routines as a cooperative scheduler. Start registers a routine and steps
 * it at once through Advance, which runs until the body yields a wait, ends or throws, and stores
 * the wait with the point of the frame where it is checked. Tick, called with one such point, asks
 * IsSatisfied about each matching routine and advances those that are ready. Every ending goes
 * through Finish, which marks the routine done, unlists it and disposes its iterators.
 */
using System.Collections;
using Platform.Core;

namespace Platform.Scene;

/// <summary>
/// Runs the routines of one world. A routine's first step runs inside StartRoutine; every wait then
/// completes on a later frame (end-of-frame and fixed-update waits at their point of the frame).
/// A throw ends only that routine.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private Routine[] _snapshot = new Routine[16];

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour host, IEnumerator body)
    {
        var routine = new Routine(host, body);
        // Listed before its first step, so StopAll called from inside that step finds it. The step
        // may also run to the end, in which case the returned routine is already done.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        Finish(routine);
    }

    internal void StopAll(Behaviour host)
    {
        // Runs backwards because Finish removes the entry from the list being walked.
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (_routines[i].Host == host && !_routines[i].IsDone) Finish(_routines[i]);
    }

    private void Finish(Routine routine)
    {
        // Set before the iterators are disposed, so a finally block that stops the same routine
        // finds it done and returns.
        routine.IsDone = true;
        routine.wait = null;
        _routines.Remove(routine);
        // Disposing the iterators runs their finally blocks, so a stopped routine releases what it holds.
        while (routine.stack.Count > 0)
        {
            if (routine.stack.Pop() is IDisposable disposable)
            {
                try { disposable.Dispose(); }
                catch (Exception e) { Log.Exception(e, $"routine cleanup on '{routine.Host.GetType().Name}'"); }
            }
        }
    }

    internal void Tick(RoutineWaitPoint point)
    {
        int count = _routines.Count;
        if (count == 0) return;
        if (_snapshot.Length < count) _snapshot = new Routine[System.Math.Max(count, _snapshot.Length * 2)];
        // Steps can start or stop routines, so the loop walks a copy: new ones wait for a later
        // Tick, and stopped ones are skipped by their IsDone flag.
        _routines.CopyTo(_snapshot);
        int frame = _engine.TimeState.frameCount;
        for (int i = 0; i < count; i++)
        {
            var r = _snapshot[i];
            _snapshot[i] = null!;
            if (r.IsDone || r.waitPoint != point) continue;
            // A routine started during Update of frame 10 has lastStepFrame 10, so a Frame tick
            // later in that frame passes it over and frame 11 resumes it.
            if (point == RoutineWaitPoint.Frame && r.lastStepFrame == frame) continue;
            if (!IsSatisfied(r)) continue;
            Advance(r);
        }
    }

    private bool IsSatisfied(Routine r)
    {
        var t = _engine.TimeState;
        switch (r.wait)
        {
            case null: return true;
            case WaitForSeconds: return t.timeAsDouble >= r.resumeAt;
            case WaitForSecondsRealtime: return t.realtimeSinceStartupAsDouble >= r.resumeAt;
            case WaitForEndOfFrame or WaitForFixedUpdate: return true;
            // A routine that was stopped or threw also counts as done, so its waiter goes on.
            case Routine other: return other.IsDone;
            case CustomYieldInstruction custom:
                try { return !custom.keepWaiting; }
                catch (Exception e)
                {
                    Log.Exception(e, $"routine wait on '{r.Host.name}'");
                    r.Faulted = true;
                    Finish(r);
                    return false;
                }
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        var t = _engine.TimeState;
        r.lastStepFrame = t.frameCount;
        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine on '{(r.Host.IsAlive ? r.Host.name : r.Host.GetType().Name)}'");
                r.Faulted = true;
                Finish(r);
                return;
            }
            // Finish has already emptied the stack here, so going on to Pop would throw.
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue;
            }
            var current = top.Current;
            // A yielded iterator runs as a nested call: it is stepped at once, and when it ends
            // the loop returns to its caller without losing a frame.
            if (current is IEnumerator nested)
            {
                r.stack.Push(nested);
                continue;
            }
            // Null and any value without a case of its own wait for the next frame.
            r.wait = current;
            r.waitPoint = current switch
            {
                WaitForEndOfFrame => RoutineWaitPoint.EndOfFrame,
                WaitForFixedUpdate => RoutineWaitPoint.FixedUpdate,
                _ => RoutineWaitPoint.Frame,
            };
            // The deadline is fixed when the wait begins: WaitForSeconds(0.5) yielded at time 2.0
            // gives 2.5, and with frames at 2.4 and 2.52 the routine resumes at 2.52.
            r.resumeAt = current switch
            {
                WaitForSeconds w => t.timeAsDouble + w.Seconds,
                WaitForSecondsRealtime w => t.realtimeSinceStartupAsDouble + w.Seconds,
                _ => 0,
            };
            return;
        }
    }
}
