using Platform.Scene;
using Platform.UI;

namespace com.orvane.noads;

/// <summary>A button that starts a no-ads purchase; what it buys is up to the derived button.</summary>
public abstract class NoAdsButton : Behaviour
{
    public Button? _button;

    protected override void Awake() => _button?.onClick.AddListener(Handle_NoAds_Purchase);

    protected abstract void Handle_NoAds_Purchase();
}

/// <summary>The no-ads icon's button: buys the icon product.</summary>
public class NoAdsIconButton : NoAdsButton
{
    public event Action? NoAdsIconClicked;

    protected override void Handle_NoAds_Purchase() => NoAdsIconClicked?.Invoke();
}

/// <summary>The special offer's buy button: buys the offer product.</summary>
public class NoAdsOfferButton : NoAdsButton
{
    public event Action? NoAdsOfferClicked;

    protected override void Handle_NoAds_Purchase() => NoAdsOfferClicked?.Invoke();
}

/// <summary>The special offer's "No thanks" button: closes the offer.</summary>
public class NoThanksButton : Behaviour
{
    public Button? _button;

    protected override void Awake() => _button?.onClick.AddListener(Handle_NoThanks);

    private void Handle_NoThanks() => NoAdsManager.HideNoAdsSpecialOffer();
}
