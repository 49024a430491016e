namespace Oru.ADParam;

/// <summary>The weekday working-hours window in which adverts are held back.</summary>
public sealed class LimitStrategy
{
    public time_h_m start = new(7, 0);
    public time_h_m end = new(19, 0);
}
