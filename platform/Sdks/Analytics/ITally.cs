using Platform.Scene;

namespace Platform.Sdks.Analytics;

/// <summary>The second analytics service as the SDK adapter uses it.</summary>
public interface ITally
{
    /// <summary>Adds the service's component to its scene object.</summary>
    void AttachTo(SceneObject host);

    void Initialize();
    void SetEnabledEventSubmission(bool enabled);

    /// <summary>Subscribes the service's own ad-impression integration.</summary>
    void SubscribeAdImpressions();

    /// <summary>Records a design event with custom fields.</summary>
    void NewDesignEvent(string eventId, IReadOnlyDictionary<string, object?> customFields);

    /// <summary>Records an ad event; <paramref name="errorKind"/> only for failures.</summary>
    void RecordAdEvent(TallyAdAction action, TallyAdType adType, string? network, string? placement, TallyAdError? errorKind = null);
}
