/*
 * Names a field's states; UpdateVisual picks its container by them.
 */
namespace Tamblo.Zar.MetaContent.DailyReward;

public enum QivDailyRewardUiState
{
    Locked = 0,
    Collectable = 1,
    Collected = 2,
}
