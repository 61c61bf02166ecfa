/*
 * Checks Inventory, which reads and changes the coins and drills in SaveManager's record. A
 * successful change goes into the record first, is then saved once, and is announced through
 * Inventory.Changed last. The constructor collects save reasons and announced changes in two
 * lists, so a test can prove both what happened and that nothing did. A fresh record holds 300
 * coins (item 1) and one drill (item 100), the base for the sums here. Blocking the sandbox makes
 * writes fail, which Add survives but Grant rolls back.
 */
using System.Reflection;
using Zentrel.Engine;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Tests.Meta;

public sealed class InventoryTests : IDisposable
{
    private readonly SaveSandbox box = new();
    private readonly List<string> saved = new();
    private readonly List<ItemChange> changes = new();

    /// <summary>
    /// Field initialisers run before this body, so the sandbox is already set up when the handlers
    /// are attached.
    /// </summary>
    public InventoryTests()
    {
        SaveManager.Saved += saved.Add;
        Inventory.Changed += changes.Add;
    }

    public void Dispose() => box.Dispose();

    [Fact]
    public void Unknown_items_read_zero_and_cannot_be_added()
    {
        Assert.Equal(0, Inventory.Get(5));
        Assert.False(Inventory.Add(5, 10, "x"));
        // For a known item too, an amount of zero or less is refused, with no save and no
        // announcement.
        Assert.False(Inventory.Add(1, 0, "x"));
        Assert.False(Inventory.Add(1, -3, "x"));
        Assert.False(Inventory.TrySpend(5, 1, "x"));
        Assert.Empty(saved);
        Assert.Empty(changes);
        Assert.Equal(300, Inventory.Get(ItemIds.Coin));
    }

    [Fact]
    public void Add_saturates_at_the_int32_limit_and_announces_after_one_save()
    {
        SaveManager.Data.coins = int.MaxValue - 7;
        // Reads the file at the moment of the announcement, which proves that the save came first.
        Inventory.Changed += c => Assert.Equal(int.MaxValue, SaveManager.TryRead(box.Main)!.coins);

        Assert.True(Inventory.Add(ItemIds.Coin, 10, "coins"));

        Assert.Equal(int.MaxValue, Inventory.Get(ItemIds.Coin));
        // The change reports what was really added: 10 were asked for, but only 7 fitted under the
        // limit.
        Assert.Equal(new[] { new ItemChange(1, int.MaxValue - 7, int.MaxValue, "coins") }, changes);
        Assert.Equal(new[] { "coins" }, saved);
    }

    [Fact]
    public void Spending_needs_the_balance()
    {
        SaveManager.Data.drills = 0;
        Assert.False(Inventory.TrySpend(ItemIds.Drill, 1, "drill_use"));
        Assert.Empty(changes);

        // Setting the field directly neither saves nor announces, so the lists hold only what
        // TrySpend does.
        SaveManager.Data.drills = 1;
        Assert.True(Inventory.TrySpend(ItemIds.Drill, 1, "drill_use"));
        Assert.Equal(0, Inventory.Get(ItemIds.Drill));
        var change = Assert.Single(changes);
        Assert.Equal((100, 1, 0, -1, "drill_use"), (change.itemId, change.oldValue, change.newValue, change.Delta, change.source));
        // Spending zero is refused even though the coins are there.
        Assert.False(Inventory.TrySpend(ItemIds.Coin, 0, "spend"));
        Assert.Equal(new[] { "drill_use" }, saved);
    }

    [Fact]
    public void A_single_add_whose_save_fails_still_stands_and_is_announced()
    {
        // Loads the record while the disk still works, so that only the later write meets the
        // block.
        _ = SaveManager.Data;
        box.Block();

        // Add returns true because the change stands in memory; the failed write shows only in the
        // log.
        Assert.True(Inventory.Add(ItemIds.Coin, 5, "coins"));

        Assert.Equal(305, Inventory.Get(ItemIds.Coin));
        Assert.Single(changes);
        Assert.True(box.Log.Contains("[Save] write failed: ", LogLevel.Error));
    }

    [Fact]
    public void Grant_sums_per_item_in_one_save_after_the_callback_then_announces_in_first_appearance_order()
    {
        // One shared list for both events and the callback, since separate lists could not show
        // their order relative to each other.
        var order = new List<string>();
        SaveManager.Saved += r => order.Add("save:" + r);
        Inventory.Changed += c => order.Add("changed:" + c.itemId);

        bool ok = Inventory.Grant(
            new[] { new Reward(1, 50), new Reward(100, 2), new Reward(1, 25) },
            "purchase",
            d =>
            {
                order.Add("callback");
                SaveManager.MarkTransactionGranted("tx-9");
            });

        Assert.True(ok);
        // The callback runs before the save, so the transaction key and the rewards reach the disk
        // in the same write.
        Assert.Equal(new[] { "callback", "save:purchase", "changed:1", "changed:100" }, order);
        // The two coin rewards become one change, 300 + 50 + 25 = 375, and coins come first
        // because they appear first in the list.
        Assert.Equal(new[] { new ItemChange(1, 300, 375, "purchase"), new ItemChange(100, 1, 3, "purchase") }, changes);
        var onDisk = SaveManager.TryRead(box.Main)!;
        Assert.Equal((375, 3, "tx-9"), (onDisk.coins, onDisk.drills, onDisk.grantedTransactions.Single()));
    }

    /// <summary>
    /// An unknown item, a zero and a negative amount, and a sum past the limit. In the last, 300 +
    /// (int.MaxValue - 300) just fits and the final coin overflows, which Grant refuses where Add
    /// would cap it.
    /// </summary>
    public static TheoryData<Reward[]> Refused => new()
    {
        new[] { new Reward(1, 50), new Reward(7, 1) },
        new[] { new Reward(1, 0) },
        new[] { new Reward(100, 1), new Reward(1, -4) },
        new[] { new Reward(1, int.MaxValue - 300), new Reward(100, 1), new Reward(1, 1) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Grant_is_all_or_nothing(Reward[] rewards)
    {
        bool called = false;
        Assert.False(Inventory.Grant(rewards, "purchase", _ => called = true));

        // The list is checked before the callback runs, so a refused grant leaves no trace of the
        // caller's own changes either.
        Assert.False(called);
        Assert.Equal((300, 1), (Inventory.Get(1), Inventory.Get(100)));
        Assert.Empty(saved);
        Assert.Empty(changes);
    }

    [Fact]
    public void Grant_of_an_empty_list_runs_the_callback_and_saves()
    {
        bool called = false;
        // With nothing to add, the callback's changes still need saving, so an empty list counts
        // as a grant; a null one does not.
        Assert.True(Inventory.Grant(Array.Empty<Reward>(), "redeem", _ => called = true));
        Assert.True(called);
        Assert.Equal(new[] { "redeem" }, saved);
        Assert.Empty(changes);
        Assert.False(Inventory.Grant(null, "redeem"));
    }

    [Fact]
    public void Grant_whose_save_fails_puts_the_record_back_and_returns_false()
    {
        var d = SaveManager.Data;
        var pending = new PendingPurchase { clientPurchaseId = "c1", rewards = { new Reward(1, 500) } };
        d.pendingPurchases.Add(pending);
        d.grantedTransactions.Add("old");
        Assert.True(SaveManager.Save("purchase_snapshot"));
        string before = SaveManager.ToJson();
        var purchases = d.pendingPurchases;
        // Drops the reason of the setup save, so the later check for no saves looks at the grant
        // alone.
        saved.Clear();
        box.Block();

        // Changes the record in three ways that the rollback must undo: an entry added to a list,
        // one removed, and a whole list replaced.
        bool ok = Inventory.Grant(pending.rewards, "purchase", rec =>
        {
            SaveManager.MarkTransactionGranted("tx-1");
            rec.pendingPurchases.Remove(pending);
            rec.pendingRedeems = new List<PendingRedeem> { new() };
        });

        Assert.False(ok);
        Assert.Equal(before, SaveManager.ToJson());
        // The rollback restores the same record and list objects, so code that already holds a
        // reference to them sees the old contents again.
        Assert.Same(d, SaveManager.Data);
        Assert.Same(purchases, d.pendingPurchases);
        Assert.Same(pending, d.pendingPurchases.Single());
        // A key left marked would make the unpaid order look granted.
        Assert.False(SaveManager.IsTransactionGranted("tx-1"));
        Assert.Empty(changes);
        Assert.Empty(saved);
        Assert.True(box.Log.Contains("[Save] write failed: ", LogLevel.Error));

        // The order stays open; once the disk is back the same grant goes through.
        box.Unblock();
        Assert.True(Inventory.Grant(pending.rewards, "purchase", rec => SaveManager.MarkTransactionGranted("tx-1")));
        Assert.Equal(800, SaveManager.TryRead(box.Main)!.coins);
    }

    /// <summary>
    /// Goes through the fields by reflection, so a field added to SaveData is covered without
    /// touching this test, and one of a new type throws until it is handled here.
    /// </summary>
    [Fact]
    public void The_rollback_snapshot_covers_every_field_of_the_record()
    {
        var d = new SaveData();
        var lists = new Dictionary<FieldInfo, object?>();
        foreach (var f in typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            lists[f] = f.GetValue(d);
        }
        // Two lists get entries, so that restoring contents is tested and not just the list
        // references.
        d.slotUnlocks.Add(new SlotUnlock { slotIndex = 2 });
        d.grantedTransactions.Add("a");
        string before = RecordJsonOf(d);

        var snapshot = new SaveSnapshot(d);
        foreach (var f in typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? changed = f.FieldType switch
            {
                var t when t == typeof(int) => 12345,
                var t when t == typeof(long) => 12345L,
                var t when t == typeof(bool) => !(bool)f.GetValue(d)!,
                var t when t == typeof(string) => "changed",
                var t when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) => Activator.CreateInstance(t),
                var t => throw new InvalidOperationException("a field of a new kind needs the snapshot taught about it: " + t),
            };
            // The original list is emptied before its field gets a new one: a snapshot that kept
            // only the reference would bring back an empty list.
            if (f.GetValue(d) is System.Collections.IList list)
            {
                list.Clear();
            }
            f.SetValue(d, changed);
        }
        // Makes sure the loop really altered the record; otherwise the comparison after Restore
        // would prove nothing.
        Assert.NotEqual(before, RecordJsonOf(d));

        snapshot.Restore();

        Assert.Equal(before, RecordJsonOf(d));
        // Equal JSON would also accept copied lists, so the identity of each list is checked
        // separately.
        foreach (var (f, original) in lists)
        {
            if (original is System.Collections.IList)
            {
                Assert.Same(original, f.GetValue(d));
            }
        }
    }

    /// <summary>
    /// An id outside the registry, even a negative one, still gets a readable name made from its
    /// number.
    /// </summary>
    [Theory]
    [InlineData(1, "Coins")]
    [InlineData(100, "Drill")]
    [InlineData(42, "Item 42")]
    [InlineData(-1, "Item -1")]
    public void Display_names_come_from_the_registry(int id, string name)
    {
        Assert.Equal(name, ItemIds.DisplayName(id));
        Assert.Equal(id is 1 or 100, ItemIds.IsKnown(id));
    }

    private static string RecordJsonOf(SaveData d) => RecordSerializer.Serialize(d, SaveJson.Default.SaveData);
}
