/*
 * Turns a model part into a free-falling body when PinInteract calls Launch after the part's last
 * pin is pulled. Awake builds two sequences; Launch detaches the part, gives it velocity and spin,
 * then starts both, one to stop it blocking pins and one to hide and destroy it. While it falls,
 * each physics step adds extra gravity. LiveBoard and PinInteract read the two flags to decide
 * whether the part still counts.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>Throws a model part off the model once its last pin is pulled, then hides and removes it.</summary>
public sealed class PartFallBehaviour : Behaviour
{
    public bool hasLaunched;
    /// <summary>
    /// False from launch until blockerReleaseDelay has passed, so PinInteract still treats the part
    /// as a blocker during the first moments of its fall.
    /// </summary>
    public bool releasesBlocker;
    public Rigidbody? rb;
    public float extraGravityMultiplier = 2.2f;
    public float blockerReleaseDelay = 0.25f;
    public float hideAfterSeconds = 3f;

    public bool HasLaunched => hasLaunched;

    /// <summary>
    /// Shared by the parts on one thread and created on demand, since a field initialiser would run
    /// for the first thread only.
    /// </summary>
    [ThreadStatic]
    private static List<Collider>? colliderScratch;
    [ThreadStatic]
    private static List<MeshRenderer>? rendererScratch;

    // The release of the blocker and the clean-up, made with the part's fall so that its later frames make nothing.
    private Sequence? release;
    private Sequence? cleanUp;
    private float destroyDelay;
    /// <summary>
    /// Written by the first wait and read by the second. With a destroyDelay of 0.8 and
    /// hideAfterSeconds of 3 it is clamped to 0.8, and the second wait becomes 0.01, so destruction
    /// follows at about 0.81 seconds.
    /// </summary>
    private float hideDelay;

    protected override void Awake()
    {
        // Made with the model, so that the first part thrown off in a run does not make them.
        colliderScratch ??= new List<Collider>(16);
        rendererScratch ??= new List<MeshRenderer>(16);
        release = new Sequence(this)
            .Wait(() => blockerReleaseDelay)
            .Call(() => releasesBlocker = true);
        // Hidden after a while, destroyed after the rest of the delay.
        cleanUp = new Sequence(this)
            .Wait(() => hideDelay = Math.Clamp(hideAfterSeconds, 0.01f, MathF.Max(destroyDelay, 0.01f)))
            .Call(HideAllRenderers)
            .Wait(() => MathF.Max(destroyDelay - hideDelay, 0.01f))
            .Call(() => SceneObject.Destroy(SceneObject));
    }

    public bool ReleasesBlocker => releasesBlocker;

    public void Launch(float upForce, float outwardForce, float torqueForce, float destroyDelay)
    {
        // A second launch would restart the fall and both sequences.
        if (hasLaunched)
        {
            return;
        }
        hasLaunched = true;
        releasesBlocker = false;

        var t = Transform;
        // Read before detaching: afterwards there is no parent to measure the outward direction
        // from.
        var parentCenter = t.Parent is { } parent ? parent.Position : t.Position;
        t.SetParent(null, keepWorldPose: true);
        DisableAllColliders();

        var body = GetOrCreateRigidbody();
        body.IsKinematic = false;
        body.UseGravity = true;
        body.DetectCollisions = false;
        body.Drag = 0.05f;
        body.AngularDrag = 0.05f;

        var direction = CalculateLaunchDirection(parentCenter, upForce, outwardForce);
        // The forces set the heading and the speed separately: 3 up and 1.75 outward give 2.1 +
        // 1.05 = 3.15.
        float speed = MathF.Max(0.1f, 0.7f * upForce + 0.6f * outwardForce);
        body.Velocity = SafeNormalize(direction) * speed;

        var spinAxis = SafeNormalize(new Vector3(RandomSigned(), RandomSigned(), RandomSigned()));
        body.AddTorque(spinAxis * torqueForce, ForceMode.Impulse);

        // Must be stored before cleanUp plays, because its waits read the field.
        this.destroyDelay = destroyDelay;
        release?.Play();
        cleanUp?.Play();
    }

    public Vector3 CalculateLaunchDirection(Vector3 parentCenter, float upForce, float outwardForce)
    {
        var t = Transform;
        var horizontal = t.Position - parentCenter;
        horizontal.Y = 0f;
        // Within 0.01 units of the centre there is no usable outward direction, so the part's own
        // forward is taken. If that is vertical too, only the upward share remains.
        if (horizontal.LengthSquared() < 0.0001f)
        {
            horizontal = t.Forward;
            horizontal.Y = 0f;
        }
        return Vector3.UnitY * upForce + SafeNormalize(horizontal) * outwardForce;
    }

    public Rigidbody GetOrCreateRigidbody()
    {
        if (!rb.Alive())
        {
            rb = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        }
        return rb;
    }

    public void DisableAllColliders()
    {
        var colliders = colliderScratch ??= new List<Collider>(16);
        colliders.Clear();
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].Enabled = false;
        }
        colliders.Clear();
    }

    public void HideAllRenderers()
    {
        var renderers = rendererScratch ??= new List<MeshRenderer>(16);
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].Enabled = false;
        }
        renderers.Clear();
    }

    protected override void FixedUpdate()
    {
        if (!hasLaunched || !rb.Alive())
        {
            return;
        }
        // At a multiplier of 2.2 this adds 1.2 g to the body's own 1 g, whatever its mass.
        var world = SceneObject.World;
        if (world is not null)
        {
            // Together with the body's own gravity the part falls at extraGravityMultiplier × g.
            rb.AddForce(world.Physics.Gravity * (extraGravityMultiplier - 1f), ForceMode.Acceleration);
        }
    }

    private static float RandomSigned() => (float)(Random.Shared.NextDouble() * 2.0 - 1.0);

    private static Vector3 SafeNormalize(Vector3 v)
    {
        // A near-zero vector stays zero instead of dividing into NaN or huge values.
        float len = v.Length();
        return len <= 0.00001f ? Vector3.Zero : v / len;
    }
}
