/*
 * Names the kind of a reward; daily reward is the sole value.
 */
namespace Tamblo.Zar.MetaContent.DailyReward;

public enum RewardType
{
    DailyReward = 0,
}
