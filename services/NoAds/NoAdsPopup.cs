using System.Globalization;
using com.orvane.iapmanager;
using Platform.Scene;
using Platform.UI;

namespace com.orvane.noads;

/// <summary>The texts of a special-offer popup: the offer price, the normal price and the discount.</summary>
public class NoAdsPopup : Behaviour
{
    public Text? _textOffer;
    public Text? _textRealPrice;
    public Text? _textDiscount;

    /// <summary>Shows the store's prices; nothing changes when the store does not know the offer product.</summary>
    public void SetSpecialOfferProductInfo(string? noAdsOfferProductId, string? noAdsIconProductId)
    {
        var offer = IAPStoreManager.GetProduct(noAdsOfferProductId ?? "");
        if (offer is null) return;
        if (_textOffer is not null) _textOffer.text = offer.metadata.localizedPriceString;
        var icon = IAPStoreManager.GetProduct(noAdsIconProductId ?? "");
        if (icon is null) return;
        if (_textRealPrice is not null) _textRealPrice.text = icon.metadata.localizedPriceString;
        if (_textDiscount is not null) _textDiscount.text = DiscountText(icon.metadata.localizedPrice, offer.metadata.localizedPrice);
    }

    /// <summary>(icon − offer) ÷ icon × 100 as a whole number and "%"; empty when the icon price is 0 or less.</summary>
    public static string DiscountText(decimal iconPrice, decimal offerPrice)
    {
        if (iconPrice <= 0) return "";
        decimal discount = (iconPrice - offerPrice) / iconPrice * 100m;
        return discount.ToString("##", CultureInfo.InvariantCulture) + "%";
    }
}
