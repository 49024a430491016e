namespace Evosaur.Engine;

/// <summary>Components registered for one per-step hook, in registration order; removals are compacted at frame end.</summary>
internal sealed class ComponentList
{
    public List<Component> Items { get; } = new();

    public void Add(Component c)
    {
        // A component disabled and re-enabled within one frame may still be listed.
        if (Items.Count > 0 && ReferenceEquals(Items[^1], c)) return;
        if (c.ListedIn(this)) return;
        c.Listings.Add(this);
        Items.Add(c);
    }

    public void Compact()
    {
        int w = 0;
        for (int r = 0; r < Items.Count; r++)
        {
            var c = Items[r];
            if (c.Running && !c.IsDestroyed) Items[w++] = c;
            else c.Listings.Remove(this);
        }
        if (w < Items.Count) Items.RemoveRange(w, Items.Count - w);
    }
}
