/*
 * Holds what one calendar field shows and switches its look by state. The popup calls Init with a
 * reward, then SetStatus and UpdateVisual, and later SetSprites. Init has to come first, because
 * it gathers the objects that UpdateVisual turns on or off. Subclasses extend the day label
 * through OnUpdateDayValue, and the two collect methods hand the claim's animation to the coin
 * manager or back to the popup.
 */
using Platform.Rendering;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>One day field of the daily-reward popup: its day, amount, picture and state.</summary>
public abstract class QivDailyRewardUiDayBase : Behaviour
{
    internal Visual _visual = new();
    internal QivRewardItem? _rewardItem;
    internal QivDailyRewardUiState _state;
    internal Sprite? _activeSprite;
    internal Sprite? _deActiveSprite;
    /// <summary>
    /// The three containers' objects without duplicates, so an object shared by two states is
    /// switched once per update.
    /// </summary>
    internal List<SceneObject> _uiObjectsList = new();

    public sealed class Visual
    {
        internal Image? _image;
        internal Text? _dayValue;
        internal Text? _amount;
        public StateContainer LockedContainer = new();
        public StateContainer CollectableContainer = new();
        public StateContainer CollectedContainer = new();
    }

    /// <summary>The objects shown in one state, and the look of the amount text in it.</summary>
    public sealed class StateContainer
    {
        public List<SceneObject> List = new();
        public FontStyle Font = FontStyle.Normal;
        public Color FontColor = Color.white;
    }

    public QivRewardItem? RewardItem => _rewardItem;
    public Image? GetImage => _visual._image;
    /// <summary>
    /// 0 stands for a field without a reward.
    /// </summary>
    public int GetDay() => _rewardItem?.Day ?? 0;
    public int GetAmount() => _rewardItem?.Amount ?? 0;
    public QivDailyRewardUiState GetStatus() => _state;

    public virtual void OnUpdateDayValue() { }

    public void Init(QivRewardItem rewardItem)
    {
        _uiObjectsList.Clear();
        foreach (var c in new[] { _visual.LockedContainer, _visual.CollectableContainer, _visual.CollectedContainer })
            foreach (var o in c.List)
                if (!_uiObjectsList.Contains(o)) _uiObjectsList.Add(o);
        _rewardItem = rewardItem;
        // Written from scratch on each Init, before the hook below, so text a subclass appends
        // does not pile up over refreshes.
        if (_visual._dayValue is { } day) day.text = "Day " + rewardItem.Day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        OnUpdateDayValue();
        // Amounts below 2 show no number, so a single item appears as just its picture.
        if (_visual._amount is { } amount)
            amount.text = rewardItem.Amount < 2 ? "" : rewardItem.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// If one picture is missing the other serves both states; the image loses its sprite when both
    /// are null.
    /// </summary>
    public void SetSprites(Sprite? active, Sprite? deActive)
    {
        _activeSprite = active ?? deActive;
        _deActiveSprite = deActive ?? active;
        UpdateSprite();
    }

    /// <summary>
    /// Stores the state alone; the look changes at the next UpdateVisual.
    /// </summary>
    public void SetStatus(QivDailyRewardUiState state) => _state = state;

    public void UpdateVisual()
    {
        var container = _state switch
        {
            QivDailyRewardUiState.Collected => _visual.CollectedContainer,
            QivDailyRewardUiState.Collectable => _visual.CollectableContainer,
            _ => _visual.LockedContainer,
        };
        if (_visual._amount is { } amount)
        {
            amount.fontStyle = container.Font;
            amount.color = container.FontColor;
        }
        // Tests each object against the chosen container, so one listed under both Locked and
        // Collectable stays on when the state moves between them.
        foreach (var o in _uiObjectsList) o.SetActive(container.List.Contains(o));
        UpdateSprite();
    }

    private void UpdateSprite()
    {
        if (_visual._image is { } image) image.sprite = _state == QivDailyRewardUiState.Collected ? _deActiveSprite : _activeSprite;
    }

    /// <summary>Sends the field's coins flying to the wallet; returns how long to wait before the popup closes.</summary>
    public float PlayCoinCollectAnimation()
    {
        // Coins start at the picture, or at the field itself if it has no image.
        var from = _visual._image is { } image ? image.transform.position : transform.position;
        global::Zar.Tamblo.Systems.MainMenu.MainMenu_UiCoinManager.RaiseGetCoinWithSpecificPositions(from, GetAmount());
        global::Zar.Tamblo.Systems.MainMenu.MainMenu_Manager.Instance?.Controllers.DecorationController?.RaiseMoneyAmountChanged();
        return 0.75f;
    }

    /// <summary>
    /// The claim has already set the state to Collected, so the sprite passed on is the collected
    /// one.
    /// </summary>
    public void PlayDecorationCollectAnimation() => QivDailyRewardPopUp.RaiseGetDecorationReward(_visual._image?.sprite);
}
