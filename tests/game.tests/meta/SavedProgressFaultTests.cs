using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>A data folder that cannot be written, and a wall clock that goes back or jumps ahead.</summary>
[Collection(GameCollection.Name)]
public class SavedProgressFaultTests
{
    private static readonly DateTime Noon = new(2024, 5, 1, 12, 0, 0);

    [Fact]
    public void AnUnwritableFolderIsSaidOnceTheGameGoesOnAndSavesAgainWhenItCan()
    {
        // A file where the data folder should be: nothing can be created below it (root ignores read-only bits).
        var blocker = Path.Combine(TestFiles.NewDirectory("blocked"), "data");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "store.json");
        using var w = new GameWorld(path, Noon).WithMenu();

        Assert.True(w.Runtime.Store.SavesFailing);
        Assert.Equal(5, w.App.Powers); // the day's refill stands in memory
        for (int i = 0; i < 20; i++)
        {
            w.App.AddCoins(10);
            w.Step();
        }
        Assert.Equal(200, w.App.Coins);
        Assert.Single(w.Log.Entries, e => e.Text.StartsWith("Progress cannot be saved", StringComparison.Ordinal));
        // Twenty failed saves, one line about them.
        var errors = w.Log.Entries.Where(e => e.Level == LogLevel.Error && e.Text.Contains("save", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(errors.Count == 1, string.Join(" | ", errors.Select(e => e.Text)));
        var notice = PromptManager.WindowFor(GameApp.SaveFailedTitle);
        Assert.NotNull(notice);

        // The folder comes back: the next retry writes what was kept in memory, without another change.
        File.Delete(blocker);
        w.Wait(GameApp.SaveRetrySeconds + 0.5f);
        Assert.False(w.Runtime.Store.SavesFailing);
        Assert.True(w.Log.Contains("Progress saved again", LogLevel.Info));
        var disk = new KeyValueStore(path, new Log());
        Assert.Equal(200, disk.GetInt(GameApp.CoinsKey, -1));
        Assert.Equal(5, disk.GetInt(GameApp.PowersKey, -1));
        Assert.Equal(Noon, w.App.ParseTime(disk.GetString(GameApp.LastPowerResetTimeKey)));
    }

    [Fact]
    public void AFullDiskKeepsTheLastGoodStoreAndIsSaidOnce()
    {
        var path = GameWorld.NewStorePath();
        using var w = new GameWorld(path, Noon).WithMenu();
        w.App.AddCoins(7);
        // Every write of the next save hits a full device.
        File.CreateSymbolicLink(path + ".tmp", "/dev/full");
        for (int i = 0; i < 5; i++) w.App.AddCoins(1);
        Assert.True(w.Runtime.Store.SavesFailing);
        Assert.Single(w.Log.Entries, e => e.Text.StartsWith("Progress cannot be saved", StringComparison.Ordinal));
        Assert.Equal(7, new KeyValueStore(path, new Log()).GetInt(GameApp.CoinsKey, -1));

        File.Delete(path + ".tmp"); // space freed
        w.Wait(GameApp.SaveRetrySeconds + 0.5f);
        Assert.Equal(12, new KeyValueStore(path, new Log()).GetInt(GameApp.CoinsKey, -1));
    }

    /// <summary>One launch after another on the clock's dates; returns the powers each launch shows after spending 3.</summary>
    private static List<(int Powers, bool Refilled)> Launches(string path, params DateTime[] clock)
    {
        var seen = new List<(int, bool)>();
        foreach (var now in clock)
        {
            using var w = new GameWorld(path, now).WithMenu();
            bool refilled = w.App.Powers == GameApp.DailyPowers;
            seen.Add((w.App.Powers, refilled));
            w.App.Powers = 2; // spent some; a refill shows as 5 at the next launch
        }
        return seen;
    }

    public static TheoryData<string, string[], bool[]> Clocks => new()
    {
        // name, launch dates in order, which launches refill
        { "back an hour across midnight", ["2024-05-02 00:10", "2024-05-01 23:50", "2024-05-02 00:05", "2024-05-02 23:00"], [true, false, false, false] },
        { "back a day", ["2024-05-02 09:00", "2024-05-01 09:00", "2024-05-02 09:00", "2024-05-03 09:00"], [true, false, false, true] },
        { "ahead ten days, then set right", ["2024-05-01 09:00", "2024-05-11 09:00", "2024-05-01 10:00", "2024-05-01 20:00", "2024-05-02 08:00"], [true, true, false, false, true] },
        { "back a year", ["2024-05-01 09:00", "2023-05-01 09:00", "2023-05-01 19:00", "2023-05-02 09:00"], [true, false, false, true] },
        { "ahead days, kept", ["2024-05-01 09:00", "2024-05-04 09:00", "2024-05-04 18:00", "2024-05-05 09:00"], [true, true, false, true] },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void TheDailyRefillNeverRepeatsWithinADayAndNeverStopsWhenTheClockMoves(string name, string[] dates, bool[] refills)
    {
        var path = GameWorld.NewStorePath();
        var clock = dates.Select(d => DateTime.Parse(d, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var seen = Launches(path, clock);
        Assert.True(refills.SequenceEqual(seen.Select(s => s.Refilled)), $"{name}: refills {string.Join(",", seen)}");
    }
}
