using System.Globalization;
using System.Numerics;
using Game.Shop;
using Platform.Animation;
using Platform.Particles;
using Platform.Scene;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu.OldData;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>
/// The coin wallet and its area on the overlay. The balance lives only in the shop's saved state; every credit
/// or debit goes through <see cref="OnGetCoin"/> (or <see cref="OngGetCoinWithSpecificPositions"/> for coins
/// that fly in from a point of the world), is stored at once (with whatever the change it belongs to marks)
/// and shown with a short delay.
/// </summary>
public class MainMenu_UiCoinManager : MainMenu_UiArea
{
    public const string CoinKey = ShopState.CoinKey;

    public static event Action<int>? OnGetCoin;
    public static event Action<Vector3, int>? OngGetCoinWithSpecificPositions;

    public ParticleSystem? _particleImage;
    public Transform? _particleImageFrom;
    public Text? _coinAmountTmp;
    public Animator? _coinAnimator;

    private Action<float>? _writeCount;

    /// <summary>The coin balance. Every read folds the old "Total" store into it and writes the sum back.</summary>
    public static int CurrentCoinAmount
    {
        get => ShopState.Coins;
        set
        {
            using var change = ShopState.Change();
            change.Coins = value;
            change.Commit();
        }
    }

    /// <summary>Credits (positive) or debits (negative) coins, when the wallet listens.</summary>
    public static void RaiseGetCoin(int amount) => OnGetCoin?.Invoke(amount);

    public static void RaiseGetCoinWithSpecificPositions(Vector3 from, int amount) =>
        OngGetCoinWithSpecificPositions?.Invoke(from, amount);

    public override void Init()
    {
        base.Init();
        _writeCount = WriteCount;
        SetLabel(CurrentCoinAmount);
        OnGetCoin += GetCoin;
        OngGetCoinWithSpecificPositions += GetCoinWithSpecificPositions;
    }

    public void GetCoin(int amount)
    {
        if (amount > 0)
        {
            int from = CurrentCoinAmount;
            int to = Credit(amount);
            _coinAnimator?.SetTrigger("GetCoin");
            StartCount(from, to);
        }
        else if (amount < 0)
        {
            int balance = Credit(amount);
            ShakeContainer(() => SetLabel(balance));
        }
    }

    public void GetCoinWithSpecificPositions(Vector3 from, int amount)
    {
        if (amount <= 0) return;
        int start = CurrentCoinAmount;
        int end = Credit(amount);
        if (_particleImageFrom is not null) _particleImageFrom.position = from;
        _particleImage?.Play();
        StartCount(start, end);
    }

    /// <summary>Stores the credit or debit; inside an open shop change it is written with the rest of that change.</summary>
    private static int Credit(int amount)
    {
        using var change = ShopState.Change();
        int balance = change.AddCoins(amount);
        change.Commit();
        return balance;
    }

    private void StartCount(int from, int to) =>
        Tweens.Virtual(from, to, 0.5f, _writeCount ??= WriteCount).SetDelay(0.9f).SetTarget(sceneObject);

    private void WriteCount(float value) => SetLabel((int)value);

    private void SetLabel(int value)
    {
        if (_coinAmountTmp is not null) _coinAmountTmp.text = Format(value);
    }

    /// <summary>The label's text of a balance; cached for small values so that a count-up allocates nothing.</summary>
    public static string Format(int value) => NumberText.Of(value);

    internal static void ResetStaticsForTests()
    {
        OnGetCoin = null;
        OngGetCoinWithSpecificPositions = null;
    }
}
