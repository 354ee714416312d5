/*
 * Sends named events to the SDK, each with a map from Common, which takes the level from the
 * manager or, without one, from the saved preferences. The button events go straight through Send,
 * while stage and level completion add their own keys first. FirstTouch alone depends on earlier
 * calls, through a flag in engine-local state.
 */
using com.orvane.sdk;
using Platform.Core;
using Platform.Storage;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The carpet game's own analytics events, each tagged with the customer's index and name.</summary>
public static class CustomEventHandler
{
    public const string FirstTouchEvent = "Custom_GD_Level_FirstTouch ";

    /// <summary>The first touch of this carpet has been reported; cleared at every level install.</summary>
    public static bool IsFirstTouch { get => S.IsFirstTouch; set => S.IsFirstTouch = value; }

    private sealed class State
    {
        public bool IsFirstTouch;
    }

    private static State S => EngineLocal<State>.Value;

    public static void UIButtonPlay(CarpetCleaningMinigameManager? manager) => Send("Custom_UI_Button_Play", manager);
    public static void UIButtonDone(CarpetCleaningMinigameManager? manager) => Send("Custom_UI_Button_Done", manager);
    public static void UIButtonNext(CarpetCleaningMinigameManager? manager) => Send("Custom_UI_Button_Next", manager);
    /// <summary>
    /// Reported under the name Social, so look for that and not for Screenshot in the analytics.
    /// </summary>
    public static void UIButtonScreenshot(CarpetCleaningMinigameManager? manager) => Send("Custom_UI_Button_Social", manager);
    public static void UIButtonGallery(CarpetCleaningMinigameManager? manager) => Send("Custom_UI_Button_Gallery", manager);
    public static void UIButtonClaim(CarpetCleaningMinigameManager? manager) => Send("Custom_UI_Button_Claim", manager);

    public static void FirstTouch(CarpetCleaningMinigameManager? manager)
    {
        if (IsFirstTouch) return;
        // Set before sending, so further touches return early until the flag is cleared.
        IsFirstTouch = true;
        Send(FirstTouchEvent, manager);
    }

    public static void StageDuration(CarpetCleaningMinigameManager? manager, int stageIndex, float duration)
    {
        // Common builds a new map on each call, so the keys added here do not reach other events.
        var map = Common(manager);
        map["StageIndex"] = stageIndex;
        map["StageDuration"] = duration;
        OrvaneSDK.SendAnalyticEvent("Custom_GD_Stage_Complete", map, null);
    }

    public static void LevelCompleted(CarpetCleaningMinigameManager? manager, float levelDuration)
    {
        var map = Common(manager);
        // The whole level's time uses the same key as a single stage's; the event name tells them
        // apart.
        map["StageDuration"] = levelDuration;
        OrvaneSDK.SendAnalyticEvent("Custom_GD_Level_Complete", map, null);
    }

    /// <summary>
    /// The index goes out as saved: a stored 4 is sent as 4, while GameProgressHooks reports 5 for
    /// the same customer.
    /// </summary>
    private static void Send(string name, CarpetCleaningMinigameManager? manager) =>
        OrvaneSDK.SendAnalyticEvent(name, Common(manager), null);

    /// <summary>"LevelIndex" then "LevelTag"; without a mini game yet, the saved index and an empty tag.</summary>
    private static Dictionary<string, object> Common(CarpetCleaningMinigameManager? manager) => new()
    {
        ["LevelIndex"] = manager is not null ? manager.LevelIndex : Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0),
        ["LevelTag"] = manager?.CurrentCustomerNameGetter ?? "",
    };
}
