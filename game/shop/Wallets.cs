using Platform.Core;

namespace Game.Shop;

/// <summary>The shop's two wallets, one pair per engine.</summary>
public sealed class Wallets
{
    private readonly Wallet _coins = new("Coins", canSpend: true, () => ShopState.Coins, static (c, amount) => c.AddCoins(amount));
    private readonly Wallet _stars = new("Stars", canSpend: false, () => ShopState.Stars, static (c, amount) => c.AddStars(amount));

    /// <summary>Coins: earned from receipts, rewards and the daily calendar, spent on decoration.</summary>
    public static Wallet Coins => EngineLocal<Wallets>.Value._coins;

    /// <summary>Stars: earned from receipts, never spent.</summary>
    public static Wallet Stars => EngineLocal<Wallets>.Value._stars;
}
