using Game.Framework;
using System.Globalization;
using MiniGameSystem.Utilities;
using Platform.Core;
using Tamblo.Zar.MetaContent.DailyReward;

namespace MiniGameSystem.GameData;

/// <summary>
/// The game's static configuration: feature switches, thresholds, per-game feature lists, the level order with
/// its micro-game orders, the customer order and the shop's tables. Every value starts at its built-in default;
/// the remote-configuration client overwrites them once per run. List getters hand out copies.
/// </summary>
public static class GameConfig
{
    public const string LevelIdsMismatchedMessage = "Remote LevelIDs are mismatched! Please Try Updating The Application";
    public const string DefaultCustomerOrder = "\"3,0,11,2,7,21,18,17,25,6,22,1,5,12,16,10,9,20,14,13,8,4,26,15,23,24,27,19,28,29\"";

    private static string _localLevelOrderParsedString = "";
    private static readonly List<string> STRINGSEPERATOR = new() { "\",\"" };
    private static bool _isNoConnectionPopupActive;
    private static Dictionary<string, string> _levelDescriptions = null!;
    private static List<string> _localLevelOrderArray = null!;
    private static List<LevelIDs> _levelOrder = null!;
    private static Dictionary<MiniGameTypes, Dictionary<string, string>> _miniGameConfigs = null!;
    private static List<int> _frontMicroGameOrder = null!;
    private static List<int> _endMicroGameOrder = null!;
    private static List<string> _gamesHavingPrimaryMoneyBubble = null!;
    private static List<string> _gamesHavingSecondaryMoneyBubble = null!;
    private static List<string> _gamesHavingKeyBubble = null!;
    private static List<string> _gamesHavingToolset = null!;
    private static List<string> _gamesHavingTutorialHand = null!;
    private static bool _useSound;
    private static bool _useSkipFailScreen;
    private static bool _useDelayForFail;
    private static bool _isDescriptionsActive;
    private static int _rateUsShowInEachXCall;
    private static int _showRateUsAfterLevel;
    private static int _normalChestMinScore;
    private static int _normalChestMaxScore;
    private static int _megaChestMinScore;
    private static int _megaChestMaxScore;
    private static int _progressionCycle;
    private static bool _useCalendarEnd;
    private static bool _useReceipt;
    private static bool _useVIP;
    private static bool _useGallery;
    private static bool _showIntButton;
    private static List<Enum> _customizableCharacterRewardedItemUnlockOrder = null!;

    static GameConfig() => SetDefaults();

    private static void SetDefaults()
    {
        _localLevelOrderParsedString = "";
        _isNoConnectionPopupActive = false;
        _levelDescriptions = new Dictionary<string, string> { ["A"] = "" };
        _localLevelOrderArray = new List<string> { "Aa" };
        _levelOrder = new List<LevelIDs>();
        _miniGameConfigs = new Dictionary<MiniGameTypes, Dictionary<string, string>>();
        _frontMicroGameOrder = new List<int>();
        _endMicroGameOrder = new List<int>();
        _gamesHavingPrimaryMoneyBubble = new List<string>();
        _gamesHavingSecondaryMoneyBubble = new List<string>();
        _gamesHavingKeyBubble = new List<string>();
        _gamesHavingToolset = new List<string>();
        _gamesHavingTutorialHand = new List<string>();
        _useSound = false;
        _useSkipFailScreen = false;
        _useDelayForFail = false;
        _isDescriptionsActive = false;
        _rateUsShowInEachXCall = 9999;
        _showRateUsAfterLevel = 9999;
        _normalChestMinScore = 50;
        _normalChestMaxScore = 500;
        _megaChestMinScore = 750;
        _megaChestMaxScore = 1500;
        _progressionCycle = 0;
        _useCalendarEnd = false;
        _useReceipt = true;
        _useVIP = true;
        DecorationActivateLevel = 3;
        IsMainMenuActive = true;
        IsDecorationMenuActive = true;
        MainMenuDataController = new MainMenu_DataController();
        RewardedButtonEarnAmount = 250;
        FirstOpenDailyLvl = 2;
        IsDailyRewardActive = true;
        _useGallery = true;
        _showIntButton = false;
        NoAdsButtonOnBanner = false;
        CustomLevelOrderNotParsed = DefaultCustomerOrder;
        _dailyRewardItemsInitializer = null;
        _customizableCharacterRewardedItemUnlockOrder = new List<Enum>();
    }

    /// <summary>Back to the built-in defaults, as at a new process start.</summary>
    internal static void ResetForTests() => SetDefaults();

    // Switches and thresholds

    public static bool IsNoConnectionPopupActive => _isNoConnectionPopupActive;
    public static void SetNoConnectionPopupActive(bool value) => _isNoConnectionPopupActive = value;
    public static bool UseSound => _useSound;
    public static void SetUseSound(bool value) => _useSound = value;
    public static void SetSound(bool value) => _useSound = value;
    public static bool UseSkipFailScreen => _useSkipFailScreen;
    public static void SetUseSkipFailScreen(bool value) => _useSkipFailScreen = value;
    public static bool UseDelayForFail => _useDelayForFail;
    public static void SetUseDelayForFail(bool value) => _useDelayForFail = value;
    public static bool IsDescriptionsActive => _isDescriptionsActive;
    public static void SetDescriptionStatus(bool value) => _isDescriptionsActive = value;
    public static int RateUsShowInEachXCall => _rateUsShowInEachXCall;
    public static void SetRateUsShowInEachXCall(int value) => _rateUsShowInEachXCall = value;
    public static int ShowRateUsAfterLevel => _showRateUsAfterLevel;
    public static void SetShowRateUsAfterLevel(int value) => _showRateUsAfterLevel = value;
    public static int NormalChestMinScore => _normalChestMinScore;
    public static int NormalChestMaxScore => _normalChestMaxScore;
    public static int MegaChestMinScore => _megaChestMinScore;
    public static int MegaChestMaxScore => _megaChestMaxScore;
    public static int ProgressionCycle => _progressionCycle;
    public static void SetProgressionCycle(int value) => _progressionCycle = value;
    public static bool UseCalendarEnd => _useCalendarEnd;
    public static void SetUseCalendarEnd(bool value) => _useCalendarEnd = value;
    public static bool UseReceipt => _useReceipt;
    public static void SetUseReceipt(bool value) => _useReceipt = value;
    public static bool UseVIP => _useVIP;
    public static void SetUseVIP(bool value) => _useVIP = value;
    public static bool UseGallery => _useGallery;
    public static void SetUseGallery(bool value) => _useGallery = value;
    public static bool ShowIntButton => _showIntButton;
    public static void SetUseShowIntButton(bool value) => _showIntButton = value;

    public static int DecorationActivateLevel { get; set; }
    public static bool IsMainMenuActive { get; set; }
    public static bool IsDecorationMenuActive { get; set; }
    public static MainMenu_DataController MainMenuDataController { get; set; } = null!;
    public static int RewardedButtonEarnAmount { get; set; }
    public static int FirstOpenDailyLvl { get; set; }
    public static bool IsDailyRewardActive { get; set; }
    public static bool NoAdsButtonOnBanner { get; set; }
    public static void SetNoAdsButtonOnBanner(bool value) => NoAdsButtonOnBanner = value;
    /// <summary>The customer order as text (quoted, comma-separated ids); parsed with <see cref="ParseAndGetLevels"/>.</summary>
    public static string CustomLevelOrderNotParsed { get; set; } = DefaultCustomerOrder;
    private static DailyRewardItemsInitializer? _dailyRewardItemsInitializer;

    /// <summary>The one daily-reward table, made by the registered factory when first read.</summary>
    public static DailyRewardItemsInitializer DailyRewardItemsInitializer
    {
        get => _dailyRewardItemsInitializer ??= DailyRewardItemsInitializer.Factory?.Invoke()
            ?? throw new InvalidOperationException("No daily-reward table is registered.");
        set => _dailyRewardItemsInitializer = value;
    }

    // Descriptions and per-game settings

    /// <summary>The description of a game type; the type must be in the description table.</summary>
    public static string GetMiniGameDescription(string label) => _levelDescriptions[label];

    /// <summary>The key-value settings of a mini-game type, or null when none were set.</summary>
    public static Dictionary<string, string>? GetMiniGameConfig(MiniGameTypes type) =>
        _miniGameConfigs.TryGetValue(type, out var map) ? map : null;

    public static void SetMiniGameConfig(MiniGameTypes type, string key, string value)
    {
        if (!_miniGameConfigs.TryGetValue(type, out var map))
            _miniGameConfigs[type] = map = new Dictionary<string, string>();
        map[key] = value;
    }

    // Per-game feature lists

    public static List<string> GamesHavingPrimaryMoneyBubble => new(_gamesHavingPrimaryMoneyBubble);
    public static void SetPrimaryMoneyBubbleGames(IEnumerable<string> games) => _gamesHavingPrimaryMoneyBubble = new List<string>(games);
    public static bool CanGameShowPrimaryMoneyBubble(string gameType) => _gamesHavingPrimaryMoneyBubble.Contains(gameType);

    public static List<string> GamesHavingSecondaryMoneyBubble => new(_gamesHavingSecondaryMoneyBubble);
    public static void SetSecondaryMoneyBubbleGames(IEnumerable<string> games) => _gamesHavingSecondaryMoneyBubble = new List<string>(games);
    public static bool CanGameShowSecondaryMoneyBubble(string gameType) => _gamesHavingSecondaryMoneyBubble.Contains(gameType);

    public static List<string> GamesHavingKeyBubble => new(_gamesHavingKeyBubble);
    public static void SetKeyUsingGames(IEnumerable<string> games) => _gamesHavingKeyBubble = new List<string>(games);
    public static bool CanGameShowCollectableKeys(string gameType) => _gamesHavingKeyBubble.Contains(gameType);

    public static List<string> GamesHavingToolset => new(_gamesHavingToolset);
    public static void SetToolsetUsingGames(IEnumerable<string> games) => _gamesHavingToolset = new List<string>(games);
    public static bool CanGameShowToolset(string gameType) => _gamesHavingToolset.Contains(gameType);

    public static List<string> GamesHavingTutorialHand => new(_gamesHavingTutorialHand);
    public static void SetTutorialHandGames(IEnumerable<string> games) => _gamesHavingTutorialHand = new List<string>(games);
    public static bool CanGameTutorialHand(string gameType) => _gamesHavingTutorialHand.Contains(gameType);

    // Customisable character

    /// <summary>The item at <paramref name="index"/> of the unlock order, or null outside the list.</summary>
    public static Enum? GetCustomizableCharacterRewardedItemAtLevel(int index) =>
        index >= 0 && index < _customizableCharacterRewardedItemUnlockOrder.Count ? _customizableCharacterRewardedItemUnlockOrder[index] : null;

    /// <summary>Replaces the character's unlock order (empty in this game).</summary>
    public static void SetCustomizableCharacterRewardedItemUnlockOrder(IEnumerable<Enum> order) =>
        _customizableCharacterRewardedItemUnlockOrder = new List<Enum>(order);

    // Level order

    public static List<LevelIDs> LevelOrder => new(_levelOrder);
    public static void SetLevelOrder(IEnumerable<LevelIDs> order) => _levelOrder = new List<LevelIDs>(order);
    public static List<int> FrontMicroGameOrder => new(_frontMicroGameOrder);
    public static void SetFrontMicroGameOrder(IEnumerable<int> order) => _frontMicroGameOrder = new List<int>(order);
    public static List<int> EndMicroGameOrder => new(_endMicroGameOrder);
    public static void SetEndMicroGameOrder(IEnumerable<int> order) => _endMicroGameOrder = new List<int>(order);

    /// <summary>Builds the level order from the local list, unless a level order is already set.</summary>
    public static void LevelOrderParse()
    {
        if (_levelOrder.Count > 0) return;
        _localLevelOrderParsedString = string.Join(",", _localLevelOrderArray.Select(e => "\"" + e + "\""));
        LevelOrderParser(_localLevelOrderParsedString);
    }

    /// <summary>
    /// Parses a level order (quoted entries separated by commas, outer quotes optional; each entry an optional front
    /// micro-game number, a level id name in exact case and an optional end number). Replaces the level order and
    /// both micro-game orders only when every entry names a level id.
    /// </summary>
    public static void LevelOrderParser(string? levelOrderCSV)
    {
        if (string.IsNullOrEmpty(levelOrderCSV)) return;
        List<string> entries = CSVToStringArray(levelOrderCSV);
        var levels = new List<LevelIDs>(entries.Count);
        var fronts = new List<int>(entries.Count);
        var ends = new List<int>(entries.Count);
        foreach (string entry in entries)
        {
            if (!TryParseLevelEntry(entry, out LevelIDs id, out int front, out int end))
            {
                Log.Error(LevelIdsMismatchedMessage);
                return;
            }
            levels.Add(id);
            fronts.Add(front);
            ends.Add(end);
        }
        _levelOrder = levels;
        _frontMicroGameOrder = fronts;
        _endMicroGameOrder = ends;
    }

    private static bool TryParseLevelEntry(string entry, out LevelIDs id, out int front, out int end)
    {
        int i = 0;
        front = ReadDigits(entry, ref i);
        int nameStart = i;
        while (i < entry.Length && !char.IsAsciiDigit(entry[i])) i++;
        string name = entry.Substring(nameStart, i - nameStart);
        end = ReadDigits(entry, ref i);
        return ExactEnum<LevelIDs>.TryParse(name, out id);
    }

    /// <summary>The value of the run of ASCII digits at <paramref name="i"/>; −1 when there is none or it overflows.</summary>
    private static int ReadDigits(string text, ref int i)
    {
        int start = i;
        while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
        if (i == start) return -1;
        return int.TryParse(text.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : -1;
    }

    /// <summary>Removes every double quote at both ends, then splits at each quote-comma-quote, keeping empty entries.</summary>
    public static List<string> CSVToStringArray(string commaSeparatedValues)
    {
        string trimmed = commaSeparatedValues.Trim('"');
        return trimmed.Split(STRINGSEPERATOR.ToArray(), StringSplitOptions.None).ToList();
    }

    /// <summary>
    /// Parses a customer order: drops the first and last characters (the enclosing quotes), splits at commas and
    /// reads each piece as an integer (blanks allowed; a piece that is not a number gives 0). A text shorter than
    /// two characters gives an empty list.
    /// </summary>
    public static List<int> ParseAndGetLevels(string? configString)
    {
        var result = new List<int>();
        if (configString is null || configString.Length < 2) return result;
        string inner = configString.Substring(1, configString.Length - 2);
        if (inner.Length == 0) return result;
        foreach (string piece in inner.Split(','))
        {
            result.Add(int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0);
        }
        return result;
    }
}
