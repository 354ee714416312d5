using Game.Shop;
using MiniGameSystem.GameData;
using Tamblo.Zar.MetaContent;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>
/// The overlay's status logic: the one listener of <see cref="OnGameStatusChanged"/> that slides the buttons and
/// counters in and out to fit the status, and the decoration button's lock rule.
/// </summary>
public class MainMenu_UiStateController : MainMenu_UiController
{
    /// <summary>The only channel for status changes.</summary>
    public static event Action<GameStatus>? OnGameStatusChanged { add => ShopSignals.GameStatusChanged += value; remove => ShopSignals.GameStatusChanged -= value; }
    /// <summary>The decoration level has been reached (a skipped customer).</summary>
    public static event Action? OnRequiredLevelReached { add => ShopSignals.RequiredLevelReached += value; remove => ShopSignals.RequiredLevelReached -= value; }

    public const string CustomerLevelIndexKey = ShopState.CustomerIndexKey;

    private GameStatus _currentStatus = GameStatus.None;
    private GameStatus _lastStatus = GameStatus.None;

    /// <summary>Raises <see cref="OnGameStatusChanged"/>, each listener under its own guard, when it has listeners.</summary>
    public static void RaiseGameStatusChanged(GameStatus status) => ShopSignals.RaiseGameStatusChanged(status);

    public static void RaiseRequiredLevelReached() => ShopSignals.RaiseRequiredLevelReached();

    public override void Initialize()
    {
        base.Initialize();
        OnGameStatusChanged += UpdateStatus;
        OnRequiredLevelReached += HandleDecorationButton;
    }

    public GameStatus GetGameStatus(out GameStatus lastStatus)
    {
        lastStatus = _lastStatus;
        return _currentStatus;
    }

    /// <summary>Whether the daily-reward button may show (the daily-reward controller's availability rule).</summary>
    public static bool GetDailyRewardButtonAvailable() =>
        MetaManager.Instance?.DailyRewardController is { } controller && controller.IsAvailable();

    /// <summary>The daily-reward button of the meta root's daily-reward controller; none while there is none.</summary>
    public static MainMenu_Button? DailyRewardButton => MetaManager.Instance?.DailyRewardController?.DailyRewardButton;

    public void HandleDecorationButton() => DecorationButtons.SetUnlock(true);

    public override void UpdateStatus(GameStatus newStatus)
    {
        if (newStatus == _currentStatus) return;
        var old = _currentStatus;
        _currentStatus = newStatus;
        switch (newStatus)
        {
            case GameStatus.MainMenu:
                ResumeGameButton.Hide(false);
                CoinManager.Show(false);
                StarManager.Show(false);
                ShowMenu();
                DecorationButtons.ShowButton();
                if (GetDailyRewardButtonAvailable()) DailyRewardButton?.Show(false);
                else DailyRewardButton?.Hide(false);
                break;
            case GameStatus.Decoration:
                DecorationButtons.ButtonController.Hide(false);
                ResumeGameButton.Show(false);
                CoinManager.Show(false);
                StarManager.Show(false);
                DailyRewardButton?.Hide(false);
                break;
            case GameStatus.DecorationCameraFocus:
            case GameStatus.Receipt:
                DecorationButtons.ButtonController.Hide(false);
                ResumeGameButton.Hide(false);
                CoinManager.Show(false);
                StarManager.Show(false);
                DailyRewardButton?.Hide(false);
                break;
            case GameStatus.GamePlay:
            case GameStatus.Gallery:
                DecorationButtons.ButtonController.Hide(false);
                ResumeGameButton.Hide(false);
                CoinManager.Hide(false);
                StarManager.Hide(false);
                DailyRewardButton?.Hide(false);
                break;
            case GameStatus.OnDailyReward:
                ResumeGameButton.Hide(false);
                CoinManager.Show(false);
                StarManager.Show(false);
                ShowMenu();
                DecorationButtons.ButtonController.Hide(false);
                DailyRewardButton?.Hide(false);
                break;
            case GameStatus.None:
                RaiseGameStatusChanged(_lastStatus == GameStatus.None ? GameStatus.MainMenu : _lastStatus);
                break;
        }
        _lastStatus = old;
    }

    /// <summary>Whether the decoration room is open to the player now.</summary>
    public static bool IsDecorationUnlocked() =>
        GameConfig.IsMainMenuActive && GameConfig.IsDecorationMenuActive &&
        ShopState.CustomerIndex >= GameConfig.DecorationActivateLevel;

    protected override void ShowMenu()
    {
        DecorationButtons.SetUnlock(IsDecorationUnlocked());
        MainMenu_Manager.Instance?.Controllers.DecorationController?.UiController?.RaiseCheckDecorationIndicator();
    }
}
