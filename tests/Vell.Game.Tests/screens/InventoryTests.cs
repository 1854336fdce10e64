using Xunit;

namespace Vell.Game.Tests.Screens;

public sealed class InventoryTests
{
    // Kinds are told apart by multiplier and duration together.
    [Theory]
    [InlineData(2, 3600, 1, 2)]
    [InlineData(2, 1800, 2, 1)]
    [InlineData(3, 3600, 2, 1)]
    public void Add_merges_only_an_item_of_equal_multiplier_and_duration(int effective, int duration, int entries, int firstCount)
    {
        var inventory = new Inventory();
        var held = new Item { effective = 2, duration = 3600, itemCount = 1 };
        inventory.Add(held);
        int changes = 0;
        inventory.onChange += () => changes++;

        var added = new Item { effective = effective, duration = duration, itemCount = 1 };
        inventory.Add(added);

        Assert.Equal(entries, inventory.items.Count);
        Assert.Same(held, inventory.items[0]);
        Assert.Equal(firstCount, held.itemCount);
        if (entries == 2) Assert.Same(added, inventory.items[1]);
        Assert.Equal(entries == 1 ? 1 : 0, changes);
    }

    [Fact]
    public void Add_merges_the_whole_count_into_the_first_matching_entry()
    {
        var inventory = new Inventory();
        inventory.Add(new Item { effective = 5, duration = 600, itemCount = 2 });
        inventory.Add(new Item { effective = 5, duration = 600, itemCount = 3 });
        Assert.Equal(5, Assert.Single(inventory.items).itemCount);
    }
}
