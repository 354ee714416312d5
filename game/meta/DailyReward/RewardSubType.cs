/*
 * Names what a reward grants: coins or a Halloween room style.
 */
namespace Tamblo.Zar.MetaContent.DailyReward;

public enum RewardSubType
{
    Coin = 0,
    TableHalloween = 1,
    WallHalloween = 2,
    FloorHalloween = 3,
    DoorHalloween = 4,
    LoungeHalloween = 5,
}
