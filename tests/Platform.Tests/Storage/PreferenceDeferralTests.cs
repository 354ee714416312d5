/*
 * Counts how often the preferences file is really replaced while saves are deferred. A helper
 * starts a host with a recorder on the file steps; the tests then open scopes, ask for saves and
 * compare the number of recorded replacements.
 */
using Platform.Storage;
using Platform.Testing;

namespace Platform.Tests.Storage;

/// <summary>Saves held back by <see cref="PreferenceStore.DeferSaves"/> reach the file once, at the end of the outermost scope.</summary>
[Collection("engine")]
public sealed class PreferenceDeferralTests
{
    private static (HeadlessHost Host, PreferenceStore Store, List<SafeFileStep> Writes) Host()
    {
        var host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        var writes = new List<SafeFileStep>();
        // One save passes several file steps; recording just MainReplaced makes one list entry
        // equal one finished write, and the name check keeps other files out.
        host.InjectFileFaultAtEveryStep((path, step) =>
        {
            if (step == SafeFileStep.MainReplaced && Path.GetFileName(path) == PreferenceStore.FileName) writes.Add(step);
        });
        return (host, host.Engine.GetSystem<PreferenceStore>(), writes);
    }

    [Fact]
    public void Saves_inside_nested_scopes_wait_for_the_outermost_end_and_write_once()
    {
        var (host, store, writes) = Host();
        using (host)
        {
            using (var outer = store.DeferSaves())
            {
                store.SetInt("a", 1);
                store.Save();
                using (var inner = store.DeferSaves())
                {
                    store.SetInt("b", 2);
                    // Pausing saves changed values by itself, so this checks that automatic saves
                    // are held back like requested ones.
                    host.Pause(true);
                    inner.SaveDeferred();
                }
                // Ending the inner scope, even after its SaveDeferred, must not write while the
                // outer one is open.
                Assert.Empty(writes);
                Assert.True(store.SavesDeferred);
                outer.SaveDeferred();
            }
            Assert.Single(writes);
            Assert.False(store.SavesDeferred);
            Assert.Contains("\"b\"", File.ReadAllText(store.FilePath));
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_dropped_scope_writes_only_when_a_save_was_asked_inside_it(bool asked, int expected)
    {
        var (host, store, writes) = Host();
        using (host)
        {
            using (store.DeferSaves())
            {
                // A changed value alone is no request: without Save the end of the scope writes
                // nothing.
                store.SetInt("a", 1);
                if (asked) store.Save();
            }
            Assert.Equal(expected, writes.Count);
        }
    }
}
