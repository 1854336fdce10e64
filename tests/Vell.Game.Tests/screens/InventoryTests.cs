/*
 * Checks how held boosts are stacked, shown, used and saved, first on a bare Inventory and then in
 * a booted restaurant. The first class builds items by hand and reads back the entry list and the
 * change event. The second boots the whole game, adds items straight to the scene's inventory and
 * finds each slot by a path built from the same multiplier and duration, so a wrong merge shows up
 * as a missing slot or a wrong count.
 */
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
        // The handler is attached after the first Add, so the counter sees the second one alone.
        int changes = 0;
        inventory.onChange += () => changes++;

        var added = new Item { effective = effective, duration = duration, itemCount = 1 };
        inventory.Add(added);

        Assert.Equal(entries, inventory.items.Count);
        // A merge raises the count on the instance already held; the item passed in does not
        // replace it.
        Assert.Same(held, inventory.items[0]);
        Assert.Equal(firstCount, held.itemCount);
        if (entries == 2) Assert.Same(added, inventory.items[1]);
        // A merge raises onChange once, while a new entry does not raise it: (2, 3600) expects 1
        // and (2, 1800) expects 0.
        Assert.Equal(entries == 1 ? 1 : 0, changes);
    }

    [Fact]
    public void Add_merges_the_whole_count_into_the_first_matching_entry()
    {
        var inventory = new Inventory();
        inventory.Add(new Item { effective = 5, duration = 600, itemCount = 2 });
        inventory.Add(new Item { effective = 5, duration = 600, itemCount = 3 });
        // Assert.Single fails unless exactly one entry exists and returns it, so this checks both
        // the merge and the sum 2 + 3 = 5.
        Assert.Equal(5, Assert.Single(inventory.items).itemCount);
    }
}

/// <summary>The inventory in a running restaurant: slots, merging, using items, the back key, saving.</summary>
public sealed class InventoryScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case boots a game of its own and
    /// Dispose closes it.
    /// </summary>
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    const string Popup = ScreensHost.Popups + "InventoryPopup/Popup";
    const string Content = Popup + "/Panel/Items/Viewport/Content/";

    /// <summary>
    /// Looked up on each use, so that no reference from before a restart is kept.
    /// </summary>
    Inventory inventory => run.host.Find<Inventory>(ScreensHost.Popups + "InventoryPopup");

    static Item Kind(int effective, int duration, int count = 1) => new() { effective = effective, duration = duration, itemCount = count };

    /// <summary>
    /// The throwaway item has a count of 1, yet the path also finds slots that hold 3 or 4, so a
    /// slot's name must not depend on the count.
    /// </summary>
    static string SlotOf(int effective, int duration) => Content + Inventory.SlotName(Kind(effective, duration));

    List<Boost> boosts => run.restaurant.BoostData.boosts;

    void Open()
    {
        run.Click(ObjectPaths.InventoryButton);
        run.Advance(0.5);
        Assert.True(run.Shown(Popup));
    }

    [Theory]
    [InlineData("DeButton", "1Std. ", "30Min. ")]
    [InlineData("TrButton", "1sa ", "30dk ")]
    [InlineData("EsButton", "1h ", "30min ")]
    public void Durations_follow_a_change_of_language_without_a_restart(string language, string hour, string halfHour)
    {
        inventory.Add(Kind(2, 3600));
        inventory.Add(Kind(3, 1800));
        Open();
        Assert.Equal(("1h ", "30m "), (run.TextAt(SlotOf(2, 3600) + "/Duration"), run.TextAt(SlotOf(3, 1800) + "/Duration")));
        // The inventory has to be closed before the script opens the settings with key 1.
        run.host.PressBack();

        run.Script($"key 1\nclick Canvas/SettingPopup/Popup/Panel/{language}\nkey escape");
        Open();
        Assert.Equal((hour, halfHour), (run.TextAt(SlotOf(2, 3600) + "/Duration"), run.TextAt(SlotOf(3, 1800) + "/Duration")));

        // Back to English.
        run.host.PressBack();
        // The selected locale is static and outlives this game, so later tests would otherwise
        // read their texts in another language.
        run.Script("key 1\nclick Canvas/SettingPopup/Popup/Panel/EnButton\nkey escape");
    }

    [Fact]
    public void Items_of_one_kind_share_a_slot_and_another_duration_gets_its_own()
    {
        inventory.Add(Kind(2, 3600));
        inventory.Add(Kind(2, 3600, 2));
        inventory.Add(Kind(2, 1800));
        Open();

        // The inventory works on the saved list itself, so what is added needs no copying back
        // before a save.
        Assert.Same(run.database.item, inventory.items);
        Assert.Equal(2, run.database.item.Count);
        // Only active children count as slots; the slash is trimmed because the node itself is
        // wanted here, not a child of it.
        Assert.Equal(2, run.host.Find(Content.TrimEnd('/'))!.Children.Count(c => c.activeSelf));
        Assert.Equal("Qty: 3", run.TextAt(SlotOf(2, 3600) + "/CountTag/Count"));
        Assert.Equal("Qty: 1", run.TextAt(SlotOf(2, 1800) + "/CountTag/Count"));
        Assert.Equal(GameUtilities.DateTime.Convert(3600), run.TextAt(SlotOf(2, 3600) + "/Duration"));
        Assert.Equal("boost_x2", run.host.Find<Vell.Platform.UI.Image>(SlotOf(2, 1800) + "/Icon").sprite);
    }

    [Fact]
    public void Using_one_of_several_lowers_the_count_and_using_the_last_removes_the_slot_each_starting_a_boost()
    {
        inventory.Add(Kind(3, 600, 2));
        Open();

        run.Click(SlotOf(3, 600));
        var boost = Assert.Single(boosts);
        Assert.Equal((3, 600), (boost.effective, boost.duration));
        // A range and not 600 exactly, because the boost may already have been running for a
        // moment when it is read.
        Assert.InRange(boost.remaining, 598, 600);
        Assert.Equal(3, run.game.boostManager.totalEffective);
        Assert.Equal("Qty: 1", run.TextAt(SlotOf(3, 600) + "/CountTag/Count"));
        Assert.Equal(1, Assert.Single(run.database.item).itemCount);

        run.Click(SlotOf(3, 600));
        run.Advance(0.1);
        Assert.Empty(run.database.item);
        Assert.Null(run.host.Find(SlotOf(3, 600)));
        Assert.True(run.Shown(Popup + "/Panel/Items/Empty"));
        // The second use lengthens the running boost of that multiplier.
        Assert.True(Assert.Single(boosts).remaining > 600);

        // A new item of the removed kind gets a fresh slot that still counts merges.
        inventory.Add(Kind(3, 600));
        inventory.Add(Kind(3, 600));
        Assert.Equal("Qty: 2", run.TextAt(SlotOf(3, 600) + "/CountTag/Count"));
    }

    [Fact]
    public void The_back_key_closes_the_inventory_and_the_held_items_survive_a_restart()
    {
        inventory.Add(Kind(5, 1200, 4));
        inventory.Add(Kind(10, 300));
        Open();
        run.host.PressBack();
        Assert.False(run.Shown(Popup));
        // The key press is used up by the inventory and must not also raise the question to quit.
        Assert.False(run.Shown(ObjectPaths.Confirm));

        run.host.Restart();
        Open();
        // After the restart the database is fetched anew, so these values come from the saves, in
        // the order in which the items were added.
        Assert.Equal([(5, 1200, 4), (10, 300, 1)], run.database.item.Select(i => (i.effective, i.duration, i.itemCount)));
        Assert.Equal("Qty: 4", run.TextAt(SlotOf(5, 1200) + "/CountTag/Count"));
        Assert.Equal("boost_x10", run.host.Find<Vell.Platform.UI.Image>(SlotOf(10, 300) + "/Icon").sprite);
    }
}
