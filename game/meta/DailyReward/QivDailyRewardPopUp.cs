/*
 * Runs one page of the reward calendar, from choosing the page to paying out a claim. Init hooks
 * the popup to the timer's countdown and to its own static events; a refresh event makes
 * SetUiFields pick the page and each field's state, then SetUiSprites assigns pictures. Showing
 * the popup picks the claim or close button from those states. A claim stores its date, pays the
 * reward, and sends the next reward's moment to the timer, whose expiry raises the next refresh.
 * The stored claim count and last claim date drive both the page and the waiting rule.
 */
using Platform.Core;
using Game.Shop;
using MiniGameSystem.Managers;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>
/// The daily-reward popup: one page of the calendar, the rule of which field can be claimed, the claim and the
/// moment of the next reward.
/// </summary>
public class QivDailyRewardPopUp : Behaviour
{
    private sealed class State
    {
        public Action? OnUpdateUiFields;
        public Action<Sprite?>? OnGetDecorationReward;
    }

    private static State S => EngineLocal<State>.Value;

    public static event Action? OnUpdateUiFields { add => S.OnUpdateUiFields += value; remove => S.OnUpdateUiFields -= value; }
    public static event Action<Sprite?>? OnGetDecorationReward { add => S.OnGetDecorationReward += value; remove => S.OnGetDecorationReward -= value; }

    public ButtonStruct CloseButton = new();
    public ButtonStruct ClaimButton = new();
    internal Text? _timeTmp;
    internal SceneObject? _claimYourReward;
    internal SceneObject? _clockImage;
    internal QivDailyRewardSprites? _dailyRewardSprites;
    /// <summary>
    /// List order is page order: availability looks at the field just before, and the mystery box
    /// is looked for in the final entry.
    /// </summary>
    internal List<QivDailyRewardUiDayBase> _uiFields = new();
    internal Animator? _popUpAnimator;
    internal Image? _decorationAnimationImage;
    internal List<QivRewardItem> _rewardList = new();
    internal bool _isOpen;

    public sealed class ButtonStruct
    {
        public Button? Button;
        public SceneObject? Container;
        public void Show() => Container?.SetActive(true);
        public void Hide() => Container?.SetActive(false);
    }

    /// <summary>
    /// The page size is simply the number of fields, so adding a field shifts which rewards land on
    /// which page.
    /// </summary>
    public int _itemPerPanel => _uiFields.Count;
    public bool IsOpen => _isOpen;

    private QivDailyRewardTimer? _timer;

    public static void RaiseUpdateUiFields() => EventGuard.Raise(S.OnUpdateUiFields, nameof(OnUpdateUiFields));
    public static void RaiseGetDecorationReward(Sprite? sprite) => S.OnGetDecorationReward?.Invoke(sprite);

    /// <summary>
    /// SetUiFields is subscribed ahead of SetUiSprites because the sprites are chosen from the
    /// reward items that SetUiFields assigns.
    /// </summary>
    public void Init(QivDailyRewardTimer timer)
    {
        _timer = timer;
        timer.OnLeftTimeChanged += UpdateTimeTmp;
        OnUpdateUiFields += SetUiFields;
        OnUpdateUiFields += SetUiSprites;
        OnGetDecorationReward += GetDecorationReward;
    }

    /// <summary>
    /// Takes the timer given to Init; with a different instance the countdown handler would stay
    /// attached to the first one.
    /// </summary>
    public void DeInit(QivDailyRewardTimer timer)
    {
        RemovePopupButtonsEvents();
        timer.OnLeftTimeChanged -= UpdateTimeTmp;
        OnUpdateUiFields -= SetUiFields;
        OnUpdateUiFields -= SetUiSprites;
        OnGetDecorationReward -= GetDecorationReward;
    }

    public void SetRewardList(List<QivRewardItem> list) => _rewardList = SortListByDay(list);

    /// <summary>
    /// Sorts the caller's own list in place and returns that same list. List.Sort is unstable, so
    /// two entries with an equal Day may end up in either order.
    /// </summary>
    public static List<QivRewardItem> SortListByDay(List<QivRewardItem> list)
    {
        list.Sort((a, b) => a.Day.CompareTo(b.Day));
        return list;
    }

    /// <summary>
    /// Despite the handler's method name, this is a number, used as the count of claimed rewards
    /// and so as the index of the next one.
    /// </summary>
    private static int Collected => QivDailyRewardDataHandler.GetRewardCollectDateTime();

    /// <summary>
    /// Both readers return before this when the claim count is 0, so the stored date is parsed only
    /// once a claim exists.
    /// </summary>
    private static DateTime LastClaim => DateHelper.ParseDateTimeFromString(QivDailyRewardDataHandler.GetLastRewardCollectDate());

    public void SetUiFields()
    {
        int p = _itemPerPanel;
        // Without fields there is no page, and the division below would be by zero.
        if (p == 0) return;
        int n = Collected;
        if (_rewardList.Count == 0) return;
        // Integer division finds the page's first reward: with 7 fields and 9 claims, 7 * (9 / 7)
        // = 7, so the page starts at index 7. With 14 rewards and 14 claims this gives 14, past
        // the end, and the next step brings it back to 7 * (13 / 7) = 7.
        int b = p * (n / p);
        // Everything collected: the last page stays on screen (also after a restart), all of it collected.
        if (b >= _rewardList.Count) b = p * ((_rewardList.Count - 1) / p);
        // Must run from first to last, since a field's availability depends on the status just
        // given to the field before it.
        for (int k = 0; k < p; k++)
        {
            var field = _uiFields[k];
            // A table that ends inside the page leaves the rest of the page hidden.
            bool present = b + k < _rewardList.Count;
            field.sceneObject.SetActive(present);
            if (!present)
            {
                // The status is left as it was, so the null item is what makes the sprite pass and
                // the claim searches skip this field.
                field._rewardItem = null;
                continue;
            }
            field.Init(_rewardList[b + k]);
            SetUiStatus(field, k, n);
        }
    }

    /// <summary>
    /// Compares the day number with the claim count, which relies on days being numbered 1, 2, 3
    /// and so on: after 9 claims, day 9 is collected and day 10 is tested for availability.
    /// </summary>
    private void SetUiStatus(QivDailyRewardUiDayBase field, int k, int n)
    {
        QivDailyRewardUiState state;
        if (field.GetDay() <= n) state = QivDailyRewardUiState.Collected;
        else state = IsAvailableToCollect(field, k, n) ? QivDailyRewardUiState.Collectable : QivDailyRewardUiState.Locked;
        field.SetStatus(state);
        field.UpdateVisual();
    }

    /// <summary>
    /// A field opens when the reward before it is claimed and the days between the two have passed
    /// since the last claim. The very first reward has no predecessor and is open at once.
    /// </summary>
    private bool IsAvailableToCollect(QivDailyRewardUiDayBase field, int k, int n)
    {
        int day = field.GetDay();
        int previousDay;
        if (k == 0)
        {
            if (n == 0) return true;
            if (n - 1 >= _rewardList.Count) return false;
            // The predecessor of a page's first field is on the previous page, so it comes from
            // the table: with 7 claims, index 6 holds the last claimed day.
            previousDay = _rewardList[n - 1].Day;
        }
        else
        {
            var previous = _uiFields[k - 1];
            if (previous.GetStatus() != QivDailyRewardUiState.Collected || previous.RewardItem is null) return false;
            previousDay = previous.GetDay();
        }
        if (n == 0) return false;
        // The wait is the gap in day numbers, not a fixed day: going from day 7 to day 8 passes 1,
        // from day 7 to day 10 passes 3.
        return DateHelper.GetCurrentDateTime() >= DateHelper.CalculateDateTimeToStartDaysAhead(LastClaim, day - previousDay);
    }

    /// <summary>
    /// Gives now before the first claim and the maximum date once the table is used up. Otherwise
    /// it uses the same gap rule as IsAvailableToCollect, with n as the next reward's index; the
    /// two must agree, or the countdown would end on a field that is still locked.
    /// </summary>
    public DateTime GetNextRewardDateTime()
    {
        int n = Collected;
        var list = _rewardList;
        if (n == 0) return DateHelper.GetCurrentDateTime();
        if (n >= list.Count) return DateHelper.GetMaxDateTime();
        return DateHelper.CalculateDateTimeToStartDaysAhead(LastClaim, list[n].Day - list[n - 1].Day);
    }

    public void SetUiSprites()
    {
        if (_dailyRewardSprites is null) return;
        // Counts just the fields that hold a reward, coin or not, and GetSprites uses it as the
        // coin picture's order.
        int c = 0;
        foreach (var field in _uiFields)
        {
            if (field.RewardItem is not { } item) continue;
            _dailyRewardSprites.GetSprites(item, out var active, out var deActive, c);
            field.SetSprites(active, deActive);
            c++;
        }
    }

    /// <summary>
    /// Looks at the one field the claim count points to: with 7 fields and 9 claims, position 2. A
    /// last-day field is also held back until its level is reached, even if its status says
    /// Collectable.
    /// </summary>
    public QivDailyRewardUiDayBase? IsSomethingCollectable()
    {
        int p = _itemPerPanel;
        if (p == 0) return null;
        int position = Collected % p;
        var field = _uiFields[position];
        if (field.RewardItem is null || !field.sceneObject.activeSelf) return null;
        if (position == p - 1 && field is QivDailyRewardUiLastDayField last && !last.GetIsCollectable()) return null;
        return field.GetStatus() == QivDailyRewardUiState.Collectable ? field : null;
    }

    public bool IsIndicatorActive => _uiFields.Count > 0 && _uiFields[^1] is QivDailyRewardUiLastDayField last && last.CanOpenBox();

    public QivDailyRewardUiDayBase? GetCurrentRewardUiField()
    {
        foreach (var f in _uiFields)
            if (f.RewardItem is not null && f.GetStatus() == QivDailyRewardUiState.Collectable) return f;
        return null;
    }

    /// <summary>
    /// An empty text is the timer's signal that the wait is over; it swaps the clock for the claim
    /// prompt.
    /// </summary>
    public void UpdateTimeTmp(string text)
    {
        if (text.Length == 0)
        {
            _claimYourReward?.SetActive(true);
            _clockImage?.SetActive(false);
            if (_timeTmp is not null) _timeTmp.text = "";
        }
        else
        {
            if (_timeTmp is not null) _timeTmp.text = text;
            _claimYourReward?.SetActive(false);
            _clockImage?.SetActive(true);
        }
    }

    public void ShowPopUp()
    {
        if (_isOpen) return;
        _isOpen = true;
        OnShowPopUp();
    }

    public void OnShowPopUp()
    {
        MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.OnDailyReward);
        _popUpAnimator?.SetTrigger("Open");
        // ShowMysteryBox sets up the box and reach text as well as answering, so this condition
        // has to be evaluated on each opening.
        if (_uiFields.Count > 0 && _uiFields[^1] is QivDailyRewardUiLastDayField last && last.ShowMysteryBox())
        {
            RaiseUpdateUiFields();
            // Clicks are connected after 0.75 + 1 = 1.75 seconds. PlayBoxAnimation waits 1 second
            // of its own, so the box starts to open at about the same moment.
            Tweens.DelayedCall(0.75f, () =>
            {
                last.PlayBoxAnimation();
                Tweens.DelayedCall(1f, AddPopupButtonsEvents).SetLink(this);
            }).SetLink(this);
        }
        else
        {
            AddPopupButtonsEvents();
        }
        // Read after the refresh above, so the button choice follows the new states.
        if (IsSomethingCollectable() is not null)
        {
            ClaimButton.Show();
            CloseButton.Hide();
        }
        else
        {
            ClaimButton.Hide();
            CloseButton.Show();
        }
    }

    public void HidePopUp()
    {
        if (!_isOpen) return;
        _isOpen = false;
        MetaManager.Instance?.DailyRewardController?.DailyRewardButton?.UpdateIndicator(IsIndicatorActive);
        OnHidePopUp();
    }

    public void OnHidePopUp()
    {
        MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.None);
        _popUpAnimator?.SetTrigger("Close");
        RemovePopupButtonsEvents();
    }

    public void CloseButtonClicked()
    {
        VibrationManager.Vibrate(HapticTypes.SoftImpact);
        QivDailyRewardEventHandler.SendDRPopUpCloseEvent();
        HidePopUp();
    }

    public void OnCloseButtonClicked() => HidePopUp();

    /// <summary>
    /// Each call adds the listeners again, so a second call without RemovePopupButtonsEvents
    /// between would make one click run its handler twice.
    /// </summary>
    public void AddPopupButtonsEvents()
    {
        CloseButton.Button?.onClick.AddListener(CloseButtonClicked);
        ClaimButton.Button?.onClick.AddListener(ClaimButtonClicked);
    }

    public void RemovePopupButtonsEvents()
    {
        CloseButton.Button?.onClick.RemoveAllListeners();
        ClaimButton.Button?.onClick.RemoveAllListeners();
    }

    public void ClaimButtonClicked()
    {
        QivDailyRewardButton.RaiseShineActivityChanged(false);
        VibrationManager.Vibrate(HapticTypes.SoftImpact);
        Claim();
    }

    private void Claim()
    {
        var field = GetCurrentRewardUiField();
        if (field?.RewardItem is not { } reward) return;
        // Counted from 1, so that FinishClaim can compare it with the page size.
        int position = _uiFields.IndexOf(field) + 1;
        bool coins = reward.SubType == nameof(RewardSubType.Coin);
        float wait = 0f;
        // The claim's date and its coins or style are written together: a crash leaves the day unclaimed or paid.
        using (var change = ShopState.Change())
        {
            QivDailyRewardDataHandler.AddDateToRewardCollectDates(DateHelper.ParseStringFromDateTime(DateHelper.GetCurrentDateTime()));
            QivRewardManager.StoreStyle(reward);
            // Besides the look, this blocks a double claim: the buttons stay connected while the
            // coins fly, and a second click no longer finds a Collectable field.
            field.SetStatus(QivDailyRewardUiState.Collected);
            field.UpdateVisual();
            if (coins) wait = field.PlayCoinCollectAnimation();
            change.Commit();
        }
        if (coins)
        {
            Tweens.DelayedCall(wait, () =>
            {
                HidePopUp();
                FinishClaim(reward, position);
            }).SetLink(this);
        }
        else
        {
            field.PlayDecorationCollectAnimation();
            FinishClaim(reward, position);
        }
    }

    private void FinishClaim(QivRewardItem reward, int position)
    {
        QivDailyRewardEventHandler.SendDRClaimEvent(reward);
        MetaManager.Instance?.RewardManager?.GiveReward(reward);
        // Claiming the page's last field, such as position 7 of 7, moves the count to the next
        // page; the delay keeps the finished page in view for 2.5 seconds before the refresh turns
        // it.
        if (position == _itemPerPanel) Tweens.DelayedCall(2.5f, RaiseUpdateUiFields).SetLink(this);
        // Computed after the claim date is stored, so the count already points to the following
        // reward. It also restarts the timer, which switches itself off at zero.
        QivDailyRewardTimer.RaiseUpdateNextReward(GetNextRewardDateTime());
    }

    /// <summary>
    /// Handles the event sent by PlayDecorationCollectAnimation. The popup leaves through the Claim
    /// trigger instead of HidePopUp, so the open flag and the listeners are cleared here.
    /// </summary>
    public void GetDecorationReward(Sprite? sprite)
    {
        if (_decorationAnimationImage is not null) _decorationAnimationImage.sprite = sprite;
        if (_uiFields.Count > 0 && _uiFields[^1].GetImage is { } image) image.enabled = false;
        _popUpAnimator?.SetTrigger("Claim");
        _isOpen = false;
        RemovePopupButtonsEvents();
    }
}
