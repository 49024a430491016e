namespace Oru.ADParam;

/// <summary>A local calendar date and time to the second, as six numbers a designer can type.</summary>
public sealed class SerializableDateTime
{
    public int year;
    public int month;
    public int day;
    public int hour;
    public int minute;
    public int second;

    public SerializableDateTime() { }

    public SerializableDateTime(DateTime dateTime)
    {
        year = dateTime.Year;
        month = dateTime.Month;
        day = dateTime.Day;
        hour = dateTime.Hour;
        minute = dateTime.Minute;
        second = dateTime.Second;
    }

    /// <summary>The date-time with no time zone attached, so it reads as the device's local time.</summary>
    public DateTime ToDateTime() => new(year, month, day, hour, minute, second, DateTimeKind.Unspecified);

    /// <summary>False when the six numbers name no real moment (month 13, 31 February, …).</summary>
    public bool TryToDateTime(out DateTime value)
    {
        value = default;
        if (year < 1 || year > 9999 || month < 1 || month > 12) return false;
        if (day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        if (hour < 0 || hour > 23 || minute < 0 || minute > 59 || second < 0 || second > 59) return false;
        value = ToDateTime();
        return true;
    }

    public override string ToString() => $"{year:D4}-{month:D2}-{day:D2} {hour:D2}:{minute:D2}:{second:D2}";
}
