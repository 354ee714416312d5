/*
 * Computes what a served customer pays and plays it as a receipt that ends in a claim. ShowReceipt
 * works out stars, revenue and expenses first, then starts a chain in which each expense line
 * calls the next and the last one fills the stars. The star strip calls EndAction, which brings in
 * the close button; ForceCloseAnimation jumps to that end state. The button runs CloseReceipt,
 * which credits Total and, after a delay, hides the view and resets it for the next customer.
 */
using System.Globalization;
using System.Numerics;
using com.orvane.sdk;
using Game.Shop;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Animation;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// The receipt after a served customer: revenue from the award table, three expenses, the total, one to
/// three stars credited during the reveal, and the coins credited at the claim.
/// </summary>
public sealed class ReceiptManager : Behaviour
{
    private sealed class State
    {
        public ReceiptManager? Instance;
    }

    private static State S => EngineLocal<State>.Value;

    public static ReceiptManager? Instance { get => S.Instance; set => S.Instance = value; }
    public int Total;
    internal int _totalMoney;
    internal Transform? _receiptViewRoot;
    internal Animator? _receiptViewRootAnimator;
    internal Animator? _closeButtonAnimator;
    internal Text? _revenue;
    internal Text? _customer;
    internal Text? _total;
    internal Button? _closeButton;
    internal float _introAnimationTime = 0.5f;
    internal float _numberAnimationTime;
    internal Ease _easeType = Ease.OutBack;
    internal ExpenseLine? _electricExpenseLine;
    internal ExpenseLine? _waterExpenseLine;
    internal ExpenseLine? _detergentExpenseLine;
    internal Receipt_Stars? _star;
    internal int _earnedStarCount;
    internal float _totalPositive;
    internal float _totalNegative;
    /// <summary>
    /// The view's resting position, taken at each showing and put back by ResetComponent.
    /// </summary>
    internal Vector3 _startPos;
    /// <summary>
    /// True once the reveal has finished or been skipped, which turns ForceCloseAnimation into a
    /// no-op until the reset.
    /// </summary>
    public bool isDisposed;
    public const string Idle = "Idle";
    public event Action? OnReceiptClosed;

    /// <summary>Raised when the claim's coins have been credited.</summary>
    public event Action? CoinsCredited;

    private int _customerNumber;
    private float _fillPercentage;
    /// <summary>
    /// Set in ShowReceipt and read by FillStars only after the three lines have counted up.
    /// </summary>
    private int _starsToCredit;
    private Action? _endAction, _showWater, _showDetergent, _fillStars, _closeButtonShown;

    public bool IsShowing => _receiptViewRoot is not null && _receiptViewRoot.sceneObject.activeSelf;

    public void Initialize()
    {
        Instance = this;
        if (_closeButton is null) return;
        _closeButton.onClick.AddListener(() => CustomEventHandler.UIButtonClaim(CarpetCleaningMinigameManager.Instance));
        _closeButton.onClick.AddListener(() => VibrationManager.TransientVibration(0.5f, 0.5f));
        _closeButton.onClick.AddListener(() => SoundManager.PlayOneShot(SoundTypes.ButtonClick, 1f, true, false, 1f));
        // Zero scale hides the button until the reveal ends. CloseReceipt is not hooked here
        // because it is added for each showing.
        _closeButton.transform.localScale = Vector3.Zero;
    }

    public static int GetStarCount(float percentage)
    {
        float s = percentage * 100f;
        // Everyone gets at least one star: 0.3 earns 1, 0.6 earns 2 and 0.9 earns 3.
        int stars = 1;
        if (s >= 49.5f) stars++;
        if (s >= 83f) stars++;
        return stars;
    }

    public int SetRevenue(float starPercentage)
    {
        // Also stores the star count that the claim's log line and analytics event report later.
        _earnedStarCount = GetStarCount(starPercentage);
        int revenue = Revenue(CarpetCleaningMinigameManager.SavedLevelIndex - 1, _earnedStarCount);
        if (_revenue is not null) _revenue.text = revenue.ToString(CultureInfo.InvariantCulture);
        return revenue;
    }

    /// <summary>The award of the row for the served customer, the row and award clamped to the table (0 for an empty table).</summary>
    public static int Revenue(int row, int stars)
    {
        var awards = GameConfig.MainMenuDataController?.LevelAwards;
        if (awards is null || awards.Count == 0)
        {
            Log.Error("The level-award table is empty: the revenue is 0.");
            return 0;
        }
        // Row 12 of a ten-row table uses the last row, and 3 stars read index 2, or the last award
        // of a shorter row.
        var values = awards[System.Math.Clamp(row, 0, awards.Count - 1)].Awards;
        return values.Length == 0 ? 0 : values[System.Math.Clamp(stars - 1, 0, values.Length - 1)];
    }

    public void ShowReceipt(ReceiptData data, int level) => ShowReceipt(data, level, 0);

    /// <summary>Shows the receipt; <paramref name="starsAlreadyCredited"/> are not credited again.</summary>
    public void ShowReceipt(ReceiptData data, int level, int starsAlreadyCredited)
    {
        if (!GameConfig.UseReceipt)
        {
            // Total is set before the event so that its handlers can read the result even when no
            // receipt is shown.
            Total = (int)data.Revenue;
            OnReceiptClosed?.Invoke();
            return;
        }
        ShopSignals.RaiseGameStatusChanged(GameStatus.Receipt);
        _customerNumber = level;
        var root = _receiptViewRoot!;
        root.sceneObject.SetActive(true);
        if (_customer is not null) _customer.text = "CUSTOMER #" + level.ToString(CultureInfo.InvariantCulture);
        _startPos = root.localPosition;
        root.TweenLocalMove(Vector3.Zero, _introAnimationTime).SetEase(_easeType).SetLink(this);
        // Added at every showing and removed by CloseReceipt, so that one click makes one claim.
        _closeButton?.onClick.AddListener(CloseReceipt);
        int starCount = GetStarCount(data.Percentage);
        int revenue = SetRevenue(data.Percentage);
        // Each expense is cut to a whole number before it is summed, so the total agrees with the
        // values given to the lines. Revenue 300 with 12.9, 8.4 and 5 becomes 300 - (12 + 8 + 5) =
        // 275.
        float electricity = (int)data.Expense(ConsumeType.Electricity);
        float water = (int)data.Expense(ConsumeType.Water);
        float detergent = (int)data.Expense(ConsumeType.Detergent);
        if (_electricExpenseLine is not null) _electricExpenseLine.ExpenseValue = electricity;
        if (_waterExpenseLine is not null) _waterExpenseLine.ExpenseValue = water;
        if (_detergentExpenseLine is not null) _detergentExpenseLine.ExpenseValue = detergent;
        _star?.SetValues(data.Percentage, starCount, _endAction ??= EndAction);
        // Must follow SetValues, which overwrites the target balance. With 40 stars owned, 3
        // earned and 1 credited earlier, the target goes to 43 and then to 42.
        _star?.AlreadyCredited(starsAlreadyCredited);
        _fillPercentage = data.Percentage;
        // With 3 earned and 1 already credited, 2 are left; the floor of 0 covers a credited count
        // above the earned one.
        _starsToCredit = System.Math.Max(0, starCount - starsAlreadyCredited);
        _electricExpenseLine?.ShowValue(_showWater ??= ShowWater);
        _totalPositive = revenue;
        _totalNegative = water + electricity + detergent;
        Total = (int)(revenue - _totalNegative);
        if (_total is not null) _total.text = Total.ToString("N0", CultureInfo.CurrentCulture);
    }

    // The reveal's steps, one after the other: the lines count up in turn, then the stars fill. Kept as
    // delegates made once, with the fill's values in fields, for the next receipt.
    private void ShowWater() => _waterExpenseLine?.ShowValue(_showDetergent ??= ShowDetergent);
    private void ShowDetergent() => _detergentExpenseLine?.ShowValue(_fillStars ??= FillStars);
    private void FillStars() => _star?.Fill(_fillPercentage, _starsToCredit);

    /// <summary>
    /// The strip calls this at the end of its animation and also from its own ForceShowValue, so it
    /// can run on a skipped reveal too.
    /// </summary>
    private void EndAction()
    {
        if (_closeButton is null) return;
        _closeButton.transform.TweenScale(Vector3.One * 0.9f, 0.5f).SetEase(_easeType).SetLink(this).OnComplete(_closeButtonShown ??= CloseButtonShown);
    }

    private void CloseButtonShown()
    {
        isDisposed = true;
        _closeButtonAnimator?.SetTrigger(Idle);
    }

    public void ForceCloseAnimation()
    {
        if (isDisposed) return;
        // Set first so that a second skip returns at once.
        isDisposed = true;
        _electricExpenseLine?.ForceShowValue();
        _waterExpenseLine?.ForceShowValue();
        _detergentExpenseLine?.ForceShowValue();
        // Besides filling the strip, this credits the stars still missing from the target balance.
        _star?.ForceShowValue();
        if (_closeButton is not null) _closeButton.transform.localScale = Vector3.One * 0.9f;
        _closeButtonAnimator?.SetTrigger(Idle);
    }

    public void CloseReceipt()
    {
        // Removed before crediting: the view stays up for another 1.5 s, and a second click in
        // that time would otherwise credit Total again.
        _closeButton?.onClick.RemoveListener(CloseReceipt);
        // The coins and the pending receipt's "credited" mark are written together: a crash leaves both or neither.
        using (var change = ShopState.Change())
        {
            Wallets.Coins.Credit(Total);
            // Raised before Commit so that what the handlers write belongs to the same change as
            // the coins; a handler that defers its write would fall outside it.
            CoinsCredited?.Invoke();
            change.Commit();
        }
        // Sent after the commit, so the balances in the event already include this claim's coins.
        SendLevelEndAwardsEvent(Total);
        Log.Info($"Receipt claimed: CUSTOMER #{_customerNumber}, {_earnedStarCount} stars, {Total} coins");
        Tweens.DelayedCall(1.5f, () =>
        {
            _receiptViewRoot?.sceneObject.SetActive(false);
            OnReceiptClosed?.Invoke();
            ShopSignals.RaiseGameStatusChanged(GameStatus.MainMenu);
            // Runs after the closing handlers and before another receipt. Without it the view
            // would still sit at zero, and the next showing would record that as its start and
            // have no distance to slide.
            ResetComponent();
            ShopSignals.RaiseCheckDeservedReward();
        });
    }

    public void SendLevelEndAwardsEvent(int total)
    {
        // Without a running session the level index is reported as 0.
        int levelIndex = LevelManager.Session?.CurrentLevelIndex ?? 0;
        OrvaneSDK.SendAnalyticEvent("level_awardAmounts", new Dictionary<string, object>
        {
            ["GD_LevelIndex"] = levelIndex,
            ["StarCount"] = _earnedStarCount,
            ["CoinCount"] = total,
            ["TotalStarCount"] = Wallets.Stars.Balance,
            ["TotalCoinCount"] = Wallets.Coins.Balance,
        }, null);
    }

    public void ResetComponent()
    {
        if (_receiptViewRoot is not null) _receiptViewRoot.localPosition = _startPos;
        _electricExpenseLine?.ResetLine();
        _waterExpenseLine?.ResetLine();
        _detergentExpenseLine?.ResetLine();
        if (_closeButton is not null) _closeButton.transform.localScale = Vector3.Zero;
        _closeButtonAnimator?.ResetTrigger(Idle);
        // Lets the next receipt's reveal be skipped again.
        isDisposed = false;
        _totalMoney = 0;
    }
}
