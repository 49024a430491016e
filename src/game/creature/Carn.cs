/// <summary>A medium predator: walks, runs, steps back and strafes.</summary>
public class Carn : SpeciesCreature
{
    private static readonly SpeciesStateTable Table = new("Carn", hasBackSteps: true, turnsInIdle2: false);

    protected override SpeciesStateTable StateTable => Table;
}
