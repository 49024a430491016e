using Evosaur.Engine;

/// <summary>
/// The stats of a computer-controlled dinosaur from its row of the level table, and the experience its dead
/// body still holds. A body eaten up is removed two seconds later.
/// </summary>
public class Enemy : Component
{
    /// <summary>Seconds an eaten-up body stays before it is removed.</summary>
    public const float RemoveDelay = 2f;

    public int level = 1;
    public float health_max = 100f;
    public float health_current = 100f;
    public int attack = 10;
    public float bitedExperience;
    public float stillExperience;
    public float sizeScale;
    public Creature? creature;
    public bool isTest;

    protected override void Awake()
    {
        creature = GetComponent<Creature>();
        ParameterInit();
    }

    public void ParameterInit()
    {
        var table = ParameterManager.Of(Runtime)?.levelData;
        if (table == null || table.levels.Length == 0)
        {
            Log.Error($"Enemy \"{Name}\": no level manager with a level table; its stats stay as they are.");
            return;
        }
        if (level < 1 || level > table.levels.Length)
            Log.Warning($"Enemy \"{Name}\": level {level} is not in the level table of {table.levels.Length} rows; the nearest row is used.");
        var p = table.GetLevel(level).dinosaurParameter;
        health_max = health_current = p.maxHealth;
        attack = p.attack;
        bitedExperience = stillExperience = p.bitedExperience;
        sizeScale = p.sizeMultiplier;
        Transform.LocalScale = new System.Numerics.Vector3(sizeScale);
        if (creature != null)
        {
            creature.health_max = health_max;
            creature.health = health_current;
            creature.attack = isTest ? 0 : attack;
            if (creature.body != null) creature.body.IsKinematic = isTest;
        }
    }

    protected override void Update() => CheckIsEaten();

    public void CheckIsEaten()
    {
        // One pending removal is enough; asking again every frame would only queue copies of it.
        if (stillExperience <= 0f && !IsInvoking(nameof(Destroy))) Invoke(nameof(Destroy), RemoveDelay);
    }

    public void Destroy() => Runtime.Destroy(SceneObject);
}
