/*
 * Checks the date arithmetic and text conversion in DateHelper, the day offset used for testing,
 * and the countdown text of the timer. The methods are called as static functions with fixed
 * moments; just the offset test needs a fixture, since it stores the offset in Preferences and
 * sets the clock.
 */
using System.Globalization;
using Platform.Storage;
using Tamblo.Zar.MetaContent.DailyReward;

namespace Game.Tests.DailyReward;

[Collection("engine")]
public sealed class DateTests
{
    private static DateTime D(string s) => DateTime.ParseExact(s, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("2024-05-01 23:30:00", 1, "2024-05-02 00:00:00")]
    [InlineData("2024-05-01 00:00:00", 1, "2024-05-02 00:00:00")]
    [InlineData("2024-05-01 23:59:59", 1, "2024-05-02 00:00:00")]
    [InlineData("2024-05-01 12:00:00", 0, "2024-05-01 00:00:00")]
    [InlineData("9999-12-31 23:59:59", 1, "9999-12-31 23:59:59")]
    public void Days_ahead_start_at_midnight_and_clamp_at_the_end_of_time(string start, int days, string expected)
    {
        var result = DateHelper.CalculateDateTimeToStartDaysAhead(D(start), days);
        // MaxValue carries fractions of a second that the text form cannot express, so this row is
        // compared with the constant itself.
        if (start.StartsWith("9999")) Assert.Equal(DateTime.MaxValue, result);
        else Assert.Equal(D(expected), result);
    }

    [Fact]
    public void Differences_spans_and_texts()
    {
        // Midnight passes in between, yet 40 minutes are no full day, so the result is 0 and not
        // 1.
        Assert.Equal(0, DateHelper.CalculateDaysDifference(D("2024-05-01 23:30:00"), D("2024-05-02 00:10:00")));
        // The end lies before the start; the result stops at zero instead of minus one day.
        Assert.Equal(TimeSpan.Zero, DateHelper.CalculateTimeSpanBetweenDateTimes(D("2024-05-02 00:00:00"), D("2024-05-01 00:00:00")));
        Assert.Equal(DateTime.MinValue, DateHelper.ParseDateTimeFromString("bad"));
        Assert.Equal(DateTime.MinValue, DateHelper.ParseDateTimeFromString(null));
        Assert.True(DateHelper.AreDatesEqual(D("2024-05-01 00:00:00"), D("2024-05-01 23:59:59")));
    }

    [Theory]
    [InlineData("fi-FI")]   // "." as the time separator
    [InlineData("th-TH")]   // a Buddhist calendar
    [InlineData("ar-SA")]
    public void Texts_round_trip_under_any_thread_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        // Put back even when an assertion fails, so that the culture cannot leak into code run
        // later.
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var moment = new DateTime(2024, 5, 1, 13, 45, 12);
            string text = DateHelper.ParseStringFromDateTime(moment);
            Assert.Equal("2024-05-01 13:45:12", text);
            Assert.Equal(moment, DateHelper.ParseDateTimeFromString(text));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Now_is_the_clock_plus_the_test_offset_and_huge_offsets_clamp()
    {
        using var game = new GameFixture();
        var now = new DateTime(2024, 5, 1, 10, 0, 0);
        DateHelper.SetLocalClock(() => now);
        Preferences.SetInt(QivTestDayOffset.OffsetKey, 2);
        Assert.Equal(now.AddDays(2), DateHelper.GetCurrentDateTime());
        QivTestDayOffset.IncrementOffset();
        Assert.Equal(3, QivTestDayOffset.OffsetDayCount);
        // Adding this many days would overflow DateTime and throw, so the clock has to clamp.
        Preferences.SetInt(QivTestDayOffset.OffsetKey, int.MaxValue);
        Assert.Equal(DateTime.MaxValue, DateHelper.GetCurrentDateTime());
    }

    /// <summary>
    /// Two units are shown at most, hours do not roll over into days (30h, not 1d 6h), and zero
    /// gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(59, "0m 59s")]
    [InlineData(3600, "1h 0m")]
    [InlineData(30 * 3600 + 5 * 60, "30h 5m")]
    [InlineData(0, "")]
    [InlineData(599, "9m 59s")]
    public void Countdown_texts(int seconds, string expected) =>
        Assert.Equal(expected, QivDailyRewardTimer.FormatDateTimeText(TimeSpan.FromSeconds(seconds)));
}
