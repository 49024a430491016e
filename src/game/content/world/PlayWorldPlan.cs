using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// Everything heavy of the play world made as plain data, without a runtime: the lakes and height grid, the
/// ground tint, the herd layout, the prop models and their places, and the bush meshes. It can be made on a
/// worker thread while the loading screen runs; the random draws come in the same order from the same fixed seed,
/// so the world is the same on every run and on either thread.
/// </summary>
public sealed class PlayWorldPlan
{
    private PlayWorldPlan(TerrainShape shape, float[,] heights, Texture2D groundDetail, HerdLayout layout,
        IReadOnlyList<PropModel>[] models, List<ObstaclePlacement> placements, IReadOnlyList<GroundCover.BushTile> bushes,
        TerrainCollisionMesh? collisionMesh)
    {
        CollisionMesh = collisionMesh;
        Shape = shape;
        Heights = heights;
        GroundDetail = groundDetail;
        Layout = layout;
        Models = models;
        Placements = placements;
        Bushes = bushes;
    }

    public TerrainShape Shape { get; }

    /// <summary>The terrain's collision triangles, linked to their neighbours here rather than in the build.</summary>
    public TerrainCollisionMesh? CollisionMesh { get; }
    public float[,] Heights { get; }
    public Texture2D GroundDetail { get; }

    /// <summary>The herds as planned, before they are set onto the terrain's triangles.</summary>
    public HerdLayout Layout { get; }

    internal IReadOnlyList<PropModel>[] Models { get; }
    public List<ObstaclePlacement> Placements { get; }
    internal IReadOnlyList<GroundCover.BushTile> Bushes { get; }

    /// <summary>Makes the plan, telling <paramref name="progress"/> how far it got (0..1).</summary>
    public static PlayWorldPlan Make(Action<float>? progress = null)
    {
        progress ??= _ => { };
        // The ground tint has its own seed, so it can be painted alongside.
        var detail = Task.Run(() => Content.GroundDetail.Paint(WorldSettings.Seed));
        var random = new RandomSource(WorldSettings.Seed);
        var lakes = LakePlan.Make(random);
        var shape = new TerrainShape(random, lakes);
        var heights = shape.Grid(WorldSettings.Resolution, WorldSettings.Corner, WorldSettings.Size);
        progress(0.3f);
        // Its own thread: it depends on the heights alone and is the longest single piece.
        var collision = Task.Run(() => TerrainCollisionMesh.Make(heights, new System.Numerics.Vector3(WorldSettings.Size, WorldSettings.HeightRange, WorldSettings.Size)));
        // Obstacles and bushes keep clear of the herds by their ground position only, so the plan's layout
        // serves before it is set onto the terrain.
        var layout = HerdPlanner.Plan(random, shape);
        var models = new IReadOnlyList<PropModel>[3];
        models[(int)ObstacleKind.Conifer] = Enumerable.Range(0, 3).Select(i => PropMeshes.Conifer(random, i)).ToList();
        models[(int)ObstacleKind.Broadleaf] = Enumerable.Range(0, 4).Select(i => PropMeshes.Broadleaf(random, i)).ToList();
        models[(int)ObstacleKind.Boulder] = Enumerable.Range(0, 4).Select(i => PropMeshes.Boulder(random, i)).ToList();
        progress(0.4f);
        var placements = ObstacleScatter.Place(random, shape, layout, models, PlayWorld.TreeCount, PlayWorld.RockCount);
        progress(0.55f);
        var bushes = GroundCover.Plan(random, shape, layout, placements, PlayWorld.BushCount);
        progress(0.9f);
        var plan = new PlayWorldPlan(shape, heights, detail.GetAwaiter().GetResult(), layout, models, placements, bushes,
            collision.GetAwaiter().GetResult());
        progress(1f);
        return plan;
    }
}
