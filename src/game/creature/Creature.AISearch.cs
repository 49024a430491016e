using System.Numerics;
using Evosaur.Engine;

// The AI's searches. Each scans the world settings' creature list in list order and writes behavior, objTGT
// and posTGT (zero: no goal). They allocate nothing.
public abstract partial class Creature
{
    private static readonly Vector3 Up = Vector3.UnitY;

    private PhysicsWorld Physics => PhysicsWorld.Of(Runtime);

    private static float DistanceTo(Vector3 a, SceneObject b) => Vector3.Distance(a, b.Transform.Position);

    /// <summary>Shallow water within reach: rings of 24 directions, one withers height apart.</summary>
    public bool FindWater()
    {
        objTGT = null;
        float w = withersSize;
        var pos = Transform.Position;
        var physics = Physics;
        int waterLayer = main?.waterLayer ?? -1;
        if (w > 0f)
        {
            for (float r = w; r < waterMaxRange; r += w)
            {
                for (int a = 0; a < 360; a += 15)
                {
                    var p = pos + YawForward(a) * r;
                    if (!physics.Raycast(p + Up * w, new Vector3(0f, -200f, 0f), out var hit)) continue;
                    // The casts only read the world, so the free test goes before the line of sight.
                    if (hit.Collider.SceneObject.Layer != waterLayer) continue;
                    if (physics.Linecast(pos + Up * w, p + Up * w)) continue;
                    if (physics.LinecastSolid(hit.Point, hit.Point - Up))
                    {
                        behavior = "ToWater";
                        posTGT = hit.Point;
                        return true;
                    }
                }
            }
        }
        posTGT = Vector3.Zero;
        return false;
    }

    /// <summary>The first dead body on land within reach, in list order.</summary>
    public bool FindFood()
    {
        var list = main?.creaturesList;
        if (list != null)
        {
            var self = Transform.Position;
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (!Exists(o) || DistanceTo(self, o) > foodMaxRange || ReferenceEquals(o, SceneObject)) continue;
                var c = main!.CreatureAt(i);
                if (c == null || c.isInWater || !c.isDead) continue;
                behavior = "ToFood";
                objTGT = o;
                posTGT = CentreOf(c);
                return true;
            }
        }
        objTGT = null;
        posTGT = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// Smaller animals of other species; a starving creature (food exactly 0) also takes bigger ones and its own
    /// kind. Later matches win. True only when the starving rule found one.
    /// </summary>
    public bool FindPrey()
    {
        var starving = Vector3.Zero;
        var list = main?.creaturesList;
        if (list != null)
        {
            var self = Transform.Position;
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (!Exists(o) || DistanceTo(self, o) > preyMaxRange || ReferenceEquals(o, SceneObject)) continue;
                var c = main!.CreatureAt(i);
                if (c == null || c.isInWater) continue;
                if (c.withersSize < withersSize * 1.5f && !string.Equals(c.specie, specie, StringComparison.Ordinal))
                {
                    behavior = "ToHunt";
                    objTGT = o;
                    posTGT = CentreOf(c);
                }
                else if (food == 0f && c.withersSize < withersSize * 3f)
                {
                    objTGT = o;
                    starving = CentreOf(c);
                }
            }
        }
        if (IsZero(starving)) return false;
        behavior = "ToHunt";
        posTGT = starving;
        return true;
    }

    /// <summary>The first living friend of the same species, not too close: join what it does, or the herd.</summary>
    public bool FindFriend()
    {
        var list = main?.creaturesList;
        if (list != null)
        {
            var self = Transform.Position;
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (!Exists(o)) continue;
                float d = DistanceTo(self, o);
                if (d > friendMaxRange || d < boxscale.X * 25f) continue;
                var c = main!.CreatureAt(i);
                if (c == null) continue;
                if (!string.Equals(c.specie, specie, StringComparison.Ordinal) ||
                    c.isDead || ReferenceEquals(c, this) || c.isInWater) continue;
                FollowFriend(c, "ToHunt", "ToHerd");
                return true;
            }
        }
        objTGT = null;
        posTGT = Vector3.Zero;
        return false;
    }

    /// <summary>The friend rules shared by the herd and by designer-given friends.</summary>
    private void FollowFriend(Creature o, string onHunt, string otherwise)
    {
        if (o.behavior.EndsWith("Hunt", StringComparison.Ordinal) && !ReferenceEquals(o.objTGT, SceneObject))
        {
            behavior = onHunt;
            objTGT = o.objTGT;
            posTGT = o.posTGT;
        }
        else if (o.behavior == "Battle" && !ReferenceEquals(o.objTGT, SceneObject))
        {
            behavior = "Battle";
            objTGT = o.objTGT;
            posTGT = o.posTGT;
        }
        else if (o.behavior.EndsWith("Food", StringComparison.Ordinal) && food < 75f)
        {
            behavior = "ToFood";
            objTGT = o.objTGT;
            posTGT = o.posTGT;
        }
        else if (o.behavior.EndsWith("Water", StringComparison.Ordinal) && water < 75f)
        {
            behavior = "ToWater";
            posTGT = o.posTGT;
        }
        else
        {
            lookTGT = o.Transform.Position;
            behavior = otherwise;
            objTGT = o.SceneObject;
            posTGT = CentreOf(o);
        }
    }

    /// <summary>The first hunter or fighter within 50 that threatens this creature: fight it if big enough, else flee.</summary>
    public bool FindEnemy()
    {
        if (loop != 0 || behavior == "ToFlee" || behavior == "Battle" || behavior.EndsWith("Hunt", StringComparison.Ordinal)) return false;
        var list = main?.creaturesList;
        if (list == null) return false;
        // In list order, as a scan of the whole list would take it; only the threatening creatures are looked at.
        int i = FirstThreatIn(list, main!, IsEnemy);
        if (i < 0) return false;
        var o = list[i];
        var c = main!.CreatureAt(i)!;

        objTGT = o;
        if (boxscale.Z > c.boxscale.Z / 1.5f)
        {
            behavior = "Battle";
            posTGT = o.Transform.Position;
        }
        else
        {
            behavior = "ToFlee";
            FindPath(true);
        }
        return true;
    }

    /// <summary>A threatening creature <paramref name="c"/> is <paramref name="self"/>'s enemy: alive, within 50, and of another species or after it.</summary>
    private static readonly Func<Creature, Creature, bool> IsEnemy = static (self, c) =>
        c._threatens && !ReferenceEquals(c.SceneObject, self.SceneObject) && Exists(c.SceneObject) && !c.isDead &&
        !(DistanceTo(self.Transform.Position, c.SceneObject) > enemyMaxRange) &&
        (!string.Equals(c.specie, self.specie, StringComparison.Ordinal) || ReferenceEquals(c.objTGT, self.SceneObject));

    /// <summary>The designer-given friends and enemies, in order; entries whose object is gone are dropped.</summary>
    public bool FindCustomTarget()
    {
        if (loop != 0) return true;
        for (int i = 0; i < targetEditor.Count; i++)
        {
            var entry = targetEditor[i];
            var o = entry._Target;
            if (!Exists(o))
            {
                targetEditor.RemoveAt(i);
                i--;
                continue;
            }
            float d = DistanceTo(Transform.Position, o!);
            if (entry.MaxRange != 0 && d > entry.MaxRange) continue;

            if (entry._TargetType == TargetType.Friend)
            {
                if (d < boxscale.Z * 10f) continue;
                var c = o!.GetComponent<Creature>();
                if (c == null)
                {
                    objTGT = o;
                    lookTGT = posTGT = o.Transform.Position;
                    behavior = "ToFriend";
                }
                else FollowFriend(c, "Battle", "ToFriend");
                return true;
            }

            if (canAttack)
            {
                objTGT = o;
                posTGT = o!.Transform.Position;
                behavior = d <= enemyMaxRange ? "Battle" : "ToTarget";
                return true;
            }
            if (d < enemyMaxRange)
            {
                objTGT = o;
                behavior = "ToFlee";
                FindPath(true);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A random reachable point ahead (or, fleeing, along the enemy's heading). Each failure widens the cone by
    /// 5°; past 360° the search starts over.
    /// </summary>
    public bool FindPath(bool invert)
    {
        var c = Vector3.Zero;
        if (canWalk)
        {
            var random = Runtime.Random;
            float s = random.Range(boxscale.Z * 4f, boxscale.Z * 10f);
            float yaw = invert && Exists(objTGT)
                ? objTGT!.Transform.EulerAngles.Y + random.Range(-15f - angleAdd, 15f + angleAdd)
                : Transform.EulerAngles.Y + random.Range(-45f - angleAdd, 45f + angleAdd);
            var pos = Transform.Position;
            var p = pos + YawForward(yaw) * s;
            float w = withersSize;
            var physics = Physics;
            if (!physics.Linecast(pos + Up * w, p + Up * w) &&
                physics.Linecast(p + Up * w, p - Up * (2f * w), out var hit) &&
                hit.Collider.SceneObject.Layer != (main?.waterLayer ?? -1))
                c = hit.Point;
        }
        if (angleAdd > 360f)
        {
            angleAdd = 0f;
            posTGT = Vector3.Zero;
            return false;
        }
        if (IsZero(c))
        {
            angleAdd += 5f;
            anm?.SetInteger(MoveHash, 0);
            anm?.SetInteger(IdleHash, 0);
            if (!invert) posTGT = Vector3.Zero;
            return false;
        }
        angleAdd = 0f;
        posTGT = c;
        return true;
    }
}
