/*
 * Sends the daily reward's analytics events. Each method starts from Opening, which supplies the
 * level index, adds its own values where it has some and passes the result to the SDK with null as
 * the last argument.
 */
using com.orvane.sdk;
using MiniGameSystem.Managers;
using Platform.Scene;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>The daily reward's analytics events, each with the level index first and no options.</summary>
public class QivDailyRewardEventHandler : Behaviour
{
    /// <summary>
    /// Falls back to 0 when no level session exists, so events can also be sent before one starts.
    /// </summary>
    private static int LevelIndex => LevelManager.Session?.CurrentLevelIndex ?? 0;

    /// <summary>
    /// Builds a new dictionary per call, so keys added for one event do not leak into another.
    /// </summary>
    private static Dictionary<string, object> Opening() => new() { ["GD_LevelIndex"] = LevelIndex };

    public static void SendDRButtonClickEvent() => OrvaneSDK.SendAnalyticEvent("dr_button_click", Opening(), null);
    public static void SendDRPopUpOpenEvent() => OrvaneSDK.SendAnalyticEvent("dr_popup_open", Opening(), null);
    public static void SendDRPopUpCloseEvent() => OrvaneSDK.SendAnalyticEvent("dr_popup_close", Opening(), null);

    public static void SendDRClaimEvent(QivRewardItem rewardItem)
    {
        var data = Opening();
        data["Type"] = rewardItem.Type;
        data["SubType"] = rewardItem.SubType;
        data["Amount"] = rewardItem.Amount;
        data["Day"] = rewardItem.Day;
        OrvaneSDK.SendAnalyticEvent("dr_claim", data, null);
    }

    public static void SendDRItemSelectionTryEvent(Decoration_UiDailyItem uiDailyItem, int targetDay)
    {
        var data = Opening();
        data["ItemType"] = uiDailyItem.ItemType;
        data["ItemOrder"] = uiDailyItem.ItemOrder;
        data["TargetDay"] = targetDay;
        // The number of days claimed so far, not a calendar day: after three claims it is 3.
        data["CurrentDay"] = QivDailyRewardDataHandler.GetRewardCollectDateTime();
        OrvaneSDK.SendAnalyticEvent("dr_item_selection_try", data, null);
    }
}
