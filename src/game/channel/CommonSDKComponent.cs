using Evosaur.Engine;
using Oru;

/// <summary>
/// The game's end of the Android link, outbound: calls of the activity's methods. At creation it also makes the
/// persistent receiver object that the Android side sends its replies to.
/// </summary>
public sealed class CommonSDKComponent : Component
{
    public const string ReceiverName = "VeloGameObject4Platform";

    /// <summary>The receiver object; may be preset, else made at creation.</summary>
    public SceneObject? m_PlatformObject;

    /// <summary>The Android activity, or null when there is no Android side.</summary>
    public IPlatformBridge? m_GameHelperJavaClass;

    public CommonSDKHelper? m_CommonSDKHelper;

    protected override void Awake()
    {
        if (m_PlatformObject == null)
        {
            m_PlatformObject = Runtime.CreateObject(ReceiverName);
            Runtime.MarkSurvivesSceneLoad(m_PlatformObject);
            m_CommonSDKHelper = m_PlatformObject.AddComponent<CommonSDKHelper>();
        }
        var platform = Runtime.Platform;
        m_GameHelperJavaClass = platform.IsAvailable ? platform : null;
        Log.Info("Platform Init com.qalmo.minigame.MessageMaster");
    }

    public void SendVeloMessageToPlatform(int iMsgId, string? strJson)
    {
        if (m_GameHelperJavaClass == null) return;
        Log.Info("SendVeloMessageToPlatform in velo:" + iMsgId);
        // The Android side accepts a null text; every sender passes one.
        m_GameHelperJavaClass.Call("SendVeloMessageToPlatform", iMsgId, strJson!);
    }

    public string GetPlatformInfo()
    {
        if (m_GameHelperJavaClass == null)
        {
            Log.Info("不存在安卓对象");
            return "";
        }
        return m_GameHelperJavaClass.CallString("getInfo") ?? "";
    }
}
