/*
 * Checks state that is set up or replaced outside the normal frame flow: what Manager collects
 * when it is added, and what the creature's scale, texture, AI and blood operations leave behind.
 * The Manager list tests build a bare Runtime, because CreatureWorld adds its own Manager during
 * construction and the order of creation matters there. The creature tests use Hold, so the
 * creature has started but its own pipeline no longer overwrites the values under test.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>The world settings' creation step and the creature's size, textures, AI switch and blood.</summary>
public sealed class LifecycleTests
{
    /// <summary>
    /// The creatures have to exist before Manager is added, since the clean-up and the listing are
    /// finished when AddComponent returns. A creature named exactly Carn(Clone) is destroyed; one
    /// with (Clone) in the middle of its name is kept, and so is a rock whose name ends in it. The
    /// list keeps creation order.
    /// </summary>
    [Fact]
    public void Manager_removes_leftover_copies_and_lists_the_scene_creatures()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 3, StorePath = TestFiles.NewStorePath(), RethrowExceptions = true });
        var copy = rt.Instantiate(CreatureTemplates.Of(rt, "Carn"), Vector3.Zero, Quaternion.Identity);
        Assert.Equal("Carn(Clone)", copy.Name);
        var named = DinoRig.Build(rt, "Rex");
        named.Name = "Rex(Clone) of the hill";
        var plain = DinoRig.Build(rt, "Bary");
        var other = rt.CreateObject("Rock(Clone)");

        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var m = cam.AddComponent<Manager>();

        Assert.True(copy.IsDestroyed);
        Assert.Equal(new[] { named, plain }, m.creaturesList);
        Assert.False(other.IsDestroyed);
        rt.Step(0.02f);
        Assert.DoesNotContain(copy, rt.FindAllWithTag("Creature"));
        // No terrain was created, so none is taken.
        Assert.Null(m.t);
    }

    /// <summary>
    /// CreatureAt has to answer from the list and components as they are now, so a result
    /// remembered per index would fail here. The rock stays at index 1 through the reversal and
    /// gains a creature there without any change to the list.
    /// </summary>
    [Fact]
    public void Manager_gives_each_list_entry_its_creature_as_the_list_and_the_components_change()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 3, StorePath = TestFiles.NewStorePath(), RethrowExceptions = true });
        var m = rt.CreateObject("Settings").AddComponent<Manager>();
        var rex = DinoRig.Build(rt, "Rex");
        var carn = DinoRig.Build(rt, "Carn");
        var rock = rt.CreateObject("Rock");
        m.creaturesList.Clear();
        m.creaturesList.AddRange(new[] { rex, rock, carn });
        Assert.Same(rex.GetComponent<Creature>(), m.CreatureAt(0));
        Assert.Null(m.CreatureAt(1));
        Assert.Same(carn.GetComponent<Creature>(), m.CreatureAt(2));

        // Reordered and changed behind its back: each entry answers for the object now there.
        m.creaturesList.Reverse();
        Assert.Same(carn.GetComponent<Creature>(), m.CreatureAt(0));
        Assert.Same(rex.GetComponent<Creature>(), m.CreatureAt(2));
        var late = rock.AddComponent<Bary>();
        Assert.Same(late, m.CreatureAt(1));
        // The answer must be a real null straight after the call, with no step in between, and not
        // a reference to the destroyed component.
        rt.Destroy(carn.GetComponent<Creature>()!);
        Assert.Null(m.CreatureAt(0));
        Assert.Equal(carn.GetComponent<Creature>(), m.CreatureAt(0));
    }

    /// <summary>
    /// WithTerrain creates the terrain before the camera, so Manager finds it when added. A 256 m
    /// square has its corner at −128, and tres equals the 65 samples per side. The last two values
    /// are defaults that other tests rely on: slopes beyond 0.75 slide, and water lies at 55.
    /// </summary>
    [Fact]
    public void Manager_takes_the_active_terrain()
    {
        using var w = CreatureWorld.WithTerrain(size: 256f, resolution: 65);
        Assert.Same(w.Terrain, w.Manager.t);
        Assert.Same(w.Terrain, w.Manager.tdata);
        Assert.Equal(new Vector3(-128f, 0f, -128f), w.Manager.tpos);
        Assert.Equal(65f, w.Manager.tres);
        Assert.Equal(0.75f, w.Manager.MaxSlope);
        Assert.Equal(55f, w.Manager.waterAlt);
    }

    /// <summary>
    /// Mass and withers height grow linearly with size, so size 2 doubles both and 0.5 halves them.
    /// For a player boxscale is twice the renderer's extents; otherwise it equals them. isPlayer is
    /// set before the first step so that it already holds when the creature starts.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 2f)]
    [InlineData(false, 0.5f)]
    public void SetScale_resizes_and_remeasures(bool player, float size)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f, before: k => k.isPlayer = player), kinematic: true);
        var extentsAtOne = c.rend!.WorldBounds.Extents;
        c.SetScale(size);
        Assert.Equal(new Vector3(size), c.Transform.LocalScale);
        Assert.Equal(size, c.size);
        Assert.Equal(size * c.baseMass, c.body!.Mass, 4);
        Assert.Equal(size * DinoShape.Carn.Hip, c.withersSize, 3);
        var expected = c.rend.WorldBounds.Extents * (player ? 2f : 1f);
        Assert.Equal(expected, c.boxscale);
        Assert.Equal(extentsAtOne.Z * size, c.rend.WorldBounds.Extents.Z, 1);
        // The centre of mass follows the colliders to the new size.
        w.Steps(1);
        Assert.InRange(c.body.CenterOfMass.Y, 0.6f * c.withersSize, 1.1f * c.withersSize);
    }

    /// <summary>
    /// The enum choices act as indexes: SkinC selects skin[2] and Type9 selects eyes[9]. Material 0
    /// is the body and material 1 the eyes. The choices are made before the first step, so the
    /// first two checks cover what the creature applies when it starts.
    /// </summary>
    [Fact]
    public void SetMaterials_puts_the_chosen_textures_on_body_and_eyes()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f, before: k => { k.bodyTexture = Skin.SkinC; k.eyesTexture = Eyes.Type9; }));
        Assert.Same(c.skin[2], c.rend!.Materials[0].MainTexture);
        Assert.Same(c.eyes[9], c.rend.Materials[1].MainTexture);
        c.SetMaterials(1, 15);
        Assert.Equal(Skin.SkinB, c.bodyTexture);
        Assert.Equal(Eyes.Type15, c.eyesTexture);
        Assert.Same(c.skin[1], c.rend.Materials[0].MainTexture);
        Assert.Same(c.eyes[15], c.rend.Materials[1].MainTexture);
        // If both entries were the same texture, the checks on the body would prove nothing.
        Assert.NotSame(c.skin[0], c.skin[1]);

        // Body index 3 is out of range: the call logs it and the body keeps skin[1] instead of
        // throwing.
        c.SetMaterials(3, 0);
        Assert.True(w.Runtime.Log.Contains("texture index out of range"));
        Assert.Same(c.skin[1], c.rend.Materials[0].MainTexture);
    }

    /// <summary>
    /// SetAI(true) comes first to show that the goal survives when the AI stays on. Only the switch
    /// to off clears both objects, the target position and the behaviour count.
    /// </summary>
    [Fact]
    public void Switching_the_AI_off_forgets_the_goal()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        var target = w.Runtime.CreateObject("Target");
        c.objTGT = target;
        c.objCOL = target;
        c.posTGT = new Vector3(1, 2, 3);
        c.behaviorCount = 40f;
        c.SetAI(true);
        Assert.Same(target, c.objTGT);
        Assert.Equal(40f, c.behaviorCount);
        c.SetAI(false);
        Assert.False(c.useAI);
        Assert.Null(c.objTGT);
        Assert.Null(c.objCOL);
        Assert.Equal(Vector3.Zero, c.posTGT);
        Assert.Equal(0f, c.behaviorCount);
    }

    /// <summary>
    /// The copy is found by the name Blood(Clone), so the template must produce an object called
    /// Blood.
    /// </summary>
    [Fact]
    public void Blood_is_a_short_lived_upward_copy_sized_to_the_creature()
    {
        using var w = CreatureWorld.WithTerrain();
        w.Manager.blood = new Template("Blood", rt =>
        {
            var o = rt.CreateObject("Blood");
            o.AddComponent<ParticleSystem>();
            return o;
        });
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        var at = new Vector3(1f, 62f, 2f);
        c.SpawnBlood(at);
        var blood = w.Runtime.Find("Blood(Clone)");
        Assert.NotNull(blood);
        Assert.Equal(at, blood!.Transform.Position);
        // The copy's local +z, turned by its rotation, must point straight up.
        Assert.Equal(Vector3.UnitY.Y, Vector3.Transform(Vector3.UnitZ, blood.Transform.Rotation).Y, 4);
        Assert.Equal(new Vector3(c.boxscale.Z / 10f), blood.Transform.LocalScale);
        // Alive after 0.9 s and gone after 1.1 s brackets a lifetime of about one second.
        w.Runtime.RunFor(0.9f, 0.02f);
        Assert.False(blood.IsDestroyed);
        w.Runtime.RunFor(0.2f, 0.02f);
        Assert.True(blood.IsDestroyed);
    }
}
