using System.Collections.Concurrent;
using System.Numerics;

namespace Evosaur.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// Runs one rendered frame of <paramref name="frameSeconds"/> real seconds: input, inbound messages, fixed
    /// steps (FixedUpdate, then the systems), Update, delayed calls, timed tasks, the systems after Update,
    /// LateUpdate, the systems before drawing, visibility, then removals and the scene switch. Every system
    /// hook visits the systems in <see cref="SystemOrder"/>.
    /// </summary>
    public void Step(float frameSeconds)
    {
        // A frame never runs with a scene half built: a build spread over frames is finished first.
        Scenes.ContinueBuild(double.PositiveInfinity);
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0f) frameSeconds = 0f;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = frameSeconds;
        t.RealSeconds += frameSeconds;
        float delta = MathF.Min(frameSeconds, GameTime.MaximumDeltaTime) * t.TimeScale;
        t.FrameDelta = delta;
        t.GameSeconds += delta;

        Input.BeginFrame(this);
        DeliverInbound();

        // Fixed steps catch game time up in whole steps.
        while ((t.FixedSteps + 1) * (double)GameTime.FixedStep <= t.GameSeconds + 1e-9)
        {
            t.FixedSteps++;
            t.InFixedStep = true;
            try
            {
                FlushStarts();
                RunList(_fixedUpdaters, Phase.FixedUpdate);
                foreach (var s in _systems) s.AfterFixedUpdate(GameTime.FixedStep);
            }
            finally
            {
                t.InFixedStep = false;
            }
        }

        FlushStarts();
        RunList(_updaters, Phase.Update);
        DelayedCalls.Run();
        Tasks.Run();
        foreach (var s in _systems) s.AfterUpdate(delta);
        FlushStarts();
        RunList(_lateUpdaters, Phase.LateUpdate);
        foreach (var s in _systems) s.BeforeRender();
        Rendering.CullAndNotify(this);

        EndOfFrame();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="gameSeconds"/> of game time have passed.</summary>
    public void RunFor(float gameSeconds, float frameSeconds = 1f / 60f)
    {
        double end = Time.GameSeconds + gameSeconds;
        while (Time.GameSeconds + 1e-9 < end)
        {
            double left = end - Time.GameSeconds;
            float frame = Time.TimeScale > 0 ? (float)Math.Min(frameSeconds, left / Time.TimeScale) : frameSeconds;
            Step(frame);
            if (Time.TimeScale <= 0f) break;
        }
    }

    public void RunFixedSteps(int steps)
    {
        for (int i = 0; i < steps; i++) Step(GameTime.FixedStep / MathF.Max(Time.TimeScale, 1e-6f));
    }

    private void EndOfFrame()
    {
        RemovePending();
        // Only a component that stopped (disabled, deactivated or destroyed) leaves the lists.
        if (_stops != _stopsCompacted)
        {
            _stopsCompacted = _stops;
            _fixedUpdaters.Compact();
            _updaters.Compact();
            _lateUpdaters.Compact();
        }
        Scenes.EndOfFrame();
        RemovePending();
    }

    private void RemovePending()
    {
        while (_pendingDestroyComponents.Count > 0 || _pendingDestroyObjects.Count > 0)
        {
            if (_pendingDestroyComponents.Count > 0)
            {
                var comps = _pendingDestroyComponents.ToArray();
                _pendingDestroyComponents.Clear();
                foreach (var c in comps)
                {
                    FinishDestroy(c);
                    c.SceneObject.RemoveComponent(c);
                }
            }
            if (_pendingDestroyObjects.Count > 0)
            {
                var objs = _pendingDestroyObjects.ToArray();
                _pendingDestroyObjects.Clear();
                foreach (var o in objs) RemoveObject(o);
            }
        }
    }

    private void RemoveObject(SceneObject o)
    {
        if (o.Transform.Parent == null && !_roots.Contains(o)) return; // already gone
        o.TearDown();
        if (o.Transform.Parent != null) o.Transform.DetachForDestroy();
        else _roots.Remove(o);
    }

    /// <summary>Destroys every root object that is not marked to survive; used by scene switches.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var r in _roots.ToArray())
        {
            if (r.SurvivesSceneLoad) continue;
            if (!r.IsDestroyed) r.MarkDestroyedTree();
            RemoveObject(r);
        }
    }
}
