/*
 * Checks the rules for behaviours meant to exist once. Manager takes its rule from a base class,
 * where the first instance wins and a later one destroys its own object, while Counter keeps its
 * own static slot and uses the static helper to claim, replace and release it. The slots are
 * static and outlive a world, so the tests also cover instances that are destroyed or left behind
 * by an earlier host.
 */
namespace Zentrel.Engine.Tests;

public sealed class SingleInstanceTests : EngineTest
{
    private sealed class Manager : SingleInstanceBehaviour<Manager>
    {
        public int wakes;

        protected internal override void Awake()
        {
            // Must come first, because it decides IsDuplicate, which the next check reads.
            base.Awake();
            if (IsDuplicate)
            {
                return;
            }
            wakes++;
        }
    }

    /// <summary>The other policies, through the static helper, on a manager that keeps its own slot.</summary>
    private sealed class Counter : Behaviour
    {
        public static Counter? instance;
        public bool replace;

        /// <summary>
        /// Reads through the helper, so a destroyed instance still in the slot comes back as null.
        /// </summary>
        public static Counter? Instance => SingleInstance.Get(instance);

        protected internal override void Awake()
        {
            // AddComponent runs Awake, so this must be set in the object initializer beforehand.
            if (replace)
            {
                SingleInstance.Replace(ref instance, this);
            }
            else
            {
                SingleInstance.ClaimIfFree(ref instance, this);
            }
        }

        /// <summary>
        /// Clears the slot only if this instance holds it; destroying a replaced counter leaves its
        /// successor in place.
        /// </summary>
        protected internal override void OnDestroy() => SingleInstance.Release(ref instance, this);
    }

    [Fact]
    public void The_first_instance_wins_and_a_second_destroys_its_own_object()
    {
        var first = new SceneObject("First").AddComponent<Manager>();
        var second = new SceneObject("Second").AddComponent<Manager>();

        Assert.Same(first, Manager.Instance);
        // Known as soon as AddComponent returns; the object itself is gone after the next step.
        Assert.True(second.IsDuplicate);
        Assert.Equal(0, second.wakes);
        Host.Step();
        Assert.False(second.SceneObject.Alive());
        Assert.Same(first, Manager.Instance);
        Assert.Equal(1, first.wakes);
    }

    [Fact]
    public void An_instance_destroyed_with_its_scene_counts_as_absent_and_the_next_scene_registers_its_own()
    {
        World.RegisterScene(0, "Main", _ => new SceneObject("Mgr").AddComponent<Manager>());
        World.LoadScene(0);
        Host.Step();
        var first = Manager.Instance;
        Assert.NotNull(first);

        // The old manager must be gone before the new one wakes, or the new one would take itself
        // for a duplicate.
        World.LoadScene(0);
        Host.Step();

        Assert.False(first.Alive());
        Assert.NotNull(Manager.Instance);
        Assert.NotSame(first, Manager.Instance);
        Assert.True(Manager.Instance!.SceneObject.Alive());
    }

    [Fact]
    public void A_destroyed_instance_reads_as_absent_at_once_and_a_left_over_world_does_not_block_a_new_one()
    {
        var mgr = new SceneObject("Mgr").AddComponent<Manager>();
        SceneObject.DestroyImmediate(mgr.SceneObject);
        Assert.Null(Manager.Instance);

        var stale = new SceneObject("Stale").AddComponent<Manager>();
        Assert.Same(stale, Manager.Instance);
        // The host ends while stale is still registered and was not destroyed by the test.
        Host.Dispose();
        using var next = new HeadlessHost();
        var fresh = new SceneObject("Fresh").AddComponent<Manager>();

        Assert.Same(fresh, Manager.Instance);
        Assert.False(fresh.IsDuplicate);
    }

    [Fact]
    public void Replace_and_claim_if_free_policies()
    {
        var a = new SceneObject("A").AddComponent(new Counter { replace = false });
        var b = new SceneObject("B").AddComponent(new Counter { replace = false });
        Assert.Same(a, Counter.Instance);
        Host.Step();
        // Losing the claim has no further effect here: unlike a duplicate Manager, b keeps its
        // object.
        Assert.True(b.SceneObject.Alive());

        var c = new SceneObject("C").AddComponent(new Counter { replace = true });
        Assert.Same(c, Counter.Instance);

        SceneObject.DestroyImmediate(a.SceneObject);
        Assert.Same(c, Counter.Instance);
        SceneObject.DestroyImmediate(c.SceneObject);
        Assert.Null(Counter.Instance);
    }
}
