using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>A creature with the real AI, collision handling and revive, whose floating texts the test reads.</summary>
internal class TextCarn : Carn
{
    public readonly List<(string Text, Color Colour)> Texts = new();
    public int Revives;

    protected override void SetDamageText(string text, Color colour) => Texts.Add((text, colour));

    public override System.Collections.IEnumerator HandleReBornRequest()
    {
        Revives++;
        return base.HandleReBornRequest();
    }
}

internal sealed class TextRex : Rex
{
    public readonly List<(string Text, Color Colour)> Texts = new();

    protected override void SetDamageText(string text, Color colour) => Texts.Add((text, colour));
}

internal sealed class TextBary : Bary
{
    public readonly List<(string Text, Color Colour)> Texts = new();

    protected override void SetDamageText(string text, Color colour) => Texts.Add((text, colour));
}

internal static class CombatWorld
{
    /// <summary>The collider of <paramref name="c"/>'s part (<c>jaw</c>, <c>head</c>, <c>root</c>, <c>tail</c>).</summary>
    public static Collider Part(Creature c, string name) =>
        c.Transform.FindDeep(name)?.SceneObject.GetComponent<Collider>() ?? throw new InvalidOperationException($"no {name} collider");

    /// <summary>Registers a progression manager naming the player <paramref name="playerName"/>.</summary>
    public static ParameterManager Progression(CreatureWorld w, string playerName = "Rex")
    {
        var pm = w.Runtime.CreateObject("ParameterManager").AddComponent<ParameterManager>();
        pm.player_name = playerName;
        return pm;
    }

    /// <summary>Names <paramref name="c"/> as the player's creature and hands it to the player.</summary>
    public static void MakePlayer(Creature c, string playerName = "Rex")
    {
        c.SceneObject.Name = Creature.PlayerObjectName(playerName);
        c.SetAI(false);
    }

    public static readonly Vector3 Normal = new(0f, 0f, 1f);
}
