/*
 * Checks how GameApp keeps coins, powers and the time of the last refill, by launching a GameWorld
 * and reading its store file back. A test either lets the world choose its own store or prepares a
 * file with SavedStore, and then compares the running app with a second store opened by OnDisk.
 * Where a test makes its own path, the world is declared inside the try block, so it is disposed
 * before the finally block deletes the folder. GameApp.Instance is static, so a world must be
 * finished with before the next one starts.
 */
using System.Globalization;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because the
/// running GameApp is reached through a static.
/// </summary>
[Collection(GameCollection.Name)]
public class GameAppTests
{
    private static readonly DateTime Noon = new(2024, 5, 1, 12, 0, 0);

    /// <summary>A store file written before the game starts, as an earlier launch would have left it.</summary>
    private static string SavedStore(int? coins, int? powers, string? lastReset)
    {
        // A null argument leaves its key out of the file, so a test can tell a missing value from
        // a stored one. Nothing needs to reach the disk before Save here, since the file is only
        // read after this returns.
        var path = GameWorld.NewStorePath();
        var store = new KeyValueStore(path, new Log());
        if (coins is { } c) store.SetInt(GameApp.CoinsKey, c);
        if (powers is { } p) store.SetInt(GameApp.PowersKey, p);
        if (lastReset != null) store.SetString(GameApp.LastPowerResetTimeKey, lastReset);
        store.Save();
        return path;
    }

    /// <summary>
    /// Opens a new store on each call, so the values come from the file and not from the memory of
    /// the running world.
    /// </summary>
    private static KeyValueStore OnDisk(string path) => new(path, new Log());

    /// <summary>
    /// Removes the whole parent folder with its contents, so the path must lie in a folder that
    /// holds nothing else of use.
    /// </summary>
    private static void DeleteStore(string path) => Directory.Delete(Path.GetDirectoryName(path)!, true);

    [Fact]
    public void AFreshInstallStartsWithNoCoinsAndTheDaysFivePowers()
    {
        using var w = new GameWorld(now: Noon).WithMenu();
        Assert.Equal(0, w.App.Coins);
        Assert.Equal(5, w.App.Powers);
        Assert.Equal(Noon, w.App.LastPowerResetTime);
        var disk = OnDisk(w.StorePath);
        // The fallback of -1 cannot be mistaken for a saved 5, so this proves that the launch
        // itself wrote the refill.
        Assert.Equal(5, disk.GetInt(GameApp.PowersKey, -1));
        Assert.Equal(Noon, w.App.ParseTime(disk.GetString(GameApp.LastPowerResetTimeKey)));
        Assert.Equal(InputMode.Keyboard, w.App.inputMode);
    }

    /// <summary>
    /// The calendar date decides, not the hours gone by: two seconds across midnight refill, while
    /// thirteen and a half hours within one day do not. A refill sets the powers to 5 and does not
    /// add to them, so 8 drops to 5.
    /// </summary>
    public static TheoryData<string, string, int, int, bool> Refills => new()
    {
        // last refill, launch, powers before, powers after, refilled
        { "2024-05-01 08:00:00", "2024-05-01 21:30:00", 2, 2, false },
        { "2024-05-01 23:59:59", "2024-05-01 23:59:59", 0, 0, false },
        { "2024-05-01 08:00:00", "2024-05-02 08:00:00", 8, 5, true },
        { "2024-05-01 23:59:59", "2024-05-02 00:00:01", 1, 5, true },
        { "2023-12-31 23:00:00", "2024-01-01 00:30:00", 0, 5, true },
        { "2024-05-03 10:00:00", "2024-05-02 10:00:00", 3, 3, false }, // the clock went back: wait for a later day
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void PowersRefillOnALaterCalendarDayOnly(string last, string launch, int before, int after, bool refilled)
    {
        var lastTime = DateTime.Parse(last, CultureInfo.InvariantCulture);
        var now = DateTime.Parse(launch, CultureInfo.InvariantCulture);
        var path = SavedStore(10, before, GameApp.FormatTime(lastTime));
        try
        {
            using var w = new GameWorld(path, now).WithMenu();
            Assert.Equal(after, w.App.Powers);
            // The 10 coins are a control value: a refill must leave them alone.
            Assert.Equal(10, w.App.Coins);
            // A refill moves the time to the launch. Without one the stored time stays, even when
            // it lies ahead of the clock.
            Assert.Equal(refilled ? now : lastTime, w.App.LastPowerResetTime);
            Assert.Equal(refilled ? now : lastTime, w.App.ParseTime(OnDisk(path).GetString(GameApp.LastPowerResetTimeKey)));
        }
        finally
        {
            DeleteStore(path);
        }
    }

    [Fact]
    public void EveryChangeIsOnDiskAtOnceAndAnnouncedToSubscribers()
    {
        using var w = new GameWorld().WithMenu();
        var app = w.App;
        app.AddCoins(30); // nobody listens yet
        Assert.Equal(30, OnDisk(w.StorePath).GetInt(GameApp.CoinsKey));

        var coins = new List<int>();
        var powers = new List<int>();
        // A named function is used because the same handler has to be removed later; a lambda
        // written out a second time would not match the first.
        void OnCoins(int c) => coins.Add(c);
        app.OnCoinsChange += OnCoins;
        app.OnPowersChange += powers.Add;
        app.AddCoins(100);
        app.RemoveCoins(150);
        app.ConsumePowers();
        app.ConsumePowers();
        app.ResetPowers();
        app.Powers = -3; // no bounds here: callers check before they spend
        app.OnCoinsChange -= OnCoins;
        app.AddCoins(1);

        // Handlers receive the new total, not the difference: 30 + 100 gives 130, and 130 - 150
        // gives -20. The first 30 and the last 1 are absent because OnCoins was not subscribed
        // then.
        Assert.Equal(new[] { 130, -20 }, coins);
        // From 5, two spends give 4 and 3, the reset gives 5, and the direct assignment gives -3.
        Assert.Equal(new[] { 4, 3, 5, -3 }, powers);
        var disk = OnDisk(w.StorePath);
        // The last coin was added after OnCoins was removed, yet it is saved: -20 + 1 = -19.
        // Saving does not depend on a subscriber.
        Assert.Equal(-19, disk.GetInt(GameApp.CoinsKey));
        Assert.Equal(-3, disk.GetInt(GameApp.PowersKey));
    }

    [Fact]
    public void ResettingAllDataSavesDefaultsWithoutEvents()
    {
        using var w = new GameWorld().WithMenu();
        var app = w.App;
        app.AddCoins(500);
        app.ConsumePowers();
        // Both events feed one counter, subscribed only after the setup changes, so a count of
        // zero speaks for ResetAllData alone.
        int events = 0;
        app.OnCoinsChange += _ => events++;
        app.OnPowersChange += _ => events++;
        app.ResetAllData();
        Assert.Equal(0, events);
        Assert.Equal(0, app.Coins);
        Assert.Equal(5, app.Powers);
        // The reset does not stamp the current time. It stores the earliest possible date, which
        // lies before any launch day.
        Assert.Equal(DateTime.MinValue, app.LastPowerResetTime);
        var disk = OnDisk(w.StorePath);
        Assert.Equal(0, disk.GetInt(GameApp.CoinsKey, -1));
        Assert.Equal(5, disk.GetInt(GameApp.PowersKey, -1));
        Assert.Equal(DateTime.MinValue, app.ParseTime(disk.GetString(GameApp.LastPowerResetTimeKey)));
    }

    [Fact]
    public void TheCountersSurviveARestartOfTheProcess()
    {
        var path = GameWorld.NewStorePath();
        try
        {
            // The inner block disposes the first world before the second opens the same file, so
            // the two never share it.
            using (var first = new GameWorld(path, Noon).WithMenu())
            {
                first.App.AddCoins(250);
                first.App.ConsumePowers();
                // dropped without SaveData, as a killed process would be
            }
            // Three hours after noon is still the same day, so the powers must stay at 4; a launch
            // on the next day would hide a lost save behind a refill to 5.
            using var second = new GameWorld(path, Noon.AddHours(3)).WithMenu();
            Assert.Equal(250, second.App.Coins);
            Assert.Equal(4, second.App.Powers);
            Assert.Equal(Noon, second.App.LastPowerResetTime);
        }
        finally
        {
            DeleteStore(path);
        }
    }

    [Fact]
    public void ACorruptStoreIsLoggedAndTheGameStartsWithDefaults()
    {
        var path = GameWorld.NewStorePath();
        // File.WriteAllText does not create missing folders, so the parent has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The JSON breaks off after the second key. The complete Coins entry before it is not
        // rescued either: the app starts with 0 coins, not 12.
        File.WriteAllText(path, "{\"Coins\": 12, \"Powers\": ");
        try
        {
            using var w = new GameWorld(path, Noon).WithMenu();
            Assert.True(w.Runtime.Log.Contains("could not be read", LogLevel.Error));
            Assert.Equal(0, w.App.Coins);
            Assert.Equal(5, w.App.Powers);
            // The launch has replaced the broken text with a readable store that holds the day's
            // powers.
            Assert.Equal(5, OnDisk(path).GetInt(GameApp.PowersKey));
        }
        finally
        {
            DeleteStore(path);
        }
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("31/31/2024 99:00")]
    public void AnUnreadableRefillTimeIsLoggedAndRefills(string text)
    {
        // Only the time is bad. The 7 coins must survive, while the single power is raised to 5
        // because no valid last day is known.
        var path = SavedStore(7, 1, text);
        try
        {
            using var w = new GameWorld(path, Noon).WithMenu();
            Assert.True(w.Runtime.Log.Contains(GameApp.LastPowerResetTimeKey, LogLevel.Warning));
            Assert.Equal(5, w.App.Powers);
            Assert.Equal(7, w.App.Coins);
            var stored = OnDisk(path).GetString(GameApp.LastPowerResetTimeKey);
            // The unreadable text is overwritten with the launch time in the app's own format, so
            // the next launch can read it.
            Assert.Equal(GameApp.FormatTime(Noon), stored);
        }
        finally
        {
            DeleteStore(path);
        }
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("zh-CN")]
    public void ATimeSavedInTheLocalesGeneralFormIsStillRead(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The culture is set before the file is written and before the world starts, because
            // both the text and its reading depend on it.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // The general form has no fractions of a second, so a time in whole seconds can come
            // back exactly. Day 1 and month 5 also reveal a swap: read by invariant rules, the
            // German 01.05.2024 would be 5 January.
            var earlier = new DateTime(2024, 5, 1, 7, 15, 30);
            var path = SavedStore(0, 2, earlier.ToString(CultureInfo.CurrentCulture));
            try
            {
                using var w = new GameWorld(path, Noon).WithMenu();
                Assert.Equal(earlier, w.App.LastPowerResetTime);
                Assert.Equal(2, w.App.Powers); // same day: no refill
                Assert.False(w.Runtime.Log.Contains(GameApp.LastPowerResetTimeKey, LogLevel.Warning));
            }
            finally
            {
                DeleteStore(path);
            }
        }
        finally
        {
            // Restored even when an assertion throws, so the changed culture does not carry over
            // into other tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void TheStoredTimeReadsBackTheSameUnderAnyLocale()
    {
        var saved = CultureInfo.CurrentCulture;
        // The 250 milliseconds check that the stored form keeps fractions of a second.
        var time = new DateTime(2024, 12, 31, 23, 59, 59, 250);
        try
        {
            // This culture uses a Hijri calendar by default, so a format that followed the culture
            // would write a different year.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            var text = GameApp.FormatTime(time);
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            using var w = new GameWorld().WithMenu();
            Assert.Equal(time, w.App.ParseTime(text));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ASecondGameAppRemovesItselfAndTheFirstKeepsItsCounters()
    {
        using var w = new GameWorld().WithMenu();
        var first = w.App;
        first.AddCoins(10);
        w.Runtime.Store.SetInt(GameApp.CoinsKey, 999); // a second copy that loaded data would show this
        w.Runtime.Scenes.Load(MenuScene.BuildIndex);
        // Frames have to pass after the load before the surplus GameApp can be expected to be
        // gone.
        w.Step(2);
        Assert.Same(first, GameApp.Instance);
        Assert.Single(w.Runtime.FindObjectsOfType<GameApp>(true));
        Assert.Equal(10, first.Coins);
        Assert.True(first.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void StartPlaysTheMusicAndShowsTheMenuWhichFollowsTheCounters()
    {
        using var w = new GameWorld().WithMenu();
        // Assert.Single both demands exactly one sounding source and returns it for the checks
        // that follow.
        var music = Assert.Single(w.Audio.Sounding);
        Assert.Equal("BGM", music.Clip.Name);
        Assert.True(music.Loop);

        var main = Assert.IsType<Main_UI>(w.Ui.Find("Main_UI"));
        Assert.Equal("0", main.coinText!.Content);
        Assert.Equal("5", main.powerText!.Content);
        w.App.AddCoins(100);
        w.App.ConsumePowers();
        Assert.Equal("100", main.coinText.Content);
        Assert.Equal("4", main.powerText.Content);

        w.App.ResetAllData(); // no events: the menu catches up when shown again
        Assert.Equal("100", main.coinText.Content);
        w.App.ReturnToMain();
        Assert.Equal("0", main.coinText.Content);
        Assert.Equal("5", main.powerText.Content);
    }

    [Fact]
    public void ReturnToMainHidesEveryScreenAndShowsTheMenu()
    {
        using var w = new GameWorld().WithPlayScene().WithMenu();
        // The menu is hidden and the loading screen shown first, so ReturnToMain has to change
        // both states for the test to pass.
        var main = w.Ui.Find("Main_UI")!;
        var loading = w.Ui.ShowUI<LoadingUI>("LoadingUI");
        main.Hide();
        w.App.ReturnToMain();
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.True(main.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "Main_UI" }, w.Ui.GetActiveUIs().Select(u => u.Name));
    }

    [Fact]
    public void TheSavedLevelCountsOnlyWhileThePlaySceneIsLoaded()
    {
        using var w = new GameWorld().WithPlayScene().WithMenu();
        // The level is stored while the menu scene is loaded, so the 0 that follows comes from the
        // scene and not from a missing key.
        w.Runtime.Store.SetInt(GameApp.GameLevelKey, 7);
        Assert.Equal(0, w.App.GetCurrentLevel());
        w.Runtime.Scenes.Load(2);
        w.Step();
        Assert.Equal(7, w.App.GetCurrentLevel());
        // The play scene is still loaded here, so this 0 comes from the missing key.
        w.Runtime.Store.DeleteAll();
        Assert.Equal(0, w.App.GetCurrentLevel());
    }
}
