using System.Globalization;
using Platform.Core;
using Platform.Scene;
using Tamblo.Zar.MetaContent.DailyReward;

/// <summary>
/// The daily reward's dates: every "now" comes from here (the local clock plus the test day offset), and every
/// date text is written and read in the invariant culture. Arithmetic clamps into the representable range.
/// </summary>
public class DateHelper : Behaviour
{
    public const string TextFormat = "yyyy-MM-dd HH:mm:ss";

    private sealed class State
    {
        public Func<DateTime>? LocalClock;
    }

    /// <summary>The local wall clock: the engine's UTC time in the local time zone, or a source set by tests.</summary>
    public static DateTime LocalNow()
    {
        if (Engine.Current is not null && EngineLocal<State>.Value.LocalClock is { } clock) return clock();
        DateTime utc = Time.UtcNow;
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), TimeZoneInfo.Local), DateTimeKind.Unspecified);
    }

    /// <summary>Replaces the local clock (none restores the engine's).</summary>
    public static void SetLocalClock(Func<DateTime>? clock) => EngineLocal<State>.Value.LocalClock = clock;

    public static DateTime GetCurrentDateTime() => AddClamped(LocalNow(), QivTestDayOffset.Offset);

    public static DateTime GetMaxDateTime() => DateTime.MaxValue;

    public static bool AreDatesEqual(DateTime date1, DateTime date2) => date1.Date == date2.Date;

    public static int CalculateDaysDifference(DateTime startDate, DateTime endDate) => (int)(endDate - startDate).TotalDays;

    public static DateTime CalculateDateTimeToStartDaysAhead(DateTime startDate, int daysAhead) =>
        AddClamped(startDate.Date, TimeSpan.FromDays(Math.Clamp((double)daysAhead, -3_000_000d, 3_000_000d)));

    public static TimeSpan CalculateTimeSpanBetweenDateTimes(DateTime startDate, DateTime endDate) =>
        startDate > endDate ? TimeSpan.Zero : endDate - startDate;

    public static DateTime ParseDateTimeFromString(string? text) =>
        DateTime.TryParseExact(text, TextFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime value)
            ? value
            : DateTime.MinValue;

    public static string ParseStringFromDateTime(DateTime dateTime) => dateTime.ToString(TextFormat, CultureInfo.InvariantCulture);

    /// <summary><paramref name="date"/> + <paramref name="span"/>, held inside the representable range.</summary>
    public static DateTime AddClamped(DateTime date, TimeSpan span)
    {
        long ticks = date.Ticks;
        long add = span.Ticks;
        if (add > 0 && ticks > DateTime.MaxValue.Ticks - add) return DateTime.SpecifyKind(DateTime.MaxValue, date.Kind);
        if (add < 0 && ticks < DateTime.MinValue.Ticks - add) return DateTime.SpecifyKind(DateTime.MinValue, date.Kind);
        return new DateTime(ticks + add, date.Kind);
    }
}
