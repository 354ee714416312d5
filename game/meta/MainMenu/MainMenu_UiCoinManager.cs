using System.Numerics;
using Game.Shop;
using Platform.Animation;
using Platform.Core;
using Platform.Particles;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>
/// The coin counter on the overlay. The balance is the shop's coin wallet (<see cref="Wallets.Coins"/>): every
/// credit or debit is stored there at once (with whatever the change it belongs to marks); this area only shows
/// it, counting up after a short delay. <see cref="OnGetCoin"/> and <see cref="OngGetCoinWithSpecificPositions"/>
/// (coins that fly in from a point of the world) tell of every credit.
/// </summary>
public class MainMenu_UiCoinManager : MainMenu_UiArea
{
    public const string CoinKey = ShopState.CoinKey;

    public static event Action<int>? OnGetCoin { add => Wallets.Coins.Credited += value; remove => Wallets.Coins.Credited -= value; }
    public static event Action<Vector3, int>? OngGetCoinWithSpecificPositions
    {
        add => Wallets.Coins.CreditedFrom += value;
        remove => Wallets.Coins.CreditedFrom -= value;
    }

    internal ParticleSystem? _particleImage;
    internal Transform? _particleImageFrom;
    internal Text? _coinAmountTmp;
    internal Animator? _coinAnimator;

    private Action<float>? _writeCount;
    private Action<WalletChange>? _show;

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

    /// <summary>Credits (positive) or debits (negative) coins.</summary>
    public static void RaiseGetCoin(int amount) => Wallets.Coins.Credit(amount);

    public static void RaiseGetCoinWithSpecificPositions(Vector3 from, int amount) => Wallets.Coins.CreditFrom(from, amount);

    public override void Init()
    {
        base.Init();
        _writeCount = WriteCount;
        SetLabel(CurrentCoinAmount);
        _show ??= Show;
        // A second Init must not show every credit twice.
        Wallets.Coins.Changed -= _show;
        Wallets.Coins.Changed += _show;
    }

    protected override void OnDestroy()
    {
        if (_show is not null && Engine.Current is not null) Wallets.Coins.Changed -= _show;
        base.OnDestroy();
    }

    private void Show(WalletChange change)
    {
        if (change.From is { } from)
        {
            if (_particleImageFrom is not null) _particleImageFrom.position = from;
            _particleImage?.Play();
            StartCount(change.Before, change.After);
        }
        else if (change.Amount > 0)
        {
            _coinAnimator?.SetTrigger("GetCoin");
            StartCount(change.Before, change.After);
        }
        else ShakeContainer(() => SetLabel(change.After));
    }

    /// <summary>Credits (positive) or debits (negative) coins; the counter shows it when it listens.</summary>
    public void GetCoin(int amount) => Wallets.Coins.Credit(amount);

    public void GetCoinWithSpecificPositions(Vector3 from, int amount) => Wallets.Coins.CreditFrom(from, amount);

    private void StartCount(int from, int to) =>
        Tweens.Virtual(from, to, 0.5f, _writeCount ??= WriteCount).SetDelay(0.9f).SetTarget(sceneObject);

    private void WriteCount(float value) => SetLabel((int)value);

    private void SetLabel(int value)
    {
        if (_coinAmountTmp is not null) _coinAmountTmp.text = Format(value);
    }

    /// <summary>The label's text of a balance; cached for small values so that a count-up allocates nothing.</summary>
    public static string Format(int value) => NumberText.Of(value);
}
