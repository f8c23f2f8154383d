/*
 * Exercises the object pools and their static registry inside a running engine host. The
 * constructor creates the host, empties the registry, registers three templates and only then
 * starts the log capture; Dispose ends the capture and empties the registry again, so no pool
 * carries over into the next test. Tests take copies from pools, switch them off or destroy them,
 * and compare names, active state, parents and the exact captured error texts.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Pools;

namespace Skedra.Game.Tests.Frame.Pools;

public class PoolTests : IDisposable
{
    private readonly EngineHost host;
    private readonly LogCapture log;

    public PoolTests()
    {
        Log.ConsoleEnabled = false;
        host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        // The registry is static, so a "Coin" pool left by an earlier test would make the next one
        // fail as a duplicate name.
        PoolManager.UnloadStatic();
        host.Templates.Register("StoreItem", o => o.AddComponent<ItemView>());
        host.Templates.Register("Coin", o => o.AddComponent<ItemView>().Kind = "coin");
        host.Templates.Register("Gem", o => o.AddComponent<ItemView>().Kind = "gem");
        // Capture starts after the setup, because several tests compare the whole error list and
        // must see only their own messages.
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        PoolManager.UnloadStatic();
    }

    private sealed class ItemView : Component
    {
        /// <summary>
        /// Marks which template a copy came from: "StoreItem" leaves the default, the other two
        /// templates overwrite it.
        /// </summary>
        public string Kind = "item";
    }

    [Fact]
    public void Copies_are_handed_out_inactive_first_named_in_order_and_all_taken_back()
    {
        var container = new SceneObject("Items").Transform;
        // Init is not called here: the first request has to start the pool, which the HasPool
        // check below confirms.
        var pool = new Pool("StoreItem", container);

        var first = pool.GetPooledObject()!;
        var second = pool.GetPooledObject()!;
        Assert.Equal(new[] { "StoreItem e0", "StoreItem e1" }, new[] { first.Name, second.Name });
        Assert.True(first.ActiveSelf && second.ActiveSelf);
        Assert.Same(container, first.Transform.Parent);
        Assert.True(PoolManager.HasPool("StoreItem"));

        first.SetActive(false);
        Assert.Same(first, pool.GetPooledObject()); // the inactive copy comes back before a new one
        // Still two, so the reuse above made no third copy.
        Assert.Equal(2, pool.PooledObjects.Count);

        // Detached from the container on purpose, so that resetParent has something to restore.
        first.Transform.SetParent(null);
        pool.ReturnToPoolEverything(resetParent: true);
        Assert.All(pool.PooledObjects, o => Assert.False(o.ActiveSelf));
        Assert.Same(container, first.Transform.Parent);

        // The argument is a total, not an addition: with two copies present, 4 adds only e2 and
        // e3, and the new ones stay inactive.
        pool.CreatePoolObjects(4);
        Assert.Equal(4, pool.PooledObjects.Count);
        Assert.Equal("StoreItem e3", pool.PooledObjects[3].Name);
        Assert.All(pool.PooledObjects, o => Assert.False(o.ActiveSelf));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_capped_pool_hands_out_its_maximum_and_then_none_until_one_is_returned()
    {
        var pool = new Pool("Coin") { CapSize = true, MaxSize = 3 };
        var copies = Enumerable.Range(0, 3).Select(_ => pool.GetPooledObject()).ToList();
        Assert.All(copies, Assert.NotNull);
        Assert.Null(pool.GetPooledObject());
        // Switching a copy off is all it takes to return it; the pool is not told separately.
        copies[1]!.SetActive(false);
        Assert.Same(copies[1], pool.GetPooledObject());
        Assert.Null(pool.GetPooledObject());
    }

    [Fact]
    public void A_copy_destroyed_from_outside_is_reported_and_replaced()
    {
        // The second argument names the pool apart from its template, and the error below quotes
        // that pool name, not "Coin".
        var pool = new Pool("Coin", "FlyingCoins");
        var copy = pool.GetPooledObject()!;
        copy.SetActive(false);
        SceneObject.Destroy(copy);
        // One frame runs so that the destruction has been carried out before the pool is asked
        // again.
        host.Frames(1);

        var replacement = pool.GetPooledObject();
        Assert.NotNull(replacement);
        Assert.NotSame(copy, replacement);
        Assert.False(replacement!.IsDestroyed);
        Assert.Contains("[Pool]: A pooled object (FlyingCoins) was destroyed externally. This may indicate that an object was not properly returned to the pool, or its parent object was destroyed. Please review your object management logic to prevent unintended object destruction.", log.Errors);
        // The dead entry was dropped from the list, leaving only the replacement.
        Assert.Single(pool.PooledObjects);

        // The replacement is still active, so this request needs another copy; what matters is
        // that it logs no second error.
        pool.GetPooledObject();
        Assert.Single(log.Errors); // reported once, then forgotten
    }

    [Fact]
    public void Faulty_pools_are_reported_and_left_out_of_the_registry()
    {
        // Four pools with one fault at most: the first is sound and keeps the name, the second
        // reuses it, the third has an empty name, and the fourth asks for the template "Chest",
        // which is not registered.
        var first = new Pool("Coin", "Rewards");
        first.Init();
        var duplicate = new Pool("Gem", "Rewards");
        duplicate.Init();
        new Pool("Coin", "").Init();
        new Pool("Chest", "Chests").Init();

        Assert.False(duplicate.Inited);
        Assert.Null(duplicate.GetPooledObject());
        Assert.Same(first, PoolManager.GetPoolByName("Rewards"));
        Assert.Single(PoolManager.Pools);
        Assert.Equal(new[]
        {
            "[Pool]: Pool initialization failed. A pool with the name 'Rewards' already exists in the PoolManager. Please use a unique name for each pool to avoid conflicts.",
            "[Pool]: Pool initialization failed. A unique name (ID) must be provided. Please ensure the 'name' field is not empty before proceeding.",
            "[Pool] Pool initialization failed. There's no attached prefab at pool: Chests.",
            // A later request tries to start the faulty pool again and is refused the same way.
            "[Pool]: Pool initialization failed. A pool with the name 'Rewards' already exists in the PoolManager. Please use a unique name for each pool to avoid conflicts.",
        }, log.Errors);
    }

    [Fact]
    public void Registry_reports_null_pools_duplicates_and_unknown_names()
    {
        PoolManager.AddPool(null);
        var pool = new Pool("Coin");
        pool.Init();
        // Init has already registered the pool, so adding it by hand is the duplicate.
        PoolManager.AddPool(pool);
        Assert.Null(PoolManager.GetPoolByName("Nope"));
        PoolManager.DestroyPool(null);

        Assert.Equal(new[]
        {
            "[Pool]: Attempted to add a null pool reference. Please ensure a valid IPool instance is provided.",
            "[Pool] Adding a new pool failed. Name \"Coin\" already exists.",
            "[Pool] Not found pool with name: 'Nope'",
            "[Pool]: Attempted to destroy a null pool reference. Please ensure a valid IPool instance is provided.",
        }, log.Errors);
        Assert.Equal("Coin e7", PoolManager.FormatName("Coin", 7));
    }

    [Fact]
    public void Destroying_a_pool_destroys_its_copies_and_unregisters_it()
    {
        // The generic pool hands out the component of a copy instead of its scene object; its name
        // defaults to the template's.
        var pool = new PoolGeneric<ItemView>("StoreItem");
        var view = pool.GetPooledComponent()!;
        Assert.Equal("item", view.Kind);
        "StoreItem".GetPool()!.Destroy();
        host.Frames(1);
        Assert.True(view.SceneObject.IsDestroyed);
        Assert.False(PoolManager.PoolExists("StoreItem"));
        Assert.Empty(pool.PooledObjects);
    }

    [Fact]
    public void Every_pool_returns_its_copies_through_the_registry()
    {
        var coins = new Pool("Coin");
        var gems = new Pool("Gem");
        var coin = coins.GetPooledObject()!;
        var gem = gems.GetPooledObject()!;
        // Without an argument the call covers the whole registry, so copies of both pools go
        // inactive.
        PoolManager.ReturnToPool();
        Assert.False(coin.ActiveSelf);
        Assert.False(gem.ActiveSelf);
    }

    /// <summary>
    /// Replays the given values in turn and wraps around at the end. It ignores maxValue, so the
    /// script itself must stay below the sum of the weights: 1 + 3 = 4 allows 0 to 3.
    /// </summary>
    private sealed class ScriptedRandom(params int[] values) : Random
    {
        private int next;
        public override int Next(int maxValue) => values[next++ % values.Length];
    }

    [Fact]
    public void A_multiple_pool_draws_templates_by_weight()
    {
        var pool = new PoolMultiple(new List<MultiPoolPrefab> { new("Coin", 1), new("Gem", 3) }, "Loot")
        {
            Random = new ScriptedRandom(0, 1, 3),
        };
        var kinds = Enumerable.Range(0, 3).Select(_ => pool.GetPooledObject()!.GetComponent<ItemView>()!.Kind).ToList();
        Assert.Equal(new[] { "coin", "gem", "gem" }, kinds); // running sums 1, 4: r = 0 → coin, 1 and 3 → gem
        // Copies are numbered per template: the two gems are e0 and e1 although a coin was made
        // before them.
        Assert.Equal(new[] { "Loot e0", "Loot e1" }, pool.PooledObjectsOf(1).Select(o => o.Name));
        Assert.Equal("Gem", pool.GetPrefabByIndex(1)!.Prefab);
        // Two templates give the indices 0 and 1; an index past the end yields null, not an
        // exception.
        Assert.Null(pool.GetPrefabByIndex(2));
        pool.ReturnToPoolEverything();
        Assert.Same(pool.PooledObjectsOf(0)[0], pool.GetPooledObject(0));
    }

    [Fact]
    public void A_scene_holder_registers_its_pools_and_destroys_them_with_the_scene()
    {
        host.Scenes.Register("Menu", _ => TemplateRegistry.Build("pools", o => o.AddComponent<PoolSceneHolder>().Pools = new[] { new Pool("StoreItem") }));
        host.Scenes.Register("Game", _ => { });
        host.Scenes.LoadSceneImmediate("Menu");
        // Loading the scene is enough to register the holder's pools; the test does not call Init.
        Assert.True(PoolManager.HasPool("StoreItem"));
        var copy = PoolManager.GetPoolByName("StoreItem")!.GetPooledObject()!;
        host.Scenes.LoadSceneImmediate("Game");
        Assert.False(PoolManager.HasPool("StoreItem"));
        // Checked without running a frame, so the copy must already be destroyed when the
        // immediate load returns.
        Assert.True(copy.IsDestroyed);
        Assert.Empty(log.Errors);
    }
}
