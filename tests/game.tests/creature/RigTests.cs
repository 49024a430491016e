/*
 * Checks that each species template has the structure, proportions and animation data that the
 * creature code reads. Some tests instantiate a template or spawn creatures in a terrain world and
 * inspect the live objects, while others read the shape, clips and controller directly. Much of
 * the contract is positional, because children are reached by index, so the order of siblings
 * matters as much as their names. The last test settles what creatures of one species share and
 * what each one owns.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>The species templates: object tree, first-child rules, colliders, body, animator and proportions.</summary>
public sealed class RigTests
{
    /// <summary>
    /// State names without their species; the test puts the species and a bar in front, as in
    /// "Rex|Walk".
    /// </summary>
    private static readonly string[] TableStates =
    {
        "Idle1A", "Idle2A", "Die1", "Die2", "Walk", "WalkGrowl", "Step1+", "Step2+", "ToIdle2B", "ToIdle1C", "ToIdle2D",
        "ToEatA", "ToEatC", "Run", "RunGrowl", "WalkAtk1", "WalkAtk2", "StepAtk1", "StepAtk2", "IdleAtk1", "IdleAtk2",
        "EatA", "EatB", "EatC", "Sleep", "ToSleep1", "ToSleep2", "ToIdle2A", "Idle1B", "Idle1C", "Idle2C", "Idle2B",
        "Idle2D", "Die1-", "Die2-", "SitIdle",
    };

    [Theory]
    [InlineData("Carn", 12f, 4f)]
    [InlineData("Rex", 18f, 6f)]
    [InlineData("Bary", 15f, 4f)]
    public void Template_tree_follows_the_rig_contract(string species, float length, float hips)
    {
        using var w = CreatureWorld.WithTerrain();
        var root = w.Runtime.Instantiate(CreatureTemplates.Of(w.Runtime, species), new Vector3(0f, 60f, 0f), Quaternion.Identity);
        // The camera is turned on the creature before the steps, so the bounds and sizes below are
        // read from one that has been in view.
        w.Look(new Vector3(0f, 70f, -40f), new Vector3(0f, 62f, 0f));
        w.Steps(2);
        var c = root.GetComponent<DinoCreature>()!;
        Assert.Equal(species, c.GetType().Name);
        Assert.Equal("Creature", root.Tag);
        // Index 0 is the skeleton, 1 the rendered mesh and 2 the canvas. Inserting a sibling
        // before any of them breaks these lookups.
        Assert.Equal(species, root.Transform.GetChild(0).Name);
        Assert.Equal("LOD_0", root.Transform.GetChild(1).Name);
        Assert.Equal("Canvas", root.Transform.GetChild(2).Name);
        Assert.NotNull(root.Transform.GetChild(2).Find("Name")!.SceneObject.GetComponent<Text>());
        Assert.Equal("Spine0", root.Transform.GetChild(0).GetChild(0).Name);
        Assert.Equal(species, c.specie);

        // The jaw must be the head's first child, and JawEnd the jaw's, since both are found by
        // index and not by name.
        Assert.Equal("Jaw", c.Head!.GetChild(0).Name);
        Assert.Equal("JawEnd", c.Head.GetChild(0).GetChild(0).Name);
        foreach (var foot in new[] { c.Left_Foot0!, c.Right_Foot0! })
        {
            var toeRoot = foot.GetChild(0);
            Assert.EndsWith("_Toe0", toeRoot.Name);
            // Three toes share one root, with ToeB at index 1.
            Assert.Equal(3, toeRoot.ChildCount);
            Assert.EndsWith("_ToeB", toeRoot.GetChild(1).Name);
        }
        // Hips, leg and foot form a chain of first children, so anything else attached to a hip or
        // leg has to come after the next joint.
        Assert.Same(c.Left_Leg, c.Left_Hips!.GetChild(0));
        Assert.Same(c.Left_Foot0, c.Left_Leg!.GetChild(0));

        var renderer = root.Transform.GetChild(1).SceneObject.GetComponent<SkinnedMeshRenderer>();
        Assert.Same(c.rend, renderer);
        // Materials pair with submeshes by index, so both counts must stay equal.
        Assert.Equal(2, renderer!.Materials.Length);
        Assert.Equal(2, renderer.SharedMesh!.SubMeshes.Count);
        Assert.Equal(new RigLayout(DinoShape.Of(species)!).Bones.Count, renderer.Bones.Length);
        Assert.Contains(renderer.Bones, b => b.Name == "Tail6");

        Assert.Equal(hips, c.withersSize, 2);
        // Extents are half sizes, hence the factor two. For Carn, 12 long, the bounds may measure
        // 10.8 to 13.44.
        Assert.InRange(2f * renderer.WorldBounds.Extents.Z, 0.9f * length, 1.12f * length);
        // The Z of boxscale is about half the body length, 5.4 to 6.72 for Carn, and not the whole
        // of it.
        Assert.InRange(c.boxscale.Z, 0.45f * length, 0.56f * length);

        var body = root.GetComponent<RigidBody>()!;
        Assert.Same(c.body, body);
        Assert.False(body.UseGravity);
        var colliders = root.GetComponentsInChildren<Collider>();
        // Colliders are told apart by name and by the bone they hang under, so each part has to
        // move with its own bone.
        Assert.Contains(colliders, k => k.Name == "root" && k.Transform.IsChildOf(c.Spine0!));
        Assert.Contains(colliders, k => k.Name == "head" && k.Transform.IsChildOf(c.Head));
        Assert.Contains(colliders, k => k.Name.StartsWith("jaw", StringComparison.Ordinal) && k.Transform.IsChildOf(c.Head.GetChild(0)));
        Assert.True(colliders.Count(k => k.Name == "tail") >= 2);
        Assert.All(colliders, k =>
        {
            // A collider attached to another body, or to none, would not act as part of the
            // creature.
            Assert.Same(body, k.AttachedRigidBody);
            Assert.Equal(DinoRig.ColliderLayer, k.Layer);
        });
        // The centre of mass is held near hip height: for Carn, with hips at 4, between 2.8 and
        // 4.2.
        Assert.InRange(body.CenterOfMass.Y, 0.7f * hips, 1.05f * hips);
    }

    [Theory]
    [InlineData("Carn")]
    [InlineData("Rex")]
    [InlineData("Bary")]
    public void The_state_machine_has_every_state_the_table_reads(string species)
    {
        using var w = CreatureWorld.WithTerrain();
        var controller = DinoRig.ControllerFor(w.Runtime, DinoShape.Of(species)!);
        foreach (var s in TableStates)
        {
            var state = controller.FindState(species + "|" + s);
            // Checked before the clip, so a missing state fails with its name instead of a null
            // reference.
            Assert.True(state != null, species + "|" + s);
            Assert.NotNull(state!.Clip);
        }
        // Compares the order as well as the names, so a new or moved parameter fails here.
        Assert.Equal(new[] { "Move", "Idle", "Attack", "Turn" }, controller.Parameters.Select(p => p.Name));
        Assert.Equal(species + "|Idle1A", controller.DefaultState!.Name);
        // A second request in the same runtime must return the same controller and not build
        // another.
        Assert.Same(controller, DinoRig.ControllerFor(w.Runtime, DinoShape.Of(species)!));
    }

    [Theory]
    [InlineData("Carn")]
    [InlineData("Rex")]
    [InlineData("Bary")]
    public void Walk_and_run_cycles_match_the_speeds_their_pushes_settle_at(string species)
    {
        var s = DinoShape.Of(species)!;
        var clips = CreatureClips.For(s);
        var (walk, run, _) = CreatureClips.CycleSeconds(s);
        Assert.Equal(walk, clips["Walk"].Length);
        Assert.Equal(run, clips["Run"].Length);
        // One stance sweeps the stride at the body's speed.
        Assert.Equal(CreatureGait.WalkSpeed, s.WalkStride * s.Hip / (s.WalkDuty * walk), 3);
        // Pins both speeds as numbers; the line above compares shape and speed with each other and
        // would miss a change made to both.
        Assert.Equal(20.25f, CreatureGait.WalkSpeed, 3);
        Assert.Equal(51.84f, CreatureGait.RunSpeed, 3);
    }

    [Fact]
    public void The_body_mesh_is_skinned_to_the_rigs_own_bones_and_rests_where_it_was_modelled()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        var mesh = c.rend!.SharedMesh!;
        var bones = c.rend.Bones;
        Assert.Equal(mesh.Vertices.Length, mesh.BoneWeights.Length);
        Assert.Equal(bones.Length, mesh.BindPoses.Length);
        Assert.All(mesh.BoneWeights, b =>
        {
            // Weights that don't add up to one would pull a vertex toward the origin or push it
            // away from it.
            Assert.Equal(1f, b.TotalWeight, 3);
            Assert.InRange(b.BoneIndex0, 0, bones.Length - 1);
        });
        Assert.NotEmpty(mesh.SubMeshes[1]); // the eyes
        Assert.Contains(bones, b => b.Name == "Jaw");
        // Skinned in the rest pose, every vertex lies where the mesh has it, relative to the creature.
        var skinned = new Vector3[mesh.Vertices.Length];
        c.rend.Skin(skinned, default);
        // Skinned vertices come out in world space, so the mesh's own vertices are taken there by
        // the creature's matrix before comparing.
        var root = c.Transform.LocalToWorldMatrix;
        // Takes every 97th vertex as a sample, starting with the first.
        for (int i = 0; i < mesh.Vertices.Length; i += 97)
            Assert.True(Vector3.Distance(Vector3.Transform(mesh.Vertices[i], root), skinned[i]) < 1e-2f, $"vertex {i} moved at rest");
    }

    [Fact]
    public void Creatures_of_a_species_share_one_mesh_and_machine()
    {
        using var w = CreatureWorld.WithTerrain();
        var a = w.Spawn<DrivenCarn>(0f, 0f);
        var b = w.Spawn<DrivenCarn>(20f, 0f);
        Assert.Same(a.rend!.SharedMesh, b.rend!.SharedMesh);
        // Materials belong to one creature, so changing one does not recolour the others of its
        // species.
        Assert.NotSame(a.rend.Materials[0], b.rend.Materials[0]);
        Assert.Same(a.anm!.Controller, b.anm!.Controller);
        Assert.NotSame(a.rend.Bones[0], b.rend.Bones[0]);
        // The shared mesh refers to bones by index, so each creature's separate bones must come in
        // the same order.
        Assert.Equal(a.rend.Bones.Select(t => t.Name), b.rend.Bones.Select(t => t.Name));
    }
}
