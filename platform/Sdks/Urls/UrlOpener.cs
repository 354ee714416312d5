using System.Diagnostics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Sdks.Urls;

/// <summary>Opens web addresses and store pages for the app.</summary>
public interface IUrlOpener
{
    /// <summary>What happened to the request: "launched", "logged" or "refused".</summary>
    string OpenURL(string url);
}

/// <summary>The knobs of the URL opener (section "urls" of settings.json).</summary>
public sealed class UrlOpenerSettings
{
    public const string SectionName = "urls";

    public bool AllowHttp { get; set; }
    /// <summary>Start the system's browser; null means "only when the game has a window".</summary>
    public bool? Launch { get; set; }

    public static UrlOpenerSettings From(SettingsSection s)
    {
        var o = new UrlOpenerSettings();
        s.WarnUnknownKeys("allowHttp", "launch");
        o.AllowHttp = s.Bool("allowHttp", o.AllowHttp);
        if (s.Raw("launch") is { } launch)
        {
            if (launch.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False) o.Launch = launch.GetBoolean();
            else s.Warn("launch", "true or false");
        }
        return o;
    }
}

/// <summary>
/// Opens only absolute https addresses (http too when allowed) with the system's opener, one argument and
/// never through a shell; "market:" store pages are logged only; every other address is refused and logged
/// by its scheme alone. Headless hosts never launch anything. Each request goes to "logs/urls.jsonl".
/// </summary>
public sealed class UrlOpener : EngineSystem, IUrlOpener
{
    public const string Launched = "launched", LoggedOnly = "logged", Refused = "refused";

    public static UrlOpener Current => Engine.RequireCurrent().GetSystem<UrlOpener>();

    private UrlOpenerSettings? _settings;

    /// <summary>Section "urls" of "settings.json", read on first use.</summary>
    public UrlOpenerSettings Settings
    {
        get => _settings ??= UrlOpenerSettings.From(SdkStandIns.Current.Settings.Section(UrlOpenerSettings.SectionName));
        set => _settings = value;
    }
    public JsonLinesLog Log => SdkStandIns.Current.GetLog("urls");

    /// <summary>Starts the system's opener; tests may replace it.</summary>
    internal Action<string> Launcher { get; set; } = LaunchWithSystemOpener;

    public static string Open(string url) => Current.OpenURL(url);

    public string OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.IsFile && !url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return Write(Refused, SchemeOf(url), null, null);
        string scheme = uri.Scheme.ToLowerInvariant();
        if (scheme == "market")
        {
            string package = PackageOf(uri);
            Platform.Core.Log.Info($"store page requested for {package}");
            return Write(LoggedOnly, scheme, null, package);
        }
        bool web = scheme == Uri.UriSchemeHttps || scheme == Uri.UriSchemeHttp && Settings.AllowHttp;
        if (!web) return Write(Refused, scheme, null, null);
        bool launch = Settings.Launch ?? Engine.GetSystem<Presentation>().HasWindow;
        if (!launch) return Write(LoggedOnly, scheme, uri.Host, null);
        try
        {
            Launcher(uri.AbsoluteUri);
            return Write(Launched, scheme, uri.Host, null);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Platform.Core.Log.Warning($"The address could not be opened: {e.Message}");
            return Write(LoggedOnly, scheme, uri.Host, null);
        }
    }

    private string Write(string outcome, string scheme, string? host, string? package)
    {
        if (outcome == Refused) Platform.Core.Log.Warning($"An address with the scheme '{scheme}' was refused.");
        var line = Log.Begin("OpenURL").Str("scheme", scheme);
        if (host is not null) line.Str("host", host);
        if (package is not null) line.Str("package", package);
        line.Str("outcome", outcome).End();
        return outcome;
    }

    /// <summary>The scheme of an address that did not parse, or "" for a relative one; never the rest of it.</summary>
    private static string SchemeOf(string url)
    {
        int colon = url.IndexOf(':');
        if (colon <= 0) return "";
        var s = url.AsSpan(0, colon);
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.')) return "";
        return s.ToString().ToLowerInvariant();
    }

    private static string PackageOf(Uri uri)
    {
        foreach (var part in uri.Query.TrimStart('?').Split('&'))
            if (part.StartsWith("id=", StringComparison.Ordinal)) return Uri.UnescapeDataString(part[3..]);
        return "";
    }

    private static void LaunchWithSystemOpener(string url)
    {
        var info = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe")
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open")
            : new ProcessStartInfo("xdg-open");
        info.UseShellExecute = false;
        info.ArgumentList.Add(url);
        using var _ = Process.Start(info);
    }
}
