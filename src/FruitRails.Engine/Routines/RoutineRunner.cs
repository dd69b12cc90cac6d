/*
 * Drives iterator routines through time. Start runs a routine's first step on the spot and, if it
 * is not done by then, parks it in a second list that the next Step merges into the main one. Step
 * checks each routine's owner and current wait, then Advance runs the iterator until a yield makes
 * it wait. Stopping only sets a flag on the routine; the sweep at the end of Step removes it.
 */
using System.Collections;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Time;

namespace FruitRails.Engine.Routines;

/// <summary>Steps every routine once per frame, after the components' updates.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = [];
    /// <summary>
    /// Kept apart so that a body starting another routine does not change the main list while Step
    /// walks it.
    /// </summary>
    private readonly List<Routine> _added = [];
    private readonly Runtime _runtime;

    internal RoutineRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Stopped routines stay listed until the next sweep, so they are filtered out here.
    /// </summary>
    public int Count => _routines.Count(r => !r.IsDone) + _added.Count(r => !r.IsDone);

    /// <summary>Starts a routine; its first step runs at once, as the engine it stands in for does.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner);
        Advance(routine);
        if (!routine.IsDone)
        {
            _added.Add(routine);
        }
        return routine;
    }

    // plain loops over both lists: a destroyed component stops its routines without allocating
    public void StopAll(Component owner)
    {
        StopOwned(_routines, owner);
        StopOwned(_added, owner);
    }

    public void StopAll(GameObject owner)
    {
        StopOwned(_routines, owner);
        StopOwned(_added, owner);
    }

    private static void StopOwned(List<Routine> routines, Component owner)
    {
        foreach (Routine r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    private static void StopOwned(List<Routine> routines, GameObject owner)
    {
        foreach (Routine r in routines)
        {
            if (r.Owner?.GameObject == owner)
            {
                r.Stop();
            }
        }
    }

    internal void StopScene(Scene scene)
    {
        foreach (Routine r in _routines.Concat(_added))
        {
            // The scene is the one the owner was in when the routine started; ownerless routines
            // have none and keep running, as do those of persistent objects.
            if (r.Scene == scene && r.Owner?.GameObject.Persistent != true)
            {
                r.Stop();
            }
        }
    }

    internal void Step(GameTime time)
    {
        // A routine started earlier in the same frame joins here, so it can take its second step
        // in that frame.
        _routines.AddRange(_added);
        _added.Clear();
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsDone)
            {
                continue;
            }
            // An inactive owner ends the routine for good; activating the object again does not
            // resume it.
            if (r.Owner is { } owner && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
            {
                r.Stop();
                continue;
            }
            if (r.Waiting is not null && StillWaiting(r, time))
            {
                continue;
            }
            // Cleared first because Advance sets it only for a new wait; a leftover would be
            // polled again on the next Step.
            r.Waiting = null;
            Advance(r);
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>Whether a clock reading has reached a deadline (summed frame steps carry float rounding).</summary>
    internal static bool Reached(double now, double deadline) => now >= deadline - 1e-6;

    private static bool StillWaiting(Routine r, GameTime time) => r.Waiting switch
    {
        WaitForSeconds => !Reached(time.Time, r.Deadline),
        WaitForSecondsRealtime => !Reached(time.UnscaledTime, r.Deadline),
        IYieldInstruction wait => wait.KeepWaiting(time),
        _ => false,
    };

    private void Advance(Routine r)
    {
        // Loops so that entering a nested iterator, or returning from one to its parent, costs no
        // extra frame.
        while (!r.IsDone && r.Current is { } current)
        {
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"Routine of '{r.Owner?.Name ?? "runtime"}' failed: {ex}");
                r.Stop();
                if (_runtime.ThrowOnComponentError)
                {
                    throw new InvalidOperationException($"Routine of '{r.Owner?.Name ?? "runtime"}' failed", ex);
                }
                return;
            }
            if (r.IsDone)
            {
                return; // stopped itself while stepping
            }
            if (!moved)
            {
                // Popping the outermost iterator marks the routine done, which ends the loop.
                r.Pop();
                continue;
            }
            switch (current.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case WaitForSeconds scaled when scaled.Seconds > 0:
                    r.Waiting = scaled;
                    // The deadline lives on the routine, not the instruction: 0.5 seconds yielded
                    // at time 10 ends at 10.5, and Reached accepts readings from 10.499999.
                    r.Deadline = _runtime.Time.Time + scaled.Seconds;
                    return;
                case WaitForSecondsRealtime real when real.Seconds > 0:
                    r.Waiting = real;
                    r.Deadline = _runtime.Time.UnscaledTime + real.Seconds;
                    return;
                // Zero or negative seconds do not wait: the body goes on within this step.
                case WaitForSeconds or WaitForSecondsRealtime:
                    continue;
                case IYieldInstruction wait:
                    // a fresh wait counts its own first frame, so poll it once now
                    if (wait.KeepWaiting(_runtime.Time))
                    {
                        r.Waiting = wait;
                        return;
                    }
                    continue;
                // Any other yielded value waits for the next Step, just as null does.
                default:
                    return;
            }
        }
    }
}
