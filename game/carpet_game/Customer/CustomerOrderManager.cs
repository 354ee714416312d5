/*
 * Turns the remote order text into a checked list of customer ids and a matching array of model
 * keys, then answers from the saved counters which customer is served now or next. Initialize must
 * run before the getters, with the model list and ConfigCount already set. The counters may grow
 * past the end of the order, because each lookup wraps them round it.
 */
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Core;
using Platform.Scene;

namespace General.Customer.Scripts;

/// <summary>The serving order of the customers (the remote "CustomerOrder"), checked before use.</summary>
public sealed class CustomerOrderManager : Behaviour
{
    public const int MaxOrderLength = 1000;

    internal CustomerList? _defaultCustomerList;
    internal string[] _reorderedCustomerList = [];
    internal List<int> _levelOrder = new();
    internal int _customerCount;
    /// <summary>The number of customer configurations the ids must also index (0: not checked).</summary>
    public int ConfigCount;

    public void Initialize()
    {
        _levelOrder = CheckedOrder(GameConfig.CustomLevelOrderNotParsed, _defaultCustomerList?.CustomerAsset.Length ?? 0, ConfigCount);
        CreateCustomerObjectsArray();
    }

    /// <summary>
    /// The parsed order without the ids that index no model or configuration, at most 1000 long; the built-in
    /// order when nothing usable is left.
    /// </summary>
    public static List<int> CheckedOrder(string? text, int modelCount, int configCount)
    {
        // With 12 models and 10 configurations, ids 0 to 9 pass; with configCount 0, ids 0 to 11
        // do.
        int limit = configCount > 0 ? System.Math.Min(modelCount, configCount) : modelCount;
        var order = Clean(GameConfig.ParseAndGetLevels(text), limit, out var dropped);
        if (dropped.Count > 0) Log.Warning($"Customer order: dropped ids outside 0..{limit - 1}: {string.Join(",", dropped.Take(20))}{(dropped.Count > 20 ? ",..." : "")}");
        if (order.Count == 0)
        {
            Log.Warning("Customer order: nothing usable in the remote order; the built-in order is used.");
            order = Clean(GameConfig.ParseAndGetLevels(GameConfig.DefaultCustomerOrder), limit, out _);
        }
        // Cut after cleaning, so dropped ids use up no places; an order of 1200 keeps its first
        // 1000.
        if (order.Count > MaxOrderLength) order.RemoveRange(MaxOrderLength, order.Count - MaxOrderLength);
        return order;
    }

    /// <summary>
    /// Sequence and repeats are kept, so one customer may come up more than once.
    /// </summary>
    private static List<int> Clean(List<int> ids, int limit, out List<int> dropped)
    {
        dropped = new List<int>();
        var kept = new List<int>(ids.Count);
        foreach (int id in ids)
        {
            if (id >= 0 && id < limit) kept.Add(id);
            else dropped.Add(id);
        }
        return kept;
    }

    public void CreateCustomerObjectsArray()
    {
        _customerCount = _levelOrder.Count;
        var assets = _defaultCustomerList?.CustomerAsset ?? [];
        _reorderedCustomerList = new string[_customerCount];
        // The ids must already be checked, or this index fails; order 2,0,2 over models a,b,c
        // gives c,a,c.
        for (int i = 0; i < _customerCount; i++) _reorderedCustomerList[i] = assets[_levelOrder[i]];
    }

    private static int K => CarpetCleaningMinigameManager.SavedLevelIndex;
    private static int D => CarpetCleaningMinigameManager.SavedDay;
    /// <summary>
    /// The second modulo brings negatives into range: with 5 customers, 7 gives 2 and -1 gives 4.
    /// An empty order gives 0 instead of a division by zero.
    /// </summary>
    private int Mod(int v) => _customerCount == 0 ? 0 : ((v % _customerCount) + _customerCount) % _customerCount;

    public string GetCurrentCustomer => _reorderedCustomerList[Mod(K)];
    public int GetCurrentIndex => _levelOrder[Mod(K)];
    public int GetNextIndex => _levelOrder[Mod(K + 1)];
    /// <summary>
    /// Wraps the saved day, not the level index.
    /// </summary>
    public int GetCurrentLevelIndexMod => Mod(D);
    public int CustomerCount => _customerCount;
    public int GetCurrentDayIndexModSpecialCase(int i) => Mod(i);
}
