namespace Evosaur.Tests.Support;

/// <summary>
/// Temporary files of a test process, all under one folder that is removed when the process ends; fixtures
/// that own a folder also remove it when they are disposed, so a long run does not pile them up.
/// </summary>
public static class TestFiles
{
    static TestFiles()
    {
        Root = Directory.CreateTempSubdirectory("evosaur-tests-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(Root);
    }

    /// <summary>This process's folder.</summary>
    public static string Root { get; }

    /// <summary>A new empty folder.</summary>
    public static string NewDirectory(string name = "dir") =>
        Directory.CreateDirectory(Path.Combine(Root, $"{name}-{Guid.NewGuid():N}")).FullName;

    /// <summary>The path of a store file in a new folder of its own (the file itself is not made).</summary>
    public static string NewStorePath() => Path.Combine(NewDirectory("store"), "store.json");

    /// <summary>Removes a folder and what is in it; a folder already gone is fine.</summary>
    public static void Delete(string directory)
    {
        try
        {
            if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        }
        catch (IOException) { } // still open somewhere: the process-end sweep takes it
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Removes the folder of a store made by <see cref="NewStorePath"/>.</summary>
    public static void DeleteStore(string storePath) => Delete(Path.GetDirectoryName(storePath)!);
}
