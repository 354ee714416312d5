/*
 * Carries one catalog entry's ids and type, with metadata that starts from the catalog's texts and
 * is overwritten through SetMeta once the store reports its own.
 */
using Platform.Sdks.Store;

namespace com.orvane.iapmanager;

/// <summary>One catalog product with the metadata the store reported for it.</summary>
public class ProductInfo
{
    public event Action? OnMetaChanged;
    public string id = "";
    public ProductType type;
    public string appleAppStoreId = "";
    public string googlePlayStoreId = "";
    public string trackingKey = "";
    public ProductInfoMeta meta;

    public ProductInfo() => meta = new ProductInfoMeta("", "", "", 0f);

    public ProductInfo(string id, ProductType type, string appleAppStoreId, string googlePlayStoreId, string title, string description)
    {
        this.id = id;
        this.type = type;
        this.appleAppStoreId = appleAppStoreId;
        this.googlePlayStoreId = googlePlayStoreId;
        trackingKey = "";
        // Until SetMeta runs, the currency code is empty and the price 0.
        meta = new ProductInfoMeta(title, description, "", 0f);
    }

    public void SetMeta(string title, string description, string currencyCode, float price)
    {
        meta.title = title;
        meta.description = description;
        meta.currencyCode = currencyCode;
        meta.price = price;
        // Raised last so handlers see all four new values; it fires even when none of them
        // differs.
        OnMetaChanged?.Invoke();
    }
}
