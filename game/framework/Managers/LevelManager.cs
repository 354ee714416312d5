using MiniGameSystem.GameMechBehaviours.Level;
using MiniGameSystem.UI;
using Platform.Scene;

namespace MiniGameSystem.Managers;

/// <summary>
/// Turns the level records into a played sequence and relays the level session's events. This part holds
/// the data model: the session records, the public session view and the static events.
/// </summary>
public partial class LevelManager : Behaviour
{
    public static bool IsInitialized { get; internal set; }

    internal LevelData? _currentLevelData;
    internal PrivateSessionData? _currentSession;
    internal List<LevelData> _levels = new();

    /// <summary>The public view of the running level session; none until the level manager has created it.</summary>
    public static SessionData? Session { get; internal set; }

    /// <summary>A level's template is loaded and its session opened (argument: restarted).</summary>
    public static event Action<bool>? LevelDataLoaded;
    public static event Action? LevelSessionStarted;
    /// <summary>The mini game finished; carries its finish parameters.</summary>
    public static event Action<object>? LevelSessionCompleted;
    public static event Action? LevelRestarted;
    /// <summary>Declared for subscribers; never raised.</summary>
    public static event Action? MoneyCountChanged;
    public static event Action<int, List<FeedbackType>?>? Scored;
    public static event Action<int, List<FeedbackType>?>? SecondaryScored;
    public static event Action<int, List<FeedbackType>?>? NonMiniGameRelatedScoreUpdated;
    public static event Action<int, List<FeedbackType>?>? NonMiniGameRelatedSecondaryScoreUpdated;

    /// <summary>The running session record (none before the first level has loaded).</summary>
    internal PrivateSessionData? CurrentSession => _currentSession;

    internal int LevelCount => _levels.Count;

    internal static void RaiseLevelDataLoaded(bool restarted) => LevelDataLoaded?.Invoke(restarted);
    internal static void RaiseLevelSessionStarted() => LevelSessionStarted?.Invoke();
    internal static void RaiseLevelSessionCompleted(object parameters) => LevelSessionCompleted?.Invoke(parameters);
    internal static void RaiseLevelRestarted() => LevelRestarted?.Invoke();
    internal static void RaiseMoneyCountChanged() => MoneyCountChanged?.Invoke();
    internal static void RaiseScored(int amount, List<FeedbackType>? feedback) => Scored?.Invoke(amount, feedback);
    internal static void RaiseSecondaryScored(int amount, List<FeedbackType>? feedback) => SecondaryScored?.Invoke(amount, feedback);
    internal static void RaiseNonMiniGameRelatedScoreUpdated(int amount, List<FeedbackType>? feedback) =>
        NonMiniGameRelatedScoreUpdated?.Invoke(amount, feedback);
    internal static void RaiseNonMiniGameRelatedSecondaryScoreUpdated(int amount, List<FeedbackType>? feedback) =>
        NonMiniGameRelatedSecondaryScoreUpdated?.Invoke(amount, feedback);

    /// <summary>
    /// Opens a session view over <paramref name="session"/> without a level manager in the scene, for tests of
    /// the session's readers. <paramref name="levelCount"/> is the length of the ordered level list.
    /// </summary>
    internal static void OpenSessionForTests(PrivateSessionData session, int levelCount = 1)
    {
        var holder = new PrivateSessionData[] { session };
        Session = new SessionData(() => holder[0], () => levelCount);
    }

    internal static void ResetStaticsForTests()
    {
        IsInitialized = false;
        Session = null;
        LevelDataLoaded = null;
        LevelSessionStarted = null;
        LevelSessionCompleted = null;
        LevelRestarted = null;
        MoneyCountChanged = null;
        Scored = null;
        SecondaryScored = null;
        NonMiniGameRelatedScoreUpdated = null;
        NonMiniGameRelatedSecondaryScoreUpdated = null;
    }
}
