using System.Collections.Concurrent;
using System.Numerics;

namespace Evosaur.Engine;

public sealed partial class Runtime
{
    /// <summary>Queues a text for operation <paramref name="method"/> of the active object named <paramref name="target"/>; safe from any thread, delivered at the start of the next frame.</summary>
    public void PostMessage(string target, string method, string text) => _inbound.Enqueue((target, method, text));

    private void DeliverInbound()
    {
        while (_inbound.TryDequeue(out var m))
        {
            var o = Find(m.target);
            if (o == null)
            {
                Log.Warning($"Message for missing object \"{m.target}\" dropped.");
                continue;
            }
            bool delivered = false;
            foreach (var c in o.Components.ToArray())
            {
                if (!c.IsActiveAndEnabled) continue;
                var mi = MethodCache.FindStringMethod(c.GetType(), m.method);
                if (mi == null) continue;
                delivered = true;
                Guard(c, () => mi.Invoke(c, new object[] { m.text }));
            }
            if (!delivered) Log.Warning($"No operation \"{m.method}\" on \"{m.target}\"; message dropped.");
        }
    }
}
