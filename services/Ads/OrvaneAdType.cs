/*
 * Tells which ad format an info, error or impression object describes.
 */
namespace com.orvane.sdk;

public enum OrvaneAdType
{
    BANNER = 0,
    REWARDED = 1,
    INTERSTITIAL = 2,
}
