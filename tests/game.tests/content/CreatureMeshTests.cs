/*
 * Checks the skinned creature meshes that CreatureMeshes.Build makes from an armature: bone
 * weights, rest pose, winding, size and how parts follow their bones. Preview builds a species'
 * rig and returns its root, renderer and armature, and SkinWorld gives the vertices as the current
 * bone pose places them. The movement tests skin once at rest, turn a bone, skin again and compare
 * the same vertex indices. Dominant and Weight tell which bone a vertex belongs to. Lengths are in
 * metres with Y up and the snout towards positive Z.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

public sealed class CreatureMeshTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// runtime and may move bones freely; Dispose ends it.
    /// </summary>
    private readonly Runtime _rt = ContentRuntime.Create();

    public void Dispose() => _rt.Dispose();

    public static TheoryData<string> AllSpecies => new() { "Carn", "Rex", "Bary" };

    /// <summary>
    /// The renderer is found by the name LOD_0, but the armature is taken as the root's first
    /// child, so the order in which the rig's children are created matters here.
    /// </summary>
    private (SceneObject Root, SkinnedMeshRenderer Renderer, Transform Armature) Preview(string species, Vector3? at = null, float yaw = 0f, float size = 1f)
    {
        var root = PreviewRig.Build(_rt, species, at ?? Vector3.Zero, yaw, size);
        return (root, root.Transform.Find("LOD_0")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!, root.Transform.GetChild(0));
    }

    /// <summary>
    /// Returns world positions in a new array on each call, so a rest pose taken earlier stays
    /// intact when a bone is turned and the mesh is skinned again.
    /// </summary>
    private static Vector3[] SkinWorld(SkinnedMeshRenderer r)
    {
        var out_ = new Vector3[r.SharedMesh!.Vertices.Length];
        r.Skin(out_, Span<Vector3>.Empty);
        return out_;
    }

    /// <summary>Bones under an armature: everything but the lower-case collider holders and what they carry.</summary>
    private static int CountBones(Transform t) => t.Children.Where(c => !char.IsLower(c.Name[0])).Sum(c => 1 + CountBones(c));

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void EveryVertexIsFullyWeightedToRealBones(string species)
    {
        var (_, r, armature) = Preview(species);
        var mesh = r.SharedMesh!;
        // CountBones leaves out the armature itself, so the renderer must hold exactly as many
        // bones as there are bone objects below it.
        Assert.Equal(CountBones(armature), r.Bones.Length);
        // Skinning pairs these arrays by index: a bind pose for each bone and a weight record for
        // each vertex.
        Assert.Equal(r.Bones.Length, mesh.BindPoses.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.BoneWeights.Length);
        Assert.All(r.Bones, b => Assert.True(b.IsChildOf(armature)));
        for (int i = 0; i < mesh.BoneWeights.Length; i++)
        {
            var w = mesh.BoneWeights[i];
            // Blended positions are weighted sums, so a total below or above 1 would shrink or
            // stretch the vertex relative to the origin.
            Assert.True(MathF.Abs(w.TotalWeight - 1f) < 1e-4f, $"vertex {i} weights add up to {w.TotalWeight}");
            foreach (var (bone, weight) in new[] { (w.BoneIndex0, w.Weight0), (w.BoneIndex1, w.Weight1), (w.BoneIndex2, w.Weight2), (w.BoneIndex3, w.Weight3) })
            {
                Assert.True(weight >= 0f, $"vertex {i} has a negative weight");
                // Slots with zero weight are unused and their index is not checked.
                if (weight > 0f) Assert.InRange(bone, 0, r.Bones.Length - 1);
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void AtRestTheSkinnedMeshIsTheMesh(string species)
    {
        // Moved, turned and scaled before building: bind poses must be relative to the renderer wherever it is.
        var (root, r, armature) = Preview(species);
        root.Transform.Position = new Vector3(31f, 4f, -17f);
        root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.05f, -0.03f);
        root.Transform.LocalScale = new Vector3(1.3f);
        CreatureMeshes.Build(species, armature, r.Transform).ApplyTo(r);

        var skinned = SkinWorld(r);
        // The renderer is moved, turned and scaled by 1.3 along with the root, so mesh vertices
        // must pass through its matrix before they can be compared with skinned ones.
        var toWorld = r.Transform.LocalToWorldMatrix;
        var mesh = r.SharedMesh!;
        // Keeps the largest gap rather than stopping at the first, so that a failure reports how
        // far off the pose is.
        float worst = 0f;
        for (int i = 0; i < skinned.Length; i++)
            worst = MathF.Max(worst, Vector3.Distance(skinned[i], Vector3.Transform(mesh.Vertices[i], toWorld)));
        Assert.True(worst < 2e-3f, $"rest pose differs from the mesh by {worst} m");
    }

    [Fact]
    public void ARigWithTurnedBonesStillSkinsToItsMeshAtRest()
    {
        var (_, r, armature) = Preview("Carn");
        // The fixed seed gives the same rig on every run. Each angle is at most 0.3 radians, about
        // 17 degrees.
        var random = new RandomSource(3);
        foreach (var bone in r.Bones)
            bone.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Range(-0.3f, 0.3f), random.Range(-0.3f, 0.3f), random.Range(-0.3f, 0.3f));
        // Built again after the turning, so the turned pose is the rest pose of the new mesh. The
        // mesh from Preview was made for the unturned bones and would come out bent.
        var built = CreatureMeshes.Build("Carn", armature);
        built.ApplyTo(r);
        var skinned = SkinWorld(r);
        var toWorld = r.Transform.LocalToWorldMatrix;
        for (int i = 0; i < skinned.Length; i++)
            Assert.True(Vector3.Distance(skinned[i], Vector3.Transform(built.Mesh.Vertices[i], toWorld)) < 2e-3f);
    }

    [Fact]
    public void ARigOfOtherProportionsAndBoneCountsGetsAWholeBody()
    {
        // Five tail bones, two neck bones, no arms, the jaw hinged at the head bone, the root up at the hips.
        var root = _rt.CreateObject("Other");
        var armature = _rt.CreateObject("Rex", root.Transform).Transform;
        // Sets the world position after parenting, so the coordinates below are world positions
        // whatever the parent's own place.
        Transform Bone(string name, Transform parent, Vector3 world)
        {
            var t = _rt.CreateObject(name, parent).Transform;
            t.Position = world;
            return t;
        }
        var hips = new Vector3(0f, 0f, 0f);
        var s0 = Bone("Spine0", armature, hips);
        var s1 = Bone("Spine1", s0, new Vector3(0f, 0.2f, 2.2f));
        var n0 = Bone("Neck0", s1, new Vector3(0f, 0.6f, 3.4f));
        var n1 = Bone("Neck1", n0, new Vector3(0f, 1.3f, 4.2f));
        var head = Bone("Head", n1, new Vector3(0f, 1.6f, 4.8f));
        var jaw = Bone("Jaw", head, new Vector3(0f, 1.6f, 4.8f));
        Bone("JawEnd", jaw, new Vector3(0f, 1.1f, 7.9f));
        var tail = s0;
        // Each bone becomes the parent of the next. The first lies at Z -1.6 and the fifth at Y
        // -1.2, Z -8, which is where the tail check below gets its limit.
        for (int i = 0; i < 5; i++) tail = Bone("Tail" + i, tail, new Vector3(0f, -0.3f * i, -1.6f * (i + 1)));
        foreach (var (side, x) in new[] { ("Left_", -1f), ("Right_", 1f) })
        {
            var hip = Bone(side + "Hips", s0, new Vector3(x, -0.2f, 0.2f));
            var knee = Bone(side + "Leg", hip, new Vector3(x * 1.1f, -2.5f, 1.2f));
            var ankle = Bone(side + "Foot0", knee, new Vector3(x, -4.8f, -0.5f));
            var ball = Bone(side + "Toe0", ankle, new Vector3(x, -5.7f, 0.4f));
            // The offset is multiplied by the side, which mirrors the feet: ToeA lies at X -0.7 on
            // the left and 0.7 on the right, the inner toe of both.
            foreach (var (toe, dx) in new[] { ("ToeA", -0.3f), ("ToeB", 0f), ("ToeC", 0.3f) })
                Bone(side + toe, ball, new Vector3(x + x * dx, -5.75f, 0.9f));
        }
        // The holder's name differs from the bone "Jaw" only in its first letter, so a lookup that
        // ignores case would confuse the two.
        _rt.CreateObject("jaw", jaw).AddComponent<CapsuleCollider>();
        var lod = _rt.CreateObject("LOD_0", root.Transform);
        var r = lod.AddComponent<SkinnedMeshRenderer>();
        var built = CreatureMeshes.Build("Rex", armature);
        Assert.DoesNotContain(built.Bones, b => b.Name == "jaw");
        built.ApplyTo(r);

        // A collider holder under a bone is no bone.
        Assert.Equal(CountBones(armature), built.Bones.Length);
        Assert.All(built.Mesh.BoneWeights, w => Assert.True(MathF.Abs(w.TotalWeight - 1f) < 1e-4f));
        // Root and renderer were never moved, so world positions and mesh positions coincide and
        // no matrix is needed.
        var skinned = SkinWorld(r);
        for (int i = 0; i < skinned.Length; i++)
            Assert.True(Vector3.Distance(skinned[i], built.Mesh.Vertices[i]) < 2e-3f);
        var b = built.Mesh.Bounds;
        // The hips are at Y 0 here, so the ground is below zero: the toe bones lie at -5.75.
        Assert.True(b.Min.Y < -5.6f, "the feet do not reach the ground");
        // The last tail bone is at Z -8 and JawEnd at 7.9, so the skin must reach past both end
        // bones.
        Assert.True(b.Min.Z < -8f && b.Max.Z > 7.9f, "the body does not span tail to snout");
        Assert.InRange(built.Mesh.TriangleCount, 1500, 6000);
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void OpeningTheJawMovesTheLowerJawAndLeavesTheSkull(string species)
    {
        var (_, r, armature) = Preview(species);
        var mesh = r.SharedMesh!;
        // Bone indices in the weights refer to positions in r.Bones, so the array index found here
        // can be compared with them directly.
        int jaw = Array.FindIndex(r.Bones, b => b.Name == "Jaw");
        int head = Array.FindIndex(r.Bones, b => b.Name == "Head");
        var hinge = armature.FindDeep("Jaw")!.Position;
        var jawEnd = armature.FindDeep("JawEnd")!.Position;
        // Must be taken before the jaw is turned; everything below is measured against it.
        var rest = SkinWorld(r);

        // Everything clearly under the mouth line (hinge to bite point) and ahead of the hinge is lower jaw,
        // except the upper teeth, which hang over it.
        float length = Vector3.Distance(hinge, jawEnd);
        var along = Vector3.Normalize(jawEnd - hinge);
        // World up with its share along the mouth line removed, so a dot product with it gives the
        // height over that line even when the jaw slopes.
        var up = Vector3.Normalize(Vector3.UnitY - along * along.Y);
        var under = Enumerable.Range(0, rest.Length).Where(i =>
        {
            var d = rest[i] - hinge;
            float x = Vector3.Dot(d, along) / length;
            // x is 0 at the hinge and 1 at the bite point. Vertices near the hinge are left out,
            // and so are those less than a twentieth of the jaw length below the line: 0.1 m for a
            // 2 m jaw.
            return x > 0.3f && x < 1.05f && Vector3.Dot(d, up) < -0.05f * length && mesh.UV[i] != CreatureUv.Teeth;
        }).ToList();
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.True(under.Count > 20, $"only {under.Count} vertices under the mouth line");
        Assert.All(under, i => Assert.Equal(jaw, Dominant(mesh.BoneWeights[i])));
        // Chosen at rest and kept as an index, so that the same vertex is measured again once the
        // jaw is open.
        int chin = under.MinBy(i => Vector3.DistanceSquared(rest[i], jawEnd));

        var jawT = r.Bones[jaw];
        var before = jawT.LocalToWorldMatrix;
        // A positive turn about X swings forward Z towards negative Y, so 30 degrees lowers the
        // chin by about half its forward distance from the hinge.
        jawT.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * Angles.Deg2Rad);
        Matrix4x4.Invert(before, out var inv);
        // System.Numerics applies the left matrix first: a world point goes into the jaw's old
        // local space and comes out through its new one. The result is the rigid motion a vertex
        // held by the jaw alone must follow.
        var delta = inv * jawT.LocalToWorldMatrix;
        var open = SkinWorld(r);

        int onJaw = 0, onHead = 0;
        for (int i = 0; i < open.Length; i++)
        {
            var w = mesh.BoneWeights[i];
            // Only vertices held almost wholly by one bone are judged. Those blended between jaw
            // and skull move part of the way and belong to neither group.
            if (w.BoneIndex0 == jaw && w.Weight0 > 0.999f)
            {
                onJaw++;
                Assert.True(Vector3.Distance(open[i], Vector3.Transform(rest[i], delta)) < 2e-3f, $"jaw vertex {i} does not turn with the jaw");
            }
            else if (w.BoneIndex0 == head && w.Weight0 > 0.999f)
            {
                onHead++;
                Assert.True(Vector3.Distance(open[i], rest[i]) < 1e-4f, $"skull vertex {i} moved with the jaw");
            }
        }
        // Without these minimum counts the loop above could pass by finding nothing to compare.
        Assert.True(onJaw > 100 && onHead > 100, $"{onJaw} jaw and {onHead} skull vertices");
        Assert.True(rest[chin].Y - open[chin].Y > 0.3f, "the chin hardly dropped");
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void EachToeFollowsItsOwnBone(string species)
    {
        var (_, r, _) = Preview(species);
        var mesh = r.SharedMesh!;
        // Keeps names such as Left_ToeB and drops Left_Toe0, the ball of the foot, which leaves
        // three toes on each of two feet. The index is paired before filtering, so it still refers
        // to r.Bones.
        var toes = r.Bones.Select((b, i) => (b, i)).Where(x => x.b.Name.Contains("_Toe") && !x.b.Name.EndsWith("Toe0")).ToList();
        Assert.Equal(6, toes.Count);
        var rest = SkinWorld(r);
        foreach (var (toe, index) in toes)
        {
            var mine = Enumerable.Range(0, rest.Length).Where(i => Dominant(mesh.BoneWeights[i]) == index).ToList();
            Assert.True(mine.Count >= 10, $"{toe.Name} moves only {mine.Count} vertices");
            // Those vertices lie on that toe: in front of the foot, and around this toe's line rather than another's.
            var ball = toe.Parent!.Position;
            Assert.All(mine, i => Assert.True(rest[i].Z > ball.Z, $"{toe.Name} vertex behind the foot"));
            var centre = mine.Aggregate(Vector3.Zero, (c, i) => c + rest[i]) / mine.Count;
            // Only toes under the same foot bone compete, and the distance is taken on the ground
            // plane from the ball through each toe.
            var nearest = toes.Where(t => t.b.Parent == toe.Parent).MinBy(t => DistanceToRay(centre, ball, t.b.Position - ball)).b;
            Assert.Equal(toe, nearest);
            var saved = toe.LocalRotation;
            toe.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
            var bent = SkinWorld(r);
            // The turn is undone before the next toe, since rest is shared by the whole loop and
            // must match the pose each toe starts from.
            toe.LocalRotation = saved;
            Assert.True(mine.Average(i => Vector3.Distance(bent[i], rest[i])) > 0.05f, $"{toe.Name} vertices did not follow it");
            // Vertices with no share in this toe must stay still. Those with a lesser share fall
            // under neither check, as they may rightly move a little.
            var others = Enumerable.Range(0, rest.Length).Where(i => Weight(mesh.BoneWeights[i], index) == 0f).ToList();
            Assert.All(others, i => Assert.True(Vector3.Distance(bent[i], rest[i]) < 1e-4f));
        }
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void TriangleCountsStayInBudget(string species)
    {
        var (_, r, _) = Preview(species);
        var mesh = r.SharedMesh!;
        Assert.Equal(2, mesh.SubMeshes.Count);
        // Submesh 0 is the body and submesh 1 the eyes; each triangle takes three indices.
        int body = mesh.SubMeshes[0].Length / 3, eyes = mesh.SubMeshes[1].Length / 3;
        Assert.InRange(body + eyes, 1500, 6000);
        Assert.InRange(eyes, 40, 400);
        // Below this count every vertex index fits in 16 bits.
        Assert.True(mesh.Vertices.Length < 65536);
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void TrianglesFaceOutward(string species)
    {
        var built = CreatureMeshes.Build(species, Preview(species).Armature);
        var mesh = built.Mesh;
        var v = mesh.Vertices;
        int outward = 0, total = 0;
        foreach (var piece in built.Pieces)
        {
            var tris = mesh.SubMeshes[piece.SubMesh].AsSpan(piece.FirstIndex, piece.IndexCount);
            var centre = Vector3.Zero;
            // Neighbouring triangles share vertices, so each is added once; otherwise the centre
            // would be drawn towards the most shared ones.
            var used = new HashSet<int>();
            foreach (int i in tris) if (used.Add(i)) centre += v[i];
            centre /= used.Count;
            int good = 0;
            for (int t = 0; t < tris.Length; t += 3)
            {
                var a = v[tris[t]];
                var n = Vector3.Cross(v[tris[t + 1]] - a, v[tris[t + 2]] - a);
                // A triangle counts as outward when its normal points away from the piece's
                // centre. Only the sign matters, so the normal is not given unit length.
                if (Vector3.Dot(n, (a + v[tris[t + 1]] + v[tris[t + 2]]) / 3f - centre) > 0f) good++;
            }
            // In a curved or hollow piece a rightly wound triangle can still face the centre, so a
            // single piece may fall to 75 percent while the whole mesh must reach 97.
            Assert.True(good >= piece.TriangleCount * 0.75f, $"{piece.Name}: {good} of {piece.TriangleCount} face outward");
            outward += good;
            total += piece.TriangleCount;
        }
        // The pieces together must account for every triangle, or some would go unchecked.
        Assert.Equal(mesh.TriangleCount, total);
        Assert.True(outward >= total * 0.97f, $"{outward} of {total} triangles face outward");
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void EveryPartEnclosesAPositiveVolume(string species)
    {
        // Closed surfaces wound outward enclose positive signed volume; a flipped part turns negative.
        var built = CreatureMeshes.Build(species, Preview(species).Armature);
        var v = built.Mesh.Vertices;
        var byPart = new Dictionary<string, double>();
        foreach (var piece in built.Pieces)
        {
            // The text before the slash names the part, and its pieces are summed because the
            // volume only has meaning for the closed surface they form together.
            string part = piece.Name.Split('/')[0];
            var tris = built.Mesh.SubMeshes[piece.SubMesh].AsSpan(piece.FirstIndex, piece.IndexCount);
            // Each triangle and the origin span a tetrahedron of signed volume a · (b × c) / 6.
            // Over a closed surface the shares outside the body cancel, so the place of the origin
            // does not matter.
            double vol = 0;
            for (int t = 0; t < tris.Length; t += 3)
                vol += Vector3.Dot(v[tris[t]], Vector3.Cross(v[tris[t + 1]], v[tris[t + 2]])) / 6.0;
            byPart[part] = byPart.GetValueOrDefault(part) + vol;
        }
        // A missing part reads as 0 and fails here; the check after it covers the parts that are
        // not named.
        foreach (var name in new[] { "Trunk", "Skull", "Jaw", "Left_Leg", "Right_Leg", "Left_ToeB", "Right_Arm", "Eye" })
            Assert.True(byPart.GetValueOrDefault(name) > 0, $"{name} encloses {byPart.GetValueOrDefault(name)} m³");
        Assert.All(byPart, kv => Assert.True(kv.Value > 0, $"{kv.Key} encloses {kv.Value} m³"));
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void EyesSitOnTheHeadAndTheBodyReachesFromTailTipToSnout(string species)
    {
        var (_, r, armature) = Preview(species);
        var mesh = r.SharedMesh!;
        int head = Array.FindIndex(r.Bones, b => b.Name == "Head");
        var headPos = armature.FindDeep("Head")!.Position;
        var jawEnd = armature.FindDeep("JawEnd")!.Position;
        float headLength = Vector3.Distance(headPos, jawEnd);
        // The submesh lists an index once for each triangle that uses it, so repeats are removed
        // before the vertices are checked.
        var eyeVerts = mesh.SubMeshes[1].Distinct().ToList();
        Assert.All(eyeVerts, i =>
        {
            Assert.Equal(head, Dominant(mesh.BoneWeights[i]));
            Assert.True(Vector3.Distance(mesh.Vertices[i], headPos) < headLength);
        });
        // Both sides have an eye.
        Assert.Contains(eyeVerts, i => mesh.Vertices[i].X < -0.1f);
        Assert.Contains(eyeVerts, i => mesh.Vertices[i].X > 0.1f);

        var tail = armature.FindDeep("Tail6")!.Position;
        var b = mesh.Bounds;
        // Flesh must go past the last bone at both ends, by at least 0.2 m at the tail.
        Assert.True(b.Min.Z < tail.Z - 0.2f, "the tail stops at its last bone");
        Assert.True(b.Max.Z > jawEnd.Z, "the snout stops short of the bite point");
        // The rig stands at the origin, so the lowest point must lie within 0.1 m of the ground at
        // Y 0.
        Assert.InRange(b.Min.Y, -0.1f, 0.1f);
        Assert.All(mesh.UV, uv => { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); });
    }

    [Fact]
    public void SpeciesHaveTheirOwnProportions()
    {
        var carn = Preview("Carn").Renderer.SharedMesh!.Bounds;
        var rex = Preview("Rex").Renderer.SharedMesh!.Bounds;
        var bary = Preview("Bary").Renderer.SharedMesh!.Bounds;
        // The three length ranges do not overlap, so passing them also fixes the order Carn, Bary,
        // Rex.
        Assert.InRange(carn.Size.Z, 11f, 13.5f);
        Assert.InRange(bary.Size.Z, 14f, 16.5f);
        Assert.InRange(rex.Size.Z, 17f, 19.5f);
        Assert.True(rex.Size.Y > carn.Size.Y * 1.3f);
        // The sail stands well above the back; the horns only a little.
        float baryBack = 4.45f + 0.16f * 4.3f;
        // The back comes to 4.45 + 0.688 = 5.138 m, so the sail has to rise above 6.338 m.
        Assert.True(bary.Max.Y > baryBack + 1.2f, $"Bary reaches {bary.Max.Y} m");
    }

    /// <summary>
    /// Measures on the ground plane, with Y dropped. A point behind the origin is measured to the
    /// origin itself: with the ray along Z, (3, 5, 4) gives 3 and (3, 5, -4) gives 5. The direction
    /// needs a horizontal part, or it cannot be normalised.
    /// </summary>
    private static float DistanceToRay(Vector3 p, Vector3 origin, Vector3 direction)
    {
        direction.Y = 0f;
        direction = Vector3.Normalize(direction);
        var d = p - origin;
        d.Y = 0f;
        return (d - direction * MathF.Max(0f, Vector3.Dot(d, direction))).Length();
    }

    /// <summary>
    /// The comparisons are strict, so on a tie the earlier slot wins: weights of 0.5 and 0.5 give
    /// BoneIndex0.
    /// </summary>
    private static int Dominant(BoneWeight w)
    {
        int best = w.BoneIndex0;
        float bw = w.Weight0;
        if (w.Weight1 > bw) { best = w.BoneIndex1; bw = w.Weight1; }
        if (w.Weight2 > bw) { best = w.BoneIndex2; bw = w.Weight2; }
        if (w.Weight3 > bw) best = w.BoneIndex3;
        return best;
    }

    /// <summary>
    /// Adds up all four slots, so the result is right wherever the bone stands in the record and 0
    /// when it is absent or sits only in unused slots.
    /// </summary>
    private static float Weight(BoneWeight w, int bone) =>
        (w.BoneIndex0 == bone ? w.Weight0 : 0f) + (w.BoneIndex1 == bone ? w.Weight1 : 0f) +
        (w.BoneIndex2 == bone ? w.Weight2 : 0f) + (w.BoneIndex3 == bone ? w.Weight3 : 0f);
}
