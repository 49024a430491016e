namespace Oru.ADParam;

public partial class ADSDK
{
    /// <summary>True when a governed advert (or, with <paramref name="isTreasure"/>, the chest) may be shown; the first rule that holds it back logs why.</summary>
    public bool LimitCheck(bool isTreasure)
    {
        if (!BlackWhiteOpen)
        {
            Log.Info("屏蔽原因 : 当前为白包");
            return false;
        }
        if (IsLimitLocation)
        {
            Log.Info("屏蔽原因 : 当前地区被屏蔽");
            return false;
        }
        if (IsWorkingHour)
        {
            Log.Info("屏蔽原因 : 当前工作时间被屏蔽");
            return false;
        }
        if (isTreasure)
        {
            if (!IsLimitOver_treasure())
            {
                Log.Info("宝箱屏蔽原因 : 当前时间未到");
                return false;
            }
        }
        else if (!IsLimitOver())
        {
            Log.Info("屏蔽原因 : 当前时间未到");
            return false;
        }
        return true;
    }

    /// <summary>With the region rule on, held back until the lookup has answered, and for good in a listed city.</summary>
    public bool IsLimitLocation
    {
        get
        {
            if (!LimitLocationOpen) return false;
            if (isAdInit) return isLimitLocation;
            Log.Info("当前地区被屏蔽原因 ： 广告初始化失败");
            return true;
        }
        set => isLimitLocation = value;
    }

    public bool IsWorkingDay
    {
        get
        {
            var day = Now.DayOfWeek;
            return day != DayOfWeek.Saturday && day != DayOfWeek.Sunday;
        }
    }

    public bool IsWorkingHour => LimitWorkingTimeOpen && IsWorkingHourNoSwitch;

    /// <summary>
    /// Inside the window on a weekday. Only the start hour counts (07:10 is inside a 7:30 start); the end is
    /// inclusive to the minute (19:00:59 is inside a 19:00 end).
    /// </summary>
    public bool IsWorkingHourNoSwitch
    {
        get
        {
            var now = Now;
            int h = now.Hour, m = now.Minute;
            if (h < limit_start.hour) return false;
            if (h < limit_end.hour || (h == limit_end.hour && m <= limit_end.minute)) return IsWorkingDay;
            return false;
        }
    }

    public bool IsLimitOver() => ToUnixEpochDate(limitTime) <= ToUnixEpochDate(Now);

    public bool IsLimitOver_treasure() => ToUnixEpochDate(limitTime_treasure) <= ToUnixEpochDate(Now);

    /// <summary>Whole seconds since 1970-01-01 UTC of a date-time taken as local time.</summary>
    public static long ToUnixEpochDate(DateTime date)
    {
        var utc = DateTime.SpecifyKind(date, DateTimeKind.Local).ToUniversalTime();
        return new DateTimeOffset(utc).ToUnixTimeSeconds();
    }
}
