namespace Platform.Sdks.Ads;

/// <summary>Error codes of the mediation SDK; <see cref="NoFill"/> is 204.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    NoNetwork = -1009,
    DisplayFailed = -4205,
    AdNotReady = -24,
}
