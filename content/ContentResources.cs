using System.Reflection;
using Platform.Assets;
using Platform.Core;

namespace Content;

/// <summary>
/// Text resources built into the content assembly, registered before anything reads them: the SDK's
/// service settings ("sdk-settings"), the developer console's allow-list ("InGameConsole/Config", empty: the
/// shipped game admits nobody), the build's revisions ("GitData/gitRevisions", written by the build), the
/// purchase catalog ("OrvaneIAP/IAPCatalog") and the simulated store's prices ("StoreSim/Products").
/// </summary>
public static class ContentResources
{
    /// <summary>Resource path → manifest name of the embedded file (see Content.csproj).</summary>
    public static readonly IReadOnlyDictionary<string, string> Texts = new Dictionary<string, string>
    {
        ["sdk-settings"] = "Content.Resources.sdk-settings.json",
        ["GitData/gitRevisions"] = "Content.GitData.gitRevisions.json",
        ["InGameConsole/Config"] = "Content.Resources.InGameConsole.Config.json",
        ["OrvaneIAP/IAPCatalog"] = "Content.Resources.OrvaneIAP.IAPCatalog.json",
        ["StoreSim/Products"] = "Content.Resources.StoreSim.Products.json",
    };

    [StartupHook(LoadPhase.SubsystemRegistration)]
    public static void Register()
    {
        var assembly = typeof(ContentResources).Assembly;
        foreach (var (path, manifestName) in Texts)
        {
            string? text = Read(assembly, manifestName);
            if (text is null) Log.Warning($"The built-in resource '{path}' is missing from the content.");
            else Resources.RegisterText(path, text);
        }
    }

    private static string? Read(Assembly assembly, string manifestName)
    {
        using var stream = assembly.GetManifestResourceStream(manifestName);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
