using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Evosaur.Bench;

/// <summary>
/// The windowed figures, which BenchmarkDotNet cannot take: runs the desktop host in a window under the current
/// display (starting at the menu, then through the loading screen into the play world, uncapped), reads its
/// <c>--report</c>, and prints each figure's min / median over the runs as a ratio to its budget. With
/// <c>--before DLL</c> an older build runs back to back with this one, alternating, so both see the same machine.
/// With <c>--fresh-cache</c> every run starts with an empty Mesa shader cache of its own, as a first run on a new
/// machine does (a software GL then builds every draw's code in the run).
/// <code>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- window [--runs 5] [--before DLL] [--host DLL] [--fresh-cache]</code>
/// </summary>
public static class WindowRun
{
    private sealed record Figure(string Name, string Unit, double Budget, Func<JsonObject, double?> Read);

    private static readonly Figure[] Figures =
    {
        new("mean frame after the loading screen", "ms", 1000.0 / 60.0, r => Num(r, "window", "afterLoad", "meanFrameMs")),
        new("worst frame after the loading screen", "ms", 50, r => Num(r, "window", "afterLoad", "worstFrameMs")),
        // Processor time of all the process's threads (the software GL's too) per frame: the work a frame costs,
        // which a busy machine inflates far less than wall time; its budget is the 16.7 ms frame on 15 cores.
        new("processor time per frame after the loading screen (all threads)", "ms", 1000.0 / 60.0 * 15, r => Num(r, "window", "afterLoad", "cpuMsPerFrame")),
        new("worst frame during the load", "ms", 100, r => Num(r, "window", "load", "worstFrameMs")),
        new("cold start to the first menu frame", "ms", 1000, r => Num(r, "window", "firstFrameMs")),
        new("play scene load", "ms", 1000, PlayLoad),
        new("peak working set", "MB", 400, r => Num(r, "window", "peakWorkingSetMB")),
    };

    public static int Run(string[] args)
    {
        int runs = 5;
        string? before = null;
        string host = DefaultHost();
        double seconds = 14;
        bool freshCache = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--before" when i + 1 < args.Length: before = args[++i]; break;
                case "--host" when i + 1 < args.Length: host = args[++i]; break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--fresh-cache": freshCache = true; break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: window [--runs N] [--before DLL] [--host DLL] [--seconds S] [--fresh-cache]");
                    return 1;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 4;
        }
        var hosts = before == null ? new[] { ("now", host) } : new[] { ("before", before), ("now", host) };
        var results = hosts.ToDictionary(h => h.Item1, _ => new List<JsonObject>());
        for (int run = 0; run < runs; run++)
        {
            foreach (var (label, dll) in hosts)
            {
                var report = RunHost(dll, seconds, freshCache);
                if (report == null) { Console.Error.WriteLine($"{label}: run {run + 1} gave no report."); continue; }
                results[label].Add(report);
                Console.Error.WriteLine($"{label} run {run + 1}: {string.Join(", ", Figures.Select(f => $"{f.Read(report):0.#}"))}");
                if (report["offFrameBuilds"] is { } builds) Console.Error.WriteLine($"  off-frame builds: {builds.ToJsonString()}");
            }
        }
        Console.WriteLine($"{Environment.ProcessorCount} cores; {runs} runs per build{(freshCache ? ", each with an empty shader cache" : "")}; min / median; ratio = figure / budget");
        Console.WriteLine();
        Console.WriteLine("| what | budget | " + string.Join(" | ", hosts.Select(h => h.Item1 + " (min / median)")) + " | ratio " + string.Join(" → ", hosts.Select(h => h.Item1)) + " |");
        Console.WriteLine("|---|---|" + string.Concat(hosts.Select(_ => "---|")) + "---|");
        foreach (var f in Figures)
        {
            var cells = new List<string>();
            var ratios = new List<string>();
            foreach (var (label, _) in hosts)
            {
                var values = results[label].Select(f.Read).Where(v => v != null).Select(v => v!.Value).OrderBy(v => v).ToList();
                if (values.Count == 0) { cells.Add("–"); ratios.Add("–"); continue; }
                double min = values[0], median = Median(values);
                cells.Add($"{min:0.#} / {median:0.#} {f.Unit}");
                ratios.Add($"{min / f.Budget:0.00}–{median / f.Budget:0.00}");
            }
            Console.WriteLine($"| {f.Name} | {f.Budget:0.#} {f.Unit} | {string.Join(" | ", cells)} | {string.Join(" → ", ratios)} |");
        }
        return 0;
    }

    /// <summary>The load's own work: preparing, building, and getting every mesh uploaded and drawn, without the loading screen's deliberate pause.</summary>
    private static double? PlayLoad(JsonObject r)
    {
        if (r["window"]?["sceneLoads"] is not JsonArray loads) return null;
        foreach (var l in loads)
            if ((string?)l?["scene"] == "Play" && l?["loadMs"] is { } ms) return (double)ms;
        return null;
    }

    private static double? Num(JsonObject r, params string[] path)
    {
        JsonNode? n = r;
        foreach (var p in path) n = n?[p];
        return n is JsonValue v && v.TryGetValue<double>(out var d) ? d : null;
    }

    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    private static JsonObject? RunHost(string dll, double seconds, bool freshCache)
    {
        var dir = Directory.CreateTempSubdirectory("evosaur-window-bench-").FullName;
        try
        {
            string args = string.Create(CultureInfo.InvariantCulture,
                $"\"{dll}\" --scene 1 --load 2@1 --seconds {seconds} --uncapped --report report.json --data-dir \"{dir}\"");
            var psi = new ProcessStartInfo("dotnet", args) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
            // Inside the run's own folder, so it goes with it.
            if (freshCache) psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(dir, "shader-cache");
            using var p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(seconds + 120)))
            {
                p.Kill(entireProcessTree: true);
                return null;
            }
            var path = Path.Combine(dir, "report.json");
            return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject : null;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The Release build of the desktop host in this checkout.</summary>
    private static string DefaultHost()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Evosaur.sln"))) d = d.Parent;
        var root = d?.FullName ?? Directory.GetCurrentDirectory();
        return Path.Combine(root, "src", "desktop", "bin", "Release", "net10.0", "Evosaur.Desktop.dll");
    }
}
