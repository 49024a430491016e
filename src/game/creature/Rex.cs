/// <summary>The largest predator; keeps turning in its "Idle2B" and "Idle2D" idles.</summary>
public class Rex : SpeciesCreature
{
    private static readonly SpeciesStateTable Table = new("Rex", hasBackSteps: true, turnsInIdle2: true);

    protected override SpeciesStateTable StateTable => Table;
}
