using Evosaur.Engine;

namespace Oru.ADParam;

/// <summary>
/// The one ad display policy: takes its settings from the ad configuration asset, holds banner and native adverts
/// and the treasure chest back by its rules, runs the periodic banner and native requests and hands reward
/// requests to <see cref="Admanager"/>. The first instance lives for the whole run.
/// </summary>
public partial class ADSDK : Component
{
    // Defaults of these are written once, in ResetStatics.
    public static ADSDK? Instance;
    public static Platform platform;
    public static bool BlackWhiteOpen;
    public static bool HasTreasure;
    public static bool LimitLocationOpen;
    public static bool LimitWorkingTimeOpen;
    public static bool isMiniGame;
    public static bool isAdInit;
    public static float LoopNativeTime;
    public static float LoopBannerTime;
    public static string[] limitLocation;
    public static bool isLimitLocation;

    public DateTime limitTime;
    public DateTime limitTime_treasure;
    public bool isNative;
    public time_h_m limit_start = new();
    public time_h_m limit_end = new();
    public AdParamScriptObject? adParamScriptObject;
    public Admanager? adManager;
    public string? appID = "";
    public string?[] BannerIDS = { "" };
    public string?[] NativeIDS = { "" };
    public string?[] RewardVideoIDS = { "" };
    public int lastNativeIndex = -1;

    /// <summary>Local "now" of every date and time rule: the runtime's clock.</summary>
    private DateTime Now => Runtime.Clock.LocalNow;

    protected override void Awake()
    {
        // Until the asset says otherwise, both limits are "now".
        if (limitTime == default) limitTime = Now;
        if (limitTime_treasure == default) limitTime_treasure = Now;
        if (!ParamInit()) return;
        GetParamData();
        if (Instance != null)
        {
            // A later copy refreshes the live policy with its own asset, then goes.
            Destroy(SceneObject);
        }
        else
        {
            Instance = this;
            Runtime.MarkSurvivesSceneLoad(SceneObject);
        }
        SetParamData();
        CheckLimitLocalition();
    }

    protected override void Start()
    {
        GetDevices();
        LoopNative();
        LoopBanner();
    }

    /// <summary>Finds the asset; false stops the set-up.</summary>
    protected bool ParamInit()
    {
        if (adParamScriptObject == null)
        {
            Log.Warning("广告参数为空，请检查ADSDK");
            adParamScriptObject = AdParamScriptObject.Load(Runtime);
            if (adParamScriptObject == null) return false;
        }
        if (!adParamScriptObject.IsUsableForPolicy(out var problem))
        {
            // Checked before anything is copied, so a broken asset changes nothing.
            Log.Error("广告参数SO无效：" + problem);
            return false;
        }
        return true;
    }

    protected void GetParamData()
    {
        var asset = adParamScriptObject!;
        var first = asset.GetAdParam(0);
        Log.Info("获取广告参数，当前广告参数为：" + first.adName + "，当前平台为：" + first.platform);
        BlackWhiteOpen = asset.BlackWhiteOpen;
        HasTreasure = asset.HasTreasure;
        LimitLocationOpen = asset.LimitLocationOpen;
        LimitWorkingTimeOpen = asset.LimitWorkingTimeOpen;
        limitTime = asset.limitTime!.ToDateTime();
        limitTime_treasure = asset.limitTime_treasure!.ToDateTime();
        platform = first.platform;
        appID = first.appID;
        BannerIDS = first.BannerIDS;
        NativeIDS = first.NativeIDS;
        RewardVideoIDS = first.RewardVideoIDS;
        limit_start = asset.limitStrategy!.start;
        limit_end = asset.limitStrategy.end;
    }

    protected void SetParamData()
    {
        Log.Info("设置参数");
        var live = Instance!;
        live.appID = appID;
        live.limitTime = limitTime;
        live.limitTime_treasure = limitTime_treasure;
        live.BannerIDS = BannerIDS;
        live.NativeIDS = NativeIDS;
        live.RewardVideoIDS = RewardVideoIDS;
        live.limit_start = limit_start;
        live.limit_end = limit_end;
    }

    public virtual void GetDevices()
    {
        isMiniGame = false;
        isNative = true;
        Log.Info("现在是ANDROID");
    }

    public virtual void Login() { }

    public virtual void CreateVideoAD() { }

    protected void LoopNative()
    {
        if (lastNativeIndex < 0 || lastNativeIndex >= NativeIDS.Length) lastNativeIndex = 0;
        ShowNativeAd(NativeType.Other);
        Invoke(nameof(LoopNative), LoopNativeTime);
    }

    protected void LoopBanner()
    {
        ShowBannerAd();
        Invoke(nameof(LoopBanner), LoopBannerTime);
    }

    static ADSDK()
    {
        ResetStatics();
        ProcessWide.Register(ResetStatics);
    }

    /// <summary>The statics of a fresh process.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(limitLocation))]
    private static void ResetStatics()
    {
        Instance = null;
        platform = Platform.vivoApk;
        BlackWhiteOpen = true;
        HasTreasure = true;
        LimitLocationOpen = false;
        LimitWorkingTimeOpen = false;
        isMiniGame = true;
        isAdInit = false;
        LoopNativeTime = 30f;
        LoopBannerTime = 30f;
        limitLocation = new[] { "北京市", "东莞市", "深圳市", "上海市", "厦门市", "广州市" };
        isLimitLocation = false;
    }
}
