namespace com.orvane.iapmanager;

/// <summary>Products by catalog key, in catalog order.</summary>
public class ProductInfos
{
    public Dictionary<string, ProductInfo> productInfos = new(StringComparer.Ordinal);
}
