/*
 * Holds the data exchanged with an attribution SDK: the install's origin, failed deliveries, and
 * the events and ad-revenue records that callers fill in before tracking. Events and revenue
 * records start with their required identifier and gain optional parts through setters, where null
 * means "not given".
 */
namespace Platform.Sdks.Attribution;

/// <summary>Where the attribution SDK says this install came from.</summary>
public sealed record AttributionData(string? TrackerToken, string? TrackerName, string? Adid, string? Campaign);

/// <summary>A tracked event the SDK could not deliver.</summary>
public sealed record AttributionEventFailure(string? Adid, string? Timestamp, string? Message, string? CallbackId, string? EventToken);

/// <summary>One SDK event: token, optional revenue, callback and partner parameters in order, ids.</summary>
public sealed class AttributionEvent
{
    /// <summary>
    /// A list rather than a dictionary, so parameters keep the order of adding and a repeated key
    /// is kept twice.
    /// </summary>
    private readonly List<(string Key, string? Value)> _callback = new();
    private readonly List<(string Key, string? Value)> _partner = new();

    public AttributionEvent(string eventToken) => EventToken = eventToken;

    public string EventToken { get; }
    /// <summary>
    /// Null means no revenue was set, which differs from a revenue of 0.
    /// </summary>
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? TransactionId { get; private set; }
    public string? CallbackId { get; private set; }
    public IReadOnlyList<(string Key, string? Value)> CallbackParameters => _callback;
    public IReadOnlyList<(string Key, string? Value)> PartnerParameters => _partner;

    /// <summary>
    /// Sets amount and currency together so that neither is present without the other; a second
    /// call replaces both.
    /// </summary>
    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string? value) => _callback.Add((key, value));
    public void AddPartnerParameter(string key, string? value) => _partner.Add((key, value));
    public void SetTransactionId(string id) => TransactionId = id;
    public void SetCallbackId(string id) => CallbackId = id;
}

/// <summary>One ad-revenue record for the SDK.</summary>
public sealed class AttributionAdRevenue
{
    public AttributionAdRevenue(string source) => Source = source;

    public string Source { get; }
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenueUnit { get; set; }
    public string? AdRevenuePlacement { get; set; }

    /// <summary>
    /// Same pairing of amount and currency as in AttributionEvent.
    /// </summary>
    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }
}
