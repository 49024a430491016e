using System.Numerics;
using Evosaur.Engine;

public partial class JPWater
{
    /// <summary>Seconds a splash or ripple copy lives.</summary>
    public const float EffectLifetime = 3f;

    private static readonly int MoveHash = Animator.StringToHash("Move");
    private readonly List<AudioSource> _sources = new(2);

    // The creature of the last root asked about: a dinosaur's colliders in the water come one after another.
    private SceneObject? _lastRoot;
    private RigidBody? _lastBody;
    private Creature? _lastCreature;

    protected override void OnTriggerEnter(Collider other)
    {
        if (useParticlesFx) Particle(other, splash);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (useParticlesFx) Particle(other, ripples);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (useParticlesFx) Particle(other, splash);
    }

    /// <summary>
    /// The creature of a root tagged "Creature" that carries a rigid body, as <c>GetComponent</c> finds them. Components
    /// are only added after others or destroyed, so live remembered ones are still the first of their kind.
    /// </summary>
    private Creature? BodyCreatureOf(SceneObject root)
    {
        if (!ReferenceEquals(root, _lastRoot) || _lastBody is not { IsDestroyed: false } || _lastCreature is not { IsDestroyed: false })
        {
            _lastRoot = null;
            var rb = root.GetComponent<RigidBody>();
            var c = rb == null ? null : root.GetComponent<Creature>();
            if (c == null) return null;
            (_lastRoot, _lastBody, _lastCreature) = (root, rb, c);
        }
        return root.Tag == "Creature" ? _lastCreature : null;
    }

    /// <summary>A splash or ripple where a dinosaur's collider meets the surface, and its water height.</summary>
    public void Particle(Collider col, Template? fx)
    {
        count += Time.FixedDeltaTime;
        var root = col.Transform.Root.SceneObject;
        var d = BodyCreatureOf(root);
        if (d == null) return;
        float height = WaterHeight;
        d.waterY = height;
        if (!d.isVisible) return;
        bool isRipples = fx != null && fx == ripples;
        if (isRipples && count < d.loop % 10) return;
        if (d.rend == null) return;
        // A standing dinosaur makes no ripples: asked before its skinned bounds, which cost a walk of its bones.
        if (d.anm != null && d.anm.GetInteger(MoveHash) == 0 && !d.onAttack) return;
        var b = d.rend.WorldBounds;
        var at = col.Transform.Position;
        if (!b.Contains(new Vector3(at.X, height, at.Z))) return;

        if (fx == splash && !d.isOnGround)
        {
            root.GetComponents(_sources);
            // The rig's second source is its splash voice; a body without one splashes silently.
            if (_sources.Count >= 2 && splashSnd != null)
            {
                var voice = _sources[1];
                voice.Pitch = Runtime.Random.Range(0.5f, 0.75f);
                voice.PlayOneShot(splashSnd, Runtime.Random.Range(0.5f, 0.75f));
            }
            _sources.Clear();
        }
        else
        {
            fx = ripples;
        }

        if (fx != null)
        {
            var copy = Instantiate(fx, new Vector3(b.Center.X, d.waterY + 0.01f, b.Center.Z), Quaternion.Identity);
            copy.Transform.LocalScale = b.Size / 10f;
            Destroy(copy, EffectLifetime);
        }
        count = 0f;
    }
}
