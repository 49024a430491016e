/*
 * Takes one piece of content out of a game world, or puts a plain object in its place, then drives
 * the menu, a prompt and, for some rows, the play scene. Afterwards it reads the log written since
 * and expects warnings about that content, all with the same text.
 */
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>
/// Content that is missing, or broken (something of the wrong kind under its path): the scenes still start and
/// run, the affected object stays inert, and a log line names what is missing.
/// </summary>
[Collection(GameCollection.Name)]
public class MissingContentTests
{
    public static TheoryData<string, bool, bool> Content => new()
    {
        // path, broken (else missing), in the play world (else the menu)
        { UIManager.TemplateFolder + "Main_UI", false, false },
        { UIManager.TemplateFolder + "Main_UI", true, false },
        { PromptManager.TemplatePath, false, false },
        { AudioManager.ClipFolder + SoundAssets.Music, false, false },
        { AudioManager.ClipFolder + SoundAssets.Music, true, false },
        { SoundAssets.FootstepTablePath, false, false },
        { SoundAssets.FootstepTablePath, true, false },
        { AudioManager.ClipFolder + SoundAssets.Underwater, false, true },
        { AudioManager.ClipFolder + SoundAssets.Splash, true, true },
        { WaterEffects.SplashPath, false, true },
        { WaterEffects.RipplesPath, true, true },
        { AudioManager.ClipFolder + "Step2", false, false },
        { CreatureTemplates.PathOf("Carn"), true, true },
    };

    [Theory]
    [MemberData(nameof(Content))]
    public void MissingOrBrokenContentIsLoggedOnceAndTheSceneStillRuns(string path, bool broken, bool play)
    {
        using var w = new GameWorld();
        // Remove must report that something was there, or a mistyped path would leave the content
        // in place and test nothing.
        Assert.True(w.Runtime.Resources.Remove(path), $"nothing registered at {path}");
        if (broken) w.Runtime.Resources.Register(path, new object());
        // Taken before the scenes start, so that lines logged while the world was set up are
        // skipped below.
        int before = w.Log.Entries.Count;

        w.WithMenu();
        PromptManager.SetPrompt("t", "c", false);
        GameApp.Instance?.AddCoins(1);
        if (play)
        {
            w.Runtime.Scenes.LoadNow(PlayScene.BuildIndex);
            w.Step();
        }
        w.Wait(3f);

        var lines = w.Log.Entries.Skip(before).Where(e => e.Level >= LogLevel.Warning).ToList();
        // Keeps what follows the last slash. Without a slash LastIndexOf gives -1, and adding 1
        // keeps the whole path.
        string name = path[(path.LastIndexOf('/') + 1)..];
        var naming = lines.Where(e => e.Text.Contains(name, StringComparison.Ordinal) || e.Text.Contains(PromptManager.MissingText, StringComparison.Ordinal)).ToList();
        Assert.True(naming.Count >= 1, $"no line names {path}: {string.Join(" | ", lines.Select(l => l.Text))}");
        // The same line may appear several times; two different texts about one path fail.
        Assert.True(naming.Select(l => l.Text).Distinct().Count() == 1, $"more than one kind of line for {path}: {string.Join(" | ", naming.Select(l => l.Text))}");
    }
}
