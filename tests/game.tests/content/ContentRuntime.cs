using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>A bare headless runtime for content checks, with its store in a temporary folder.</summary>
internal static class ContentRuntime
{
    public static Runtime Create(int seed = 5) => new(new RuntimeOptions
    {
        Seed = seed,
        StorePath = TestFiles.NewStorePath(),
        RethrowExceptions = true,
    });
}
