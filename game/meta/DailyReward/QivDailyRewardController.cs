using Game.Shop;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Storage;
using Zar.Tamblo.Systems.MainMenu;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>
/// The daily reward's meta controller: loads the claims and the table, wires the menu button, the popup and the
/// countdown together, and opens the popup by itself when the customer room asks and a reward is due.
/// </summary>
public class QivDailyRewardController : MetaController
{
    public const string AppOpenCountKey = "AppOpenCount";

    /// <summary>Raised by the customer room when the first customer of a run is shown and after each receipt.</summary>
    public static event Action? CheckDeservedReward { add => ShopSignals.CheckDeservedReward += value; remove => ShopSignals.CheckDeservedReward -= value; }

    public QivDailyRewardButton? DailyRewardButton;
    public QivDailyRewardPopUp? DailyRewardPopUp;
    public QivDailyRewardTimer? PopUpTimer;

    public QivDailyRewardItemsInitializer DataInitializer => QivDailyRewardItemsInitializer.Current;
    public List<QivRewardItem> DailyRewardsList => DataInitializer.dailyRewards;

    /// <summary>How many times the game has started; any write adds one to the stored count.</summary>
    public static int AppOpenTime
    {
        get => Preferences.GetInt(AppOpenCountKey, 0);
        set
        {
            Preferences.SetInt(AppOpenCountKey, Preferences.GetInt(AppOpenCountKey, 0) + 1);
            Preferences.Save();
        }
    }

    public static void RaiseCheckDeservedReward() => ShopSignals.RaiseCheckDeservedReward();

    public override void Init()
    {
        QivDailyRewardDataHandler.Init();
        DataInitializer.InitItems();
        GameManager.AfterMiniGameLevelsLoaded += DataSetCompleted;
        if (DailyRewardButton is not null && PopUpTimer is not null)
        {
            DailyRewardButton.Init(PopUpTimer);
            DailyRewardButton.Button.onClick.AddListener(() => DailyRewardPopUp?.ShowPopUp());
            DailyRewardButton.Button.onClick.AddListener(QivDailyRewardEventHandler.SendDRButtonClickEvent);
        }
        PopUpTimer?.Init();
        if (DailyRewardPopUp is not null && PopUpTimer is not null) DailyRewardPopUp.Init(PopUpTimer);
        CheckDeservedReward += OnCheckDeservedReward;
        AppOpenTime = 1;
    }

    public override void DeInit()
    {
        GameManager.AfterMiniGameLevelsLoaded -= DataSetCompleted;
        CheckDeservedReward -= OnCheckDeservedReward;
        if (PopUpTimer is not null)
        {
            DailyRewardButton?.DeInit(PopUpTimer);
            DailyRewardPopUp?.DeInit(PopUpTimer);
            PopUpTimer.DeInit();
        }
    }

    public void DataSetCompleted()
    {
        GameManager.AfterMiniGameLevelsLoaded -= DataSetCompleted;
        if (DailyRewardPopUp is null) return;
        DailyRewardPopUp.SetRewardList(DailyRewardsList);
        QivDailyRewardPopUp.RaiseUpdateUiFields();
        DailyRewardPopUp.SetUiSprites();
        QivDailyRewardTimer.RaiseUpdateNextReward(DailyRewardPopUp.GetNextRewardDateTime());
    }

    public void OnCheckDeservedReward()
    {
        if (DailyRewardPopUp is null) return;
        DailyRewardButton?.UpdateIndicator(DailyRewardPopUp.IsIndicatorActive);
        if (MainMenu_UiStateController.GetDailyRewardButtonAvailable() && DailyRewardPopUp.IsSomethingCollectable() is not null)
        {
            if (!DailyRewardPopUp._isOpen)
            {
                DailyRewardPopUp._isOpen = true;
                DailyRewardPopUp.OnShowPopUp();
            }
            QivDailyRewardButton.RaiseShineActivityChanged(true);
            QivDailyRewardEventHandler.SendDRPopUpOpenEvent();
        }
        else
        {
            QivDailyRewardButton.RaiseShineActivityChanged(false);
        }
    }

    /// <summary>Whether the daily reward is offered: not in the first run before the first customers, not when switched off, not when all is collected.</summary>
    public bool IsAvailable()
    {
        if (AppOpenTime == 1 && ShopState.CustomerIndex + 1 < GameConfig.FirstOpenDailyLvl)
            return false;
        if (!GameConfig.IsDailyRewardActive) return false;
        return QivDailyRewardDataHandler.GetRewardCollectDateTime() < DailyRewardsList.Count;
    }
}
