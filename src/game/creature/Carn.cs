/// <summary>A medium predator: walks, runs, steps back and strafes.</summary>
public class Carn : DinoCreature
{
    private static readonly DinoStateTable Table = new("Carn", hasBackSteps: true, turnsInIdle2: false);

    protected override DinoStateTable StateTable => Table;
}
