/*
 * Hooks the engine's start event at load; when that event first fires, unsubscribes and announces
 * consent as resulted without asking the player anything.
 */
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>Tells the SDK that consent is resolved: a plain "CONSENT_RESULTED" at the app's first start callback.</summary>
public static class OrvaneConsentManager
{
    private sealed class State
    {
        public Action? _requestConsent;
    }

    private static State S => EngineLocal<State>.Value;

    private static Action? _requestConsent { get => S._requestConsent; set => S._requestConsent = value; }

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void Initialize()
    {
        _requestConsent = RequestConsent;
        OrvaneSDK.AddListener(OrvaneEvent.Engine.ON_START, _requestConsent);
    }

    public static void RequestConsent()
    {
        // Unsubscribing before sending keeps a later start event from announcing consent again; a
        // call made before Initialize skips this and still sends.
        if (_requestConsent is not null) OrvaneSDK.TryRemoveListener(OrvaneEvent.Engine.ON_START, _requestConsent);
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Consent.RESULTED);
    }
}
