using Pinfall.Engine.Collections;

namespace Pinfall.Engine.Tests.Collections;

/// <summary>The slot-ordered map: entries come back in the order added, and a new key fills the slot freed last.</summary>
public sealed class SlotMapTests
{
    [Fact]
    public void Entries_come_back_in_the_order_they_were_added()
    {
        var map = new SlotMap<string, int> { { "Sword", 1 }, { "Monster", 2 }, { "Princess", 3 } };
        map["Monster"] = 20;

        Assert.Equal(["Sword", "Monster", "Princess"], map.Keys);
        Assert.Equal([1, 20, 3], map.Values);
        Assert.Equal(3, map.Count);
    }

    [Theory]
    // Added a b c d; the keys after "-" are removed in that order, then "x" (and "y") are added.
    [InlineData("b", "x", "a x c d")]
    [InlineData("d", "x", "a b c x")]
    [InlineData("b c", "x", "a x d")]
    [InlineData("b c", "x y", "a y x d")]
    [InlineData("a", "x y", "x b c d y")]
    public void A_key_added_after_removals_takes_the_slot_freed_most_recently(string removed, string added, string expected)
    {
        var map = new SlotMap<string, int>();
        foreach (string key in new[] { "a", "b", "c", "d" }) map.Add(key, 0);
        foreach (string key in removed.Split(' ')) Assert.True(map.Remove(key));
        foreach (string key in added.Split(' ')) map.Add(key, 0);

        Assert.Equal(expected.Split(' '), map.Keys);
    }

    [Fact]
    public void Two_keys_removed_and_added_back_swap_places()
    {
        // The hero sees the princess, then the treasure; both leave his view and come back in the same order.
        var map = new SlotMap<string, string> { { "Princess", "p" }, { "Treansure", "t" } };
        map.Remove("Princess");
        map.Remove("Treansure");
        map.Add("Princess", "p");
        map.Add("Treansure", "t");

        Assert.Equal(["Treansure", "Princess"], map.Keys);
    }

    [Fact]
    public void Adding_a_present_key_changes_nothing_and_setting_an_absent_one_adds_it()
    {
        var map = new SlotMap<string, int> { { "a", 1 } };

        Assert.False(map.TryAdd("a", 2));
        Assert.Throws<ArgumentException>(() => map.Add("a", 3));
        Assert.Equal(1, map["a"]);

        map.Remove("a");
        map["b"] = 5;
        Assert.True(map.TryGetValue("b", out int b));
        Assert.Equal(5, b);
        Assert.False(map.ContainsKey("a"));
        Assert.Throws<KeyNotFoundException>(() => map["a"]);
    }

    [Fact]
    public void Clearing_forgets_the_free_slots_too()
    {
        var map = new SlotMap<string, int> { { "a", 1 }, { "b", 2 } };
        map.Remove("a");
        map.Clear();
        map.Add("c", 3);
        map.Add("d", 4);

        Assert.Equal(["c", "d"], map.Keys);
    }
}
