using System.Globalization;
using System.Numerics;
using Evosaur.Engine;

// Collision damage: what touched this creature, the hit cooldown, pushes, blood, damage texts and the drag of a
// dead body towards an eater.
public abstract partial class Creature
{
    public const float HitCooldown = 50f;
    public const float DragCooldown = 25f;
    public const string PlayerColour = "<color=#00F3FF>";
    public const string OtherColour = "<color=#00FF1A>";

    /// <summary>The scene-object name the player's creature carries.</summary>
    public static string PlayerObjectName(string playerName) => "-----" + playerName + "-----";

    /// <summary>One contact report while the body touches something, every physics step of the contact.</summary>
    public virtual void ManageCollision(Collision col) => ManageContact(col.Collider, col.Point, col.Normal);

    /// <summary>
    /// One contact report: <paramref name="touched"/> is the other side's collider, <paramref name="point"/> the
    /// first contact point and <paramref name="normal"/> its normal (from the other side toward this one).
    /// </summary>
    public void ManageContact(Collider touched, Vector3 point, Vector3 normal)
    {
        var root = touched.Transform.Root.SceneObject;
        if (!root.CompareTag("Creature"))
        {
            var thing = touched.AttachedRigidBody?.SceneObject ?? touched.SceneObject;
            if (!ReferenceEquals(thing, objTGT))
            {
                objCOL = thing;
                posCOL = point;
            }
            return;
        }

        var other = ContactCreatureOf(root);
        if (other == null || ReferenceEquals(other, this)) return;
        objCOL = other.SceneObject;

        if (!useAI && onAttack) Engage(other);

        if (isDead && lastHit == 0f && other.isConstrained)
        {
            SpawnBlood(point);
            body?.AddForce(-other.Transform.Forward, ForceMode.Acceleration);
            lastHit = DragCooldown;
            return;
        }

        if (lastHit == 0f && other.onAttack && !TakeHit(other, touched.SceneObject.Name, point, normal)) return;

        if (!ReferenceEquals(objTGT, objCOL))
        {
            if (other.Head != null) lookTGT = other.Head.Position;
            posCOL = point;
        }
    }

    private SceneObject? _contactRoot;
    private Creature? _contactCreature;

    /// <summary>
    /// The creature on a touching hierarchy's root, as <c>GetComponent</c> finds it: each of the other's touching colliders
    /// reports every step, so the last one is remembered (components are only added after others or destroyed, so a
    /// live remembered one is still the first).
    /// </summary>
    private Creature? ContactCreatureOf(SceneObject root)
    {
        if (ReferenceEquals(root, _contactRoot) && _contactCreature is { IsDestroyed: false } known) return known;
        var c = root.GetComponent<Creature>();
        (_contactRoot, _contactCreature) = c == null ? (null, null) : (root, c);
        return c;
    }

    /// <summary>Contact ended: the collision partner is forgotten, whatever it was.</summary>
    public void ContactEnded() => objCOL = null;

    private void Engage(Creature other)
    {
        objTGT = other.SceneObject;
        other.objTGT = SceneObject;
        behaviorCount = 500f;
        other.behaviorCount = 500f;
        if (string.Equals(specie, other.specie, StringComparison.Ordinal))
        {
            behavior = "Contest";
            other.behavior = "Contest";
            return;
        }
        behavior = "Battle";
        other.behavior = other.canAttack ? "Battle" : "ToFlee";
    }

    /// <summary>Applies a hit by <paramref name="other"/>'s part <paramref name="part"/>; false when the report ends here.</summary>
    private bool TakeHit(Creature other, string part, Vector3 point, Vector3 normal)
    {
        float otherMass = other.body?.Mass ?? 0f;
        if (part.StartsWith("jaw", StringComparison.Ordinal))
        {
            float d = other.food < 15f ? other.attack * 0.9f : other.attack;
            SpawnBlood(point);
            if (!isInWater) body?.AddForce(normal * otherMass * -0.25f, ForceMode.Acceleration);
            lastHit = HitCooldown;
            if (isDead) return false;
            SetDamageText(BiteText(other.Name, Name, d, ParameterManager.Instance?.player_name), default);
            if (Name == PlayerName() && !isInfinite && health - d <= 0f)
            {
                Log.Info("要死了，快复活啊啊啊啊！");
                StartTask(HandleReBornRequest());
            }
            if (!isInfinite) health = Math.Clamp(health - d, 0f, health_max);
            return true;
        }
        if (part == "root") return true;

        Log.Info(part == "head" ? "head damage" : "tail damage");
        SpawnBlood(point);
        if (!isInWater) body?.AddForce(normal * otherMass * 0.25f, ForceMode.Acceleration);
        lastHit = HitCooldown;
        if (isDead) return false;
        health = Math.Clamp(health - other.attack, 0f, health_max);
        return true;
    }

    private static string? PlayerName() => ParameterManager.Instance is { } pm ? PlayerObjectName(pm.player_name) : null;

    /// <summary>The bite line: attacker and victim named in cyan (the player) or green, the damage without trailing zeros.</summary>
    public static string BiteText(string attacker, string victim, float damage, string? playerName)
    {
        string? p = playerName == null ? null : PlayerObjectName(playerName);
        string a = attacker == p ? PlayerColour : OtherColour;
        string v = attacker != p && victim == p ? PlayerColour : OtherColour;
        return a + attacker + "</color> 对\n" + v + victim + "</color>造成 " + damage.ToString("G7", CultureInfo.InvariantCulture) + " 伤害";
    }
}
