namespace com.orvane.sdk;

/// <summary>Why an ad failed, as the ad wrapper sends it on the bus.</summary>
public class OrvaneAdError : IDisposable
{
    public const string UNDEFINED_VALUE = "Undefined";

    public OrvaneAdErrorType AdErrorType;
    public OrvaneAdInfo AdInfo;
    public string Error = UNDEFINED_VALUE;
    public string Description = UNDEFINED_VALUE;

    public OrvaneAdError(OrvaneAdType orvaneAdType, OrvaneAdErrorType orvaneAdErrorType)
    {
        AdErrorType = orvaneAdErrorType;
        AdInfo = OrvaneAdInfo.New(orvaneAdType);
    }

    public void Dispose() => GC.SuppressFinalize(this);
}
