namespace com.orvane.iapmanager;

/// <summary>The catalog read from the asset and the products the store is set up with.</summary>
public class IAPStoreCatalog
{
    public ProductInfos ProductListToAdd = new();

    /// <summary>The catalog's products: the store is set up with them and every lookup uses them.</summary>
    public ProductInfos ProductList => ProductListToAdd;
}
