using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Evosaur.Desktop.Tests;

/// <summary>Runs the built host as a child process (raylib allows one window per process) and reads its report.</summary>
internal static class HostProcess
{
    public static string HostDll => Path.Combine(AppContext.BaseDirectory, "Evosaur.Desktop.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public sealed record Result(int ExitCode, string Output, JsonObject? Report);

    public static Result Run(string args, string workDir, int timeoutSeconds = 180, IReadOnlyDictionary<string, string?>? environment = null)
    {
        // Window runs count frames, not wall time, so a busy machine sees the same frames as an idle one.
        if (!args.Contains("--headless", StringComparison.Ordinal) && !args.Contains("--uncapped", StringComparison.Ordinal))
            args += " --steady";
        var psi = new ProcessStartInfo("dotnet", $"\"{HostDll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workDir,
        };
        // A null value removes the variable from the child's environment.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Host did not finish in {timeoutSeconds} s: {args}");
        }
        var output = stdout.Result + stderr.Result;
        var reportPath = Path.Combine(workDir, "report.json");
        JsonObject? report = File.Exists(reportPath) ? JsonNode.Parse(File.ReadAllText(reportPath)) as JsonObject : null;
        return new Result(p.ExitCode, output, report);
    }

    public static string NewWorkDir() => TestFiles.NewDirectory("host");
}
