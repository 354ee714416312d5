using MiniGameSystem.GameData;
using com.orvane.sdk;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;

namespace MiniGameSystem.Managers;

/// <summary>Counts completed sessions and, past a remote threshold, asks for the store rating every Nth time.</summary>
public sealed class RateUsManager : Behaviour
{
    public const string SessionKey = "__RATEUSSESSION__";
    public const string AttemptKey = "__RATEUSIOSATTEMPTCOUNT__";

    private sealed class State { public RateUsManager? instance; }

    private static State S => EngineLocal<State>.Value;

    public static RateUsManager? Instance { get => S.instance; internal set => S.instance = value; }

    private static int _sessionCount
    {
        get => Preferences.GetInt(SessionKey, 0);
        set => Preferences.SetInt(SessionKey, value);
    }

    private static int _showAttempts
    {
        get => Preferences.GetInt(AttemptKey, 0);
        set => Preferences.SetInt(AttemptKey, value);
    }

    public void Initialize() => Instance = this;

    public void OnLevelSessionCompleted()
    {
        int s = _sessionCount + 1;
        _sessionCount = s;
        if (s + 1 < GameConfig.ShowRateUsAfterLevel) return;
        int a = _showAttempts;
        _showAttempts = a + 1;
        int divisor = GameConfig.RateUsShowInEachXCall;
        // A divisor of 0 counts as no division: only the first attempt asks.
        bool ask = divisor == 0 ? a == 0 : a % divisor == 0;
        if (ask) OrvaneSDK.ShowRateUs();
    }
}
