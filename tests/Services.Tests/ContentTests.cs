/*
 * Checks the shipped content itself: the store catalog against its price table, and the popup
 * template against the parts the popup code reaches for. xUnit creates a new instance for each
 * test, so each one gets its own purchases host, registers the resources in the constructor and
 * disposes the host at the end. The tests then load everything through Resources.
 */
using System.Text.Json;
using com.orvane.iapmanager;
using com.orvane.ingamepopups;
using Content;
using Platform.Scene;
using Platform.Sdks.Fonts;
using Platform.UI;
using Resources = Platform.Assets.Resources;

namespace Services.Tests;

[Collection("engine")]
public sealed class ContentTests : IDisposable
{
    private readonly PurchasesTestHost _host = new(catalog: null);

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the resources are
    /// registered.
    /// </summary>
    public ContentTests()
    {
        ContentResources.Register();
        InGamePopupTemplate.Register();
    }

    public void Dispose() => _host.Dispose();

    private static readonly string[] Fields = ["ITEM_ID", "IS_CONSUMABLE", "APPLE_STORE_ID", "GP_STORE_ID", "TITLE", "DESCRIPTION"];

    [Fact]
    public void The_shipped_catalog_keeps_the_catalog_rules_and_every_product_has_a_price()
    {
        string text = Resources.LoadText(IAPStoreManager.CatalogPath)!;
        var catalog = new IAPStoreCatalog();
        // ParseCatalog returns null when it has nothing to object to.
        Assert.Null(IAPStoreManager.ParseCatalog(text, catalog));
        using var doc = JsonDocument.Parse(text);
        using var prices = JsonDocument.Parse(Resources.LoadText(Platform.Sdks.Store.SimulatedStore.ProductTablePath)!);
        var keys = new List<string>();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            keys.Add(entry.Name);
            // Both sides are sorted, so field order is free, but a missing or extra field fails.
            Assert.Equal(Fields.Order(), entry.Value.EnumerateObject().Select(f => f.Name).Order());
            // Values must be JSON strings, flags included: "FALSE" is text and not the JSON value
            // false.
            Assert.All(entry.Value.EnumerateObject(), f => Assert.Equal(JsonValueKind.String, f.Value.ValueKind));
            Assert.Equal(entry.Name, entry.Value.GetProperty("ITEM_ID").GetString());
            Assert.Equal(entry.Name, entry.Value.GetProperty("APPLE_STORE_ID").GetString());
            Assert.Equal(entry.Name, entry.Value.GetProperty("GP_STORE_ID").GetString());
            Assert.Equal("FALSE", entry.Value.GetProperty("IS_CONSUMABLE").GetString());
            Assert.StartsWith(Platform.Core.Application.identifier + ".noads", entry.Name, StringComparison.Ordinal);
            // GetProperty throws if the price table lacks the product, so a missing price fails
            // here too.
            Assert.NotNull(Platform.Sdks.Store.SimulatedStore.ReadProduct(prices.RootElement.GetProperty(entry.Name)));
        }
        Assert.Equal(["com.carpetshop.game.noads", "com.carpetshop.game.noadsoffer", "com.carpetshop.game.noadsoffer1"], keys);
    }

    [Fact]
    public void The_popup_template_and_fallback_font_are_registered_and_the_template_has_what_the_kit_reaches()
    {
        var template = Assert.IsType<Template>(Resources.Load<object>(InGamePopups.TemplatePath));
        Assert.IsType<FontAsset>(Resources.Load<object>(InGamePopups.ChineseFontPath));
        var root = World.Current.Instantiate(template);
        var popup = root.GetComponent<InGamePopup>()!;
        // The largest signed 16-bit value, which keeps the popup above canvases with a lower
        // order.
        Assert.Equal(32767, popup._canvas!.sortingOrder);
        Assert.NotNull(popup._bgBlocker);
        Assert.NotNull(popup._popupWindowRT);
        Assert.NotNull(popup._titleText);
        Assert.Equal(HorizontalWrapMode.Wrap, popup._contentText!.horizontalOverflow);
        Assert.NotNull(popup._contentText.GetComponent<TMPLinkHandler>());
        Assert.False(popup._exampleButtonObject!.activeSelf);
        // The example button is inactive, so the search must include inactive objects to find its
        // text.
        Assert.NotNull(popup._exampleButtonObject.GetComponentInChildren<Text>(includeInactive: true));
        Assert.Same(popup._buttonsField!.transform, popup._exampleButtonObject.transform.parent);
    }
}
