using System.Numerics;
using Zentrel.Engine.Physics;

namespace Zentrel.Engine.Rendering;

/// <summary>
/// A perspective (or orthographic) camera looking along its +Z. Screen points are pixels with the origin at
/// the bottom left, y up; the screen is <see cref="Screen"/>'s size.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Far clip distance.</summary>
    public float FarClip { get; set; } = 200f;

    /// <summary>Orthographic projection instead of perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Colour the frame is cleared to (the backdrop may draw over it).</summary>
    public Color Background { get; set; } = new(0.24f, 0.16f, 0.33f);

    /// <summary>Tagged as the main camera.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;

    /// <summary>The first enabled main camera of the current world in hierarchy order, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var w = World.Current;
            if (w is null)
            {
                return null;
            }
            w.FindAll(Scratch);
            Camera? found = null;
            foreach (var c in Scratch)
            {
                if (c.IsMain && c.IsActiveAndEnabled)
                {
                    found = c;
                    break;
                }
            }
            Scratch.Clear();
            return found;
        }
    }

    [ThreadStatic]
    private static List<Camera>? scratch;

    private static List<Camera> Scratch => scratch ??= new List<Camera>(4);

    /// <summary>A world ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
        float nx = screen.X / w * 2f - 1f;
        float ny = screen.Y / h * 2f - 1f;
        var t = Transform;
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0f);
            return new Ray(t.Position + t.TransformDirection(local), t.Forward);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dirLocal = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return new Ray(t.Position, t.TransformDirection(dirLocal));
    }

    /// <summary>Screen point (pixels, bottom-left origin) of a world point; z is the depth along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var local = t.InverseTransformDirection(world - t.Position);
        float w = Screen.Width, h = Screen.Height;
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * Aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, local.Z);
    }

    /// <summary>World point at a screen point and a depth along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (Orthographic)
        {
            return ray.Origin + ray.Direction * screen.Z;
        }
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    /// <summary>View matrix (world to camera, camera looking along +Z, row vectors).</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocalMatrix;
}
