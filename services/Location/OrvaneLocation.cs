using System.Text;
using Platform.Core;
using Platform.Sdks;

namespace com.orvane.sdk;

/// <summary>
/// Finds the player's country once per install with one HTTPS GET on the country-lookup address (the
/// setting "country.address"; off while empty), caches the answer in the player data and serves it under
/// "IPL_GetIPLocation". Only a two-letter code or "none" counts as an answer; anything else, a redirect,
/// a status other than 2xx, a body above 1 KiB or no answer within 10 s is a failure: logged by its kind,
/// never with the body or the address. The continuation runs on the main thread.
/// </summary>
public static class OrvaneLocation
{
    public const string USER_LOCATION_KEY = "IPLocation_UserLocation";
    public const string NONE = "none";
    public const string SettingsSectionName = "country";
    public const string AddressSetting = "address";
    public const int MaxResponseBytes = 1024;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    // One engine's lookup. The answer comes back on the main thread for the engine that asked; a later engine
    // (a new run) has a state of its own, so a late answer meant for an earlier one is dropped.
    private sealed class State
    {
        public string Country = OrvaneSDK.NOT_SET;
        public HttpClient? Client;
        public HttpMessageHandler? HandlerForTests;
        public TimeSpan? TimeoutForTests;
        public Task? Pending;
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>The message handler under the client; tests inject one that never reaches the network.</summary>
    internal static HttpMessageHandler? HandlerForTests { get => S.HandlerForTests; set => S.HandlerForTests = value; }
    /// <summary>A shorter time limit for tests.</summary>
    internal static TimeSpan? TimeoutForTests { get => S.TimeoutForTests; set => S.TimeoutForTests = value; }
    /// <summary>The running lookup, if any (tests wait for it).</summary>
    internal static Task? Pending { get => S.Pending; private set => S.Pending = value; }

    /// <summary>The lookup address from the settings ("" when off).</summary>
    public static string Address
    {
        get
        {
            var section = SdkStandIns.Current.Settings.Section(SettingsSectionName);
            section.WarnUnknownKeys(AddressSetting);
            return section.Text(AddressSetting, "");
        }
    }

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void EarlyBind()
    {
        Pending = FetchCountry();
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.IPLocation.GET_IP_LOCATION, (Func<object?>)(() => S.Country));
    }

    public static async Task FetchCountry()
    {
        var state = S;
        state.Country = UserData.Load(USER_LOCATION_KEY, OrvaneSDK.NOT_SET);
        if (state.Country != OrvaneSDK.NOT_SET && state.Country != NONE) return;

        string? answer = null;
        if (!TryGetHttpsAddress(Address, out var address))
        {
            Log.Info("Country lookup is off");
        }
        else
        {
            var (country, failure) = await Request(state, address).ConfigureAwait(false);
            answer = country;
            if (failure is not null)
                MainThread.Post(() =>
                {
                    if (IsCurrent(state)) OrvaneSDK.LogError("Country lookup failed: " + failure);
                });
        }
        MainThread.Post(() =>
        {
            if (!IsCurrent(state)) return;
            if (answer is not null) state.Country = answer;
            UserData.Save(USER_LOCATION_KEY, state.Country);
            OrvaneSDK.SendSDKEvent(OrvaneEvent.IPLocation.ON_OBTAINED);
        });
    }

    private static bool IsCurrent(State state) => ReferenceEquals(EngineLocal<State>.Existing, state);

    private static bool TryGetHttpsAddress(string text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps) return false;
        address = uri;
        return true;
    }

    /// <summary>The accepted country, or the kind of failure.</summary>
    private static async Task<(string? Country, string? Failure)> Request(State state, Uri address)
    {
        try
        {
            var client = Client(state);
            using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if ((int)response.StatusCode is < 200 or > 299) return (null, "status " + (int)response.StatusCode);
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var buffer = new byte[MaxResponseBytes + 1];
            int length = 0;
            while (length < buffer.Length)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(length)).ConfigureAwait(false);
                if (read == 0) break;
                length += read;
            }
            if (length > MaxResponseBytes) return (null, $"unexpected body (more than {MaxResponseBytes} bytes)");
            string body = Encoding.UTF8.GetString(buffer, 0, length).Trim(' ', '\t', '\r', '\n', '\f', '\v');
            if (IsCountryCode(body) || body == NONE) return (body, null);
            return (null, $"unexpected body ({length} bytes)");
        }
        catch (Exception e)
        {
            return (null, e.GetType().Name);
        }
    }

    private static bool IsCountryCode(string s) => s.Length == 2 && char.IsAsciiLetter(s[0]) && char.IsAsciiLetter(s[1]);

    private static HttpClient Client(State state)
    {
        if (state.Client is not null) return state.Client;
        var handler = state.HandlerForTests ?? new SocketsHttpHandler { AllowAutoRedirect = false };
        if (handler is HttpClientHandler h) h.AllowAutoRedirect = false;
        state.Client = new HttpClient(handler, disposeHandler: state.HandlerForTests is null)
        {
            Timeout = state.TimeoutForTests ?? RequestTimeout,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
        return state.Client;
    }
}
