/*
 * Checks that the shop's state changes as a unit. A change is opened with ShopState.Change,
 * filled, and kept by Commit; disposing it without Commit restores the earlier values. Changes may
 * nest, and then the outermost one decides whether anything is written. The tests count completed
 * writes of the preference file through a host hook and also read the values back from memory.
 */
using Game.Shop;
using Platform.Storage;
using Platform.Testing;

namespace Game.Tests.Shop;

/// <summary>The owner of the shop's saved state: each change reaches "prefs.json" in one write, or not at all.</summary>
[Collection("engine")]
public class ShopStateTests
{
    private static HeadlessHost Host(out List<string> writes)
    {
        var host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        // The hook throws nothing and serves as a recorder: it stores the file's text each time
        // the preference file has been replaced. The separate local is needed because a lambda
        // cannot capture an out parameter.
        var log = new List<string>();
        host.InjectFileFaultAtEveryStep((path, step) =>
        {
            if (step == SafeFileStep.MainReplaced && Path.GetFileName(path) == PreferenceStore.FileName) log.Add(File.ReadAllText(path));
        });
        writes = log;
        return host;
    }

    [Fact]
    public void A_change_with_the_changes_and_saves_inside_it_reaches_the_file_in_one_write()
    {
        using var host = Host(out var writes);
        using (var change = ShopState.Change())
        {
            change.AddCoins(248);
            // What the credit's listeners do inside it: their own changes and saves, and the app losing focus.
            using (var mark = ShopState.Change())
            {
                mark.PendingReceipt = "{\"CoinsCredited\":true}";
                mark.Commit();
            }
            Preferences.SetInt("Other", 1);
            Preferences.Save();
            host.Focus(false);
            // The inner commit, the explicit save and the loss of focus have all been held back,
            // while the new balance can already be read.
            Assert.Empty(writes);
            Assert.Equal(248, ShopState.Coins);
            change.Commit();
        }
        var write = Assert.Single(writes);
        Assert.Contains("248", write);
        Assert.Contains("CoinsCredited", write);
        Assert.Contains("Other", write);
        Assert.False(ShopState.InChange);
    }

    [Fact]
    public void A_change_left_by_an_exception_puts_back_what_it_set_and_writes_none_of_it()
    {
        using var host = Host(out var writes);
        using (var first = ShopState.Change())
        {
            first.Coins = 10;
            first.Day = 2;
            first.Commit();
        }
        Assert.Single(writes);
        // The cast picks the Action overload, since a lambda that always throws would also fit a
        // Func. The change is disposed as the exception leaves the lambda, before the checks below
        // run.
        Assert.Throws<InvalidOperationException>((Action)(() =>
        {
            using var change = ShopState.Change();
            change.AddCoins(5);
            change.Day = 3;
            change.PendingReceipt = "{}";
            change.SetInt("Decoration_Table_1", 0);
            using (var inner = ShopState.Change())
            {
                inner.CustomerIndex = 7;
                // Committing the inner change does not protect it: the outer one is never
                // committed, so CustomerIndex is undone too.
                inner.Commit();
            }
            throw new InvalidOperationException("a listener failed");
        }));
        Assert.Equal(10, ShopState.Coins);
        Assert.Equal(2, ShopState.Day);
        Assert.Equal(0, ShopState.CustomerIndex);
        Assert.Null(ShopState.PendingReceipt);
        Assert.False(Preferences.HasKey(ShopState.CustomerIndexKey));
        // The value set was 0, the same as a missing key reads with a default of 0. Only HasKey
        // shows that the key was removed again.
        Assert.False(Preferences.HasKey("Decoration_Table_1"));
        Assert.Single(writes);
        // The store is not left holding its saves back.
        Preferences.SetInt("Other", 1);
        Preferences.Save();
        Assert.Equal(2, writes.Count);
    }

    /// <summary>
    /// The sum is limited at both ends, and a balance below zero counts normally: -5 + 3 = -2.
    /// Coins and stars follow the same rule here, and both methods return the new balance.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -5, int.MinValue)]
    [InlineData(-5, 3, -2)]
    public void Credits_stop_at_the_ends_of_the_int_range(int balance, int credit, int expected)
    {
        using var host = Host(out _);
        using var change = ShopState.Change();
        change.Coins = balance;
        Assert.Equal(expected, change.AddCoins(credit));
        change.Stars = balance;
        Assert.Equal(expected, change.AddStars(credit));
        change.Commit();
    }
}
