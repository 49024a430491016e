/*
 * Runs the host program twice side by side with identical arguments and one seed, then judges the
 * JSON report each run leaves behind. Both runs must exit cleanly with no logged errors. The
 * thresholds are checked on the first run's "ai" section, and the second run then only has to
 * reproduce that section.
 */
using System.Text.Json.Nodes;

namespace Evosaur.Desktop.Tests;

/// <summary>Ten minutes of the play scene's herds on their own, headless, twice with one seed.</summary>
public class AiRunTests
{
    private static readonly string[] Behaviours =
    {
        "ToPath", "ToRepose", "Repose", "ToWater", "Water", "ToFood", "ToHerd", "ToFriend", "ToTarget",
        "ToHunt", "Hunt", "Battle", "Contest", "ToFlee",
    };

    [Fact]
    public void Ten_minutes_of_herds_live_every_behaviour_and_repeat_exactly()
    {
        const string args = "--headless --scene ai-watch --seconds 600 --seed 16 --report report.json";
        var dirs = new[] { HostProcess.NewWorkDir(), HostProcess.NewWorkDir() };
        // AsOrdered keeps runs[i] paired with dirs[i]. Separate data directories let the two
        // processes work at the same time.
        var runs = dirs.AsParallel().AsOrdered()
            .Select(d => HostProcess.Run($"{args} --data-dir \"{d}\"", d, timeoutSeconds: 900)).ToArray();

        foreach (var r in runs)
        {
            Assert.True(r.ExitCode == 0, r.Output);
            Assert.Equal(0, (int)r.Report!["log"]!["error"]!);
        }
        var ai = runs[0].Report!["ai"]!.AsObject();
        var seconds = ai["behaviourSeconds"]!.AsObject();
        foreach (var b in Behaviours)
            Assert.True(seconds.ContainsKey(b) && (double)seconds[b]! > 0d, $"nobody was ever in \"{b}\": {seconds.ToJsonString()}");
        Assert.Equal(0, (int)ai["nonFinite"]!);
        Assert.True((double)ai["longestStuckSeconds"]! <= 30d, Worst(ai, "longestStuckSeconds"));
        Assert.True((double)ai["longestGoallessSeconds"]! <= 120d, Worst(ai, "longestGoallessSeconds"));
        foreach (var count in new[] { "drinksStarted", "restsCompleted", "hunts", "kills", "battles", "playFights", "deaths" })
            Assert.True((int)ai[count]! > 0, $"no {count}: {ai.ToJsonString()}");

        // Compares serialized text, so property order and number formatting must match too. Report
        // sections outside "ai" may differ between runs.
        Assert.Equal(ai.ToJsonString(), runs[1].Report!["ai"]!.ToJsonString());
    }

    /// <summary>
    /// Evaluated even when the assertion passes, so "dinosaurs" must hold at least one entry or
    /// First throws.
    /// </summary>
    private static string Worst(JsonObject ai, string field) =>
        ai["dinosaurs"]!.AsArray().OrderByDescending(d => (double)d![field]!).First()!.ToJsonString();
}
