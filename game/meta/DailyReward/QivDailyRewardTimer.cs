/*
 * Turns the next reward's moment into a countdown text and a signal when it arrives. Update adds
 * up frame time and, about once a second, UpdateTimeTmp compares the clock with the target and
 * sends the text to listeners. At zero the timer stops itself, then asks the popup to refresh and
 * the button to shine. A claim starts it again through RaiseUpdateNextReward, which reaches
 * SetNextRewardDate if Init has subscribed it.
 */
using System.Globalization;
using Platform.Core;
using Platform.Scene;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>Counts down, once a second of game time, to the moment the next daily reward can be claimed.</summary>
public class QivDailyRewardTimer : Behaviour
{
    private sealed class State
    {
        public Action<DateTime>? OnUpdateNextReward;
    }

    private static State S => EngineLocal<State>.Value;

    public static event Action<DateTime>? OnUpdateNextReward { add => S.OnUpdateNextReward += value; remove => S.OnUpdateNextReward -= value; }
    public event Action<string>? OnLeftTimeChanged;

    public float timer;
    internal float _timeUpdateFrequency = 1f;
    internal DateTime _nextRewardDateTime;
    internal bool _enable;

    private Action<DateTime>? _setNext;

    public static void RaiseUpdateNextReward(DateTime next) => S.OnUpdateNextReward?.Invoke(next);

    public void Init()
    {
        _enable = true;
        _setNext ??= SetNextRewardDate;
        OnUpdateNextReward += _setNext;
    }

    public void DeInit()
    {
        _enable = false;
        if (_setNext is not null) OnUpdateNextReward -= _setNext;
    }

    public void Activate(bool isActive) => _enable = isActive;

    public void SetNextRewardDate(DateTime dateTime)
    {
        _nextRewardDateTime = dateTime;
        _enable = true;
    }

    protected override void Update()
    {
        if (!_enable) return;
        timer += Time.deltaTime;
        if (timer >= _timeUpdateFrequency)
        {
            UpdateTimeTmp();
            // Dropping the remainder makes ticks slightly longer than a second, but the shown time
            // does not drift, as it is recomputed from the clock.
            timer = 0f;
        }
    }

    public void UpdateTimeTmp()
    {
        var left = DateHelper.CalculateTimeSpanBetweenDateTimes(DateHelper.GetCurrentDateTime(), _nextRewardDateTime);
        OnLeftTimeChanged?.Invoke(FormatDateTimeText(left));
        if (left <= TimeSpan.Zero)
        {
            // Switched off before the events, so they fire once per wait and a date set by a
            // subscriber can switch the timer on again.
            _enable = false;
            QivDailyRewardPopUp.RaiseUpdateUiFields();
            QivDailyRewardButton.RaiseShineActivityChanged(true);
        }
    }

    /// <summary>
    /// Days are folded into hours: 1 day, 3 hours and 20 minutes gives "27h 20m". Below an hour it
    /// shows minutes and seconds. Negative spans and those under a second give the empty text, so
    /// the claim prompt can appear one tick before the refresh.
    /// </summary>
    public static string FormatDateTimeText(TimeSpan span)
    {
        if (span.Days >= 1) return HoursMinutes(span.Days * 24 + span.Hours, span.Minutes);
        if (span.Hours >= 1) return HoursMinutes(span.Hours, span.Minutes);
        if (span.Minutes <= 0 && span.Seconds <= 0) return "";
        return MinutesSeconds(span.Minutes, span.Seconds);
    }

    // The countdown's texts, made once for the whole range (the same strings for every engine): the countdown
    // shows a new text every second or minute, and steady frames allocate nothing.
    private const int CachedHours = 48;
    private static string[]? _hoursMinutes;
    private static string[]? _minutesSeconds;

    private static string HoursMinutes(int hours, int minutes)
    {
        if (hours >= CachedHours) return string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", hours, minutes);
        _hoursMinutes ??= Table(CachedHours, "h ", "m");
        // One row of 60 per hour: 27h 20m is at 27 * 60 + 20 = 1640, inside the 2880 entries.
        return _hoursMinutes[hours * 60 + minutes];
    }

    private static string MinutesSeconds(int minutes, int seconds)
    {
        _minutesSeconds ??= Table(60, "m ", "s");
        return _minutesSeconds[minutes * 60 + seconds];
    }

    private static string[] Table(int firstCount, string middle, string end)
    {
        var table = new string[firstCount * 60];
        for (int i = 0; i < table.Length; i++)
            table[i] = string.Concat((i / 60).ToString(CultureInfo.InvariantCulture), middle, (i % 60).ToString(CultureInfo.InvariantCulture), end);
        return table;
    }
}
