namespace Evosaur.Engine;

/// <summary>
/// Advances every enabled animator once per frame by the frame's scaled time, after Update and before
/// LateUpdate, and writes their bone poses.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly Runtime _runtime;
    private readonly List<Animator> _animators = new();

    public AnimationSystem(Runtime runtime) => _runtime = runtime;

    public IReadOnlyList<Animator> Animators => _animators;

    /// <summary>Animators that were evaluated (not culled) in the last update.</summary>
    public int EvaluatedLastUpdate { get; private set; }

    internal void Register(Animator a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        int i = a.SystemIndex;
        if (i < 0 || i >= _animators.Count || _animators[i] != a) return;
        int last = _animators.Count - 1;
        if (i != last)
        {
            var moved = _animators[last];
            _animators[i] = moved;
            moved.SystemIndex = i;
        }
        _animators.RemoveAt(last);
        a.SystemIndex = -1;
    }

    public void AfterUpdate(float deltaTime)
    {
        int evaluated = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.IsDestroyed) continue;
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
        EvaluatedLastUpdate = evaluated;
    }
}
