using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// The record and component of every dinosaur, the player's and the computer-controlled ones alike. The
/// species classes (<see cref="Carn"/>, <see cref="Rex"/>, <see cref="Bary"/>) derive from it and run its
/// per-step pipeline. Fields keep the names the rest of the game reads them by.
/// </summary>
public abstract partial class Creature : Component
{
    // Search ranges of the AI, in world units.
    public const int enemyMaxRange = 50;
    public const int waterMaxRange = 200;
    public const int foodMaxRange = 200;
    public const int friendMaxRange = 200;
    public const int preyMaxRange = 200;

    // ---------------------------------------------------------------- references and identity

    /// <summary>The player camera's transform, for camera-relative steering.</summary>
    public Transform? camera;

    /// <summary>The on-screen joystick the player's dinosaur steers by.</summary>
    public Joystick? joyStick;

    public bool isPlayer;
    public bool isEvolving;
    public bool isInfinite;
    public float audioTimer_step;
    public float audioDelayTime_step = 0.5f;
    public float audioTimer_attack;
    public float audioDelayTime_attack = 0.5f;
    public bool useAI;
    public List<TargetEditor> targetEditor = new();
    public Skin bodyTexture;
    public Eyes eyesTexture;

    // ---------------------------------------------------------------- vital status

    public float health_max = 100f;
    public float health = 100f;
    public float water = 100f;
    public float food = 100f;
    public float stamina = 100f;
    public float attack = 10f;

    // ---------------------------------------------------------------- capabilities and tuning

    public float animSpeed = 1f;
    public bool canAttack;
    public bool canTailAttack;
    public bool canWalk;
    public float baseMass = 1f;
    public float ang_T = 0.025f;
    public float crouch_Max;
    public float yaw_Max;
    public float pitch_Max;

    // ---------------------------------------------------------------- engine objects (wired by the rig)

    public RigidBody? body;

    /// <summary>The trigger around the legs that tells the water where a wading body stands.</summary>
    public Collider? wadingVolume;
    public Animator? anm;
    public SkinnedMeshRenderer? rend;
    public Texture2D?[] skin = Array.Empty<Texture2D?>();
    public Texture2D?[] eyes = Array.Empty<Texture2D?>();
    public Transform? Head;
    public Manager? main;

    // ---------------------------------------------------------------- per-step state

    public AnimatorStateInfo OnAnm;
    /// <summary>Simulated this step (the culling rule of <see cref="StatusUpdate"/>).</summary>
    public bool isActive
    {
        get => _isActive;
        set
        {
            if (_isActive == value) return;
            _isActive = value;
            ActivityChanged();
        }
    }

    private bool _isActive;

    /// <summary>Called whenever <see cref="isActive"/> changes.</summary>
    protected virtual void ActivityChanged() { }
    public bool isVisible;
    public bool isDead;
    public bool isOnGround;
    public bool isOnWater;
    public bool isInWater;
    public bool isConstrained;
    public bool onAttack;
    public bool onReset;
    public int rndX;
    public int rndY;
    public int rndMove;
    public int rndIdle;
    public int loop;
    public float loop_action;
    public string specie = "";
    public SceneObject? objTGT;
    public SceneObject? objCOL;
    public Vector3 headPos;
    public Vector3 posCOL;
    public Vector3 posTGT;
    public Vector3 lookTGT;
    public Vector3 normal;
    public Vector3 boxscale;
    public Quaternion angTGT = Quaternion.Identity;
    public Quaternion normAng = Quaternion.Identity;
    public float lastHit;
    public float crouch;
    public float spineX;
    public float headX;
    public float headY;
    public float roll;
    public float posY;
    public float waterY;
    public float withersSize;
    public float size;
    public float speedScale = 1.5f;
    public float behaviorCount;
    public float distTGT;
    public float delta;
    public float actionDist;
    public float angleAdd;
    public float avoidDelta;
    public float avoidAdd;

    // ---------------------------------------------------------------- foot placement state

    public Vector3 FR_HIT, FL_HIT, BR_HIT, BL_HIT;
    public Vector3 FR_Norm = Vector3.UnitY, FL_Norm = Vector3.UnitY, BR_Norm = Vector3.UnitY, BL_Norm = Vector3.UnitY;
    public float BR1, BR2, BR3, BR_Add, BL1, BL2, BL3, BL_Add;
    public float alt1, alt2, a1, a2, b1, b2, c1, c2;
    public float FR1, FR2, FR3, FR_Add, FL1, FL2, FL3, FL_Add;
    public float alt3, alt4, a3, a4, b3, b4, c3, c4;

    /// <summary>True once the creation step found everything the creature needs.</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>A scene object that exists and has not been destroyed.</summary>
    protected static bool Exists(SceneObject? o) => o != null && !o.IsDestroyed;
}
