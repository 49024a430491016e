using System.Diagnostics;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

/// <summary>
/// The store under SIGKILL: a child process saves counters in a loop and is killed at a random moment, 200 times;
/// after each kill the store must open with a state that was saved, consistent and no older than the last save the
/// child reported complete.
/// </summary>
public class StoreCrashTests
{
    private const int Kills = 200;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private static string ChurnDll => Path.Combine(AppContext.BaseDirectory, "Evosaur.StoreChurn.dll");

    [Fact]
    public void KilledAtRandomMomentsWhileSavingTheStoreAlwaysOpensWithTheLastCompletedSaveOrTheOneInFlight()
    {
        var dir = TestFiles.NewDirectory("store-kill");
        var path = Path.Combine(dir, "store.json");
        var random = new Random(16);
        var clock = Stopwatch.StartNew();
        int lastCompleted = 0, killedMidSave = 0, killedBeforeFirstSave = 0;

        for (int run = 0; run < Kills; run++)
        {
            Assert.True(clock.Elapsed < Limit, $"only {run} kills in {Limit}");
            // Most kills land in the save loop (a moment after its first save, whatever the machine's load);
            // every fifth lands anywhere from the start, the opening of the store included.
            bool inLoop = run % 5 != 0;
            var after = TimeSpan.FromMilliseconds(inLoop ? random.Next(0, 30) : random.Next(0, 150));
            var (reported, opened) = RunAndKill(path, inLoop, after);

            var log = new Log();
            var store = new KeyValueStore(path, log);
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            int powers = store.GetInt("Powers", 0), coins = store.GetInt("Coins", 0);
            string stamp = store.GetString("Stamp", "0");
            string where = $"run {run}: reported {reported}, opened {opened}, disk coins {coins} powers {powers} stamp {stamp}";

            if (opened is { } o) Assert.True(o >= lastCompleted, "the child opened an older store: " + where);
            int floor = Math.Max(lastCompleted, reported ?? 0);
            Assert.True(powers >= floor, "older than the last completed save: " + where);
            Assert.True(powers <= floor + 1, "a save that never ran: " + where);
            Assert.Equal(powers.ToString(System.Globalization.CultureInfo.InvariantCulture), stamp);
            Assert.True(coins == powers || coins == powers + 1, "coins and powers from different saves: " + where);
            if (coins != powers || powers != floor) killedMidSave++;
            if (reported == null) killedBeforeFirstSave++;
            lastCompleted = powers;
        }

        Assert.True(lastCompleted > Kills / 4, $"only {lastCompleted} saves in {Kills} runs");
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        // Some kills must land inside a save or before the first one, or the test proves little.
        Assert.True(killedMidSave > 0, $"no kill landed between saves of one step ({lastCompleted} steps)");
        Console.WriteLine($"store kill test: {Kills} kills, {lastCompleted} steps saved, {killedMidSave} mid-step, " +
                          $"{killedBeforeFirstSave} before the first save, {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>
    /// Starts the churn and kills it (SIGKILL) <paramref name="after"/> its start, or after its first completed
    /// save when <paramref name="fromSaving"/>; returns the last step it reported saved and what it opened with.
    /// </summary>
    private static (int? Reported, int? Opened) RunAndKill(string path, bool fromSaving, TimeSpan after)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{ChurnDll}\" \"{path}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        int? reported = null, opened = null;
        var lines = new List<string>();
        using var saving = new ManualResetEventSlim();
        using var p = Process.Start(psi)!;
        var output = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                lines.Add(line);
                if (line.StartsWith("saved ", StringComparison.Ordinal)) saving.Set();
            }
        });
        var errors = p.StandardError.ReadToEndAsync();
        if (fromSaving) Assert.True(saving.Wait(30_000) || p.HasExited, "the churn never saved");
        bool exited = p.WaitForExit(after);
        if (!exited) p.Kill(); // SIGKILL on Unix: no handler, no flush, no finally
        Assert.True(p.WaitForExit(10_000), "the child did not die");
        Assert.True(output.Wait(10_000));
        Assert.False(exited, $"the churn stopped by itself ({p.ExitCode}): {errors.Result}");
        foreach (var line in lines)
        {
            if (line.StartsWith("saved ", StringComparison.Ordinal)) reported = int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
            else if (line.StartsWith("opened ", StringComparison.Ordinal)) opened = int.Parse(line[7..], System.Globalization.CultureInfo.InvariantCulture);
        }
        return (reported, opened);
    }
}
