/// <summary>A long-snouted predator whose machine has no backward steps and no strafes.</summary>
public class Bary : DinoCreature
{
    private static readonly DinoStateTable Table = new("Bary", hasBackSteps: false, turnsInIdle2: false);

    protected override DinoStateTable StateTable => Table;
}
