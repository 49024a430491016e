/*
 * Holds the style tables for skins and eyes and paints each set as a whole on first request. Skins
 * and eyes have separate Lazy values, so asking for one skin paints all the skins but no eyes.
 * Callers share the resulting arrays and textures, so a change to one is seen by every user of it.
 * Register gives a registry callbacks that read the same arrays.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The body skins (SkinA banded, SkinB spotted, SkinC plain with a pale belly) and the sixteen eye textures,
/// painted once per process on first use. Index them like the creature's skin and eye numbers.
/// </summary>
public static class CreatureTextures
{
    /// <summary>
    /// Must equal the length of SkinStyles: Register counts with it, so a larger value throws in
    /// SkinPath and a smaller one leaves skins unregistered.
    /// </summary>
    public const int SkinCount = 3;
    public const int EyeCount = 16;

    public static readonly SkinStyle[] SkinStyles =
    {
        new("SkinA", SkinPattern.Banded,
            Back: new Color(0.34f, 0.45f, 0.2f), Flank: new Color(0.55f, 0.62f, 0.3f), Belly: new Color(0.91f, 0.86f, 0.64f),
            Mark: new Color(0.16f, 0.21f, 0.1f), Accent: new Color(0.7f, 0.7f, 0.4f), Seed: 101),
        new("SkinB", SkinPattern.Spotted,
            Back: new Color(0.74f, 0.43f, 0.17f), Flank: new Color(0.86f, 0.6f, 0.3f), Belly: new Color(0.94f, 0.87f, 0.7f),
            Mark: new Color(0.28f, 0.14f, 0.07f), Accent: new Color(0.97f, 0.78f, 0.45f), Seed: 202),
        new("SkinC", SkinPattern.Plain,
            Back: new Color(0.3f, 0.37f, 0.47f), Flank: new Color(0.46f, 0.54f, 0.6f), Belly: new Color(0.9f, 0.89f, 0.82f),
            Mark: new Color(0.19f, 0.23f, 0.32f), Accent: new Color(0.62f, 0.68f, 0.74f), Seed: 303),
    };

    /// <summary>
    /// Row order is the eye number, so inserting a row renumbers the ones after it; row 3, for
    /// example, becomes "Eyes3" with a narrow pupil and dark sclera. Keep the row count equal to
    /// EyeCount.
    /// </summary>
    private static readonly (Color Iris, PupilShape Pupil, bool DarkSclera)[] EyeSet =
    {
        (new(0.95f, 0.74f, 0.14f), PupilShape.Slit, false),
        (new(0.9f, 0.52f, 0.1f), PupilShape.Round, false),
        (new(0.92f, 0.3f, 0.08f), PupilShape.Bar, false),
        (new(0.78f, 0.08f, 0.07f), PupilShape.Narrow, true),
        (new(0.55f, 0.85f, 0.15f), PupilShape.Slit, false),
        (new(0.1f, 0.64f, 0.35f), PupilShape.Round, false),
        (new(0.1f, 0.64f, 0.7f), PupilShape.Bar, false),
        (new(0.3f, 0.6f, 0.95f), PupilShape.Narrow, false),
        (new(0.16f, 0.26f, 0.8f), PupilShape.Slit, false),
        (new(0.56f, 0.26f, 0.82f), PupilShape.Round, true),
        (new(0.52f, 0.31f, 0.15f), PupilShape.Bar, false),
        (new(0.98f, 0.92f, 0.3f), PupilShape.Narrow, false),
        (new(0.76f, 0.79f, 0.82f), PupilShape.Slit, false),
        (new(0.95f, 0.45f, 0.6f), PupilShape.Round, false),
        (new(0.75f, 0.92f, 1f), PupilShape.Bar, false),
        (new(0.76f, 0.95f, 0.1f), PupilShape.Narrow, true),
    };

    /// <summary>
    /// Evaluated during static initialization, which runs in textual order, so it has to stay below
    /// EyeSet; above it, EyeSet would still be null.
    /// </summary>
    public static IReadOnlyList<EyeStyle> EyeStyles { get; } = EyeSet.Select((e, i) => new EyeStyle(
        "Eyes" + i, e.Iris, e.DarkSclera ? new Color(0.22f, 0.19f, 0.16f) : new Color(0.95f, 0.92f, 0.8f), e.Pupil)).ToArray();

    /// <summary>
    /// Lazy's default mode lets one thread paint while others wait, so concurrent first requests
    /// still get one set.
    /// </summary>
    private static readonly Lazy<Texture2D[]> SkinTextures = new(() => SkinStyles.Select(SkinPainter.Paint).ToArray());

    private static readonly Lazy<Texture2D[]> EyeTextures = new(() =>
        EyeStyles.Select(EyePainter.Paint).ToArray());

    /// <summary>Body textures by skin index (0 SkinA, 1 SkinB, 2 SkinC).</summary>
    public static Texture2D[] Skins => SkinTextures.Value;

    /// <summary>Eye textures by eye index 0–15.</summary>
    public static Texture2D[] Eyes => EyeTextures.Value;

    /// <summary>
    /// The index is neither clamped nor wrapped; a value outside the table throws.
    /// </summary>
    public static Texture2D Skin(int index) => Skins[index];

    public static Texture2D Eye(int index) => Eyes[index];

    public static string SkinPath(int index) => "Textures/" + SkinStyles[index].Name;

    /// <summary>
    /// Built from the index alone, so it matches the names in EyeStyles only while both use the
    /// same "Eyes" prefix.
    /// </summary>
    public static string EyePath(int index) => "Textures/Eyes" + index;

    /// <summary>Registers every texture under "Textures/SkinA" … "Textures/SkinC" and "Textures/Eyes0" … "Textures/Eyes15".</summary>
    public static void Register(ResourceRegistry resources)
    {
        for (int i = 0; i < SkinCount; i++)
        {
            // Each callback needs its own copy: a for loop has a single variable, so capturing i
            // would make later calls read 3, past the last skin.
            int k = i;
            resources.RegisterLazy(SkinPath(i), () => Skins[k]);
        }
        for (int i = 0; i < EyeCount; i++)
        {
            int k = i;
            resources.RegisterLazy(EyePath(i), () => Eyes[k]);
        }
    }
}
