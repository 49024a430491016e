using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Evosaur.Engine;

public sealed partial class Runtime
{
    internal void SuspendAwake() => _awakeSuspend++;

    internal void ResumeAwake()
    {
        if (--_awakeSuspend > 0) return;
        // Awake hooks may add components of their own; those run in the same pass.
        for (int i = 0; i < _pendingAwakes.Count; i++)
        {
            var c = _pendingAwakes[i];
            if (!c.IsDestroyed) RefreshRunning(c);
        }
        _pendingAwakes.Clear();
    }

    // Where a resume spread over frames goes on in the waiting list; −1 when none runs.
    private int _awakeCursor = -1;

    /// <summary>
    /// <see cref="ResumeAwake"/> in slices: runs the waiting Awakes in order until <paramref name="budgetMs"/> have
    /// passed (at least one a call) and goes on from there in the next call; true once all ran. Nothing else may
    /// run in between, so the result is the one a single resume gives.
    /// </summary>
    internal bool ResumeAwakeWithin(System.Diagnostics.Stopwatch clock, double budgetMs)
    {
        if (_awakeCursor < 0)
        {
            if (--_awakeSuspend > 0) return true;
            _awakeCursor = 0;
        }
        int done = 0;
        // An Awake that instantiates runs the whole list itself and clears it, as in a single resume.
        while (_awakeCursor < _pendingAwakes.Count)
        {
            if (done++ > 0 && clock.Elapsed.TotalMilliseconds > budgetMs) return false;
            var c = _pendingAwakes[_awakeCursor++];
            if (!c.IsDestroyed) RefreshRunning(c);
        }
        _pendingAwakes.Clear();
        _awakeCursor = -1;
        return true;
    }

    internal void OnComponentAdded(Component c)
    {
        c.Serial = ++_serial;
        if (_awakeSuspend > 0) { _pendingAwakes.Add(c); return; }
        RefreshRunning(c);
    }

    /// <summary>Brings a component's awake, enable and registration state in line with its flags.</summary>
    internal void RefreshRunning(Component c)
    {
        // Inside a parallel pass the hook lists and OnEnable/OnDisable wait for the pass to end, in item order.
        if (DeferredInParallel.TryDefer(() => RefreshRunning(c))) return;
        var o = c.SceneObject;
        if (!c.Awoken)
        {
            if (!o.ActiveInHierarchy || c.IsDestroyed || _awakeSuspend > 0) return;
            c.Awoken = true;
            Guard(c, c.Awake);
        }
        bool shouldRun = c.Enabled && o.ActiveInHierarchy && !c.IsDestroyed;
        if (shouldRun == c.Running) return;
        c.Running = shouldRun;
        var info = ComponentTypeInfo.Of(c.GetType());
        if (shouldRun)
        {
            c.PrefetchLines = info.Lines;
            if (info.FixedUpdate) _fixedUpdaters.Add(c);
            if (info.Update) _updaters.Add(c);
            if (info.LateUpdate) _lateUpdaters.Add(c);
            if (!c.Started) _pendingStarts.Add(c);
            Guard(c, c.OnEnable);
        }
        else
        {
            _stops++;
            Guard(c, c.OnDisable);
        }
    }

    internal void LateUpdateIdleChanged(Component c) => _lateUpdaters.RefreshIdle(c);

    /// <summary>Components that stopped running so far, and how many the hook lists were last compacted for.</summary>
    private int _stops, _stopsCompacted;

    internal void FinishDestroy(Component c)
    {
        RefreshRunning(c);
        Tasks.StopAllOf(c);
        DelayedCalls.Cancel(c, null);
        if (c.Awoken) Guard(c, c.OnDestroy);
        c.Awoken = false;
        foreach (var s in _systems) s.OnComponentDestroyed(c);
    }

    private void FlushStarts()
    {
        if (_pendingStarts.Count == 0) return;
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            if (c.Started || !c.Running || c.IsDestroyed) continue;
            c.Started = true;
            Guard(c, c.Start);
        }
        _pendingStarts.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    private enum Phase { FixedUpdate, Update, LateUpdate }

    private HierarchyBatches<Component>? _lateBatch;
    private Action<Component, Exception>? _reportLate;

    private void RunList(ComponentList list, Phase phase)
    {
        // Hooks may list more components while this runs; those wait for the next pass. The list only grows
        // until the end of the frame, so the items seen at the start stay where they are.
        var items = CollectionsMarshal.AsSpan(list.Items);
        if (phase == Phase.LateUpdate)
        {
            var idle = list.Idle[..items.Length];
            if (Options.ParallelHooks) RunLateUpdates(items, idle);
            else
                for (int i = 0; i < items.Length; i++)
                {
                    var c = items[i];
                    if (!idle[i] && c.Running && !c.IsDestroyed && c.Started) RunLateUpdate(c);
                }
            return;
        }
        bool fixedStep = phase == Phase.FixedUpdate;
        for (int i = 0; i < items.Length; i++)
        {
            var c = items[i];
            CachePrefetch.NextComponent(items, i);
            if (!c.Running || c.IsDestroyed || !c.Started) continue;
            try
            {
                if (fixedStep) c.FixedUpdate();
                else c.Update();
            }
            catch (Exception e)
            {
                ReportException(c, e);
            }
        }
    }

    // Isolated LateUpdates that follow one another share the cores; any other runs in order after them.
    private void RunLateUpdates(Span<Component> items, ReadOnlySpan<bool> idle)
    {
        var batch = _lateBatch ??= new HierarchyBatches<Component>(c => c.LateUpdate());
        for (int i = 0; i < items.Length; i++)
        {
            if (idle[i])
            {
                // As an in-order hook that did nothing: whatever was batched before it runs first.
                if (batch.Count > 0) RunBatch(batch);
                continue;
            }
            var c = items[i];
            CachePrefetch.NextComponent(items, i);
            if (!c.Running || c.IsDestroyed || !c.Started) continue;
            if (c.LateUpdateIsolated)
            {
                batch.Add(c, c.Transform.Root);
                continue;
            }
            if (batch.Count > 0) RunBatch(batch);
            RunLateUpdate(c);
        }
        if (batch.Count > 0) RunBatch(batch);
    }

    private void RunLateUpdate(Component c)
    {
        try
        {
            c.LateUpdate();
        }
        catch (Exception e)
        {
            ReportException(c, e);
        }
    }

    private void RunBatch(HierarchyBatches<Component> batch)
    {
        if (batch.Count == 0) return;
        if (batch.Count < HierarchyBatches<Component>.MinGroups)
        {
            batch.Run(parallel: false, _reportLate ??= ReportException);
            return;
        }
        // What isolated hooks commonly read must not be brought up to date by several threads at once: the
        // camera's pose (read here first) and the physics bodies (built on first read after a change, so a
        // frame with pending changes runs in order).
        _ = Camera.MainOf(this)?.Transform.LocalToWorldMatrix;
        bool physicsSettled = FindSystem<PhysicsWorld>() is not { NeedsFlush: true };
        batch.Run(parallel: physicsSettled, _reportLate ??= ReportException);
    }

    /// <summary>Runs a hook of <paramref name="c"/>, logging an exception instead of letting it end the frame.</summary>
    internal void Guard(Component? c, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal void ReportException(Component? c, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        CallbackExceptions++;
        Log.Error($"Exception in {c?.GetType().Name ?? "callback"} on \"{(c != null && !ReferenceEquals(c, null) ? SafeName(c) : "?")}\": {e}");
        if (Options.RethrowExceptions) throw new CallbackException(e);
    }

    private static string SafeName(Component c)
    {
        try { return c.Name; } catch (InvalidOperationException) { return "?"; }
    }

    public void Dispose()
    {
        var systems = _systems;
        _systems = Array.Empty<IEngineSystem>();
        foreach (var s in systems) (s as IDisposable)?.Dispose();
    }
}
