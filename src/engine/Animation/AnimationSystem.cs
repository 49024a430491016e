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
