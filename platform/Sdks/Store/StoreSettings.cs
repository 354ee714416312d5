namespace Platform.Sdks.Store;

/// <summary>A product's price in the simulated store; missing texts fall back to the catalog's.</summary>
public sealed record SimulatedProduct(decimal price, string currency, string priceText, string? title = null, string? description = null);

/// <summary>The knobs of the simulated store (section "store" of settings.json).</summary>
public sealed class StoreSettings
{
    public bool gameServicesFails;
    public double initDelaySeconds = 0.3;
    /// <summary>"ok", "fail:&lt;reason&gt;" or "never".</summary>
    public string initOutcome = "ok";
    /// <summary>null shows the purchase dialog; "buy", "cancel" or "fail" answer on a later frame instead.</summary>
    public string? autoAnswer;
    public bool redeliverOwnedOnStart = true;
    public bool hasRestoreExtension = true;
    public double restoreDelaySeconds = 0.3;
    /// <summary>"ok" or "fail".</summary>
    public string restoreOutcome = "ok";
    /// <summary>Overrides of the built-in price table, by product id.</summary>
    public Dictionary<string, SimulatedProduct> products = new(StringComparer.Ordinal);
}
