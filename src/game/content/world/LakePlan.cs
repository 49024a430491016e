/*
 * Builds one Lake per anchor from values drawn in a fixed order, so a lake's index is its row in
 * the table, and adding or moving a draw changes the values that follow.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Where the lakes go: five basins spread over the map (one in the middle), each nudged and reshaped by the seed.</summary>
internal static class LakePlan
{
    private static readonly (Vector2 At, float Radius, float Depth)[] Anchors =
    {
        (new(-235f, -215f), 72f, 6f),
        (new(215f, -245f), 62f, 5f),
        (new(-250f, 195f), 66f, 7f),
        (new(235f, 205f), 80f, 8f),
        (new(15f, 10f), 56f, 5f),
    };

    public static List<Lake> Make(RandomSource random)
    {
        var lakes = new List<Lake>();
        for (int i = 0; i < Anchors.Length; i++)
        {
            var (at, radius, depth) = Anchors[i];
            var centre = at + new Vector2(random.Range(-30f, 30f), random.Range(-30f, 30f));
            float r = radius + random.Range(-8f, 8f);
            // Relative heights of the shore's waves, two, three and four per turn. They add up to
            // at most 0.37, so the shore radius stays above 0.6 of r.
            var amp = new[] { random.Range(0.1f, 0.18f), random.Range(0.06f, 0.12f), random.Range(0.03f, 0.07f) };
            var phase = new[] { random.Range(0f, MathF.Tau), random.Range(0f, MathF.Tau), random.Range(0f, MathF.Tau) };
            lakes.Add(new Lake(i, centre, r, depth + random.Range(-0.5f, 0.5f), amp, phase));
        }
        return lakes;
    }
}
