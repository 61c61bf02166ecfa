/*
 * Checks how components and objects are looked up: through World across the whole scene, and from
 * one object up or down its hierarchy. The tests build small trees, label components through Mark
 * and compare the ids or references that come back. Order matters in the list checks: results
 * follow the hierarchy, parent before children and siblings in their own order, not the order of
 * creation. Activity counts through the ancestors, so switching off one object also hides what
 * lies below it.
 */
namespace Zentrel.Engine.Tests;

public sealed class QueryTests : EngineTest
{
    private class Marker : Behaviour
    {
        public string id = "";
    }

    private sealed class SpecialMarker : Marker
    {
    }

    /// <summary>
    /// Passes a finished instance to AddComponent, so the id is already set when the component
    /// joins the object.
    /// </summary>
    private static T Mark<T>(SceneObject o, string id) where T : Marker, new() => o.AddComponent(new T { id = id });

    [Fact]
    public void Per_type_queries_follow_hierarchy_order_with_subtypes_and_optionally_inactive_objects()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var a1 = new SceneObject("A1", a.Transform);
        var a2 = new SceneObject("A2", a.Transform);
        var a1x = new SceneObject("A1x", a1.Transform);
        // Added in a scrambled order on purpose.
        Mark<Marker>(b, "b");
        Mark<SpecialMarker>(a2, "a2");
        Mark<Marker>(a1x, "a1x");
        Mark<Marker>(a, "a");
        Mark<SpecialMarker>(a1, "a1");
        // A2 drops out of the default queries but keeps its place between A1x and B in those that
        // include inactive objects.
        a2.SetActive(false);

        var active = new List<Marker>();
        World.FindAll(active);
        var all = new List<Marker>();
        World.FindAll(all, includeInactive: true);

        Assert.Equal(new[] { "a", "a1", "a1x", "b" }, active.Select(m => m.id));
        Assert.Equal(new[] { "a", "a1", "a1x", "a2", "b" }, all.Select(m => m.id));
        Assert.Equal(new[] { "a1" }, World.FindAll<SpecialMarker>().Select(m => m.id));
        Assert.Equal(new[] { "a1", "a2" }, World.FindAll<SpecialMarker>(includeInactive: true).Select(m => m.id));
        Assert.Equal("a", World.FindFirst<Marker>()!.id);
        Assert.Equal("a1", World.FindFirst<SpecialMarker>()!.id);

        // Reordering siblings and roots reorders the results.
        a2.Transform.SetAsFirstSibling();
        b.Transform.SetSiblingIndex(0);
        // Cleared so that the comparison sees only what the second query returns.
        all.Clear();
        World.FindAll(all, includeInactive: true);
        Assert.Equal(new[] { "b", "a", "a2", "a1", "a1x" }, all.Select(m => m.id));
        Assert.Equal("a2", World.FindFirst<SpecialMarker>(includeInactive: true)!.id);
    }

    [Fact]
    public void Destroyed_objects_and_their_children_leave_the_results_at_once()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        Mark<Marker>(parent, "p");
        Mark<Marker>(child, "c");
        var keep = Mark<Marker>(new SceneObject("K"), "k");

        SceneObject.Destroy(parent);

        // Asked before the host steps: Destroy must take the object and its child out of the
        // queries straight away, even those that include inactive objects.
        Assert.Equal(new[] { "k" }, World.FindAll<Marker>(includeInactive: true).Select(m => m.id));
        Assert.Null(World.FindObject("C", includeInactive: true));
        Host.Step();
        Assert.Same(keep, World.FindFirst<Marker>());
        Assert.Null(World.FindFirst<SpecialMarker>());
    }

    [Fact]
    public void Find_object_by_name_skips_inactive_subtrees_unless_asked()
    {
        var root = new SceneObject("Root");
        var hidden = new SceneObject("Hidden", root.Transform);
        var deep = new SceneObject("Deep", hidden.Transform);
        // Deep is not switched off itself; it is skipped because its parent is. The path lookup
        // through Transform.Find further down still reaches it.
        hidden.SetActive(false);

        Assert.Same(root, World.FindObject("Root"));
        Assert.Null(World.FindObject("Deep"));
        Assert.Same(deep, World.FindObject("Deep", includeInactive: true));
        Assert.Same(deep.Transform, root.Transform.Find("Hidden/Deep"));
        Assert.Null(root.Transform.Find("Hidden/Nope"));
    }

    [Fact]
    public void Component_lookups_in_parents_and_children_respect_the_inactive_flag()
    {
        var top = new SceneObject("Top");
        var mid = new SceneObject("Mid", top.Transform);
        var leaf = new SceneObject("Leaf", mid.Transform);
        var topMark = Mark<Marker>(top, "top");
        var leafMark = Mark<Marker>(leaf, "leaf");
        var special = Mark<SpecialMarker>(mid, "mid");

        // The upward search starts at the object itself: asking the leaf for any Marker gives its
        // own, while asking for the subtype climbs to the middle object.
        Assert.Same(special, leaf.GetComponentInParent<SpecialMarker>());
        Assert.Same(leafMark, leaf.GetComponentInParent<Marker>());
        Assert.Same(topMark, top.GetComponentInChildren<Marker>());
        Assert.Equal(new Marker[] { topMark, special, leafMark }, top.GetComponentsInChildren<Marker>());

        mid.SetActive(false);
        Assert.Equal(new Marker[] { topMark }, top.GetComponentsInChildren<Marker>());
        Assert.Equal(new Marker[] { topMark, special, leafMark }, top.GetComponentsInChildren<Marker>(includeInactive: true));
        // The leaf is now inactive through its parent, so the search passes over both and ends at
        // the top object.
        Assert.Same(topMark, leaf.GetComponentInParent<Marker>());
        Assert.Same(leafMark, leaf.GetComponentInParent<Marker>(includeInactive: true));
        // The starting object is not exempt: being inactive, it hides its own marker too.
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Same(special, mid.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void The_query_of_a_settled_scene_does_not_allocate()
    {
        for (int i = 0; i < 50; i++)
        {
            Mark<Marker>(new SceneObject("M" + i), "m");
            Mark<SpecialMarker>(new SceneObject("S" + i), "s");
        }
        // Room for 128 covers the 100 markers, so the list never has to grow during the
        // measurement.
        var results = new List<Marker>(128);
        // A first query outside the measurement takes any one-time cost, such as JIT compilation
        // or lazily built data.
        World.FindAll(results);
        results.Clear();

        // The counter covers the current thread only, so work on other threads cannot disturb the
        // result. Clear keeps the list's capacity, which leaves the query itself as the thing
        // measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            World.FindAll(results);
            results.Clear();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
