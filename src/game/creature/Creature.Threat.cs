using Evosaur.Engine;

// Whether a creature hunts or fights, kept as its behaviour is written: every computer-controlled creature looks
// for a threat every step, and only a few creatures of the world, if any, are one.
public abstract partial class Creature
{
    private string _behavior = "";
    private bool _threatens;
    private CreatureThreats? _threats;

    /// <summary>What the creature is doing ("ToPath", "ToHunt", "Battle", …).</summary>
    public string behavior
    {
        get => _behavior;
        set
        {
            _behavior = value;
            bool threatens = value.EndsWith("Hunt", StringComparison.Ordinal) || value == "Battle";
            if (threatens == _threatens) return;
            _threatens = threatens;
            var threats = _threats ??= Runtime.GetSystem<CreatureThreats>();
            if (threatens) threats.Add(this);
            else threats.Remove(this);
        }
    }

    /// <summary>Called by the world's threat set when this creature is destroyed.</summary>
    internal void LeaveThreats() => _threatens = false;

    /// <summary>
    /// The smallest index of <paramref name="list"/> whose creature is this creature's enemy (<see cref="IsEnemy"/>),
    /// or −1: the entry a scan of the whole list in order would stop at, found from the few threatening creatures.
    /// </summary>
    private int FirstEnemyIn(List<SceneObject> list, Manager manager)
    {
        var threats = (_threats ??= Runtime.GetSystem<CreatureThreats>()).Members;
        // Nothing moves while the threats are looked at: this creature's place is read once.
        var self = SceneObject;
        var at = Transform.Position;
        int first = -1;
        for (int k = 0; k < threats.Count; k++)
        {
            var c = threats[k];
            if (!IsEnemy(c, self, at)) continue;
            var o = c.SceneObject;
            int end = first < 0 ? list.Count : first;
            for (int i = 0; i < end; i++)
            {
                if (!ReferenceEquals(list[i], o)) continue;
                // The entry stands for its object's first live creature; a second one on it is never seen.
                if (ReferenceEquals(manager.CreatureAt(i), c)) first = i;
                break;
            }
        }
        return first;
    }

    /// <summary>A threatening creature <paramref name="c"/> is the enemy of the creature on <paramref name="self"/> at <paramref name="at"/>: alive, within 50, and of another species or after it.</summary>
    private bool IsEnemy(Creature c, SceneObject self, System.Numerics.Vector3 at) =>
        // Only reads, so the cheap tests go first and the distance, which reads the other's transform, last.
        c._threatens && !c.isDead && !ReferenceEquals(c.SceneObject, self) &&
        (!string.Equals(c.specie, specie, StringComparison.Ordinal) || ReferenceEquals(c.objTGT, self)) &&
        Exists(c.SceneObject) && !(DistanceTo(at, c.SceneObject) > enemyMaxRange);
}
