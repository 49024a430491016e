/*
 * Parses option pairs, runs one SoakRun for the requested game time and prints a Markdown table
 * row for each sample it hands back. SoakRun does the stepping and the checking; the counters,
 * warnings and failures are read from it only after Run returns, because the end-of-run checks are
 * made there. The exit code is 0 for a pass, 1 for failed checks and 2 for a bad option.
 */
namespace Evosaur.Bench;

/// <summary>
/// <c>bench -- soak [--minutes 60] [--seed 16]</c>: the play scene for an hour of game time as fast as it steps,
/// a table every five game minutes and a verdict; exits 1 when a check fails.
/// </summary>
public static class SoakCommand
{
    public static int Run(string[] args)
    {
        double minutes = 60d;
        int seed = 16;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            // A known option whose value fails to parse, or minutes of zero or less, falls through
            // to the last branch and ends the run.
            if (args[i] == "--minutes" && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0) minutes = m;
            else if (args[i] == "--seed" && int.TryParse(args[i + 1], out var s)) seed = s;
            else
            {
                Console.Error.WriteLine($"soak: unknown or bad option \"{args[i]} {args[i + 1]}\" (use --minutes N, --seed N)");
                return 2;
            }
        }
        // Game seconds between samples: a quarter of the run, capped at 300, so 60 minutes gives
        // 300 and 8 minutes gives 120. SOAK_EVERY overrides it, and text that is not a number
        // throws.
        double every = Environment.GetEnvironmentVariable("SOAK_EVERY") is { } e ? double.Parse(e, System.Globalization.CultureInfo.InvariantCulture) : Math.Min(300d, minutes * 60d / 4d);
        double warmUp = Math.Min(600d, minutes * 60d / 4d);
        Console.WriteLine($"Soak: play scene, seed {seed}, {minutes:0.##} game minutes at the fixed step, warm-up {warmUp / 60d:0.#} min");
        Console.WriteLine("| game min | real s | objects | heap MiB | exceptions | errors | effects | texts | herd alive | level | deaths | revives | worst stuck s |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        using var soak = new SoakRun(seed);
        bool census = Environment.GetEnvironmentVariable("SOAK_CENSUS") == "1";
        // Called synchronously between steps for each sample, and once more for the closing one.
        soak.Run(minutes * 60d, every, warmUp, s =>
        {
            if (census)
            {
                Console.WriteLine("   " + string.Join(", ", soak.Census(12).Select(c => $"{c.Name} {c.Count}")) + " | " + soak.PlayerState());
            }
            Console.WriteLine(
            $"| {s.GameSeconds / 60d:0.0} | {s.RealSeconds:0} | {s.Objects} | {s.HeapBytes / 1048576d:0.0} | {s.Exceptions} | {s.Errors} | {s.Effects} | {s.Texts} | {s.AliveHerd} | {s.Level} | {s.Deaths} | {s.Revives} | {s.WorstStuck:0.0} |");
        });
        // Experience keys are pressed in pairs, one to arm and one to collect, so 7 presses count
        // as 3.
        Console.WriteLine($"Player: best level {soak.BestLevel}, {soak.Deaths} deaths, {soak.Revives} revives, {soak.ExperienceKeys / 2} experience keys, {soak.VideoAsks} revives asked through the video ({soak.VideoRewards} paid out)");
        Console.WriteLine($"Warnings: {soak.Runtime.Log.WarningCount}");
        foreach (var (text, count) in soak.Warnings(8)) Console.WriteLine($"  {count} × {text}");
        // SoakRun stops recording at 50 failures, so the printed count never exceeds that.
        if (soak.Failures.Count == 0)
        {
            Console.WriteLine("Verdict: PASS");
            return 0;
        }
        Console.WriteLine($"Verdict: FAIL ({soak.Failures.Count})");
        foreach (var f in soak.Failures) Console.WriteLine("  " + f);
        return 1;
    }
}
