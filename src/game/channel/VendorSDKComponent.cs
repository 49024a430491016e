using System.Text.Json;
using Evosaur.Engine;

namespace Oru;

/// <summary>
/// What the five vendor channel components share: one callback slot per kind of awaited reply, requests sent as
/// vendor base + event id, and replies handed back to the slot of their event id.
/// </summary>
public abstract class VendorSDKComponent : Component
{
    public Action<int>? ADInitCallback;
    public Action<int>? GameCenterCallback;
    public Action<int>? ADVideoCallback;
    public Action<int>? ADInsterVideoCallback;

    /// <summary>First message id of this vendor (100, 200, …).</summary>
    protected abstract int VendorBase { get; }

    /// <summary>Start of every log line, such as "HUAWEI".</summary>
    protected abstract string Prefix { get; }

    /// <summary>Name of this vendor's channel constant in <see cref="PlatformMessage"/>, such as "PLATFORM_HUAWEI".</summary>
    protected abstract string ChannelConstant { get; }

    public int GetMessageId(int id) => VendorBase + id;

    /// <summary>
    /// Called by the dispatcher with the event id and the whole reply. An answered event calls its slot with the
    /// reply's result code; any other event id is an error.
    /// </summary>
    public void HandlerCallBack(int eventId, JsonElement message)
    {
        if (!TryGetSlot(eventId, out var slot))
        {
            Log.Error($"PlatformMessage.{ChannelConstant} No EventId:{eventId}");
            return;
        }
        switch (UntrustedJson.GetInt(message, "iPararm1", out int code))
        {
            case UntrustedJson.Field.Missing:
                Log.Warning($"{Prefix} reply {GetMessageId(eventId)} dropped: no \"iPararm1\"");
                return;
            case UntrustedJson.Field.WrongType:
                Log.Warning($"{Prefix} reply {GetMessageId(eventId)} dropped: \"iPararm1\" is not an integer");
                return;
        }
        slot?.Invoke(code);
    }

    /// <summary>The slot of an event this vendor answers; false for every other event id.</summary>
    protected abstract bool TryGetSlot(int eventId, out Action<int>? slot);

    /// <summary>A request that expects no reply (banner, native, splash, more games).</summary>
    protected void SendCommon(int eventid)
    {
        Log.Info($"{Prefix} {Prefix}Common =>{eventid}");
        Send(eventid, null);
    }

    /// <summary>A request that awaits a reply: logged, its callback put in <paramref name="slot"/>, then sent.</summary>
    protected void Request(string what, int eventid, string? strJson, ref Action<int>? slot, Action<int>? callback)
    {
        LogRequest(what, strJson);
        slot = callback;
        Send(eventid, strJson);
    }

    /// <summary>The log line of a request: prefix, what, arrow, then the text (a null text adds nothing).</summary>
    protected void LogRequest(string what, string? strJson) => Log.Info($"{Prefix} {what} =>{strJson}");

    protected void Send(int eventid, string? strJson)
    {
        int id = GetMessageId(eventid);
        var bridge = GameEntry.CommonSDK;
        if (bridge == null)
        {
            Log.Error($"{Prefix}: no CommonSDK in the registry; message {id} not sent.");
            return;
        }
        bridge.SendVeloMessageToPlatform(id, strJson);
    }

    protected const string AdInit = "AD init";
    protected const string GameCenterInit = "GameCenter Init";
    protected const string Login = "Login";

    // The video lines carry two blanks before the arrow.
    protected const string VideoPlay = "video play ";
    protected const string InsterVideoPlay = "inster video play ";
}
