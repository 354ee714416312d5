using com.Orvane.InGameConsole;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>A test aid: moves the daily reward's clock forward by whole days; its new-day button stays hidden until the console shows it.</summary>
public class QivTestDayOffset : Behaviour
{
    public const string OffsetKey = "ZxTestDayOffset";

    private sealed class State
    {
        public QivTestDayOffset? Instance;
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>The running component, set when it starts.</summary>
    internal static QivTestDayOffset? _instance { get => S.Instance; set => S.Instance = value; }

    public SceneObject? Container;

    public static int OffsetDayCount
    {
        get => Preferences.GetInt(OffsetKey, 0);
        set
        {
            Preferences.SetInt(OffsetKey, value);
            Preferences.Save();
        }
    }

    public static TimeSpan Offset => TimeSpan.FromDays(Math.Clamp((double)OffsetDayCount, -3_000_000d, 3_000_000d));

    [InGameConsoleBindProperty("Show new day button", "LIVE OPS")]
    public static bool IsNewDayButtonActive
    {
        get => _instance?.Container?.activeSelf ?? false;
        set => _instance?.Container?.SetActive(value);
    }

    protected override void Start()
    {
        _instance = this;
        Container?.SetActive(false);
    }

    public static void IncrementOffset() => OffsetDayCount = OffsetDayCount + 1;
}
