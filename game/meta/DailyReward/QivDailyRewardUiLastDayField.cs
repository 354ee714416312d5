/*
 * Adds a style name and a mystery box to the final field of a page. When the popup opens,
 * ShowMysteryBox sets the box's visibility and tells whether to play its opening, which
 * PlayBoxAnimation then starts and records in the preferences. The level check and that record
 * together decide CanOpenBox, while claiming depends on the level alone.
 */
using System.Globalization;
using Game.Shop;
using MiniGameSystem.GameData;
using Platform.Animation;
using Platform.Scene;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>
/// The last field of a page: names the seasonal style, and hides its reward behind a mystery box until the
/// player has passed the level at which decoration opens.
/// </summary>
public class QivDailyRewardUiLastDayField : QivDailyRewardUiDayBase
{
    public const string BoxPlayedKey = "ZxDailyRewardUiLastDayFieldAnim";

    internal SceneObject? _mysteryBox;
    internal Animator? _mysteryBoxAnimator;
    internal Text? _tmpReach;
    internal string _textReach = "Reach Day {0}";

    private static int _currentCustomerIndex => ShopState.CustomerIndex + 1;
    /// <summary>
    /// With an activation level of 5, customer index 4 gives 5 &lt; 5, still closed, and index 5
    /// gives 5 &lt; 6, open.
    /// </summary>
    private static bool _activateMysteryBox => GameConfig.DecorationActivateLevel < _currentCustomerIndex;

    private static bool _isLastDayBoxAnimPlayed
    {
        get => Preferences.GetInt(BoxPlayedKey, 0) != 0;
        set
        {
            // Stored as a counter: setting true adds 1, setting false resets to 0, and a nonzero
            // value reads as played.
            Preferences.SetInt(BoxPlayedKey, value ? Preferences.GetInt(BoxPlayedKey, 0) + 1 : 0);
            Preferences.Save();
        }
    }

    public override void OnUpdateDayValue()
    {
        if (_visual._dayValue is not { } day) return;
        // Appends to the "Day N" text that the base Init has just written.
        day.text += " : " + StyleName(_rewardItem?.SubType);
    }

    public static string StyleName(string? subType) => subType switch
    {
        nameof(RewardSubType.TableHalloween) => "Mysterious Desk",
        nameof(RewardSubType.WallHalloween) => "Scary Wall",
        nameof(RewardSubType.FloorHalloween) => "Cursed Floor",
        nameof(RewardSubType.DoorHalloween) => "Hell Gate",
        nameof(RewardSubType.LoungeHalloween) => "Withes Lounge",
        _ => "",
    };

    public bool ShowMysteryBox()
    {
        bool played = _isLastDayBoxAnimPlayed;
        _mysteryBox?.SetActive(!played);
        _visual._image?.sceneObject.SetActive(played);
        // Shows the level plus 1, the first value that passes the strict comparison: 6 for an
        // activation level of 5.
        if (_tmpReach is not null)
            _tmpReach.text = _textReach.Replace("{0}", (GameConfig.DecorationActivateLevel + 1).ToString(CultureInfo.InvariantCulture));
        return _activateMysteryBox && !played;
    }

    public void PlayBoxAnimation()
    {
        Tweens.DelayedCall(1f, () =>
        {
            // Recorded as the animation starts, so until this second has passed CanOpenBox still
            // reports a box to open.
            _isLastDayBoxAnimPlayed = true;
            if (_mysteryBoxAnimator is not null) _mysteryBoxAnimator.enabled = true;
        }).SetLink(this);
    }

    public bool CanOpenBox() => _activateMysteryBox && !_isLastDayBoxAnimPlayed;

    public bool GetIsCollectable() => _activateMysteryBox;
}
