using Platform.Core;
using Platform.Storage;

namespace Game.Shop;

/// <summary>
/// One change of the shop's saved state (see <see cref="ShopState.Change"/>). Values are set in the store at
/// once, so that reads inside the change see them, while the store's saves are held back until the outermost
/// change ends: committed, it writes "prefs.json" once; abandoned, it restores what it had set.
/// </summary>
public sealed class ShopChange : IDisposable
{
    // The change open on an engine's store; a change's end clears it on the engine it was opened on. An ended
    // change's record is kept for the next one, so that a change allocates only its small handle.
    private sealed class State
    {
        public Transaction? Open;
        public Transaction? Spare;
    }

    private readonly Transaction _transaction;
    private bool _committed;
    private bool _ended;

    private ShopChange(Transaction transaction) => _transaction = transaction;

    internal static bool IsOpen(PreferenceStore store) =>
        EngineLocal<State>.Existing?.Open is { } t && ReferenceEquals(t.Store, store);

    internal static ShopChange Open(PreferenceStore store)
    {
        var state = EngineLocal<State>.Value;
        if (state.Open is not { } transaction || !ReferenceEquals(transaction.Store, store))
        {
            transaction = state.Spare ?? new Transaction(state);
            state.Spare = null;
            transaction.Begin(store, store.DeferSaves());
            state.Open = transaction;
        }
        transaction.Depth++;
        return new ShopChange(transaction);
    }

    /// <summary>Credits (or debits) coins without wrapping; returns the new balance.</summary>
    public int AddCoins(int amount)
    {
        Remember(ShopState.CoinKey, isInt: true);
        Remember(ShopState.OldCoinKey, isInt: true);
        int balance = ShopState.Add(ShopState.Coins, amount);
        Store.SetInt(ShopState.CoinKey, balance);
        return balance;
    }

    public int Coins
    {
        set
        {
            Remember(ShopState.CoinKey, isInt: true);
            Remember(ShopState.OldCoinKey, isInt: true);
            Store.SetInt(ShopState.OldCoinKey, 0);
            Store.SetInt(ShopState.CoinKey, value);
        }
    }

    /// <summary>Credits stars without wrapping; returns the new count.</summary>
    public int AddStars(int count)
    {
        int stars = ShopState.Add(ShopState.Stars, count);
        Stars = stars;
        return stars;
    }

    public int Stars { set => SetInt(ShopState.StarKey, value); }
    public int Day { set => SetInt(ShopState.DayKey, value); }
    public int CustomerIndex { set => SetInt(ShopState.CustomerIndexKey, value); }
    public int VipCount { set => SetInt(ShopState.VipCountKey, value); }
    public int PlayedVipCount { set => SetInt(ShopState.PlayedVipCountKey, value); }

    /// <summary>The pending receipt's text; null removes it.</summary>
    public string? PendingReceipt
    {
        set
        {
            Remember(ShopState.PendingReceiptKey, isInt: false);
            if (value is null) Store.DeleteKey(ShopState.PendingReceiptKey);
            else Store.SetString(ShopState.PendingReceiptKey, value);
        }
    }

    public string GalleryRecord { set => SetString(ShopState.GalleryKey, value); }
    public string DailyClaims { set => SetString(ShopState.DailyClaimsKey, value); }

    /// <summary>Marks this part of the change as complete; the outermost commit writes the store once (and throws when that write fails).</summary>
    public void Commit()
    {
        if (_ended) throw new InvalidOperationException("The shop change has already ended.");
        _committed = true;
        End();
    }

    public void Dispose()
    {
        if (!_ended) End();
    }

    private void End()
    {
        _ended = true;
        var t = _transaction;
        if (!_committed) t.Abandoned = true;
        if (--t.Depth > 0) return;
        if (ReferenceEquals(t.Owner.Open, t)) t.Owner.Open = null;
        try
        {
            if (t.Abandoned)
            {
                t.Restore();
                t.Deferral!.DropDeferred();
            }
            else t.Deferral!.SaveDeferred();
        }
        finally
        {
            t.Finish();
        }
    }

    private PreferenceStore Store => _transaction.Store!;

    /// <summary>
    /// Another saved value that belongs to this change (a decoration's price, the style an item wears): written
    /// with the rest of it, and put back with the rest when the change is abandoned.
    /// </summary>
    public void SetInt(string key, int value)
    {
        Remember(key, isInt: true);
        Store.SetInt(key, value);
    }

    private void SetString(string key, string value)
    {
        Remember(key, isInt: false);
        Store.SetString(key, value ?? "");
    }

    private void Remember(string key, bool isInt)
    {
        if (_ended) throw new InvalidOperationException("The shop change has already ended.");
        _transaction.Remember(key, isInt);
    }

    private sealed class Transaction(State owner)
    {
        public readonly State Owner = owner;
        public PreferenceStore? Store;
        public PreferenceStore.SaveDeferral? Deferral;
        public int Depth;
        public bool Abandoned;
        private readonly Dictionary<string, (bool Had, int Int, string Text, bool IsInt)> _before = new(StringComparer.Ordinal);

        public void Begin(PreferenceStore store, PreferenceStore.SaveDeferral deferral)
        {
            Store = store;
            Deferral = deferral;
            Depth = 0;
            Abandoned = false;
            _before.Clear();
        }

        /// <summary>The change has ended: its record lets go of the store and waits for the next change.</summary>
        public void Finish()
        {
            Store = null;
            Deferral = null;
            _before.Clear();
            Owner.Spare = this;
        }

        public void Remember(string key, bool isInt)
        {
            if (_before.ContainsKey(key)) return;
            var store = Store!;
            _before[key] = (store.HasKey(key), isInt ? store.GetInt(key, 0) : 0, isInt ? "" : store.GetString(key, ""), isInt);
        }

        public void Restore()
        {
            var store = Store!;
            foreach (var (key, was) in _before)
            {
                if (!was.Had) store.DeleteKey(key);
                else if (was.IsInt) store.SetInt(key, was.Int);
                else store.SetString(key, was.Text);
            }
        }
    }
}
