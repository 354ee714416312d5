/// <summary>The claim moments of the daily reward, one per collected day, in claim order.</summary>
public sealed class DailyRewardData
{
    public List<DateTime> RewardCollectDates { get; } = new();
}
