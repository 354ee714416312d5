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
            timer = 0f;
        }
    }

    public void UpdateTimeTmp()
    {
        var left = DateHelper.CalculateTimeSpanBetweenDateTimes(DateHelper.GetCurrentDateTime(), _nextRewardDateTime);
        OnLeftTimeChanged?.Invoke(FormatDateTimeText(left));
        if (left <= TimeSpan.Zero)
        {
            _enable = false;
            QivDailyRewardPopUp.RaiseUpdateUiFields();
            QivDailyRewardButton.RaiseShineActivityChanged(true);
        }
    }

    public static string FormatDateTimeText(TimeSpan span)
    {
        var c = CultureInfo.InvariantCulture;
        if (span.Days >= 1) return string.Format(c, "{0}h {1}m", span.Days * 24 + span.Hours, span.Minutes);
        if (span.Hours >= 1) return string.Format(c, "{0}h {1}m", span.Hours, span.Minutes);
        if (span.Minutes <= 0 && span.Seconds <= 0) return "";
        return string.Format(c, "{0}m {1}s", span.Minutes, span.Seconds);
    }
}
