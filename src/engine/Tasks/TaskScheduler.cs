/*
 * Drives iterators as tasks that pause at each yielded wait. Start advances a task at once and
 * keeps it only if it is still running; Run then asks Ready about each kept task and lets Advance
 * carry it to its next wait. Stopping only clears IsRunning, and the next Run removes the task.
 * Each task has a stack of iterators, so a nested one finishes before its parent goes on.
 */
using System.Collections;

namespace Evosaur.Engine;

/// <summary>Runs the timed tasks of all components once per frame, after Update.</summary>
public sealed class TaskScheduler
{
    private readonly Runtime _runtime;
    private readonly List<TaskHandle> _tasks = new();
    private readonly List<TaskHandle> _added = new();
    private bool _running;

    internal TaskScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Stopped tasks count until the next Run removes them.
    /// </summary>
    public int Count => _tasks.Count + _added.Count;

    internal TaskHandle Start(Component owner, IEnumerator routine)
    {
        var h = new TaskHandle(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"Task not started: \"{owner.Name}\" is inactive.");
            h.IsRunning = false;
            return h;
        }
        // The first stretch of a task runs at once, up to its first wait.
        Advance(h);
        if (h.IsRunning)
        {
            // A task started from inside Run waits in a second list, so the loop cannot advance it
            // again in the same pass.
            if (_running) _added.Add(h);
            else _tasks.Add(h);
        }
        return h;
    }

    internal void Stop(TaskHandle h) => h.IsRunning = false;

    internal void StopAllOf(Component c)
    {
        foreach (var t in _tasks) if (t.Owner == c) t.IsRunning = false;
        foreach (var t in _added) if (t.Owner == c) t.IsRunning = false;
    }

    internal void StopAllOf(SceneObject o)
    {
        foreach (var t in _tasks) if (t.Owner.SceneObject == o) t.IsRunning = false;
        foreach (var t in _added) if (t.Owner.SceneObject == o) t.IsRunning = false;
    }

    internal void Run()
    {
        _running = true;
        try
        {
            for (int i = 0; i < _tasks.Count; i++)
            {
                var h = _tasks[i];
                if (h.IsRunning && Ready(h)) Advance(h);
            }
        }
        finally
        {
            _running = false;
        }
        _tasks.RemoveAll(static h => !h.IsRunning);
        foreach (var h in _added) if (h.IsRunning) _tasks.Add(h);
        _added.Clear();
    }

    private bool Ready(TaskHandle h)
    {
        var time = _runtime.Time;
        switch (h.Waiting)
        {
            case null:
                // After a yield in frame 10 this holds from frame 11, even if the task was started
                // before Run in frame 10.
                return time.FrameCount > h.ResumeFrame;
            case WaitGameSeconds:
                // The delta check holds back even a wait of 0 seconds while game time stands
                // still.
                return time.FrameDelta > 0f && time.GameSeconds + 1e-9 >= h.ResumeAt;
            case WaitRealSeconds:
                return time.RealSeconds + 1e-9 >= h.ResumeAt;
            case WaitUntil u:
                try { return u.Condition(); }
                catch (Exception e) { _runtime.ReportException(h.Owner, e); h.IsRunning = false; return false; }
            default:
                return true;
        }
    }

    private void Advance(TaskHandle h)
    {
        var time = _runtime.Time;
        while (h.IsRunning)
        {
            // Checked on each turn, as the code just resumed may have destroyed or deactivated its
            // own owner.
            if (h.Owner.IsDestroyed || !h.Owner.SceneObject.ActiveInHierarchy) { h.IsRunning = false; return; }
            var top = h.Stack.Peek();
            bool more;
            // An exception in a nested iterator ends the whole task; its parents are not resumed.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _runtime.ReportException(h.Owner, e);
                h.IsRunning = false;
                return;
            }
            if (!more)
            {
                h.Stack.Pop();
                if (h.Stack.Count == 0) { h.IsRunning = false; return; }
                continue; // the parent resumes at once
            }
            var y = top.Current;
            switch (y)
            {
                // The nested iterator starts in this same call, without costing a frame.
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case WaitGameSeconds g:
                    h.Waiting = g;
                    h.ResumeAt = time.GameSeconds + g.Seconds;
                    return;
                case WaitRealSeconds r:
                    h.Waiting = r;
                    h.ResumeAt = time.RealSeconds + r.Seconds;
                    return;
                case WaitUntil u:
                    h.Waiting = u;
                    return;
                case TaskHandle other:
                    // Polled in Run, so the waiting task resumes in the same pass only if the
                    // other one ended before its turn came.
                    h.Waiting = new WaitUntil(() => !other.IsRunning);
                    return;
                default:
                    // Null and any value not handled above wait for a later frame.
                    h.Waiting = null;
                    h.ResumeFrame = time.FrameCount;
                    return;
            }
        }
    }
}
