/*
 * Runs the inherited store contract on the in-memory store, where the checks after a reopen only
 * repeat the live ones, and adds a test that Snapshot returns a copy.
 */
using Pinfall.Engine.Storage;

namespace Pinfall.Engine.Tests.Storage;

public sealed class InMemoryKeyValueStoreTests : KeyValueStoreContractTests
{
    protected override IKeyValueStore OpenStore() => new InMemoryKeyValueStore();

    // Nothing outlives the instance, so "reopening" is the same store.
    protected override IKeyValueStore Reopen(IKeyValueStore store) => store;

    [Fact]
    public void Snapshot_is_a_copy_that_later_writes_do_not_change()
    {
        var store = (InMemoryKeyValueStore)Store;
        store.SetInt("coins", 5);
        store.SetInt("music", 0);

        IReadOnlyDictionary<string, int> before = store.Snapshot();
        // An overwrite, a delete and a new key: a live view would show each of them in the earlier
        // snapshot.
        store.SetInt("coins", 6);
        store.DeleteKey("music");
        store.SetInt("level.1.stars", 3);

        Assert.Equal(new Dictionary<string, int> { ["coins"] = 5, ["music"] = 0 }, before);
        Assert.Equal(new Dictionary<string, int> { ["coins"] = 6, ["level.1.stars"] = 3 }, store.Snapshot());
    }
}
