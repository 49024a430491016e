/*
 * Provides the hook recorder and the runtime factory that tests share. Probe turns each hook call
 * into a "Label.Hook" entry, and probes given the same list show their relative order.
 * TestRuntime.Create fixes the seed and rethrows exceptions, so an error in a hook fails the test.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

/// <summary>A component that writes each hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// While this is null, notes are dropped, so hooks that run before it is set leave no trace.
    /// </summary>
    public List<string>? Journal;
    public string Label = "";

    private void Note(string hook) => Journal?.Add($"{Label}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

internal static class TestRuntime
{
    /// <summary>
    /// Passing the same storeDir twice gives two runtimes the same store file; null asks TestFiles
    /// for a path.
    /// </summary>
    public static Runtime Create(string? storeDir = null) => new(new RuntimeOptions
    {
        Seed = 7,
        StorePath = storeDir != null ? Path.Combine(storeDir, "store.json") : TestFiles.NewStorePath(),
        RethrowExceptions = true,
    });

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
