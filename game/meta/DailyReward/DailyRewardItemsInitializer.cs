namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>Keeps a daily-reward table text and turns it into reward records.</summary>
public abstract partial class DailyRewardItemsInitializer
{
    public virtual void SetItemsData(string data) { }
}
