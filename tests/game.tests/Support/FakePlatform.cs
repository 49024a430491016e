using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>The Android side in memory: records every call and answers "getInfo" with a set text.</summary>
internal sealed class FakePlatform : IPlatformBridge
{
    public bool IsAvailable { get; set; } = true;

    /// <summary>What "getInfo" returns.</summary>
    public string? Info { get; set; }

    public List<(string Method, object?[] Args)> Calls { get; } = new();

    public void Call(string method, params object[] args) => Calls.Add((method, args));

    public string? CallString(string method, params object[] args)
    {
        Calls.Add((method, args));
        return method == "getInfo" ? Info : null;
    }

    /// <summary>Ids of every "SendVeloMessageToPlatform" call, in order.</summary>
    public List<int> SentIds()
    {
        var ids = new List<int>();
        foreach (var (method, args) in Calls)
        {
            if (method != "SendVeloMessageToPlatform") continue;
            Assert.Equal(2, args.Length);
            Assert.Null(args[1]); // every sender passes a null text
            ids.Add((int)args[0]!);
        }
        return ids;
    }
}
