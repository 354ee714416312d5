using System.Text.Json;

namespace Platform.Sdks.Store;

/// <summary>A product's price in the simulated store; missing texts fall back to the catalog's.</summary>
public sealed record SimulatedProduct(decimal price, string currency, string priceText, string? title = null, string? description = null);

/// <summary>The knobs of the simulated store (section "store" of "settings.json").</summary>
public sealed class StoreSettings
{
    public const string SectionName = "store";

    public bool GameServicesFails { get; set; }
    public double InitDelaySeconds { get; set; } = 0.3;
    /// <summary>"ok", "fail:&lt;reason&gt;" or "never".</summary>
    public string InitOutcome { get; set; } = "ok";
    /// <summary>Empty shows the purchase dialog; "buy", "cancel" or "fail" answer on a later frame instead.</summary>
    public string AutoAnswer { get; set; } = "";
    public bool RedeliverOwnedOnStart { get; set; } = true;
    public bool HasRestoreExtension { get; set; } = true;
    public double RestoreDelaySeconds { get; set; } = 0.3;
    /// <summary>"ok" or "fail".</summary>
    public string RestoreOutcome { get; set; } = "ok";
    /// <summary>Overrides of the built-in price table, by product id.</summary>
    public Dictionary<string, SimulatedProduct> Products { get; } = new(StringComparer.Ordinal);

    public static StoreSettings From(SettingsSection s)
    {
        var o = new StoreSettings();
        s.WarnUnknownKeys("gameServicesFails", "initDelaySeconds", "initOutcome", "autoAnswer", "redeliverOwnedOnStart",
            "hasRestoreExtension", "restoreDelaySeconds", "restoreOutcome", "products");
        o.GameServicesFails = s.Bool("gameServicesFails", o.GameServicesFails);
        o.InitDelaySeconds = s.Number("initDelaySeconds", o.InitDelaySeconds, 0, 3600);
        o.InitOutcome = s.Text("initOutcome", o.InitOutcome, "ok", "never", "fail:PurchasingUnavailable", "fail:NoProductsAvailable", "fail:AppNotKnown");
        o.AutoAnswer = s.Text("autoAnswer", o.AutoAnswer, "", "buy", "cancel", "fail");
        o.RedeliverOwnedOnStart = s.Bool("redeliverOwnedOnStart", o.RedeliverOwnedOnStart);
        o.HasRestoreExtension = s.Bool("hasRestoreExtension", o.HasRestoreExtension);
        o.RestoreDelaySeconds = s.Number("restoreDelaySeconds", o.RestoreDelaySeconds, 0, 3600);
        o.RestoreOutcome = s.Text("restoreOutcome", o.RestoreOutcome, "ok", "fail");
        if (s.Raw("products") is { } products)
        {
            if (products.ValueKind != JsonValueKind.Object) s.Warn("products", "an object of products by id");
            else
                foreach (var p in products.EnumerateObject())
                {
                    if (SimulatedStore.ReadProduct(p.Value) is { } product) o.Products[p.Name] = product;
                    else s.Warn("products." + p.Name, "an object with a number \"price\" and texts \"currency\" and \"priceText\"");
                }
        }
        return o;
    }
}
