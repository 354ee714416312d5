/*
 * Handles the panel's vibration and sound buttons, which Initialize subscribes. Each click flips
 * the saved switch; a sound click also sends an analytics event and tells SoundManager.
 */
using com.orvane.sdk;

namespace MiniGameSystem.Managers;

public partial class GameDataManager
{
    public const string SoundOnEvent = "UI_Button_SoundON";
    public const string SoundOffEvent = "UI_Button_SoundOFF";

    private void OnVibrationButtonClicked() => _gameData.Vibration = !_gameData.Vibration;

    private void OnSoundButtonClicked()
    {
        bool on = !_gameData.Sound;
        _gameData.Sound = on;
        SessionData? session = LevelManager.Session;
        // Outside a level session the event is still sent, with level index 0.
        var parameters = new Dictionary<string, object>
        {
            ["LevelIndex"] = session?.CurrentLevelIndex ?? 0,
            ["Level_Tag"] = session?.CurrentLevelID.ToString() ?? "",
        };
        OrvaneSDK.SendAnalyticEvent(on ? SoundOnEvent : SoundOffEvent, parameters, null);
        IsSoundEnabled = on;
        SoundManager.ActivateSound(on);
    }
}
