/*
 * Checks raycasts against colliders and the motion of rigid bodies, using numbers that can be
 * worked out by hand. The ray tests place colliders, mostly through Place, and compare hit
 * distances with the geometry. The body tests set up a Rigidbody, advance the engine through Host
 * in frames of 0.02 s and compare velocity or pose with a formula. Changes to the scene are made
 * between casts without stepping the host, so a raycast has to see them at once.
 */
using System.Numerics;
using Zentrel.Engine.Physics;

namespace Zentrel.Engine.Tests;

public sealed class PhysicsTests : EngineTest
{
    /// <summary>
    /// Builds a root object with its pose already set, then adds the collider and runs setup on it.
    /// A null scale means one and a null rotation means identity, so callers name only what
    /// differs.
    /// </summary>
    private static T Place<T>(string name, Vector3 position, Action<T>? setup = null, Vector3? scale = null, Quaternion? rotation = null)
        where T : Collider, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Each shape sits at (0, 0, 5). A unit box is entered at 5 - 0.5 = 4.5; turned by 45 degrees
    /// it shows an edge, half a diagonal (the root of 0.5) nearer. A sphere of radius 0.5 met 0.4
    /// off centre is entered 0.3 before its middle. The capsule's cap centres lie at x = ±(4 / 2 -
    /// 0.5) = ±1.5, so at x = 1.8 the ray is 0.3 past one, the surface is 0.4 high there, and the
    /// distance is 5 - 0.4 = 4.6.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Shapes => new()
    {
        // shape, ray origin, ray direction, expected distance (-1: miss)
        { "box", new(0, 0, 0), new(0, 0, 1), 4.5f },
        { "box", new(0.6f, 0, 0), new(0, 0, 1), -1f },
        { "box", new(0, 0, 0), new(0, 0, -1), -1f },
        { "box-scaled", new(0, 0, 0), new(0, 0, 1), 4f },
        { "box-turned", new(0, 0, 0), new(0, 0, 1), 5f - MathF.Sqrt(0.5f) },
        { "sphere", new(0, 0, 0), new(0, 0, 1), 4.5f },
        { "sphere", new(0.4f, 0, 0), new(0, 0, 1), 5f - 0.3f },
        { "sphere", new(0.51f, 0, 0), new(0, 0, 1), -1f },
        { "sphere-scaled", new(0, 0, 0), new(0, 0, 1), 4f },
        { "capsule", new(1.4f, 5, 5), new(0, -1, 0), 4.5f },   // the body
        { "capsule", new(1.8f, 5, 5), new(0, -1, 0), 4.6f },   // the rounded end
        { "capsule", new(2.1f, 5, 5), new(0, -1, 0), -1f },    // past the end
        { "capsule", new(-5, 0, 5), new(1, 0, 0), 3f },        // along the axis, into the cap
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rays_hit_boxes_spheres_and_capsules_at_the_entry_distance(string shape, Vector3 origin, Vector3 direction, float expected)
    {
        var at = new Vector3(0, 0, 5);
        switch (shape)
        {
            case "box": Place<BoxCollider>("S", at); break;
            case "box-scaled": Place<BoxCollider>("S", at, scale: new Vector3(2, 2, 2)); break;
            case "box-turned": Place<BoxCollider>("S", at, rotation: MathUtil.FromEuler(0, 45, 0)); break;
            case "sphere": Place<SphereCollider>("S", at); break;
            case "sphere-scaled": Place<SphereCollider>("S", at, scale: new Vector3(2, 2, 2)); break;
            case "capsule": Place<CapsuleCollider>("S", at, c => { c.Direction = 0; c.Height = 4f; c.Radius = 0.5f; }); break;
        }

        bool hit = Physics.Physics.Raycast(new Ray(origin, direction), out var info);

        // The -1 of a miss row is only a marker: it makes the expected result false, and the hit
        // details are then left unchecked.
        Assert.Equal(expected >= 0f, hit);
        if (hit)
        {
            Assert.Equal(expected, info.Distance, 3);
            Near.Equal(origin + Vector3.Normalize(direction) * expected, info.Point, 1e-3f);
            Assert.Equal("S", info.Collider.SceneObject.Name);
        }
    }

    [Fact]
    public void The_nearest_enabled_collider_of_an_active_object_is_hit()
    {
        var near = Place<BoxCollider>("Near", new Vector3(0, 0, 3));
        var middle = Place<SphereCollider>("Middle", new Vector3(0, 0, 6));
        var far = Place<BoxCollider>("Far", new Vector3(0, 0, 9));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Three ways of leaving the ray's path are tried in turn, nearest object first: a disabled
        // collider, an inactive object and a destroyed one. Each must uncover the next collider.
        Assert.Equal("Near", Hit());
        near.Enabled = false;
        Assert.Equal("Middle", Hit());
        middle.SceneObject.SetActive(false);
        Assert.Equal("Far", Hit());
        SceneObject.DestroyImmediate(far.SceneObject);
        Assert.Null(Hit());
        near.Enabled = true;
        // The near box's front face is at 3 - 0.5 = 2.5, so a limit of 2 stops short of it and a
        // limit of 3 reaches it.
        Assert.False(Physics.Physics.Raycast(ray, out _, maxDistance: 2f));
        Assert.True(Physics.Physics.Raycast(ray, out _, maxDistance: 3f));

        string? Hit() => Physics.Physics.Raycast(ray, out var h) ? h.Collider.SceneObject.Name : null;
    }

    /// <summary>
    /// The ray stays the same throughout, so a pose or shape remembered from an earlier cast would
    /// show up as a stale distance. The box hangs under a holder so that changes to a parent are
    /// covered as well as changes to the collider itself.
    /// </summary>
    [Fact]
    public void The_same_ray_asked_again_sees_every_change_to_poses_shapes_and_the_collider_set()
    {
        var holder = new SceneObject("Holder");
        var box = new SceneObject("Box", holder.Transform).AddComponent<BoxCollider>();
        box.Transform.LocalPosition = new Vector3(0, 0, 5);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        float? Distance() => Physics.Physics.Raycast(ray, out var h) ? h.Distance : null;

        Assert.Equal(4.5f, Distance()!.Value, 4);
        box.Transform.LocalPosition = new Vector3(0, 0, 8);
        Assert.Equal(7.5f, Distance()!.Value, 4);
        // The box's world z becomes -2 + 8 = 6, and its front face is half a unit nearer.
        holder.Transform.Position = new Vector3(0, 0, -2);
        Assert.Equal(5.5f, Distance()!.Value, 4);
        box.Size = new Vector3(1, 1, 3);
        Assert.Equal(4.5f, Distance()!.Value, 4);
        // The box now spans y from 1.5 to 2.5, above the ray.
        box.Center = new Vector3(0, 2, 0);
        Assert.Null(Distance());
        box.Center = Vector3.Zero;
        // Scaling the parent stretches both the offset and the depth: the centre lands at -2 + 2 *
        // 8 = 14 and the half depth grows from 1.5 to 3, which gives 11.
        holder.Transform.LocalScale = new Vector3(1, 1, 2);
        Assert.Equal(11f, Distance()!.Value, 4);
        var nearer = new SceneObject("Nearer").AddComponent<SphereCollider>();
        nearer.Transform.Position = new Vector3(0, 0, 2);
        Assert.Equal(1.5f, Distance()!.Value, 4);
        nearer.Radius = 0.25f;
        Assert.Equal(1.75f, Distance()!.Value, 4);
        var clone = SceneObject.Instantiate(nearer.SceneObject, new Vector3(0, 0, 1), Quaternion.Identity);
        Assert.Equal(0.75f, Distance()!.Value, 4);
        SceneObject.DestroyImmediate(clone);
        Assert.Equal(1.75f, Distance()!.Value, 4);
    }

    [Fact]
    public void Raycast_all_lists_every_hit_nearest_first_and_templates_are_never_hit()
    {
        // The farther box is added first, so creation order cannot pass for distance order. The
        // template's box would lie across the ray at the origin and be listed first if templates
        // took part.
        Place<BoxCollider>("B", new Vector3(0, 0, 8));
        Place<SphereCollider>("A", new Vector3(0, 0, 4));
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<BoxCollider>();
        var hits = new List<RaycastHit>();

        int n = Physics.Physics.RaycastAll(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), hits);

        Assert.Equal(2, n);
        Assert.Equal(new[] { "A", "B" }, hits.Select(h => h.Collider.SceneObject.Name));
    }

    /// <summary>
    /// The tolerance of three decimals rules out plain stepwise integration: without drag, adding g
    /// * dt to the velocity and then moving by it would fall about 5.003 in 50 steps, while the
    /// formula gives 4.905.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_falling_body_follows_the_closed_form_with_drag(float k)
    {
        var body = new SceneObject("Body").AddComponent<Rigidbody>();
        body.Drag = k;
        body.Transform.Position = new Vector3(0, 100, 0);
        const float g = -9.81f;
        const float t = 1f;

        Host.FrameTime = 0.02f;
        Host.Steps(50);

        // Zero drag needs its own formula, because the general one divides by k.
        float v = k == 0f ? g * t : g / k * (1 - MathF.Exp(-k * t));
        float y = k == 0f ? 0.5f * g * t * t : g / k * (t - (1 - MathF.Exp(-k * t)) / k);
        Assert.Equal(v, body.Velocity.Y, 3);
        Assert.Equal(100 + y, body.Transform.Position.Y, 3);
        Assert.Equal(0f, body.Transform.Position.X);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]          // 4 / mass
    [InlineData(ForceMode.VelocityChange, 4f)]   // mass ignored
    [InlineData(ForceMode.Force, 0.04f)]         // 4 / mass * 0.02 s
    [InlineData(ForceMode.Acceleration, 0.08f)]  // 4 * 0.02 s, mass ignored
    public void Force_modes_change_the_velocity_by_their_rule(ForceMode mode, float expected)
    {
        var body = new SceneObject("Body").AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = false;
        // Added once but followed by two steps: a force still acting in the second step would give
        // 0.08 instead of 0.04 in Force mode.
        body.AddForce(new Vector3(4, 0, 0), mode);

        Host.Step(0.02f);
        Host.Step(0.02f);

        Assert.Equal(expected, body.Velocity.X, 5);
    }

    [Fact]
    public void Kinematic_and_inactive_bodies_stay_put_and_spin_follows_angular_velocity()
    {
        // Gravity stays on for this body and the inactive one, so either would drop by nearly five
        // units if it were simulated.
        var kinematic = new SceneObject("K").AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        var sleeping = new SceneObject("S").AddComponent<Rigidbody>();
        sleeping.SceneObject.SetActive(false);
        var spinner = new SceneObject("Spin").AddComponent<Rigidbody>();
        spinner.UseGravity = false;
        spinner.AngularDrag = 0f;
        // Pi radians per second over 50 * 0.02 = 1 s is the half turn expected below; angular drag
        // is cleared because it would slow the spin.
        spinner.AngularVelocity = new Vector3(0, MathF.PI, 0);

        Host.FrameTime = 0.02f;
        Host.Steps(50);

        Assert.Equal(Vector3.Zero, kinematic.Transform.Position);
        Assert.Equal(Vector3.Zero, sleeping.Transform.Position);
        Near.Equal(MathUtil.FromEuler(0, 180, 0), spinner.Transform.Rotation, 0.5f);
    }
}
