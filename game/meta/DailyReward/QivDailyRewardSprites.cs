using Platform.Rendering;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>The pictures of the daily-reward fields: per reward kind an open and a collected sprite.</summary>
public class QivDailyRewardSprites
{
    public List<OpenAndCloseSprite> OpenAndCloseSprites = new();

    public sealed class OpenAndCloseSprite
    {
        public RewardType RewardType;
        public RewardSubType RewardSubType;
        public Sprite? OpenSprite;
        public Sprite? CloseSprite;
    }

    /// <summary>
    /// Coin fields take the coin entry at <paramref name="order"/> (clamped), so later fields get bigger piles;
    /// other kinds take their last entry.
    /// </summary>
    public void GetSprites(QivRewardItem rewardItem, out Sprite? active, out Sprite? deActive, int order)
    {
        active = null;
        deActive = null;
        if (rewardItem.Type != nameof(RewardType.DailyReward)) return;
        if (!Enum.TryParse(rewardItem.SubType, out RewardSubType subType) || !Enum.IsDefined(subType)) return;
        if (subType == RewardSubType.Coin)
        {
            int count = 0;
            foreach (var e in OpenAndCloseSprites) if (Matches(e, subType)) count++;
            if (count == 0) return;
            int wanted = Math.Clamp(order, 0, count - 1), i = 0;
            foreach (var e in OpenAndCloseSprites)
            {
                if (!Matches(e, subType)) continue;
                if (i++ == wanted)
                {
                    active = e.OpenSprite;
                    deActive = e.CloseSprite;
                    return;
                }
            }
            return;
        }
        for (int k = OpenAndCloseSprites.Count - 1; k >= 0; k--)
        {
            var e = OpenAndCloseSprites[k];
            if (!Matches(e, subType)) continue;
            active = e.OpenSprite;
            deActive = e.CloseSprite;
            return;
        }
    }

    private static bool Matches(OpenAndCloseSprite e, RewardSubType subType) =>
        e.RewardType == RewardType.DailyReward && e.RewardSubType == subType;
}
