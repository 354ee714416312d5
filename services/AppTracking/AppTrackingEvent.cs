namespace com.orvane.sdk;

/// <summary>
/// One attribution event on its way to the attribution SDK. Callback and partner parameters are flat lists
/// of alternating keys and values, so insertion order is kept and a key may appear more than once; a list
/// exists only once its first parameter has been added.
/// </summary>
public sealed class AppTrackingEvent
{
    internal string? currency;
    internal string? eventToken;
    internal string? callbackId;
    internal string? transactionId;
    internal double? revenue;
    internal List<string?>? partnerList;
    internal List<string?>? callbackList;

    public AppTrackingEvent() { }

    public AppTrackingEvent(string eventToken) => this.eventToken = eventToken;

    public string? EventToken => eventToken;
    public string? Currency => currency;
    public string? TransactionId => transactionId;
    public double? Revenue => revenue;
    public List<string?>? PartnerList => partnerList;
    public List<string?>? CallbackList => callbackList;
    public string? CallbackId => callbackId;

    public void setRevenue(double amount, string? currency)
    {
        revenue = amount;
        this.currency = currency;
    }

    public void addCallbackParameter(string key, string? value)
    {
        callbackList ??= new List<string?>();
        callbackList.Add(key);
        callbackList.Add(value);
    }

    public void addCallbackParameters(Dictionary<string, string?> parameters)
    {
        callbackList ??= new List<string?>();
        foreach (var (key, value) in parameters)
        {
            callbackList.Add(key);
            callbackList.Add(value);
        }
    }

    public void addPartnerParameter(string key, string? value)
    {
        partnerList ??= new List<string?>();
        partnerList.Add(key);
        partnerList.Add(value);
    }

    public void setTransactionId(string? id) => transactionId = id;
    public void setCallbackId(string? id) => callbackId = id;
}
