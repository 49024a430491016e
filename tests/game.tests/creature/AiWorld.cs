using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>
/// Held creatures on flat ground (height 60) listed for the AI's searches, so a test calls one search or one
/// behaviour step at a time on the real rigs and physics.
/// </summary>
internal sealed class AiWorld : IDisposable
{
    public AiWorld(int seed = 7, bool water = false)
    {
        W = CreatureWorld.WithTerrain(seed: seed);
        W.Look(new Vector3(0f, 90f, -60f), new Vector3(0f, 60f, 0f));
        if (water) W.Water();
    }

    public CreatureWorld W { get; }
    public Manager Manager => W.Manager;

    /// <summary>A held creature of species <typeparamref name="T"/>, added to the search list.</summary>
    public T Add<T>(float x, float z, float yaw = 0f, Action<T>? before = null) where T : DinoCreature, new()
    {
        var c = W.Spawn(x, z, yaw, before: before);
        W.Steps(1);
        c.Enabled = false;
        c.body!.IsKinematic = true;
        // Forget what the first step's thinking picked.
        c.posTGT = Vector3.Zero;
        c.objTGT = null;
        c.behavior = "";
        c.behaviorCount = 0f;
        c.angleAdd = 0f;
        Manager.creaturesList.Add(c.SceneObject);
        return c;
    }

    /// <summary>Puts <paramref name="c"/>'s reach (the head point) <paramref name="reach"/> ahead and its goal <paramref name="distance"/> to the side.</summary>
    public static void Measure(Creature c, float reach, float distance)
    {
        var p = c.Transform.Position;
        c.headPos = p + new Vector3(0f, 0f, reach);
        c.posTGT = p + new Vector3(distance, 0f, 0f);
    }

    /// <summary>Targets <paramref name="o"/> with its centre of mass <paramref name="distance"/> along +x, reach <paramref name="reach"/>.</summary>
    public static void Target(Creature me, Creature o, float distance, float reach = 1f)
    {
        var p = me.Transform.Position;
        var com = o.body!.WorldCenterOfMass - o.Transform.Position;
        o.Transform.Position = p + new Vector3(distance, 0f, 0f) - com;
        me.objTGT = o.SceneObject;
        me.posTGT = o.body.WorldCenterOfMass;
        me.headPos = p + new Vector3(0f, 0f, reach);
    }

    public static int Move(Creature c) => c.anm!.GetInteger("Move");
    public static int Idle(Creature c) => c.anm!.GetInteger("Idle");
    public static bool Attack(Creature c) => c.anm!.GetBool("Attack");

    /// <summary>One behaviour step with the species' idle codes.</summary>
    public static void Act(Creature c) => c.ExecuteBehavior(1, 2, 3, 4, 5, 6, 7);

    public void Dispose() => W.Dispose();
}

/// <summary>A Carn whose own pipeline never runs the AI, for calling searches and steps by hand.</summary>
internal sealed class HeldCarn : Carn
{
    protected override void SetDamageText(string text, Color colour) { }
}

internal sealed class HeldRex : Rex { }

internal sealed class HeldBary : Bary { }
