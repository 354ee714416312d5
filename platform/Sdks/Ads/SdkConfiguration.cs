namespace Platform.Sdks.Ads;

/// <summary>What the mediation SDK reports when it has initialised.</summary>
public sealed record SdkConfiguration(bool HasUserConsent, string CountryCode);
