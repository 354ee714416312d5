namespace Platform.Sdks.Store;

public enum ProductType { Consumable, NonConsumable }

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>Why the store could not start.</summary>
public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

/// <summary>What the listener answers for a delivered purchase.</summary>
public enum PurchaseProcessingResult { Complete, Pending }

/// <summary>The product as the app declared it.</summary>
public sealed record ProductDefinition(string id, ProductType type);

/// <summary>What the store says about a product, in the player's language and currency.</summary>
public sealed record ProductMetadata(string localizedPriceString, string localizedTitle, string localizedDescription,
    string isoCurrencyCode, decimal localizedPrice);

/// <summary>One product of the store, with its receipt once owned.</summary>
public sealed class Product
{
    public Product(ProductDefinition definition, ProductMetadata metadata)
    {
        this.definition = definition;
        this.metadata = metadata;
    }

    public ProductDefinition definition { get; }
    public ProductMetadata metadata { get; }
    public bool hasReceipt => receipt is not null;
    public string? receipt { get; internal set; }
    public string? transactionID { get; internal set; }
}

/// <summary>The store's products in the order they were added.</summary>
public sealed class ProductCollection
{
    private readonly List<Product> _all;

    public ProductCollection(List<Product> products) => _all = products;

    public Product[] all => _all.ToArray();

    public Product? WithID(string id)
    {
        foreach (var p in _all)
            if (p.definition.id == id) return p;
        return null;
    }
}

/// <summary>A purchase handed to the listener.</summary>
public sealed record PurchaseEventArgs(Product purchasedProduct);

/// <summary>A product's id on each named store.</summary>
public sealed class IDs : Dictionary<string, string>
{
    public IDs() : base(StringComparer.Ordinal) { }
}

/// <summary>The products the app asks the store to set up, built from the purchasing module.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<(string id, ProductType type, IDs storeIds)> _products = new();

    internal ConfigurationBuilder() { }

    public IReadOnlyList<(string id, ProductType type, IDs storeIds)> products => _products;

    public ConfigurationBuilder AddProduct(string id, ProductType type, IDs storeIds)
    {
        _products.Add((id, type, storeIds));
        return this;
    }
}

public interface IStoreController
{
    ProductCollection products { get; }
    void InitiatePurchase(string productId);
}

/// <summary>Restore of earlier transactions; only some stores offer it.</summary>
public interface IRestoreExtension
{
    void RestoreTransactions(Action<bool, string?> callback);
}

public interface IExtensionProvider
{
    /// <summary>The extension of type <typeparamref name="T"/>, or null when the store has none.</summary>
    T? GetExtension<T>() where T : class;
}

/// <summary>Receives the store's callbacks, each on the main thread on a later frame.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason reason, string? message);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

public enum ServicesInitializationState { Uninitialized, Initializing, Initialized }

/// <summary>The store's game-services layer, started once before the store.</summary>
public interface IGameServices
{
    ServicesInitializationState State { get; }
    /// <summary>Starts the layer; the task completes on the main thread on a later frame.</summary>
    Task InitializeAsync(string environmentName);
}

/// <summary>The in-app purchase store as the services see it.</summary>
public interface IPurchaseStore
{
    IGameServices GameServices { get; }
    /// <summary>A builder from the store's standard purchasing module.</summary>
    ConfigurationBuilder CreateBuilder();
    void Initialize(IStoreListener listener, ConfigurationBuilder builder);
}
