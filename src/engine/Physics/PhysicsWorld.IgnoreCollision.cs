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

    /// <summary>Whether the pair was told to ignore each other (the broadphase filter leaves it out of the narrow phase).</summary>
    internal static bool Ignored(Collider a, Collider b) => a.IgnoredPartners is { } ignored && ignored.Contains(b);
}
