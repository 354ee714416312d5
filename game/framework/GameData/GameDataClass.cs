/*
 * Extends the base record with day flags, each saved under the shared key prefix plus its index,
 * and with an attribute record that reads and writes its own keys. Loading refreshes both, and the
 * session-start hook clears the flags on the record held by GameDataManager.
 */
using MiniGameSystem.Managers;
using Platform.Storage;

namespace MiniGameSystem.GameData;

/// <summary>The framework's persistent record plus the 30 day-completed flags and the attribute levels.</summary>
public class GameDataClass : GameDataBase
{
    public const string DAYSUCCESSFULLYCOMPLETEDKEY = "__DAYSUCCESSFULLYCOMPLETEDKEY__";
    public const int DayCount = 30;

    private readonly List<bool> _days = new(new bool[DayCount]);
    private AttributeLevels _attributeLevels = AttributeLevels.FromStorage();

    public AttributeLevels AttributeLevels
    {
        get => _attributeLevels;
        // Swaps the record in memory and saves nothing; a plain record assigned here also keeps
        // its later changes out of storage.
        set => _attributeLevels = value;
    }

    public override void LoadFromStorage()
    {
        base.LoadFromStorage();
        // A new record drops cached values, so the next reads come from preferences.
        _attributeLevels = AttributeLevels.FromStorage();
        for (int i = 0; i < DayCount; i++)
            _days[i] = Preferences.GetInt(DAYSUCCESSFULLYCOMPLETEDKEY + i, 0) == 1;
    }

    /// <summary>Clears the day flags at the start of every 30th level (index 0, 30, 60, ...).</summary>
    public override void LevelSessionStarted()
    {
        SessionData? session = LevelManager.Session;
        if (session is not null && session.CurrentLevelIndex % DayCount == 0)
            GameDataManager.GameData.ResetDays();
    }

    public bool GetDay(int index) => _days[index];

    public void SetDay(int index, bool value)
    {
        // An index outside 0 to 29 throws here, before any key is written.
        _days[index] = value;
        Preferences.SetInt(DAYSUCCESSFULLYCOMPLETEDKEY + index, value ? 1 : 0);
    }

    public void ResetDays()
    {
        for (int i = 0; i < DayCount; i++) SetDay(i, false);
    }
}
