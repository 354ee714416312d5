namespace Tamblo.Zar.MetaContent;

/// <summary>The meta controller through which rewards are handed out.</summary>
public abstract class RewardManager : MetaController
{
    public abstract void OnGiveReward(RewardItem rewardItem);

    public void GiveReward(RewardItem rewardItem) => OnGiveReward(rewardItem);
}
