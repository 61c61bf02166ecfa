using System.Collections;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>Throws a model part off the model once its last pin is pulled, then hides and removes it.</summary>
public sealed class PartFallBehaviour : Behaviour
{
    public bool hasLaunched;
    public bool releasesBlocker;
    public Rigidbody? rb;
    public float extraGravityMultiplier = 2.2f;
    public float blockerReleaseDelay = 0.25f;
    public float hideAfterSeconds = 3f;

    public bool HasLaunched => hasLaunched;

    public bool ReleasesBlocker => releasesBlocker;

    public void Launch(float upForce, float outwardForce, float torqueForce, float destroyDelay)
    {
        if (hasLaunched)
        {
            return;
        }
        hasLaunched = true;
        releasesBlocker = false;

        var t = Transform;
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
        float speed = MathF.Max(0.1f, 0.7f * upForce + 0.6f * outwardForce);
        body.Velocity = SafeNormalize(direction) * speed;

        var spinAxis = SafeNormalize(new Vector3(RandomSigned(), RandomSigned(), RandomSigned()));
        body.AddTorque(spinAxis * torqueForce, ForceMode.Impulse);

        StartRoutine(ReleaseBlockerAfterDelay());
        StartRoutine(CleanUp(destroyDelay));
    }

    public Vector3 CalculateLaunchDirection(Vector3 parentCenter, float upForce, float outwardForce)
    {
        var t = Transform;
        var horizontal = t.Position - parentCenter;
        horizontal.Y = 0f;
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
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true))
        {
            c.Enabled = false;
        }
    }

    public void HideAllRenderers()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.Enabled = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (!hasLaunched || !rb.Alive())
        {
            return;
        }
        var world = SceneObject.World;
        if (world is not null)
        {
            // Together with the body's own gravity the part falls at extraGravityMultiplier × g.
            rb.AddForce(world.Physics.Gravity * (extraGravityMultiplier - 1f), ForceMode.Acceleration);
        }
    }

    private IEnumerator ReleaseBlockerAfterDelay()
    {
        yield return new WaitForSeconds(blockerReleaseDelay);
        releasesBlocker = true;
    }

    private IEnumerator CleanUp(float destroyDelay)
    {
        float d = MathF.Max(destroyDelay, 0.01f);
        float hideDelay = Math.Clamp(hideAfterSeconds, 0.01f, d);
        yield return new WaitForSeconds(hideDelay);
        HideAllRenderers();
        yield return new WaitForSeconds(MathF.Max(destroyDelay - hideDelay, 0.01f));
        SceneObject.Destroy(SceneObject);
    }

    private static float RandomSigned() => (float)(Random.Shared.NextDouble() * 2.0 - 1.0);

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len <= 0.00001f ? Vector3.Zero : v / len;
    }
}
