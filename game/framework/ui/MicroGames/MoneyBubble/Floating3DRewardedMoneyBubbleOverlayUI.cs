namespace MiniGameSystem.UI;

/// <summary>The overlay of one money balloon (primary or secondary money).</summary>
public class Floating3DRewardedMoneyBubbleOverlayUI : Floating3DItemOverlayUI
{
}
