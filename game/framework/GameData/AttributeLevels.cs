using Platform.Storage;

namespace MiniGameSystem.GameData;

/// <summary>
/// Three attribute levels and three percentages. Two kinds: the player's stored record (<see cref="FromStorage"/>),
/// which reads each value from its preference key on first use and writes every change through; and plain
/// records (the six-value and copy constructors), which hold values only and never touch storage.
/// </summary>
public sealed class AttributeLevels
{
    public const string BRAINLEVELKEY = "__BRAINLEVEL__";
    public const string MUSCLELEVELKEY = "__MUSCLELEVELKEY__";
    public const string CHARISMALEVELKEY = "__CHARISMALEVELKEY__";
    public const string BRAINPERCENTAGEKEY = "__BRAINPERCENTAGE__";
    public const string MUSCLEPERCENTAGEKEY = "__MUSCLEPERCENTAGEKEY__";
    public const string CHARISMAPERCENTAGEKEY = "__CHARISMAPERCENTAGEKEY__";

    private const int Unread = int.MinValue;

    private readonly bool _stored;
    private int _brainLevel = Unread;
    private int _muscleLevel = Unread;
    private int _charismaLevel = Unread;
    private int _brainPercentage = Unread;
    private int _musclePercentage = Unread;
    private int _charismaPercentage = Unread;

    private AttributeLevels(bool stored) => _stored = stored;

    /// <summary>A plain record of the given values (levels, then percentages); storage is never touched.</summary>
    public AttributeLevels(int brainLevel, int muscleLevel, int charismaLevel, int brainPercentage, int musclePercentage, int charismaPercentage)
    {
        _brainLevel = brainLevel;
        _muscleLevel = muscleLevel;
        _charismaLevel = charismaLevel;
        _brainPercentage = brainPercentage;
        _musclePercentage = musclePercentage;
        _charismaPercentage = charismaPercentage;
    }

    /// <summary>A plain copy of <paramref name="source"/>'s current values (zeros for none).</summary>
    public AttributeLevels(AttributeLevels? source)
        : this(source?.BrainLevel ?? 0, source?.MuscleLevel ?? 0, source?.CharismaLevel ?? 0,
            source?.BrainPercentage ?? 0, source?.MusclePercentage ?? 0, source?.CharismaPercentage ?? 0) { }

    /// <summary>The player's stored record: values read lazily from their keys, every write written through.</summary>
    public static AttributeLevels FromStorage() => new(stored: true);

    public int BrainLevel { get => Read(ref _brainLevel, BRAINLEVELKEY); set => Write(ref _brainLevel, BRAINLEVELKEY, value); }
    public int MuscleLevel { get => Read(ref _muscleLevel, MUSCLELEVELKEY); set => Write(ref _muscleLevel, MUSCLELEVELKEY, value); }
    public int CharismaLevel { get => Read(ref _charismaLevel, CHARISMALEVELKEY); set => Write(ref _charismaLevel, CHARISMALEVELKEY, value); }
    public int BrainPercentage { get => Read(ref _brainPercentage, BRAINPERCENTAGEKEY); set => Write(ref _brainPercentage, BRAINPERCENTAGEKEY, value); }
    public int MusclePercentage { get => Read(ref _musclePercentage, MUSCLEPERCENTAGEKEY); set => Write(ref _musclePercentage, MUSCLEPERCENTAGEKEY, value); }
    public int CharismaPercentage { get => Read(ref _charismaPercentage, CHARISMAPERCENTAGEKEY); set => Write(ref _charismaPercentage, CHARISMAPERCENTAGEKEY, value); }

    /// <summary>
    /// Adds the gained percentages; each level grows by one when its percentage reaches 100 (at most one per call),
    /// then each percentage wraps modulo 100.
    /// </summary>
    public void AddAttributesLevel(AttributeLevels gains)
    {
        BrainPercentage += gains.BrainPercentage;
        MusclePercentage += gains.MusclePercentage;
        CharismaPercentage += gains.CharismaPercentage;
        if (BrainPercentage >= 100) BrainLevel += 1;
        if (MusclePercentage >= 100) MuscleLevel += 1;
        if (CharismaPercentage >= 100) CharismaLevel += 1;
        BrainPercentage %= 100;
        MusclePercentage %= 100;
        CharismaPercentage %= 100;
    }

    private int Read(ref int field, string key)
    {
        if (field == Unread) Write(ref field, key, _stored ? Preferences.GetInt(key, 0) : 0, writeThrough: false);
        return field;
    }

    private void Write(ref int field, string key, int value, bool writeThrough = true)
    {
        field = value;
        if (_stored && writeThrough) Preferences.SetInt(key, value);
    }
}
