using System.Text.Json;
using Evosaur.Engine;
using Oru;

/// <summary>
/// The game's end of the Android link, inbound: replies arrive as JSON texts, are checked and queued, and each
/// frame every queued reply goes to the vendor component of its id range.
/// </summary>
public sealed class CommonSDKHelper : Component
{
    public readonly Queue<JsonElement> msgQueue = new();

    /// <summary>Called by the engine with a text from the Android side.</summary>
    public void OnMessageFromPlatform2Velo(string strJson)
    {
        if (!UntrustedJson.TryParseObject(strJson, out var message, out var reason))
        {
            Log.Warning("Platform message dropped: " + reason);
            return;
        }
        switch (UntrustedJson.GetInt(message, "iMsgId", out _))
        {
            case UntrustedJson.Field.Missing:
                Log.Warning("Platform message dropped: no \"iMsgId\"");
                return;
            case UntrustedJson.Field.WrongType:
                Log.Warning("Platform message dropped: \"iMsgId\" is not an integer");
                return;
        }
        msgQueue.Enqueue(message);
    }

    protected override void Update()
    {
        while (msgQueue.Count > 0)
        {
            var message = msgQueue.Dequeue();
            UntrustedJson.GetInt(message, "iMsgId", out int id);
            int eventId = id % 100;
            VendorSDKComponent? vendor;
            string family;
            if (id >= 300 && id <= 399) (vendor, family) = (GameEntry.HUAWEISDK, "HUAWEI");
            else if (id >= 200 && id <= 299) (vendor, family) = (GameEntry.VIVOSDK, "VIVO");
            else if (id >= 100 && id <= 199) (vendor, family) = (GameEntry.OPPOSDK, "OPPO");
            else if (id >= 400 && id <= 499) (vendor, family) = (GameEntry.OhayooSDK, "Ohayoo");
            else if (id >= 500 && id <= 599) (vendor, family) = (GameEntry.XiaoMiSDK, "XiaoMi");
            else continue; // not ours: dropped without a word

            if (vendor == null)
            {
                Log.Error($"No {family} channel component for message {id}; dropped.");
                continue;
            }
            vendor.HandlerCallBack(eventId, message);
        }
    }
}
