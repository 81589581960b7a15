/*
 * Holds the tests that derived classes inherit and run on their own store by supplying OpenStore
 * and Reopen. The store is opened when a test first reads Store. NowAndAfterReopen checks it live,
 * swaps it for a reopened one and checks again, so whatever a test does afterwards goes to the new
 * handle. Dispose closes the handle in use at the end, and derived classes extend it to clean up
 * their files.
 */
using Pinfall.Engine.Storage;

namespace Pinfall.Engine.Tests.Storage;

/// <summary>
/// What every store must do, run against each implementation so the in-memory
/// stand-in used by other tests cannot drift from the real save.
/// </summary>
public abstract class KeyValueStoreContractTests : IDisposable
{
    private IKeyValueStore? _store;

    /// <summary>Opens a store over the backing data shared by this test.</summary>
    protected abstract IKeyValueStore OpenStore();

    /// <summary>Hands back a store that sees the same data as <paramref name="store"/> after it is closed and opened again.</summary>
    protected abstract IKeyValueStore Reopen(IKeyValueStore store);

    /// <summary>
    /// Opening waits for the first use, so a derived test can prepare files on disk beforehand, or
    /// never open a store this way at all.
    /// </summary>
    protected IKeyValueStore Store => _store ??= OpenStore();

    /// <summary>Runs the check on the live store, then again after a reopen.</summary>
    private void NowAndAfterReopen(Action<IKeyValueStore> check)
    {
        // The first check sees the live state, the second only what survived closing. The field is
        // replaced in between because Reopen may have disposed of the old store.
        check(Store);
        _store = Reopen(Store);
        check(_store);
    }

    public virtual void Dispose()
    {
        // A test may have closed the store already, so implementations must put up with being
        // disposed of more than once.
        _store?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Absent_key_reads_the_default_but_a_stored_zero_is_present()
    {
        Assert.Equal(0, Store.GetInt("coins"));
        Assert.Equal(42, Store.GetInt("coins", 42));
        Assert.False(Store.HasKey("coins"));

        Store.SetInt("coins", 0);

        NowAndAfterReopen(store =>
        {
            Assert.True(store.HasKey("coins"));
            // The default of 42 tells a stored zero from a missing key, which would read as 42.
            Assert.Equal(0, store.GetInt("coins", 42));
        });
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(1_234_567_890)]
    public void Values_round_trip_exactly(int value)
    {
        Store.SetInt("v", value);

        // The default 7 is none of the tested values, so a lost key cannot pass as a round trip.
        NowAndAfterReopen(store => Assert.Equal(value, store.GetInt("v", 7)));
    }

    [Fact]
    public void Overwrite_keeps_only_the_last_value()
    {
        Store.SetInt("coins", 10);
        Store.SetInt("coins", -3);
        Store.SetInt("coins", 250);

        NowAndAfterReopen(store => Assert.Equal(250, store.GetInt("coins")));
    }

    /// <summary>
    /// These keys go wrong if they are spliced into SQL, matched as LIKE patterns, read as
    /// parameter names or cut at a line break. The empty string counts as an ordinary key.
    /// </summary>
    [Theory]
    [InlineData("it's")]
    [InlineData("\"quoted\"")]
    [InlineData("coins'); DROP TABLE prefs; --")]
    [InlineData("x' OR '1'='1")]
    [InlineData("%")]
    [InlineData("_")]
    [InlineData("$key")]
    [InlineData("")]
    [InlineData("level.12.stars")]
    [InlineData("монеты 🪙\nsecond line")]
    public void Keys_are_stored_literally_and_touch_no_other_key(string key)
    {
        Store.SetInt("coins", 1);
        Store.SetInt("level.1.stars", 2);
        Store.SetInt(key, 99);

        NowAndAfterReopen(store =>
        {
            Assert.Equal(99, store.GetInt(key));
            Assert.Equal(1, store.GetInt("coins"));
            Assert.Equal(2, store.GetInt("level.1.stars"));
            // Catches a lookup that matches by prefix or pattern instead of the whole key.
            Assert.False(store.HasKey(key + "x"));
        });

        // This delete goes to the reopened store. Were "%" treated as a pattern here, "coins"
        // would vanish too and the last check would fail.
        Store.DeleteKey(key);

        NowAndAfterReopen(store =>
        {
            Assert.False(store.HasKey(key));
            Assert.Equal(1, store.GetInt("coins"));
        });
    }

    [Fact]
    public void Keys_that_differ_only_in_case_are_separate()
    {
        Store.SetInt("coins", 1);
        Store.SetInt("Coins", 2);

        NowAndAfterReopen(store =>
        {
            Assert.Equal(1, store.GetInt("coins"));
            Assert.Equal(2, store.GetInt("Coins"));
            // No such spelling was stored, so only a lookup that ignores case could find it.
            Assert.False(store.HasKey("COINS"));
        });
    }

    [Fact]
    public void DeleteKey_removes_only_that_key_and_ignores_absent_ones()
    {
        Store.SetInt("coins", 5);
        Store.SetInt("music", 1);

        Store.DeleteKey("coins");
        Store.DeleteKey("never.stored");

        NowAndAfterReopen(store =>
        {
            Assert.False(store.HasKey("coins"));
            // The default differs from the deleted 5, so an old value still held in a cache would
            // show.
            Assert.Equal(3, store.GetInt("coins", 3));
            Assert.Equal(1, store.GetInt("music"));
        });
    }

    [Fact]
    public void DeleteAll_clears_everything_and_the_store_keeps_working()
    {
        Store.SetInt("coins", 5);
        Store.SetInt("level.3.stars", 2);

        Store.DeleteAll();
        // Written after the clearing, so it must survive the reopen while the two earlier keys
        // stay gone.
        Store.SetInt("music", 0);

        NowAndAfterReopen(store =>
        {
            Assert.False(store.HasKey("coins"));
            Assert.False(store.HasKey("level.3.stars"));
            Assert.True(store.HasKey("music"));
        });
    }

    /// <summary>
    /// DeleteAll is left out because it takes no key. Each name needs a case in Call.
    /// </summary>
    public static TheoryData<string> KeyedMembers => ["GetInt", "HasKey", "SetInt", "DeleteKey"];

    public static TheoryData<string> Members => ["GetInt", "HasKey", "SetInt", "DeleteKey", "DeleteAll"];

    private static void Call(IKeyValueStore store, string member, string key)
    {
        switch (member)
        {
            case "GetInt": store.GetInt(key); break;
            case "HasKey": store.HasKey(key); break;
            case "SetInt": store.SetInt(key, 1); break;
            case "DeleteKey": store.DeleteKey(key); break;
            case "DeleteAll": store.DeleteAll(); break;
            // An unknown name cannot pass by accident, because Assert.Throws wants the exact
            // exception type and neither test expects this one.
            default: throw new ArgumentOutOfRangeException(nameof(member), member, null);
        }
    }

    // A stale cache answering after Dispose would hide lifetime bugs in the game.
    [Theory]
    [MemberData(nameof(Members))]
    public void Every_member_refuses_use_after_dispose(string member)
    {
        IKeyValueStore store = Store;
        // Gives a cache something to answer with, so a GetInt that skipped the disposed check
        // would return 5 instead of throwing.
        store.SetInt("coins", 5);
        store.Dispose();
        // The second call must do nothing, since cleanup after the test disposes of the same store
        // again.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => Call(store, member, "coins"));
    }

    // SQLite accepts NULL in a TEXT primary key; such a row would make the next
    // launch treat the save as damaged.
    [Theory]
    [MemberData(nameof(KeyedMembers))]
    public void Null_key_is_rejected(string member)
    {
        Assert.Throws<ArgumentNullException>(() => Call(Store, member, null!));
    }
}
