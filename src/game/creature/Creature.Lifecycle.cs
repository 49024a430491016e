using System.Numerics;
using Evosaur.Engine;

public abstract partial class Creature
{
    // Animator parameters, looked up by hash every step.
    protected static readonly int MoveHash = Animator.StringToHash("Move");
    protected static readonly int IdleHash = Animator.StringToHash("Idle");
    protected static readonly int AttackHash = Animator.StringToHash("Attack");
    protected static readonly int TurnHash = Animator.StringToHash("Turn");

    /// <summary>
    /// The creation step. It runs at start rather than at creation so that the main camera and its settings
    /// exist whatever order a scene builds its objects in, and so a spawner can set the scale first.
    /// </summary>
    protected override void Start()
    {
        var cam = Camera.MainOf(Runtime);
        main = cam?.GetComponent<Manager>();
        if (main == null || rend == null || body == null || anm == null ||
            Transform.ChildCount == 0 || Transform.GetChild(0).ChildCount == 0)
        {
            Log.Error($"Creature \"{Name}\" is not set up: it needs the main camera's Manager, its renderer, rigid body, animator and a two-level rig.");
            IsSetUp = false;
            return;
        }
        SetScale(Transform.LocalScale.X);
        SettleOnGround();
        SetMaterials((int)bodyTexture, (int)eyesTexture);
        loop = Runtime.Random.Range(0, 10);
        specie = Transform.GetChild(0).Name;
        // The body turns toward "Turn": start it at the spawn heading, or every creature swings round to face north.
        anm.SetFloat(TurnHash, Transform.EulerAngles.Y);
        // The legs volume is for the water; against the ground under it, every step, it would only be tested
        // and reported to nobody.
        if (wadingVolume != null && main.t?.GetComponent<TerrainCollider>() is { } ground)
            PhysicsWorld.Of(Runtime).IgnoreCollision(wadingVolume, ground);
        IsSetUp = true;
    }

    /// <summary>Scales the creature uniformly and re-measures mass, hip height and box.</summary>
    public void SetScale(float resize)
    {
        size = resize;
        Transform.LocalScale = new Vector3(resize);
        if (body != null)
        {
            body.Mass = size * baseMass;
            // The centre of mass comes from the colliders, which just changed size.
            body.ResetCenterOfMass();
        }
        if (Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0)
            withersSize = Vector3.Distance(Transform.GetChild(0).GetChild(0).Position, Transform.Position);
        if (rend != null)
            boxscale = rend.WorldBounds.Extents * (isPlayer ? 2f : 1f);
    }

    /// <summary>Puts body texture <paramref name="bodyindex"/> on material 0 and eye texture <paramref name="eyesindex"/> on material 1.</summary>
    public void SetMaterials(int bodyindex, int eyesindex)
    {
        bodyTexture = (Skin)bodyindex;
        eyesTexture = (Eyes)eyesindex;
        if (rend == null || rend.Materials.Length < 2)
        {
            Log.Error($"Creature \"{Name}\" needs a renderer with a body and an eye material.");
            return;
        }
        if ((uint)bodyindex >= (uint)skin.Length || (uint)eyesindex >= (uint)eyes.Length)
        {
            Log.Error($"Creature \"{Name}\": texture index out of range (body {bodyindex} of {skin.Length}, eyes {eyesindex} of {eyes.Length}).");
            return;
        }
        rend.Materials[0].MainTexture = skin[bodyindex];
        rend.Materials[1].MainTexture = eyes[eyesindex];
    }

    /// <summary>Hands the creature to the AI or to the player; switching the AI off forgets its goal.</summary>
    public void SetAI(bool UseAI)
    {
        useAI = UseAI;
        if (UseAI) return;
        objTGT = null;
        objCOL = null;
        posTGT = Vector3.Zero;
        behaviorCount = 0f;
    }

    /// <summary>A short-lived blood effect at <paramref name="position"/>, sized to the creature.</summary>
    public void SpawnBlood(Vector3 position)
    {
        if (main?.blood == null) return;
        var copy = Runtime.Instantiate(main.blood, position, Angles.FromEuler(-90f, 0f, 0f));
        copy.Transform.LocalScale = new Vector3(boxscale.Z / 10f);
        Runtime.Destroy(copy, 1f);
    }
}
