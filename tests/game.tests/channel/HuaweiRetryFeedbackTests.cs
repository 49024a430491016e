/*
 * Drives channel 3 through its start-up requests to a failed login (307 answered 0), then fails
 * the retry twice and reads the login page after each round. The page must hide on the click and
 * come back with the failed-again title and the attempt count.
 */
using Evosaur.Engine;
using Oru;

namespace Evosaur.Game.Tests;

[Collection(GameCollection.Name)]
public class HuaweiRetryFeedbackTests
{
    private static string TextOf(SceneObject page, string name) => page.Transform.FindDeep(name)!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void ARetryThatFailsAgainSaysSoOnThePage()
    {
        using var w = StartupWorld.Create(3);
        w.Step();
        w.Reply(301, 1);
        w.Step();
        w.Reply(302, 1);
        w.Step();
        w.Reply(307, 0);
        w.Step();
        var page = StartupWorld.Screen.pag_hwlogin!;
        Assert.True(page.ActiveSelf);
        Assert.Equal("登录失败", TextOf(page, "Title"));

        // The first failure is attempt 1, so these retries must be counted as 2 and 3.
        foreach (int attempt in new[] { 2, 3 })
        {
            StartupWorld.Click(w.Runtime, page.Transform.FindDeep("BtnEnter")!.SceneObject.GetComponent<Button>()!);
            Assert.False(page.ActiveSelf);
            w.Reply(307, 0);
            w.Step();
            Assert.True(page.ActiveSelf);
            Assert.Equal(UIComponent.LoginFailedAgainTitle, TextOf(page, "Title"));
            Assert.Contains($"已尝试 {attempt} 次", TextOf(page, "Body"));
        }
    }
}
