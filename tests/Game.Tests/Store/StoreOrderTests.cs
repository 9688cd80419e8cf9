using System.Collections.Concurrent;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;

namespace Fernhollow.Game.Tests.Store;

/// <summary>
/// A transaction handed to a worker keeps the place it was given: a write made after it, on any thread, waits for it,
/// so an older copy never lands over a newer value. Its failures are ordinary store failures, their tips shown on the
/// main thread.
/// </summary>
[Collection("Game")]
public sealed class StoreOrderTests : IDisposable
{
    private readonly StoreFolder folder = new();

    private SqlManager Store => folder.Store;

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_write_made_after_a_worker_transaction_waits_for_it_and_wins()
    {
        Assert.True(Store.CreateTableByClassFields<BuildingConfig>(SqlSaveTables.HousesInLand));
        Assert.True(Store.InserByField(new BuildingConfig { type = "InLand_A1", level = 1 }, SqlSaveTables.HousesInLand));
        using var release = new ManualResetEventSlim();
        var order = new ConcurrentQueue<string>();

        // The worker is busy with an earlier transaction until the later write has been made; then comes the copy
        // that says level 5.
        var earlier = Store.RunInTransactionInOrder(() => release.Wait(), null);
        var queued = Store.RunInTransactionInOrder(() =>
        {
            Store.UpdateDataByFields(new BuildingConfig { type = "InLand_A1", level = 5 }, "InLand_A1", "type", SqlSaveTables.HousesInLand);
            order.Enqueue("copy");
        }, null);
        var later = Task.Run(() =>
        {
            Store.UpdateSpecificDataByField(new BuildingConfig { type = "InLand_A1", level = 6 }, "InLand_A1", "type", "level", SqlSaveTables.HousesInLand);
            order.Enqueue("later");
        });

        Assert.NotSame(later, await Task.WhenAny(later, Task.Delay(100)));
        release.Set();
        Assert.True(await earlier.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(await queued.WaitAsync(TimeSpan.FromSeconds(10)));
        await later.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(["copy", "later"], order);
        Assert.Equal(6, Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand).Single().level);
        Assert.Empty(folder.Tips);
    }

    [Theory]
    [InlineData(false)] // a value the file cannot take: a store failure
    [InlineData(true)] // the change itself throws
    public async Task A_failing_worker_transaction_rolls_back_and_its_tip_waits_for_the_main_thread(bool throws)
    {
        Assert.True(Store.CreateTableByClassFields<BuildingConfig>(SqlSaveTables.HousesInLand));
        var posted = new ConcurrentQueue<Action>();
        var queued = Store.RunInTransactionInOrder(() =>
        {
            Store.InserByField(new BuildingConfig { type = "InLand_A1", level = 1 }, SqlSaveTables.HousesInLand);
            if (throws)
            {
                throw new InvalidDataException("broken copy");
            }

            Store.InserByField(new BuildingConfig { type = "InLand_A2", buildingYieldOffset = float.NaN }, SqlSaveTables.HousesInLand);
        }, posted.Enqueue);

        Assert.False(await queued.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Empty(Store.SelectAllByField<BuildingConfig>(SqlSaveTables.HousesInLand));
        Assert.Empty(folder.Tips);
        foreach (var action in posted)
        {
            action();
        }

        Assert.Equal(throws ? 0 : 1, folder.Tips.Count);

        // The store goes on as before.
        Assert.True(Store.InserByField(new BuildingConfig { type = "InLand_A1", level = 2 }, SqlSaveTables.HousesInLand));
    }
}
