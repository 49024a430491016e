using System.Numerics;
using Evosaur.Engine;

// The thinking step of a computer-controlled creature: pick a goal when there is none, else watch for
// designer-given targets and threats, then act on the goal.
public abstract partial class Creature
{
    /// <summary>Steps a goal from a search lasts before it is given up.</summary>
    public const float SearchTimeout = 4000f;

    /// <summary>One thinking step; the seven animator codes go on to <see cref="ExecuteBehavior"/>.</summary>
    public virtual void AICore(int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep)
    {
        var random = Runtime.Random;
        if (IsZero(posTGT))
        {
            bool searched = true;
            if (canWalk && water < random.Range(0, 75)) FindWater();
            else if (food < random.Range(0, 75))
            {
                if (!FindFood()) FindPrey();
            }
            else if (stamina < random.Range(0, 50))
            {
                behavior = "ToRepose";
                FindPath(false);
            }
            else if (random.Range(0, 5) == 0) FindFriend();
            else searched = false;

            if (searched) behaviorCount = SearchTimeout;
            if (IsZero(posTGT))
            {
                behavior = "ToPath";
                FindPath(false);
                behaviorCount = SearchTimeout;
            }
            return;
        }

        if (targetEditor.Count > 0)
        {
            if (!FindCustomTarget()) FindEnemy();
        }
        else FindEnemy();
        ExecuteBehavior(idle1, idle2, idle3, idle4, eat, drink, sleep);
    }

    /// <summary>The zero vector that means "no goal".</summary>
    public static bool IsZero(Vector3 v) => v.LengthSquared() < Angles.ZeroSquaredLength;

    /// <summary>The world forward turned by <paramref name="yaw"/> degrees about the vertical.</summary>
    protected static Vector3 YawForward(float yaw)
    {
        float r = yaw * Angles.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    private SceneObject? _creatureSeen;
    private Creature? _creatureFound;

    /// <summary>The creature of a live scene object, or none; the last one asked for is remembered (the goal, every step).</summary>
    protected Creature? CreatureOf(SceneObject? o)
    {
        if (!Exists(o)) return null;
        // Components are only added after or destroyed: a live remembered one is still the object's first.
        if (ReferenceEquals(o, _creatureSeen) && _creatureFound is { IsDestroyed: false } known) return known;
        _creatureSeen = o;
        _creatureFound = o!.GetComponent<Creature>();
        return _creatureFound;
    }

    /// <summary>A rigid body's world centre of mass, else the object's position.</summary>
    protected static Vector3 CentreOf(Creature c) => c.body != null ? c.body.WorldCenterOfMass : c.Transform.Position;
}
