using Platform.Core;

namespace Platform.Storage;

/// <summary>The current engine's preference store: int, float and string values by key.</summary>
public static class Preferences
{
    private static PreferenceStore S => Engine.RequireCurrent().GetSystem<PreferenceStore>();

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
    /// <summary>Holds back every save until the scope ends, so that several changes reach the file in one write (see <see cref="PreferenceStore.DeferSaves"/>).</summary>
    public static PreferenceStore.SaveDeferral DeferSaves() => S.DeferSaves();
}
