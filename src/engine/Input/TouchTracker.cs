/*
 * Compares the fingers reported this frame with those remembered from the last and gives each a
 * phase. Update first matches each reported contact against the fingers held down, then ends the
 * held ones that no contact matched. The two lists _down and _seen run in parallel: the same index
 * means the same finger, so they must grow and shrink together. Update is meant to run once per
 * frame, since each call replaces the touches of the one before.
 */
namespace Evosaur.Engine;

/// <summary>Turns each frame's list of fingers into touches with phases by following finger ids across frames.</summary>
internal sealed class TouchTracker
{
    private readonly List<TouchContact> _down = new(10);
    private readonly List<bool> _seen = new(10);
    private readonly List<Touch> _touches = new(10);

    /// <summary>
    /// The same list is handed out each time and refilled by Update, so a caller that needs touches
    /// for longer must copy them.
    /// </summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public void Update(IReadOnlyList<TouchContact> contacts)
    {
        _touches.Clear();
        for (int i = 0; i < _seen.Count; i++) _seen[i] = false;

        for (int c = 0; c < contacts.Count; c++)
        {
            var now = contacts[c];
            if (Listed(now.FingerId)) continue; // a device that repeats an id in one frame: keep the first
            int i = IndexOfDown(now.FingerId);
            if (i < 0)
            {
                _touches.Add(new Touch(now.FingerId, now.Position, default, now.Canceled ? TouchPhase.Canceled : TouchPhase.Began));
                // A finger first seen as canceled is not remembered, or the next frame would
                // report it again as ended.
                if (!now.Canceled)
                {
                    _down.Add(now);
                    _seen.Add(true);
                }
                continue;
            }
            var before = _down[i];
            // A finger going from (10, 20) to (13, 20) gets delta (3, 0) and counts as moved; only
            // an exactly zero delta is stationary.
            var delta = now.Position - before.Position;
            var phase = now.Canceled ? TouchPhase.Canceled : delta == default ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(now.FingerId, now.Position, delta, phase));
            if (now.Canceled)
            {
                RemoveDown(i);
            }
            else
            {
                _down[i] = now;
                _seen[i] = true;
            }
        }

        // Fingers that are no longer reported have lifted.
        for (int i = _down.Count - 1; i >= 0; i--)
        {
            // The walk runs backwards so that removing an entry shifts only those already checked.
            if (_seen[i]) continue;
            _touches.Add(new Touch(_down[i].FingerId, _down[i].Position, default, TouchPhase.Ended));
            RemoveDown(i);
        }
    }

    public void Clear()
    {
        _down.Clear();
        _seen.Clear();
        _touches.Clear();
    }

    private bool Listed(int fingerId)
    {
        foreach (var t in _touches)
            if (t.FingerId == fingerId) return true;
        return false;
    }

    private int IndexOfDown(int fingerId)
    {
        for (int i = 0; i < _down.Count; i++)
            if (_down[i].FingerId == fingerId) return i;
        return -1;
    }

    private void RemoveDown(int i)
    {
        _down.RemoveAt(i);
        _seen.RemoveAt(i);
    }
}
