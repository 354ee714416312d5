using Platform.Scene;

namespace MiniGameSystem.UI;

/// <summary>Says how much a money-balloon template pays.</summary>
public sealed class MoneyBubbleAmountHolder : Component
{
    public int RewardAmount = 500;
}
