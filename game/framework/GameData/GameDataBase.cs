/*
 * Keeps levels, money, counts and switches in fields and mirrors each to an integer preference.
 * LoadFromStorage has to run before the getters mean anything, since they read the fields and not
 * storage. After that the property setters keep field and key in step, and the session hooks give
 * subclasses a place to react.
 */
using Platform.Storage;

namespace MiniGameSystem.GameData;

/// <summary>
/// The framework's small persistent state, one integer preference per value. Every setter writes through to
/// its key at once; there is no other save.
/// </summary>
public class GameDataBase
{
    /// <summary>
    /// These strings locate values already saved on devices, uneven underscores included; changing
    /// one makes the next load fall back to the default.
    /// </summary>
    public const string LEVELKEY = "__FISHLEVELSAVEKEY__";
    public const string SCOREKEY = "__SCORESAVEKEY__";
    public const string SECONDARYSCOREKEY = "__SECONDARYSCOREKEY__";
    public const string VIBRATIONKEY = "__VIBRATIONKEY__";
    public const string SOUNDKEY = "__SOUNDKEY";
    public const string REWARDEDKEYKEY = "__REWARDEDKEYKEY__";
    public const string REWARDEDSPINKEY = "__REWARDEDSPINKEY";

    /// <summary>
    /// Subclasses should change these through the properties, because assigning a field directly
    /// leaves its preference unchanged.
    /// </summary>
    protected int _score;
    protected int _secondaryScore;
    protected int _currentLevel;
    protected int _currentKeyCount;
    protected bool _vibration;
    protected int _rewardedSpinCount;
    protected bool _soundSystemEnabled;

    public virtual void LoadFromStorage()
    {
        _currentLevel = Preferences.GetInt(LEVELKEY, 0);
        _score = Preferences.GetInt(SCOREKEY, 0);
        _secondaryScore = Preferences.GetInt(SECONDARYSCOREKEY, 0);
        _currentKeyCount = Preferences.GetInt(REWARDEDKEYKEY, 0);
        // The fallback of 1 turns vibration on when nothing is saved, as it does for sound below.
        // Before loading, both fields are false.
        _vibration = Preferences.GetInt(VIBRATIONKEY, 1) != 0;
        _rewardedSpinCount = Preferences.GetInt(REWARDEDSPINKEY, 0);
        _soundSystemEnabled = Preferences.GetInt(SOUNDKEY, 1) != 0;
    }

    public virtual void LevelSessionStarted() { }
    public virtual void LevelSessionRestarted() { }
    public virtual void LevelSessionFinished() { }

    public virtual int CurrentLevel
    {
        get => _currentLevel;
        set { _currentLevel = value; Preferences.SetInt(LEVELKEY, value); }
    }

    public virtual int RewardedSpinCount
    {
        get => _rewardedSpinCount;
        set { _rewardedSpinCount = value; Preferences.SetInt(REWARDEDSPINKEY, value); }
    }

    /// <summary>
    /// SetScoreImmediate bypasses this field. With 100 in memory, SetScoreImmediate(250) stores
    /// 250, yet Score still reads 100, and adding 10 through this property then stores 110.
    /// </summary>
    public virtual int Score
    {
        get => _score;
        set { _score = value; Preferences.SetInt(SCOREKEY, value); }
    }

    public virtual int SecondaryScore
    {
        get => _secondaryScore;
        set { _secondaryScore = value; Preferences.SetInt(SECONDARYSCOREKEY, value); }
    }

    public virtual bool Vibration
    {
        get => _vibration;
        set { _vibration = value; Preferences.SetInt(VIBRATIONKEY, value ? 1 : 0); }
    }

    public virtual bool Sound
    {
        get => _soundSystemEnabled;
        set { _soundSystemEnabled = value; Preferences.SetInt(SOUNDKEY, value ? 1 : 0); }
    }

    public virtual int CurrentKeyCount
    {
        get => _currentKeyCount;
        set { _currentKeyCount = value; Preferences.SetInt(REWARDEDKEYKEY, value); }
    }

    /// <summary>Writes the banked primary money without changing any record in memory.</summary>
    public static void SetScoreImmediate(int score) => Preferences.SetInt(SCOREKEY, score);
}
