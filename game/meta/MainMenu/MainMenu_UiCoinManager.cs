using System.Globalization;
using System.Numerics;
using Platform.Animation;
using Platform.Particles;
using Platform.Scene;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu.OldData;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>
/// The coin wallet and its area on the overlay. The balance lives only in the preference store; every credit
/// or debit goes through <see cref="OnGetCoin"/> (or <see cref="OngGetCoinWithSpecificPositions"/> for coins
/// that fly in from a point of the world), is stored at once and shown with a short delay.
/// </summary>
public class MainMenu_UiCoinManager : MainMenu_UiArea
{
    public const string CoinKey = "MainMenu_CurrentCoinAmount";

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
        get
        {
            int sum = Wallet.Add(Preferences.GetInt(CoinKey, 0), InGame_OldData.MoneyAmount);
            Preferences.SetInt(CoinKey, sum);
            return sum;
        }
        set => Preferences.SetInt(CoinKey, value);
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
            CurrentCoinAmount = Wallet.Add(CurrentCoinAmount, amount);
            int to = CurrentCoinAmount;
            Preferences.Save();
            _coinAnimator?.SetTrigger("GetCoin");
            StartCount(from, to);
        }
        else if (amount < 0)
        {
            CurrentCoinAmount = Wallet.Add(CurrentCoinAmount, amount);
            int balance = CurrentCoinAmount;
            Preferences.Save();
            ShakeContainer(() => SetLabel(balance));
        }
    }

    public void GetCoinWithSpecificPositions(Vector3 from, int amount)
    {
        if (amount <= 0) return;
        int start = CurrentCoinAmount;
        CurrentCoinAmount = Wallet.Add(CurrentCoinAmount, amount);
        int end = CurrentCoinAmount;
        Preferences.Save();
        if (_particleImageFrom is not null) _particleImageFrom.position = from;
        _particleImage?.Play();
        StartCount(start, end);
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
