using MiniGameSystem.GameMechBehaviours.Level;
using MiniGameSystem.UI;
using Platform.Core;
using Platform.Scene;

namespace MiniGameSystem.Managers;

/// <summary>
/// Turns the level records into a played sequence and relays the level session's events. This part holds
/// the data model: the session records, the public session view and the static events.
/// </summary>
public partial class LevelManager : Behaviour
{
    private sealed class State
    {
        public bool isInitialized;
        public SessionData? session;
        public Action<bool>? levelDataLoaded;
        public Action? levelSessionStarted;
        public Action<object>? levelSessionCompleted;
        public Action? levelRestarted;
        public Action? moneyCountChanged;
        public Action<int, List<FeedbackType>?>? scored;
        public Action<int, List<FeedbackType>?>? secondaryScored;
        public Action<int, List<FeedbackType>?>? nonMiniGameRelatedScoreUpdated;
        public Action<int, List<FeedbackType>?>? nonMiniGameRelatedSecondaryScoreUpdated;
    }

    private static State S => EngineLocal<State>.Value;

    public static bool IsInitialized { get => S.isInitialized; internal set => S.isInitialized = value; }

    internal LevelData? _currentLevelData;
    internal PrivateSessionData? _currentSession;
    internal List<LevelData> _levels = new();

    /// <summary>The public view of the running level session; none until the level manager has created it.</summary>
    public static SessionData? Session { get => S.session; internal set => S.session = value; }

    /// <summary>A level's template is loaded and its session opened (argument: restarted).</summary>
    public static event Action<bool>? LevelDataLoaded { add => S.levelDataLoaded += value; remove { if (EngineLocal<State>.Existing is { } s) s.levelDataLoaded -= value; } }
    public static event Action? LevelSessionStarted { add => S.levelSessionStarted += value; remove { if (EngineLocal<State>.Existing is { } s) s.levelSessionStarted -= value; } }
    /// <summary>The mini game finished; carries its finish parameters.</summary>
    public static event Action<object>? LevelSessionCompleted { add => S.levelSessionCompleted += value; remove { if (EngineLocal<State>.Existing is { } s) s.levelSessionCompleted -= value; } }
    public static event Action? LevelRestarted { add => S.levelRestarted += value; remove { if (EngineLocal<State>.Existing is { } s) s.levelRestarted -= value; } }
    /// <summary>Declared for subscribers; never raised.</summary>
    public static event Action? MoneyCountChanged { add => S.moneyCountChanged += value; remove { if (EngineLocal<State>.Existing is { } s) s.moneyCountChanged -= value; } }
    public static event Action<int, List<FeedbackType>?>? Scored { add => S.scored += value; remove { if (EngineLocal<State>.Existing is { } s) s.scored -= value; } }
    public static event Action<int, List<FeedbackType>?>? SecondaryScored { add => S.secondaryScored += value; remove { if (EngineLocal<State>.Existing is { } s) s.secondaryScored -= value; } }
    public static event Action<int, List<FeedbackType>?>? NonMiniGameRelatedScoreUpdated { add => S.nonMiniGameRelatedScoreUpdated += value; remove { if (EngineLocal<State>.Existing is { } s) s.nonMiniGameRelatedScoreUpdated -= value; } }
    public static event Action<int, List<FeedbackType>?>? NonMiniGameRelatedSecondaryScoreUpdated { add => S.nonMiniGameRelatedSecondaryScoreUpdated += value; remove { if (EngineLocal<State>.Existing is { } s) s.nonMiniGameRelatedSecondaryScoreUpdated -= value; } }

    /// <summary>The running session record (none before the first level has loaded).</summary>
    internal PrivateSessionData? CurrentSession => _currentSession;

    internal int LevelCount => _levels.Count;

    internal static void RaiseLevelSessionStarted() => S.levelSessionStarted?.Invoke();
    internal static void RaiseLevelSessionCompleted(object parameters) => S.levelSessionCompleted?.Invoke(parameters);
    internal static void RaiseLevelRestarted() => S.levelRestarted?.Invoke();
    internal static void RaiseScored(int amount, List<FeedbackType>? feedback) => S.scored?.Invoke(amount, feedback);
    internal static void RaiseSecondaryScored(int amount, List<FeedbackType>? feedback) => S.secondaryScored?.Invoke(amount, feedback);

    /// <summary>
    /// Opens a session view over <paramref name="session"/> without a level manager in the scene, for tests of
    /// the session's readers. <paramref name="levelCount"/> is the length of the ordered level list.
    /// </summary>
    internal static void OpenSessionForTests(PrivateSessionData session, int levelCount = 1)
    {
        var holder = new PrivateSessionData[] { session };
        Session = new SessionData(() => holder[0], () => levelCount);
    }
}
