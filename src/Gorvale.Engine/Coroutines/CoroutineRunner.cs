/*
 * Each routine is a stack of enumerators whose top is stepped until it yields something to wait
 * for. Start lists a routine and hands it to Advance, which passes the yielded value to Schedule
 * to record the phase, frame and time of resumption. Tick is then called with a phase, asks Ready
 * about each listed routine in that phase and advances those that are due. Ended routines stay
 * listed until a Tick sweeps them out.
 */
using System.Collections;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Coroutines;

/// <summary>
/// Runs every routine of a world on the main thread. A routine runs to its first yield when it is
/// started, then resumes in the frame phase its wait asks for. An exception ends that routine only.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _batch = new();

    internal CoroutineRunner(World world) { _world = world; }

    /// <summary>
    /// Can include routines that have already ended, until the next sweep in Tick.
    /// </summary>
    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning("A routine was started on " + owner + " while it is inactive; it does not run.");
            co.Status = CoroutineStatus.Stopped;
            return co;
        }
        // Listed before its first step, so a StopAll made from inside that step finds it.
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) => co.Stop();

    /// <summary>
    /// Only marks the routines and leaves the list alone, so a routine may call it in the middle of
    /// a Tick.
    /// </summary>
    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Stop();
    }

    // Whether any routine waits for a frame's end: most frames none does, and that pass is skipped.
    private bool _endOfFrameWaiting;

    internal void Tick(CoroutinePhase phase)
    {
        if (_running.Count == 0) return;
        if (phase == CoroutinePhase.EndOfFrame)
        {
            if (!_endOfFrameWaiting) return;
            // Cleared before the loop because a routine that yields EndOfFrame again during this
            // pass sets it for the next one.
            _endOfFrameWaiting = false;
        }
        _batch.Clear();
        // Routines started during the pass join _running but not this copy, so they are not
        // advanced a second time.
        _batch.AddRange(_running);
        for (int i = 0; i < _batch.Count; i++)
        {
            var co = _batch[i];
            if (co.Status != CoroutineStatus.Running) continue;
            if (co.Phase != phase || !Ready(co)) continue;
            Advance(co);
        }
        _batch.Clear();
        _running.RemoveAll(c => c.Status != CoroutineStatus.Running);
    }

    private bool Ready(Coroutine co)
    {
        // A null yielded in frame 10 gives ResumeFrame 11, and even a wait of zero seconds lasts
        // until then.
        if (co.ResumeFrame > _world.Clock.FrameCount) return false;
        switch (co.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds w:
                return (w.Realtime ? _world.Clock.UnscaledTime : _world.Clock.Time) >= co.ResumeAt - 1e-9;
            case WaitUntil u:
                return u.Condition();
            case Coroutine other:
                // Completed, stopped and faulted all release the waiter.
                return other.Status != CoroutineStatus.Running;
            case IWaitable waitable:
                return !waitable.KeepWaiting;
            default:
                return true;
        }
    }

    private void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error("A routine of " + co.Owner + " failed: " + e);
                co.Status = CoroutineStatus.Faulted;
                return;
            }
            // Without this check, a routine that stopped itself would be rescheduled or marked
            // Completed.
            if (co.Status != CoroutineStatus.Running) return; // stopped from inside
            if (!moved)
            {
                // The enumerator below continues at once, with no frame lost.
                co.Stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }
            Schedule(co, yielded);
            return;
        }
        co.Status = CoroutineStatus.Completed;
    }

    private void Schedule(Coroutine co, object? yielded)
    {
        var clock = _world.Clock;
        co.Phase = CoroutinePhase.Frame;
        co.Waiting = yielded;
        co.ResumeFrame = clock.FrameCount + 1;
        switch (yielded)
        {
            case WaitForSeconds w:
                co.ResumeAt = (w.Realtime ? clock.UnscaledTime : clock.Time) + w.Seconds;
                break;
            default:
                if (ReferenceEquals(yielded, Wait.EndOfFrame))
                {
                    co.Phase = CoroutinePhase.EndOfFrame;
                    _endOfFrameWaiting = true;
                    // The snapshot in Tick keeps a yield made during the end-of-frame pass from
                    // resuming in that same pass.
                    co.ResumeFrame = clock.FrameCount; // this frame's end
                    co.Waiting = null;
                }
                else if (ReferenceEquals(yielded, Wait.NextFrame))
                {
                    co.Waiting = null;
                }
                break;
        }
    }
}
