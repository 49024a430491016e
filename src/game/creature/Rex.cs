/// <summary>The largest predator; keeps turning in its "Idle2B" and "Idle2D" idles.</summary>
public class Rex : DinoCreature
{
    private static readonly DinoStateTable Table = new("Rex", hasBackSteps: true, turnsInIdle2: true);

    protected override DinoStateTable StateTable => Table;
}
