/*
 * Reports the version and build number from the engine's Application when an engine is running,
 * and otherwise from the entry assembly. Both properties turn an exception into the ActivityError
 * text, so callers can show the result without a try block.
 */
using System.Reflection;
using Platform.Core;

namespace com.orvane.sdk.utilities;

/// <summary>The installed app's version name and build number: the running build's own on the desktop.</summary>
public static class NativeUtilities
{
    public const string ActivityError = "Activity Error!";

    public static string AppVersion
    {
        get
        {
            try
            {
                if (Platform.Core.Engine.Current is not null) return Application.version ?? "";
                // GetEntryAssembly can return null, for example under a native host, so this
                // assembly stands in.
                var assembly = Assembly.GetEntryAssembly() ?? typeof(NativeUtilities).Assembly;
                string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
                // Drops the build metadata after the plus sign: "1.4.0+abc" becomes "1.4.0".
                if (informational is not null) return informational.Split('+')[0];
                return assembly.GetName().Version?.ToString(3) ?? "";
            }
            catch (Exception)
            {
                return ActivityError;
            }
        }
    }

    public static string BuildNumber
    {
        get
        {
            try
            {
                if (Platform.Core.Engine.Current is not null) return Application.buildNumber ?? "";
                var version = (Assembly.GetEntryAssembly() ?? typeof(NativeUtilities).Assembly).GetName().Version;
                return version is null ? "" : version.Revision.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception)
            {
                return ActivityError;
            }
        }
    }
}
