/*
 * Gathers a run's figures into one JSON object and saves it as an indented file. Build copies the
 * fixed figures from the runtime and frame stats, then calls the delegates in ReportSections, so a
 * section shows the state at that moment, not at registration. Write only puts the finished object
 * on disk.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Evosaur.Engine;

namespace Evosaur.Desktop.Host;

/// <summary>The JSON written by --report: frame figures, the scene at exit, log counts and the sections facilities add.</summary>
internal static class RunReport
{
    public static JsonObject Build(Runtime runtime, FrameStats stats, int exitCode)
    {
        var o = new JsonObject
        {
            ["frames"] = stats.Frames,
            ["fixedSteps"] = runtime.Time.FixedStepCount,
            ["gameSeconds"] = Math.Round(runtime.Time.TimeAsDouble, 4),
            ["wallSeconds"] = Math.Round(stats.WallSeconds, 3),
            ["meanFrameMs"] = Math.Round(stats.MeanFrameMs, 3),
            ["worstFrameMs"] = Math.Round(stats.WorstFrameMs, 3),
            ["objectsAlive"] = runtime.CountObjects(),
            ["activeScene"] = new JsonObject
            {
                ["buildIndex"] = runtime.Scenes.ActiveBuildIndex,
                ["name"] = runtime.Scenes.ActiveName,
            },
            ["log"] = new JsonObject
            {
                ["info"] = runtime.Log.InfoCount,
                ["warning"] = runtime.Log.WarningCount,
                ["error"] = runtime.Log.ErrorCount,
            },
            ["callbackExceptions"] = runtime.CallbackExceptions,
            ["exitCode"] = exitCode,
        };
        // Ordinal order keeps the layout the same whatever order the sections were registered in.
        // A section named like a fixed key, such as "log", replaces it.
        foreach (var (name, section) in runtime.ReportSections.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            // Guarded one by one: a section that throws is logged and left out, and the rest still
            // follow.
            try
            {
                o[name] = JsonSerializer.SerializeToNode(section());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                runtime.Log.Error($"Report section \"{name}\" failed: {e.Message}");
            }
        }
        return o;
    }

    public static void Write(string path, JsonObject report)
    {
        // Made absolute first, so a bare name such as report.json still yields a folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
