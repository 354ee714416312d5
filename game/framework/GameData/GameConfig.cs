using Game.Framework;
using System.Globalization;
using Platform.Core;
using Tamblo.Zar.MetaContent.DailyReward;

namespace MiniGameSystem.GameData;

/// <summary>
/// The game's static configuration: feature switches, thresholds, per-game feature lists, the level order with
/// its micro-game orders, the customer order and the shop's tables, one set per engine. Every value starts at its
/// built-in default; the remote-configuration client overwrites them once per run. List getters hand out copies.
/// </summary>
public static class GameConfig
{
    public const string LevelIdsMismatchedMessage = "Remote LevelIDs are mismatched! Please Try Updating The Application";
    public const string DefaultCustomerOrder = "\"3,0,11,2,7,21,18,17,25,6,22,1,5,12,16,10,9,20,14,13,8,4,26,15,23,24,27,19,28,29\"";

    private static readonly string[] STRINGSEPERATOR = { "\",\"" };

    /// <summary>This engine's configuration, at the built-in defaults until the remote configuration overwrites it.</summary>
    private sealed class State
    {
        public string localLevelOrderParsedString = "";
        public bool isNoConnectionPopupActive;
        public readonly Dictionary<string, string> levelDescriptions = new() { ["A"] = "" };
        public readonly List<string> localLevelOrderArray = new() { "Aa" };
        public List<LevelIDs> levelOrder = new();
        public readonly Dictionary<MiniGameTypes, Dictionary<string, string>> miniGameConfigs = new();
        public List<int> frontMicroGameOrder = new();
        public List<int> endMicroGameOrder = new();
        public List<string> gamesHavingPrimaryMoneyBubble = new();
        public List<string> gamesHavingSecondaryMoneyBubble = new();
        public List<string> gamesHavingKeyBubble = new();
        public List<string> gamesHavingToolset = new();
        public List<string> gamesHavingTutorialHand = new();
        public bool useSound;
        public bool useSkipFailScreen;
        public bool useDelayForFail;
        public bool isDescriptionsActive;
        public int rateUsShowInEachXCall = 9999;
        public int showRateUsAfterLevel = 9999;
        public int normalChestMinScore = 50;
        public int normalChestMaxScore = 500;
        public int megaChestMinScore = 750;
        public int megaChestMaxScore = 1500;
        public int progressionCycle;
        public bool useCalendarEnd;
        public bool useReceipt = true;
        public bool useVIP = true;
        public bool useGallery = true;
        public bool showIntButton;
        public int decorationActivateLevel = 3;
        public bool isMainMenuActive = true;
        public bool isDecorationMenuActive = true;
        public MainMenu_DataController mainMenuDataController = new();
        public int rewardedButtonEarnAmount = 250;
        public int firstOpenDailyLvl = 2;
        public bool isDailyRewardActive = true;
        public bool noAdsButtonOnBanner;
        public string customLevelOrderNotParsed = DefaultCustomerOrder;
        public DailyRewardItemsInitializer? dailyRewardItemsInitializer;
        public List<Enum> customizableCharacterRewardedItemUnlockOrder = new();
    }

    private static State S => EngineLocal<State>.Value;

    // Switches and thresholds

    public static bool IsNoConnectionPopupActive => S.isNoConnectionPopupActive;
    public static void SetNoConnectionPopupActive(bool value) => S.isNoConnectionPopupActive = value;
    public static bool UseSound => S.useSound;
    public static void SetUseSound(bool value) => S.useSound = value;
    public static void SetSound(bool value) => S.useSound = value;
    public static bool UseSkipFailScreen => S.useSkipFailScreen;
    public static void SetUseSkipFailScreen(bool value) => S.useSkipFailScreen = value;
    public static bool UseDelayForFail => S.useDelayForFail;
    public static void SetUseDelayForFail(bool value) => S.useDelayForFail = value;
    public static bool IsDescriptionsActive => S.isDescriptionsActive;
    public static void SetDescriptionStatus(bool value) => S.isDescriptionsActive = value;
    public static int RateUsShowInEachXCall => S.rateUsShowInEachXCall;
    public static void SetRateUsShowInEachXCall(int value) => S.rateUsShowInEachXCall = value;
    public static int ShowRateUsAfterLevel => S.showRateUsAfterLevel;
    public static void SetShowRateUsAfterLevel(int value) => S.showRateUsAfterLevel = value;
    public static int NormalChestMinScore => S.normalChestMinScore;
    public static int NormalChestMaxScore => S.normalChestMaxScore;
    public static int MegaChestMinScore => S.megaChestMinScore;
    public static int MegaChestMaxScore => S.megaChestMaxScore;
    public static int ProgressionCycle => S.progressionCycle;
    public static void SetProgressionCycle(int value) => S.progressionCycle = value;
    public static bool UseCalendarEnd => S.useCalendarEnd;
    public static void SetUseCalendarEnd(bool value) => S.useCalendarEnd = value;
    public static bool UseReceipt => S.useReceipt;
    public static void SetUseReceipt(bool value) => S.useReceipt = value;
    public static bool UseVIP => S.useVIP;
    public static void SetUseVIP(bool value) => S.useVIP = value;
    public static bool UseGallery => S.useGallery;
    public static void SetUseGallery(bool value) => S.useGallery = value;
    public static bool ShowIntButton => S.showIntButton;
    public static void SetUseShowIntButton(bool value) => S.showIntButton = value;

    public static int DecorationActivateLevel { get => S.decorationActivateLevel; set => S.decorationActivateLevel = value; }
    public static bool IsMainMenuActive { get => S.isMainMenuActive; set => S.isMainMenuActive = value; }
    public static bool IsDecorationMenuActive { get => S.isDecorationMenuActive; set => S.isDecorationMenuActive = value; }
    public static MainMenu_DataController MainMenuDataController { get => S.mainMenuDataController; set => S.mainMenuDataController = value; }
    public static int RewardedButtonEarnAmount { get => S.rewardedButtonEarnAmount; set => S.rewardedButtonEarnAmount = value; }
    public static int FirstOpenDailyLvl { get => S.firstOpenDailyLvl; set => S.firstOpenDailyLvl = value; }
    public static bool IsDailyRewardActive { get => S.isDailyRewardActive; set => S.isDailyRewardActive = value; }
    public static bool NoAdsButtonOnBanner { get => S.noAdsButtonOnBanner; set => S.noAdsButtonOnBanner = value; }
    public static void SetNoAdsButtonOnBanner(bool value) => NoAdsButtonOnBanner = value;
    /// <summary>The customer order as text (quoted, comma-separated ids); parsed with <see cref="ParseAndGetLevels"/>.</summary>
    public static string CustomLevelOrderNotParsed { get => S.customLevelOrderNotParsed; set => S.customLevelOrderNotParsed = value; }

    /// <summary>The one daily-reward table, made by the registered factory when first read.</summary>
    public static DailyRewardItemsInitializer DailyRewardItemsInitializer
    {
        get => S.dailyRewardItemsInitializer ??= DailyRewardItemsInitializer.Factory?.Invoke()
            ?? throw new InvalidOperationException("No daily-reward table is registered.");
        set => S.dailyRewardItemsInitializer = value;
    }

    // Descriptions and per-game settings

    /// <summary>The description of a game type; the type must be in the description table.</summary>
    public static string GetMiniGameDescription(string label) => S.levelDescriptions[label];

    /// <summary>The key-value settings of a mini-game type, or null when none were set.</summary>
    public static Dictionary<string, string>? GetMiniGameConfig(MiniGameTypes type) =>
        S.miniGameConfigs.TryGetValue(type, out var map) ? map : null;

    public static void SetMiniGameConfig(MiniGameTypes type, string key, string value)
    {
        if (!S.miniGameConfigs.TryGetValue(type, out var map))
            S.miniGameConfigs[type] = map = new Dictionary<string, string>();
        map[key] = value;
    }

    // Per-game feature lists

    public static List<string> GamesHavingPrimaryMoneyBubble => new(S.gamesHavingPrimaryMoneyBubble);
    public static void SetPrimaryMoneyBubbleGames(IEnumerable<string> games) => S.gamesHavingPrimaryMoneyBubble = new List<string>(games);
    public static bool CanGameShowPrimaryMoneyBubble(string gameType) => S.gamesHavingPrimaryMoneyBubble.Contains(gameType);

    public static List<string> GamesHavingSecondaryMoneyBubble => new(S.gamesHavingSecondaryMoneyBubble);
    public static void SetSecondaryMoneyBubbleGames(IEnumerable<string> games) => S.gamesHavingSecondaryMoneyBubble = new List<string>(games);
    public static bool CanGameShowSecondaryMoneyBubble(string gameType) => S.gamesHavingSecondaryMoneyBubble.Contains(gameType);

    public static List<string> GamesHavingKeyBubble => new(S.gamesHavingKeyBubble);
    public static void SetKeyUsingGames(IEnumerable<string> games) => S.gamesHavingKeyBubble = new List<string>(games);
    public static bool CanGameShowCollectableKeys(string gameType) => S.gamesHavingKeyBubble.Contains(gameType);

    public static List<string> GamesHavingToolset => new(S.gamesHavingToolset);
    public static void SetToolsetUsingGames(IEnumerable<string> games) => S.gamesHavingToolset = new List<string>(games);
    public static bool CanGameShowToolset(string gameType) => S.gamesHavingToolset.Contains(gameType);

    public static List<string> GamesHavingTutorialHand => new(S.gamesHavingTutorialHand);
    public static void SetTutorialHandGames(IEnumerable<string> games) => S.gamesHavingTutorialHand = new List<string>(games);
    public static bool CanGameTutorialHand(string gameType) => S.gamesHavingTutorialHand.Contains(gameType);

    // Customisable character

    /// <summary>The item at <paramref name="index"/> of the unlock order, or null outside the list.</summary>
    public static Enum? GetCustomizableCharacterRewardedItemAtLevel(int index) =>
        index >= 0 && index < S.customizableCharacterRewardedItemUnlockOrder.Count ? S.customizableCharacterRewardedItemUnlockOrder[index] : null;

    /// <summary>Replaces the character's unlock order (empty in this game).</summary>
    public static void SetCustomizableCharacterRewardedItemUnlockOrder(IEnumerable<Enum> order) =>
        S.customizableCharacterRewardedItemUnlockOrder = new List<Enum>(order);

    // Level order

    public static List<LevelIDs> LevelOrder => new(S.levelOrder);
    public static void SetLevelOrder(IEnumerable<LevelIDs> order) => S.levelOrder = new List<LevelIDs>(order);
    public static List<int> FrontMicroGameOrder => new(S.frontMicroGameOrder);
    public static void SetFrontMicroGameOrder(IEnumerable<int> order) => S.frontMicroGameOrder = new List<int>(order);
    public static List<int> EndMicroGameOrder => new(S.endMicroGameOrder);
    public static void SetEndMicroGameOrder(IEnumerable<int> order) => S.endMicroGameOrder = new List<int>(order);

    /// <summary>Builds the level order from the local list, unless a level order is already set.</summary>
    public static void LevelOrderParse()
    {
        if (S.levelOrder.Count > 0) return;
        S.localLevelOrderParsedString = string.Join(",", S.localLevelOrderArray.Select(e => "\"" + e + "\""));
        LevelOrderParser(S.localLevelOrderParsedString);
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
        S.levelOrder = levels;
        S.frontMicroGameOrder = fronts;
        S.endMicroGameOrder = ends;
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
        return trimmed.Split(STRINGSEPERATOR, StringSplitOptions.None).ToList();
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
