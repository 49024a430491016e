using System.Runtime.InteropServices;

namespace Evosaur.Engine;

/// <summary>Components registered for one per-step hook, in registration order; removals are compacted at frame end.</summary>
internal sealed class ComponentList
{
    // The LateUpdate list also keeps each component's idle flag beside it, so the dispatch reads a dense array
    // instead of the component, and tells each component where it stands.
    private readonly bool _tracksIdle;
    private readonly List<bool> _idle = new();

    public ComponentList(bool tracksIdle = false) => _tracksIdle = tracksIdle;

    public List<Component> Items { get; } = new();

    /// <summary>Per item, whether its hook is idle (only for a list made to track it; empty otherwise).</summary>
    public ReadOnlySpan<bool> Idle => CollectionsMarshal.AsSpan(_idle);

    public void Add(Component c)
    {
        // A component disabled and re-enabled within one frame may still be listed.
        if (Items.Count > 0 && ReferenceEquals(Items[^1], c)) return;
        if (c.ListedIn(this)) return;
        c.Listings.Add(this);
        if (_tracksIdle)
        {
            c.LateListIndex = Items.Count;
            _idle.Add(c.LateUpdateIdle);
        }
        Items.Add(c);
    }

    /// <summary>Brings the idle flag beside a listed component in line with its own.</summary>
    public void RefreshIdle(Component c)
    {
        int i = c.LateListIndex;
        if (_tracksIdle && i >= 0 && i < Items.Count && ReferenceEquals(Items[i], c)) _idle[i] = c.LateUpdateIdle;
    }

    public void Compact()
    {
        int w = 0;
        for (int r = 0; r < Items.Count; r++)
        {
            var c = Items[r];
            if (c.Running && !c.IsDestroyed)
            {
                if (_tracksIdle)
                {
                    _idle[w] = _idle[r];
                    c.LateListIndex = w;
                }
                Items[w++] = c;
            }
            else
            {
                c.Listings.Remove(this);
                if (_tracksIdle) c.LateListIndex = -1;
            }
        }
        if (w < Items.Count)
        {
            Items.RemoveRange(w, Items.Count - w);
            if (_tracksIdle) _idle.RemoveRange(w, _idle.Count - w);
        }
    }
}
