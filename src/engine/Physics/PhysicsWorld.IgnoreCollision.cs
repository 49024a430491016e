using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Evosaur.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Makes the pair of colliders pass through each other without contacts or trigger reports (or, with
    /// <paramref name="ignore"/> false, meet again). A trigger kept for one purpose (a wading volume that only
    /// needs the water) is then not tested against the ground under it every step.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b)) return;
        if (ignore)
        {
            Add(a, b);
            Add(b, a);
        }
        else
        {
            a.IgnoredPartners?.Remove(b);
            b.IgnoredPartners?.Remove(a);
        }

        static void Add(Collider self, Collider other)
        {
            var list = self.IgnoredPartners ??= new List<Collider>(1);
            if (!list.Contains(other)) list.Add(other);
        }
    }

    /// <summary>Whether <see cref="IgnoreCollision"/> keeps the two apart.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => a.IgnoredPartners?.Contains(b) == true;

    /// <summary>Leaves out of the narrow phase the pairs told to ignore each other; every other pair goes on.</summary>
    private sealed class IgnoredPairs : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var a = ColliderOf(sa);
            if (a?.IgnoredPartners is not { } ignored) return true;
            var b = ColliderOf(sb);
            return b == null || !ignored.Contains(b);
        }
    }
}
