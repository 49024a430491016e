/// <summary>A long-snouted predator whose machine has no backward steps and no strafes.</summary>
public class Bary : SpeciesCreature
{
    private static readonly SpeciesStateTable Table = new("Bary", hasBackSteps: false, turnsInIdle2: false);

    protected override SpeciesStateTable StateTable => Table;
}
