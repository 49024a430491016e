namespace Oru.ADParam;

/// <summary>A time of day to the minute.</summary>
public sealed class time_h_m
{
    public int hour;
    public int minute;

    public time_h_m() { }

    public time_h_m(int hour, int minute)
    {
        this.hour = hour;
        this.minute = minute;
    }

    public override string ToString() => $"{hour}:{minute:D2}";
}
