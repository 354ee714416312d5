namespace Tamblo.Zar.MetaContent;

/// <summary>One reward: its family (for example "DailyReward") and its amount.</summary>
public class RewardItem
{
    public RewardItem(string type, int amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; set; }
    public int Amount { get; set; }
}
