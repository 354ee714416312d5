using Platform.Core;
using Platform.Scene;

namespace com.orvane.sdk;

/// <summary>The scene's access point to the idle interstitial. It stays off: <see cref="RCCallback"/> switches nothing on.</summary>
public class NoTouchInterstitialManager : Behaviour
{
    public NoTouchInterstitialController? _controller;

    private sealed class State
    {
        public NoTouchInterstitialManager? Instance;
    }

    private static State S => EngineLocal<State>.Value;

    public static NoTouchInterstitialManager? Instance { get => S.Instance; private set => S.Instance = value; }

    protected override void Awake()
    {
        Instance = this;
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ChangeWaitTime(float time) => _controller?.NewAnimWaitTime(time);

    public void Initialize() =>
        OrvaneSDK.DoIfOrWhenOccured(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, () => OrvaneSDK.DoConsentRequiringAction(RCCallback));

    /// <summary>Reached after the fetch and the consent result. The idle interstitial is not switched on in this game.</summary>
    public void RCCallback(bool consent) { }
}
