/// <summary>
/// A Carn to practise biting on: it thinks nothing and goes nowhere, only shifting from one idle to another,
/// but it bleeds, dies and can be eaten like any other dinosaur.
/// </summary>
public sealed class PracticeDummy : Carn
{
    public override void AICore(int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep)
    {
        behavior = "";
        objTGT = null;
        if (loop == 0 && Runtime.Random.Range(0, 400) == 0) rndIdle = Runtime.Random.Range(0, 5);
        AnmIdles(rndIdle, idle1, idle2, idle3, idle4);
    }
}
