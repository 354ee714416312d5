using Platform.Scene;

namespace Platform.Sdks.Attribution;

/// <summary>The attribution SDK as its wrapper uses it. Callbacks arrive on the main thread on a later frame.</summary>
public interface IAttribution
{
    void Configure(string appToken, string environment, Action<AttributionData> onAttributionChanged,
        Action<AttributionEventFailure> onEventFailure, string logLevel, string sceneName);

    /// <summary>Adds the SDK's component to its persistent scene object.</summary>
    void AttachTo(SceneObject host);

    void Start();

    /// <summary>The attribution, or null while the SDK has none.</summary>
    AttributionData? GetAttribution();

    void TrackEvent(AttributionEvent attributionEvent);
    void TrackAdRevenue(AttributionAdRevenue adRevenue);

    /// <summary>Asks for the device's advertising id; the answer ("" when none) comes on a later frame.</summary>
    void GetAdvertisingId(Action<string> onId);
}
