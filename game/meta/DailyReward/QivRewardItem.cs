/*
 * Extends a reward with its calendar day, used for sorting and waiting times, and a subtype
 * matched against RewardSubType names.
 */
namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>One day of the daily-reward table.</summary>
public class QivRewardItem : RewardItem
{
    public QivRewardItem(string type, int amount, string subType, int day) : base(type, amount)
    {
        SubType = subType;
        Day = day;
    }

    public string SubType { get; set; }
    public int Day { get; set; }
}
