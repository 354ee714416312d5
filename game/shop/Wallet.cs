using System.Numerics;
using Platform.Core;

namespace Game.Shop;

/// <summary>One credit or debit of a wallet: the amount, the balance before and after, and where it flew in from.</summary>
public readonly record struct WalletChange(int Amount, int Before, int After, Vector3? From);

/// <summary>
/// A balance of the shop (coins or stars) kept in the shop's saved state. A credit is stored at once, inside the
/// open shop change if there is one, whether or not a counter shows it; then <see cref="Changed"/> tells the counters.
/// A zero amount changes nothing; a wallet that cannot be spent ignores negative amounts.
/// </summary>
public sealed class Wallet
{
    private readonly string _changedLabel, _creditedLabel, _creditedFromLabel;
    private readonly Func<int> _balance;
    private readonly Func<ShopChange, int, int> _add;

    internal Wallet(string name, bool canSpend, Func<int> balance, Func<ShopChange, int, int> add)
    {
        _changedLabel = name + " changed";
        _creditedLabel = name + " credited";
        _creditedFromLabel = name + " credited from a point";
        CanSpend = canSpend;
        _balance = balance;
        _add = add;
    }

    public bool CanSpend { get; }

    public int Balance => _balance();

    /// <summary>After every credit or debit, with its amount and the balances.</summary>
    public event Action<WalletChange>? Changed;

    /// <summary>After every credit or debit, with its amount (the menu's static wallet events listen here).</summary>
    public event Action<int>? Credited;

    /// <summary>After a credit that flew in from a point of the world, with the point and the amount.</summary>
    public event Action<Vector3, int>? CreditedFrom;

    /// <summary>Credits a positive amount; on a wallet that can be spent, a negative amount debits. Returns the balance.</summary>
    public int Credit(int amount) => Apply(amount, null);

    /// <summary>Spends a positive amount (the balance may go below zero, as a debit always could). Returns the balance.</summary>
    public int Debit(int amount) => Apply(-amount, null);

    /// <summary>Credits a positive amount that flies in from a point of the world; other amounts change nothing.</summary>
    public int CreditFrom(Vector3 from, int amount) => amount > 0 ? Apply(amount, from) : Balance;

    private int Apply(int amount, Vector3? from)
    {
        if (amount == 0 || (amount < 0 && !CanSpend)) return Balance;
        int before = Balance;
        int after;
        using (var change = ShopState.Change())
        {
            after = _add(change, amount);
            change.Commit();
        }
        EventGuard.Raise(Changed, new WalletChange(amount, before, after, from), _changedLabel);
        EventGuard.Raise(Credited, amount, _creditedLabel);
        if (from is { } point) EventGuard.Raise(CreditedFrom, point, amount, _creditedFromLabel);
        return after;
    }
}
