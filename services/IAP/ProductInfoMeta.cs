/*
 * Holds one product's display values; ProductInfo.SetMeta changes them in place, so code that
 * keeps a reference to this object sees the update.
 */
namespace com.orvane.iapmanager;

/// <summary>A product's store metadata: localized texts, currency and price.</summary>
public class ProductInfoMeta
{
    public string title;
    public string description;
    public string currencyCode;
    public float price;

    public ProductInfoMeta(string title, string description, string currencyCode, float price)
    {
        this.title = title;
        this.description = description;
        this.currencyCode = currencyCode;
        this.price = price;
    }
}
