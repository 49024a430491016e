namespace Evosaur.Engine;

/// <summary>
/// Advances every enabled animator once per frame by the frame's scaled time, after Update and before
/// LateUpdate, and writes their bone poses.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly Runtime _runtime;
    private readonly SwapRemoveSet<Animator> _animators = new();

    public AnimationSystem(Runtime runtime) => _runtime = runtime;

    public SystemOrder Order => SystemOrder.Animation;

    public IReadOnlyList<Animator> Animators => _animators.Items;

    /// <summary>Animators that were evaluated (not culled) in the last update.</summary>
    public int EvaluatedLastUpdate { get; private set; }

    internal void Register(Animator a) => _animators.Add(a);

    internal void Unregister(Animator a) => _animators.Remove(a);

    public void AfterUpdate(float deltaTime)
    {
        // Animators on hierarchy roots write only their own trees: those next to each other in the list share
        // the cores. Rebinding reads the hierarchy and may log, so it happens here first, in order.
        var batch = _batch ??= new HierarchyBatches<Animator>(a =>
        {
            a.Evaluate(_delta);
            if (!a.WasCulled) Interlocked.Increment(ref _evaluatedInBatch);
        });
        _delta = deltaTime;
        bool parallel = _runtime.Options.ParallelHooks;
        int evaluated = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            CachePrefetch.NextComponent(_animators, i);
            // Culling reads the renderers: their list half as far ahead, the first renderer a quarter as far.
            if (i + CachePrefetch.Ahead / 2 < _animators.Count) CachePrefetch.Object(_animators[i + CachePrefetch.Ahead / 2].CullRenderers);
            if (i + CachePrefetch.Ahead / 4 < _animators.Count && _animators[i + CachePrefetch.Ahead / 4].CullRenderers is { Length: > 0 } seen)
                CachePrefetch.Object(seen[0]);
            if (a.IsDestroyed) continue;
            try
            {
                a.BindIfStale();
            }
            catch (Exception e)
            {
                _runtime.ReportException(a, e);
                continue;
            }
            if (parallel && a.Transform.Parent == null)
            {
                // A culled animator only notes that it was culled: not worth a thread, and nothing the batch
                // around it does can change that, so the batch goes on past it.
                if (!a.WillBeCulled)
                {
                    batch.Add(a, a.Transform);
                    continue;
                }
                if (a.MarkCulled()) continue;
            }
            evaluated += RunBatch(batch);
            try
            {
                a.Evaluate(deltaTime);
                if (!a.WasCulled) evaluated++;
            }
            catch (Exception e)
            {
                _runtime.ReportException(a, e);
            }
        }
        evaluated += RunBatch(batch);
        EvaluatedLastUpdate = evaluated;
    }

    private HierarchyBatches<Animator>? _batch;
    private float _delta;
    private int _evaluatedInBatch;
    private Action<Animator, Exception>? _report;

    private int RunBatch(HierarchyBatches<Animator> batch)
    {
        if (batch.Count == 0) return 0;
        _evaluatedInBatch = 0;
        batch.Run(parallel: true, _report ??= (a, e) => _runtime.ReportException(a, e));
        return _evaluatedInBatch;
    }
}
