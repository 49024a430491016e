namespace Evosaur.Game.Content;

/// <summary>
/// The agreement texts. The general one names the operator ("@Pararm1") and a contact ("@Pararm2"), filled in
/// from the platform info when the screen shows; each channel build shows its vendor's text instead.
/// </summary>
public static class AgreementTexts
{
    public const string General =
        "<color=#B8741A>欢迎来到《EVOSAUR 恐龙进化》</color>\n" +
        "本游戏由 @Pararm1 运营。" +
        "在开始游戏前，请您仔细阅读并充分理解《用户协议》与《隐私政策》的全部内容。\n" +
        "1. 我们仅在提供游戏服务所必需的范围内收集设备型号、系统版本等信息，用于保存进度、保障运行与防范作弊。\n" +
        "2. 游戏内广告由合作渠道提供，您可以随时关闭横幅与插屏广告；观看激励视频完全出于自愿。\n" +
        "3. 未经您的同意，我们不会向任何第三方提供您的个人信息。\n" +
        "4. 未成年人请在监护人的陪同下阅读本协议，并合理安排游戏时间。\n" +
        "如您对本协议有任何疑问、意见或建议，请通过 @Pararm2 与我们联系。";

    /// <summary>The vendor text for a channel's protocol object name.</summary>
    public static string ForVendor(string display) =>
        $"<color=#B8741A>{display} 渠道版《用户协议》与《隐私政策》</color>\n" +
        $"您正在使用的是通过 {display} 官方渠道发布的版本。为向您提供帐号登录、游戏中心与广告服务，" +
        $"{display} 渠道服务会按照其隐私政策处理必要的设备信息。\n" +
        "1. 帐号与登录：登录信息由渠道服务验证，本游戏不保存您的密码。\n" +
        "2. 广告服务：广告内容由渠道广告平台提供；横幅、插屏与原生广告均可随时关闭，激励视频需您主动观看。\n" +
        "3. 游戏数据：游戏进度仅保存在您的设备上，卸载游戏后将被清除。\n" +
        "4. 未成年人保护：请在监护人的指导下适度游戏，合理安排学习与休息时间。\n" +
        "继续使用本游戏，即表示您已阅读并同意上述条款。";
}
