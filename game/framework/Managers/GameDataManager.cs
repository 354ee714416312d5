/*
 * Keeps the player's progress and hands it out through static members that reach the one instance
 * set by Initialize, which must run first. Initialize also subscribes private handlers to level,
 * chest, panel and bubble events, so these changes arrive as events. Session earnings gather in
 * two fields until completion adds them to the totals, while other income goes through BankPrimary
 * or BankSecondary. Rewarded item statuses are held both in Preferences and in a dictionary that
 * serves the reads; the character's slots and reward level are in CustomizableCharacterData.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.MetaGames.CustomizableCharacter;
using MiniGameSystem.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.Storage;

namespace MiniGameSystem.Managers;

/// <summary>
/// Keeper of the player's banked progress: money, level, keys, switches, rewarded items and the customisable
/// character. Money earned inside a level session is banked only when the session completes; every other
/// source banks at once and raises an event carrying the change.
/// </summary>
public partial class GameDataManager : Behaviour
{
    /// <summary>
    /// Preference flag: 1 once a key bubble has popped, 0 again when a level session completes.
    /// </summary>
    public const string COLLECTEDTHISLEVEL = "__KEYCOLLECTEDTHISLEVEL__";
    /// <summary>
    /// BackwardsCompatibility moves the value under this key to PROGRESSIONKEY. Changing either
    /// string would cut players off from what they have saved.
    /// </summary>
    public const string OLDPROGRESSIONKEY = "__BADGE";
    public const string PROGRESSIONKEY = "__PROGRESSION_DATA__";

    private sealed class State
    {
        public GameDataManager? instance;
        /// <summary>
        /// The item ID is the index into the list. A type without items has no entry here, and
        /// readers must allow for that.
        /// </summary>
        public readonly Dictionary<MiniGameTypes, List<ItemStatus>> rewardedObjectsData = new();
        public Action<int, FeedbackType[]?>? realScoreUpdated;
        public Action<int, FeedbackType[]?>? realSecondaryScoreUpdated;
        public Action? keyCountUpdated;
        public Action? selectedObjectChanged;
        public Action? characterSlotsUpdated;
    }

    private static State S => EngineLocal<State>.Value;

    private static GameDataManager? _instance { get => S.instance; set => S.instance = value; }

    /// <summary>Primary money changed by the amount; the feedback kinds (may be null) tell the panel how to show it.</summary>
    public static event Action<int, FeedbackType[]?>? RealScoreUpdated { add => S.realScoreUpdated += value; remove { if (EngineLocal<State>.Existing is { } s) s.realScoreUpdated -= value; } }
    /// <summary>
    /// As RealScoreUpdated, for the secondary money. Removing a handler goes through Existing, so
    /// it does nothing when no state has been created.
    /// </summary>
    public static event Action<int, FeedbackType[]?>? RealSecondaryScoreUpdated { add => S.realSecondaryScoreUpdated += value; remove { if (EngineLocal<State>.Existing is { } s) s.realSecondaryScoreUpdated -= value; } }
    public static event Action? KeyCountUpdated { add => S.keyCountUpdated += value; remove { if (EngineLocal<State>.Existing is { } s) s.keyCountUpdated -= value; } }
    /// <summary>
    /// Carries neither game type nor item, so listeners must ask GetSelectedRewardedItem for the
    /// new choice.
    /// </summary>
    public static event Action? SelectedObjectChanged { add => S.selectedObjectChanged += value; remove { if (EngineLocal<State>.Existing is { } s) s.selectedObjectChanged -= value; } }
    public static event Action? CharacterSlotsUpdated { add => S.characterSlotsUpdated += value; remove { if (EngineLocal<State>.Existing is { } s) s.characterSlotsUpdated -= value; } }

    private static Dictionary<MiniGameTypes, List<ItemStatus>> _rewardedObjectsData => S.rewardedObjectsData;

    private readonly GameDataClass _gameData = new();
    /// <summary>
    /// Earned in the running session but not yet part of Score; a restart throws it away.
    /// </summary>
    private int _currentSessionScore;
    private int _currentSessionSecondaryScore;
    private readonly CustomizableCharacterData _characterData = new();

    /// <summary>Holder of the rewarded objects' sprites, set on the scene object.</summary>
    public HideableSpriteList RewardedObjectSpritesHideable = new();

    /// <summary>
    /// The static members that use this throw before Initialize, whereas the sound and vibration
    /// getters test HasInstance and answer false.
    /// </summary>
    private static GameDataManager Instance =>
        _instance ?? throw new InvalidOperationException("The game data manager is not initialised.");

    private static bool HasInstance => _instance is { IsAlive: true };

    public static GameDataClass GameData => Instance._gameData;
    public static int CurrentLevel => Instance._gameData.CurrentLevel;
    public static int Score => Instance._gameData.Score;
    public static int SecondaryScore => Instance._gameData.SecondaryScore;
    public static int KeyCount => Instance._gameData.CurrentKeyCount;

    public static int RewardedSpinCount
    {
        get => Instance._gameData.RewardedSpinCount;
        set => Instance._gameData.RewardedSpinCount = value;
    }

    /// <summary>The saved sound switch; false while no manager is initialised.</summary>
    public static bool IsSoundEnabled
    {
        get => HasInstance && _instance!._gameData.Sound;
        set => Instance._gameData.Sound = value;
    }

    /// <summary>The saved vibration switch; false while no manager is initialised.</summary>
    public static bool IsVibrateEnabled
    {
        get => HasInstance && _instance!._gameData.Vibration;
        set => Instance._gameData.Vibration = value;
    }

    /// <summary>
    /// Reads Preferences directly, so it works without an initialised manager.
    /// </summary>
    public static bool CollectedKeyThisRound => Preferences.GetInt(COLLECTEDTHISLEVEL, 0) == 1;
    public static CustomizableCharacterData.HeadSlotTypes HeadSlotType => Instance._characterData.HeadSlotType;
    public static int RewardLevel => Instance._characterData.RewardLevelIndex;

    public List<Sprite> RewardedObjectSprites => RewardedObjectSpritesHideable.Object;

    /// <summary>Loads the saved values, migrates old keys, sets up the rewarded items and subscribes the handlers. Once per run.</summary>
    public void Initialize()
    {
        // A second pass would subscribe the handlers twice, so that one chest paid out twice, and
        // would fail on adding the same types to the rewarded dictionary.
        if (_instance is not null)
        {
            Log.Warning("GameDataManager is already initialised; the second Initialize is ignored.");
            return;
        }
        _instance = this;
        _gameData.LoadFromStorage();
        // Must come before RewardedObjectKeysInitialize, which reads the new keys and fills in
        // defaults for missing ones; the other way round, the statuses in memory would miss the
        // migrated values.
        BackwardsCompatibility();
        RewardedObjectKeysInitialize();

        LevelManager.LevelSessionStarted += OnLevelSessionStarted;
        LevelManager.LevelSessionCompleted += OnLevelSessionCompleted;
        LevelManager.LevelRestarted += OnLevelRestarted;
        LevelManager.Scored += OnLevelSessionScored;
        LevelManager.SecondaryScored += OnLevelSessionSecondaryScored;
        ChestroomKeySystemMicroGame.BubblePopped += OnChestMetaKeyBubblePopped;
        ChestroomKeySystemMicroGame.RewardedGameOpening += ResetChestroomKeys;
        BaseChestBehaviour.ChestOpened += OnChestOpened;
        GamePanelUI.VibrationButtonClicked += OnVibrationButtonClicked;
        GamePanelUI.SoundButtonClicked += OnSoundButtonClicked;
        Floating3DRewardedMoneyBubbleUIElement.RewardedWatched += OnMoneyBubbleRewardedWatched;

        _characterData.LoadFromStorage();
    }

    /// <summary>Reloads the character data only.</summary>
    public void PartialInitialize() => _characterData.LoadFromStoragePartial();

    private static void BackwardsCompatibility()
    {
        foreach (MiniGameTypes type in GamesThatHaveRewardedObjects.RewardedLevelTypes)
        {
            if (!GamesThatHaveRewardedObjects.RewardedLevelTypesItemCount.TryGetValue(type, out int count)) continue;
            for (int id = 0; id < count; id++)
            {
                // The old key was the type name followed by the ID: "CarpetCleaning0" becomes
                // "CarpetCleaning_RewardedItem_0".
                string oldKey = type.ToString() + id;
                // The old key is deleted once moved, so later runs skip it and do not overwrite a
                // newer status with the old one.
                if (!Preferences.HasKey(oldKey)) continue;
                int value = Preferences.GetInt(oldKey, 0);
                Preferences.DeleteKey(oldKey);
                Preferences.SetInt(CastItemDataToString(type, id), value);
            }
        }
        if (Preferences.HasKey(OLDPROGRESSIONKEY))
        {
            int value = Preferences.GetInt(OLDPROGRESSIONKEY, 0);
            Preferences.DeleteKey(OLDPROGRESSIONKEY);
            Preferences.SetInt(PROGRESSIONKEY, value);
        }
    }

    /// <summary>Builds each rewarded type's statuses: item 0 selected and the others locked unless saved otherwise.</summary>
    public void RewardedObjectKeysInitialize()
    {
        foreach (MiniGameTypes type in GamesThatHaveRewardedObjects.RewardedLevelTypes)
        {
            if (!GamesThatHaveRewardedObjects.RewardedLevelTypesItemCount.TryGetValue(type, out int count) || count < 1) continue;
            var statuses = new List<ItemStatus>(count);
            for (int id = 0; id < count; id++)
            {
                var status = (ItemStatus)Preferences.GetInt(CastItemDataToString(type, id), (int)ItemStatus.None);
                // With three items and nothing saved, the result is Selected, Lock, Lock.
                if (status == ItemStatus.None) status = id == 0 ? ItemStatus.Selected : ItemStatus.Lock;
                statuses.Add(status);
            }
            // Writes the defaults back, so that storage and memory agree from here on.
            for (int id = 0; id < count; id++)
                Preferences.SetInt(CastItemDataToString(type, id), (int)statuses[id]);
            // Add throws on a type that is already present, so this method can fill the dictionary
            // only once.
            _rewardedObjectsData.Add(type, statuses);
        }
    }

    /// <summary>The preference key of one rewarded item, for example "CarpetCleaning_RewardedItem_0".</summary>
    public static string CastItemDataToString(MiniGameTypes type, int itemId) => type + "_RewardedItem_" + itemId;

    // Money

    private static int Add(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    private static void BankPrimary(int amount, FeedbackType[]? feedback)
    {
        // Add sums in long and clamps to the int range: 2147483600 plus 100 gives 2147483647
        // instead of wrapping to a negative total.
        GameData.Score = Add(GameData.Score, amount);
        // Raised after the total is stored, so a listener that reads Score sees the new value. It
        // carries the requested amount, even if the clamp cut the real change short.
        S.realScoreUpdated?.Invoke(amount, feedback);
    }

    private static void BankSecondary(int amount, FeedbackType[]? feedback)
    {
        GameData.SecondaryScore = Add(GameData.SecondaryScore, amount);
        S.realSecondaryScoreUpdated?.Invoke(amount, feedback);
    }

    public static void OnBonusGameScored(int gainedScore) => BankPrimary(gainedScore, null);

    /// <summary>
    /// Banks at once despite the name: the amount bypasses the session fields, so a level restart
    /// does not take it back.
    /// </summary>
    public static void MGSBridgeSessionScore(int gainedMoneyAmount, FeedbackType[]? feedbackTypes, bool gainedPrimaryScore)
    {
        if (gainedPrimaryScore) BankPrimary(gainedMoneyAmount, feedbackTypes);
        else BankSecondary(gainedMoneyAmount, feedbackTypes);
    }

    public static void MGSBridgePermanentScore(int gainedMoneyAmount, FeedbackType[]? feedbackTypes, bool gainedPrimaryScore) =>
        MGSBridgeSessionScore(gainedMoneyAmount, feedbackTypes, gainedPrimaryScore);

    public static bool DoesPlayerHaveXPrimaryMoney(int x) => Score >= x;
    public static bool DoesPlayerHaveXSecondaryMoney(int x) => SecondaryScore >= x;

    /// <summary>
    /// Does not compare the price with the balance; DoesPlayerHaveXPrimaryMoney is the separate
    /// check. With a Score of 100, a price of 30 leaves 70 and raises the event with -30.
    /// </summary>
    public static void OnSpendMoney(int price)
    {
        GameData.Score = Add(GameData.Score, -price);
        S.realScoreUpdated?.Invoke(-price, null);
    }

    // Level-session handlers

    private void OnLevelSessionStarted() => _gameData.LevelSessionStarted();

    /// <summary>
    /// Only gathers the amount: the feedback list is not used and no score event is raised.
    /// </summary>
    private void OnLevelSessionScored(int score, List<FeedbackType>? feedbackList) =>
        _currentSessionScore = Add(_currentSessionScore, score);

    private void OnLevelSessionSecondaryScored(int score, List<FeedbackType>? feedbackList) =>
        _currentSessionSecondaryScore = Add(_currentSessionSecondaryScore, score);

    /// <summary>
    /// Drops only what the session had not yet banked; the saved totals stay.
    /// </summary>
    private void OnLevelRestarted()
    {
        _currentSessionScore = 0;
        _currentSessionSecondaryScore = 0;
        _gameData.LevelSessionRestarted();
    }

    /// <summary>
    /// Adds the session's earnings to the totals directly and not through BankPrimary, so
    /// RealScoreUpdated is not raised here; read Score for the result.
    /// </summary>
    private void OnLevelSessionCompleted(object parameters)
    {
        _gameData.Score = Add(_gameData.Score, _currentSessionScore);
        _gameData.SecondaryScore = Add(_gameData.SecondaryScore, _currentSessionSecondaryScore);
        // Cleared so that the next completion does not bank the same earnings again.
        _currentSessionScore = 0;
        _currentSessionSecondaryScore = 0;
        // The saved level becomes the one after the level just played: finishing index 4 stores 5.
        // With no session, it advances from the saved level.
        int levelIndex = LevelManager.Session?.CurrentLevelIndex ?? _gameData.CurrentLevel;
        _gameData.CurrentLevel = levelIndex + 1;
        _gameData.LevelSessionFinished();
        Preferences.SetInt(COLLECTEDTHISLEVEL, 0);
    }

    // Keys, chests and bubbles

    private void OnChestMetaKeyBubblePopped()
    {
        _gameData.CurrentKeyCount = Add(_gameData.CurrentKeyCount, 1);
        Preferences.SetInt(COLLECTEDTHISLEVEL, 1);
        // Has no argument; listeners read KeyCount, which is already updated.
        S.keyCountUpdated?.Invoke();
    }

    /// <summary>
    /// Runs when the rewarded chest game opens and uses up all the keys, however many there are.
    /// </summary>
    private void ResetChestroomKeys()
    {
        _gameData.CurrentKeyCount = 0;
        S.keyCountUpdated?.Invoke();
    }

    /// <summary>
    /// The amount is banked exactly as given; isRewarded does not change it.
    /// </summary>
    private void OnChestOpened(int gainedMoneyAmount, bool isRewarded, bool gainedPrimaryScore)
    {
        if (gainedPrimaryScore) BankPrimary(gainedMoneyAmount, null);
        else BankSecondary(gainedMoneyAmount, null);
    }

    /// <summary>
    /// The flag has the opposite sense to the one in OnChestOpened: true here means secondary
    /// money.
    /// </summary>
    private void OnMoneyBubbleRewardedWatched(int gainedMoneyAmount, bool gainedSecondaryScore, FeedbackType[]? feedbackList)
    {
        if (gainedSecondaryScore) BankSecondary(gainedMoneyAmount, feedbackList);
        else BankPrimary(gainedMoneyAmount, feedbackList);
    }

    // Rewarded items

    public static ItemStatus GetRewardedItemData(MiniGameTypes miniGameType, int itemId)
    {
        // A type without rewarded items is a normal case and gives None silently; an ID outside
        // the list also gives None but logs an error.
        if (!_rewardedObjectsData.TryGetValue(miniGameType, out var statuses)) return ItemStatus.None;
        if (itemId >= 0 && itemId < statuses.Count) return statuses[itemId];
        Log.Error("Item is not saved in the system!");
        return ItemStatus.None;
    }

    /// <summary>
    /// Changes only the given item. The caller has to take Selected off the previous one, because
    /// GetSelectedRewardedItem returns the lowest selected index: with items 1 and 3 both Selected,
    /// it answers 1.
    /// </summary>
    public static void SetRewardedItemData(MiniGameTypes miniGameType, int itemId, ItemStatus status)
    {
        Preferences.SetInt(CastItemDataToString(miniGameType, itemId), (int)status);
        Preferences.Save();
        if (!_rewardedObjectsData.TryGetValue(miniGameType, out var statuses))
        {
            Log.Error("Game rewardeds are not saved in the system!");
            return;
        }
        if (itemId >= 0 && itemId < statuses.Count) statuses[itemId] = status;
        if (status == ItemStatus.Selected) S.selectedObjectChanged?.Invoke();
    }

    public static int GetRewardedItemCount(MiniGameTypes miniGameType) =>
        GamesThatHaveRewardedObjects.RewardedLevelTypesItemCount.TryGetValue(miniGameType, out int count) ? count : 0;

    public static int GetSelectedRewardedItem(MiniGameTypes miniGameType)
    {
        if (!_rewardedObjectsData.TryGetValue(miniGameType, out var statuses))
        {
            Log.Error("Game rewardeds are not saved in the system!");
            return 0;
        }
        // The smaller of the two counts keeps the index inside the list and within the configured
        // items.
        int count = Math.Min(statuses.Count, GetRewardedItemCount(miniGameType));
        for (int i = 0; i < count; i++)
            if (statuses[i] == ItemStatus.Selected) return i;
        // With nothing selected the answer is item 0, which is also the item selected by default.
        return 0;
    }

    // Customisable character

    /// <summary>
    /// From the saved reward level upward, the first index whose item exists and is not already worn in its slot;
    /// then the same search from 0 up to the reward level; −1 when none.
    /// </summary>
    public static int GetNextAvailableCustomizableCharacterRewardedItemIndex()
    {
        CustomizableCharacterData data = Instance._characterData;
        int r = data.RewardLevelIndex;
        // Has no upper bound of its own: it ends at the first level for which the config has no
        // item. Math.Max covers a reward level of -1, which claiming the last free item can store.
        for (int i = Math.Max(r, 0); ; i++)
        {
            Enum? item = GameConfig.GetCustomizableCharacterRewardedItemAtLevel(i);
            if (item is null) break;
            if (IsAvailable(data, item)) return i;
        }
        // Example: items 0 to 5 exist and the reward level is 3. If 3 and 4 are worn, the first
        // loop returns 5; if 5 is worn too, this loop tries 0 to 3.
        for (int i = 0; i <= r; i++)
        {
            Enum? item = GameConfig.GetCustomizableCharacterRewardedItemAtLevel(i);
            // A missing item is skipped here, while in the loop above it ends the search.
            if (item is not null && IsAvailable(data, item)) return i;
        }
        return -1;
    }

    private static bool IsAvailable(CustomizableCharacterData data, Enum item)
    {
        try
        {
            return data.IsSlotNotEqual(item.GetType(), item);
        }
        catch (ArgumentException)
        {
            // An item of no known slot cannot be worn, so it counts as not yet worn.
            return true;
        }
    }

    public void CustomizableCharacterClaimNextObject()
    {
        int next = GetNextAvailableCustomizableCharacterRewardedItemIndex();
        Enum? item = GameConfig.GetCustomizableCharacterRewardedItemAtLevel(next);
        _characterData.SetSlot(item, () =>
        {
            // Done in the callback given to SetSlot because the search skips worn items, so its
            // answer depends on the new item being in its slot.
            _characterData.RewardLevelIndex = GetNextAvailableCustomizableCharacterRewardedItemIndex();
            S.characterSlotsUpdated?.Invoke();
        });
    }

    public void CustomizableCharacterDontClaimNextObject()
    {
        int next = GetNextAvailableCustomizableCharacterRewardedItemIndex();
        // Declining moves past the offered item: an offer at 4 stores 5, and no offer (-1) stores
        // 0. No slot changes, so CharacterSlotsUpdated is not raised.
        _characterData.RewardLevelIndex = next < 0 ? 0 : next + 1;
    }

    /// <summary>
    /// Unlike IsAvailable, this does not catch ArgumentException, so one raised for an unknown slot
    /// type reaches the caller.
    /// </summary>
    public static bool IsCustomizableCharacterSlotNotEqual(Type slotType, Enum enumm) =>
        Instance._characterData.IsSlotNotEqual(slotType, enumm);
}
