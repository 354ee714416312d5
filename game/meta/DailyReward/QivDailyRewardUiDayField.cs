namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>An ordinary day field.</summary>
public class QivDailyRewardUiDayField : QivDailyRewardUiDayBase
{
    public override void OnUpdateDayValue() { }
}
