/*
 * Checks the pool that hands out scene objects by index, the plain generic pool, and the helpers
 * that call a delegate only when it is set. NewPool supplies a fresh host, a template and a parent
 * to most of the pool tests. Asking for an index grows the pool up to it, so the tests watch Count
 * before and after Get, and then what disabling and clearing leave behind.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public sealed class PoolTests
{
    private sealed class Cell : Component
    {
        public int Value;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The template's position, scale and
    /// Value differ from the defaults so that a copy can be told from a new object, and the parent
    /// sits at x = 100 so that a copy that kept its world position would show another local one.
    /// </summary>
    private static (GameHost Game, SceneObjectPool Pool, SceneObject Parent) NewPool()
    {
        var game = new GameHost();
        var template = new SceneObject("cell") { LocalPosition = new Vector3(3, 4, 0), LocalScale = new Vector3(2, 2, 1) };
        template.AddComponent<Cell>().Value = 7;
        var parent = new SceneObject("board") { LocalPosition = new Vector3(100, 0, 0) };
        var pool = new SceneObjectPool();
        pool.Initialize(template, parent);
        return (game, pool, parent);
    }

    [Fact]
    public void Asking_past_the_end_grows_the_pool_with_copies_under_the_parent()
    {
        var (game, pool, parent) = NewPool();
        using (game)
        {
            var first = pool.Get(0)!;
            Assert.Equal(1, pool.Count());
            Assert.Same(parent, first.Parent);
            Assert.Equal(new Vector3(3, 4, 0), first.LocalPosition);
            Assert.Equal(new Vector3(2, 2, 1), first.LocalScale);
            Assert.Equal(7, pool.GetDirectComponent<Cell>(0)!.Value);

            // Growth fills the gap up to the index: one object becomes three for index 2, then
            // five for index 4. Objects already handed out stay the same instances.
            pool.Get(2);
            pool.Get(4);
            Assert.Equal(5, pool.Count());
            Assert.Same(first, pool.Get(0));
        }
    }

    [Fact]
    public void A_negative_index_is_logged_and_grows_nothing()
    {
        var (game, pool, _) = NewPool();
        using (game)
        {
            Assert.Null(pool.Get(-1));
            Assert.Equal(0, pool.Count());
            Assert.True(game.Logs.Contains("index is out of range.", LogLevel.Error));
        }
    }

    [Fact]
    public void Disabling_keeps_the_objects_and_active_count_reads_their_own_flag()
    {
        var (game, pool, parent) = NewPool();
        using (game)
        {
            pool.Get(2);
            // The parent is inactive here, yet the count stays 3, because it reads the flag of the
            // object itself and not whether its parents are active.
            parent.SetActive(false);
            Assert.Equal(3, pool.ActiveCount());

            pool.DisableAllObjects();
            Assert.Equal(0, pool.ActiveCount());
            Assert.Equal(3, pool.Count());

            // The references are taken before Clear, since calling Get afterwards would grow the
            // pool again with new objects. Clear destroys the objects as well as forgetting them,
            // unlike DisableAllObjects.
            var objects = Enumerable.Range(0, 3).Select(i => pool.Get(i)!).ToList();
            pool.Clear();
            Assert.Equal(0, pool.Count());
            Assert.All(objects, o => Assert.False(o.IsAlive));
        }
    }

    [Fact]
    public void A_pool_without_a_template_cannot_be_set_up()
    {
        using var game = new GameHost();
        Assert.Throws<NotImplementedException>(() => new SceneObjectPool().Initialize());
    }

    [Fact]
    public void A_plain_pool_makes_default_items()
    {
        var pool = new Pool<List<int>>();
        Assert.NotNull(pool.Get(1));
        Assert.Equal(2, pool.Count());
        // IndexCheck tells how many items are missing for an index. With two items, index 2 needs
        // 2 - 2 + 1 = 1 more, index 1 needs none, and a negative index gives -1.
        Assert.Equal(-1, pool.IndexCheck(-1));
        Assert.Equal(1, pool.IndexCheck(2));
        Assert.Equal(0, pool.IndexCheck(1));
    }

    [Fact]
    public void Callbacks_are_called_only_when_set()
    {
        int sum = 0;
        Action<int, int>? add = (a, b) => sum += a + b;
        Action? none = null;

        // The result says whether a call was made. The sum of 5 at the end shows that the set
        // callback ran once with both arguments.
        Assert.True(add.InvokeIfNotNull(2, 3));
        Assert.False(none.InvokeIfNotNull());
        Assert.False(((Action<int, int, int, int>?)null).InvokeIfNotNull(1, 2, 3, 4));
        Assert.Equal(5, sum);
    }
}
