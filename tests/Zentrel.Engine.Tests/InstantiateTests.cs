/*
 * Checks how SceneObject copies object trees: which references are remapped to the clone, when its
 * behaviours wake, and where it is placed. Most tests build a template, which stays out of the
 * scene, attach behaviours to it, clone it and compare both sides. Instantiate brings a clone to
 * life within the call, while PrepareInstance makes one that sleeps until PlaceInstance lets it
 * in. Wiring and Bookkeeping supply the fields to be copied, and probes write life-cycle events to
 * the Journal.
 */
using System.Numerics;

namespace Zentrel.Engine.Tests;

public sealed class InstantiateTests : EngineTest
{
    private sealed class Mesh : Asset
    {
    }

    /// <summary>
    /// Holds one field for each kind of value the copy must treat in its own way: references into
    /// the tree, references out of it, assets, plain shared objects, collections and simple values.
    /// </summary>
    private sealed class Wiring : Behaviour
    {
        public Transform? lid;
        public SceneObject? self;
        public Wiring? sibling;
        public SceneObject? outside;
        public Mesh? mesh;
        public Journal? shared;
        public List<Transform> slots = new();
        public SceneObject?[] marks = Array.Empty<SceneObject?>();
        public int count;
        public Vector3 offset;
        public string label = "";
        /// <summary>
        /// Keeps what lid was when Awake ran, which shows whether references had already been
        /// remapped by then.
        /// </summary>
        public Transform? lidSeenInAwake;

        protected internal override void Awake() => lidSeenInAwake = lid;
    }

    [Fact]
    public void References_inside_the_tree_point_at_the_clone_and_outside_ones_are_kept()
    {
        var outside = new SceneObject("Outside");
        var mesh = new Mesh();
        var journal = new Journal();
        var template = SceneObject.CreateTemplate("Box");
        var lid = new SceneObject("Lid", template.Transform);
        var slotA = new SceneObject("SlotA", template.Transform);
        var wiring = template.AddComponent<Wiring>();
        var other = lid.AddComponent<Wiring>();
        wiring.lid = lid.Transform;
        wiring.self = template;
        wiring.sibling = other;
        wiring.outside = outside;
        wiring.mesh = mesh;
        wiring.shared = journal;
        // Mixes a transform from inside the tree with one from outside, so the copied list must
        // swap the first element and keep the second. The marks array does the same and adds a
        // null that has to survive.
        wiring.slots = new List<Transform> { slotA.Transform, outside.Transform };
        wiring.marks = new SceneObject?[] { lid, null, outside };
        wiring.count = 3;
        wiring.offset = new Vector3(1, 2, 3);
        wiring.label = "box";

        var clone = SceneObject.Instantiate(template);
        var cw = clone.GetComponent<Wiring>()!;
        var cLid = clone.Transform.Find("Lid")!;

        Assert.Equal("Box(Clone)", clone.Name);
        Assert.Same(cLid, cw.lid);
        Assert.Same(cLid, cw.lidSeenInAwake);
        Assert.Same(clone, cw.self);
        Assert.Same(cLid.SceneObject.GetComponent<Wiring>(), cw.sibling);
        Assert.Same(outside, cw.outside);
        Assert.Same(mesh, cw.mesh);
        Assert.Same(journal, cw.shared);
        Assert.NotSame(wiring.slots, cw.slots);
        Assert.Equal(new[] { clone.Transform.Find("SlotA"), outside.Transform }, cw.slots);
        Assert.NotSame(wiring.marks, cw.marks);
        Assert.Equal(new[] { cLid.SceneObject, null, outside }, cw.marks);
        Assert.Equal((3, new Vector3(1, 2, 3), "box"), (cw.count, cw.offset, cw.label));

        // The template is untouched and stays out of the scene.
        Assert.Same(lid.Transform, wiring.lid);
        Assert.Same(slotA.Transform, wiring.slots[0]);
        Assert.Null(wiring.lidSeenInAwake);
        // The clone carries two Wiring components, on its root and on its lid, so the predicate is
        // needed to count the root's alone.
        Assert.Single(World.FindAll<Wiring>(), w => w == cw);
    }

    [Fact]
    public void The_clone_wakes_as_it_enters_the_scene_and_an_inactive_part_waits()
    {
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent(new Probe { journal = Journal, tag = "Root", recordFixed = false });
        var hidden = new SceneObject("Hidden", template.Transform);
        hidden.AddComponent(new Probe { journal = Journal, tag = "Hidden", recordFixed = false });
        // Sets up three cases in one template: an active root, an inactive child, and below it an
        // active child whose probe is disabled.
        hidden.SetActive(false);
        var disabled = new SceneObject("Disabled", template.Transform).AddComponent(new Probe { journal = Journal, tag = "Disabled" });
        disabled.Enabled = false;
        Host.Step();
        Assert.Empty(Journal.Lines);

        var clone = SceneObject.Instantiate(template);
        // These lines are written inside Instantiate, and the prefix is 1 because one frame has
        // run. The disabled probe gets Awake without OnEnable, and the inactive child gets
        // neither.
        Assert.Equal(new[] { "1:Root.Awake", "1:Root.OnEnable", "1:Disabled.Awake" }, Journal.Lines);
        Host.Step();
        // Activation comes after the last step, so Hidden wakes at once but has no Start yet.
        clone.Transform.Find("Hidden")!.SceneObject.SetActive(true);

        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Journal.Of("Root"));
        Assert.Equal(new[] { "Awake", "OnEnable" }, Journal.Of("Hidden"));
        Assert.False(clone.Transform.Find("Disabled")!.SceneObject.GetComponent<Probe>()!.Enabled);
    }

    [Fact]
    public void Instantiate_places_the_clone_under_a_parent_at_a_pose_and_returns_the_matching_component()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = SceneObject.CreateTemplate("T");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var marker = new SceneObject("Child", template.Transform).AddComponent<Wiring>();

        // Under a parent the template's local position is kept: 10 from the parent plus 1 gives a
        // world X of 11. The overload with a pose replaces that position by the given one.
        var under = SceneObject.Instantiate(template, parent.Transform);
        var placed = SceneObject.Instantiate(template, new Vector3(0, 5, 0), MathUtil.FromEuler(0, 90, 0));
        // Passing a component clones the object it sits on, here only Child and not the template's
        // root, and returns the counterpart on the clone. The result is live although its source
        // belongs to a template.
        var byComponent = SceneObject.Instantiate(marker);

        Assert.Same(parent.Transform, under.Transform.Parent);
        Assert.Equal(new Vector3(11, 0, 0), under.Transform.Position);
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 90, 0), placed.Transform.Rotation) < 0.01f);
        Assert.NotSame(marker, byComponent);
        Assert.Equal("Child(Clone)", byComponent.Name);
        Assert.Contains(byComponent, World.FindAll<Wiring>());
    }

    [Fact]
    public void A_prepared_clone_stays_out_of_the_scene_until_placed_and_then_wakes_as_a_fresh_one()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = SceneObject.CreateTemplate("T");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var lid = new SceneObject("Lid", template.Transform);
        lid.AddComponent(new Probe { journal = Journal, tag = "Lid", recordFixed = false });
        var wiring = template.AddComponent<Wiring>();
        wiring.lid = lid.Transform;

        var prepared = SceneObject.PrepareInstance(wiring);
        // Changed after the copy was made, so prepared.count must stay 0; placing does not read
        // the template again.
        wiring.count = 7;
        Host.Steps(2);

        // Made, wired inside, but asleep and unseen.
        var root = prepared.SceneObject;
        Assert.True(root.IsPrepared);
        Assert.False(root.IsTemplate);
        Assert.Same(root.Transform.Find("Lid"), prepared.lid);
        // Even a search that includes inactive objects must not find a prepared clone, and two
        // frames have passed without waking it.
        Assert.Empty(World.FindAll<Wiring>(includeInactive: true));
        Assert.Empty(Journal.Lines);
        Assert.Null(prepared.lidSeenInAwake);

        // Awake and OnEnable run inside this call, with the prefix 2 from the two frames already
        // run. Start and the updates follow in the next step, as for a clone made by Instantiate.
        SceneObject.PlaceInstance(root, parent.Transform);
        Assert.Equal(new[] { "2:Lid.Awake", "2:Lid.OnEnable" }, Journal.Lines);
        Assert.Same(prepared.lid, prepared.lidSeenInAwake);
        Host.Step();

        Assert.False(root.IsPrepared);
        Assert.Equal("T(Clone)", root.Name);
        Assert.Same(parent.Transform, root.Transform.Parent);
        Assert.Equal(new Vector3(11, 0, 0), root.Transform.Position);
        Assert.Equal(new[] { prepared }, World.FindAll<Wiring>());
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Journal.Of("Lid"));
        // A copy of the template as it stood when prepared.
        Assert.Equal(0, prepared.count);
    }

    [Fact]
    public void Only_a_prepared_clone_waiting_to_be_placed_can_be_placed()
    {
        var template = SceneObject.CreateTemplate("T");
        var wiring = template.AddComponent<Wiring>();
        var placed = SceneObject.PrepareInstance(wiring).SceneObject;
        SceneObject.PlaceInstance(placed);
        var dropped = SceneObject.PrepareInstance(wiring).SceneObject;
        // No frame runs in this test, so a prepared clone must count as destroyed without the
        // end-of-frame pass that live objects wait for.
        SceneObject.Destroy(dropped);

        // Covers four states that must be refused: already placed, destroyed while prepared, a
        // template, and an ordinary live object.
        foreach (var obj in new[] { placed, dropped, template, new SceneObject("Live") })
        {
            var ex = Assert.Throws<InvalidOperationException>(() => SceneObject.PlaceInstance(obj));
            Assert.Contains("not a prepared instance", ex.Message);
        }
        Assert.True(dropped.IsDestroyed);
        Assert.Single(World.FindAll<Wiring>());
    }

    [Fact]
    public void A_prepared_clone_hung_under_another_one_comes_in_with_it_and_only_once()
    {
        var template = SceneObject.CreateTemplate("T");
        var wiring = template.AddComponent<Wiring>();
        var outer = SceneObject.PrepareInstance(wiring).SceneObject;
        var inner = SceneObject.PrepareInstance(wiring).SceneObject;
        // Hanging a prepared clone under another ends its own prepared state, so from here on it
        // can enter the scene only along with outer.
        inner.Transform.SetParent(outer.Transform, keepWorldPose: false);

        Assert.False(inner.IsPrepared);
        Assert.Throws<InvalidOperationException>(() => SceneObject.PlaceInstance(inner));
        SceneObject.PlaceInstance(outer);
        // Tried again after outer has come in, because placing inner now would enter it a second
        // time. The count of two and its absence from the roots confirm a single entry.
        Assert.Throws<InvalidOperationException>(() => SceneObject.PlaceInstance(inner));

        Assert.Equal(2, World.FindAll<Wiring>().Length);
        Assert.Same(outer.Transform, inner.Transform.Parent);
        Assert.DoesNotContain(inner, World.Roots);
    }

    [Fact]
    public void A_live_object_can_be_cloned_and_the_clone_starts_fresh()
    {
        var original = new SceneObject("Live");
        var probe = AddProbe(original, "Live");
        probe.recordFixed = false;
        Host.Steps(2);

        var clone = SceneObject.Instantiate(original);
        var cp = clone.GetComponent<Probe>()!;
        // The tag is changed after Instantiate has returned, so the clone's Awake and OnEnable
        // were logged under "Live" and "Copy" begins with Start. The clone takes over a count of
        // 2, and the shared third frame brings both to 3.
        cp.tag = "Copy";
        Host.Step();

        Assert.Equal(new[] { "Start", "Update", "LateUpdate" }, Journal.Of("Copy"));
        // Plain fields are copied, so the clone's counter carries on from the original's.
        Assert.Equal(3, cp.updates);
        Assert.Equal(3, probe.updates);
    }

    /// <summary>
    /// The collections sit in readonly fields, which ordinary code cannot reassign after
    /// construction, yet a clone must still end up with its own filled copies.
    /// </summary>
    private sealed class Bookkeeping : Behaviour
    {
        public readonly Dictionary<string, Transform> byName = new();
        public readonly HashSet<Transform> seated = new();
        public readonly Queue<int> waiting = new();
        public readonly Stack<string> undo = new();
    }

    [Fact]
    public void A_clone_gets_its_own_dictionaries_sets_queues_and_stacks_with_references_remapped()
    {
        var template = SceneObject.CreateTemplate("Box");
        var slot = new SceneObject("Slot", template.Transform).Transform;
        var book = template.AddComponent<Bookkeeping>();
        book.byName["slot"] = slot;
        book.seated.Add(slot);
        book.waiting.Enqueue(1);
        book.waiting.Enqueue(2);
        book.undo.Push("a");
        book.undo.Push("b");

        var clone = SceneObject.Instantiate(template).GetComponent<Bookkeeping>()!;
        var cloneSlot = clone.Transform.Find("Slot")!;
        // Changes the clone's collections only, so that a collection shared with the template
        // would show up in the checks on book below.
        clone.byName["extra"] = cloneSlot;
        clone.waiting.Dequeue();
        clone.undo.Pop();

        Assert.Same(cloneSlot, clone.byName["slot"]);
        Assert.Equal(new[] { cloneSlot }, clone.seated);
        Assert.Equal(new[] { 2 }, clone.waiting);
        // A stack enumerates from the top. Popping "b" leaves "a" only if the copy kept the order;
        // a reversed copy would leave "b".
        Assert.Equal(new[] { "a" }, clone.undo);
        Assert.Single(book.byName);
        Assert.Same(slot, book.seated.Single());
        Assert.Equal(new[] { 1, 2 }, book.waiting);
        Assert.Equal(new[] { "b", "a" }, book.undo);
    }

    [Fact]
    public void Instantiating_under_a_template_or_a_destroyed_parent_is_refused()
    {
        var template = SceneObject.CreateTemplate("T");
        var other = SceneObject.CreateTemplate("Other");
        var gone = new SceneObject("Gone");
        // Destroyed at once, so the parent is already gone when Instantiate is called, with no
        // frame needed in between.
        SceneObject.DestroyImmediate(gone);

        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(template, other.Transform));
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(template, gone.Transform));
        // A refused call must not leave a half-made clone hanging under the parent.
        Assert.Equal(0, other.Transform.ChildCount);
    }
}
