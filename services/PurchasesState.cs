using com.orvane.iapmanager;

namespace com.orvane.sdk;

/// <summary>Resets the class-wide state of purchases, the no-ads offer, the popup kit, rating and the idle interstitial.</summary>
internal static class PurchasesState
{
    internal static void ResetForTests()
    {
        IAPStoreManager.ResetForTests();
        com.orvane.ingamepopups.InGamePopups.ResetForTests();
        RatingSystem.ResetForTests();
        com.orvane.noads.NoAdsManager.ResetForTests();
        OrvaneInternalNoAdsHandler.ResetForTests();
        NoTouchInterstitialManager.ResetForTests();
    }
}
