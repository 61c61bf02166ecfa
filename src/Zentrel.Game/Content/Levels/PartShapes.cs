using System.Numerics;

namespace Zentrel.Game.Content.Levels;

/// <summary>
/// Signed distance to each part shape in its own space (negative inside). Box, plate, cylinder and sphere are exact;
/// the wedge is the largest of its face distances, which never overstates the distance, so a march along a
/// ray with it never steps through the shape.
/// </summary>
public static class PartShapes
{
    /// <summary>Corner radius of a rounded plate of that size (shared by its mesh and its distance).</summary>
    public static float CornerRadius(Vector3 size) => MathF.Min(0.3f, 0.25f * MathF.Min(size.X, size.Z));

    /// <summary>Signed distance from a point in the part's space to the part's surface.</summary>
    public static float Distance(PartShape shape, Vector3 size, Vector3 p)
    {
        var h = size * 0.5f;
        switch (shape)
        {
            case PartShape.RoundedPlate:
            {
                float r = CornerRadius(size);
                float flat = RoundedRect(new Vector2(p.X, p.Z), new Vector2(h.X, h.Z), r);
                return Extrude(flat, MathF.Abs(p.Y) - h.Y);
            }
            case PartShape.Cylinder:
            {
                float radial = new Vector2(p.X, p.Z).Length() - h.X;
                return Extrude(radial, MathF.Abs(p.Y) - h.Y);
            }
            case PartShape.Sphere:
                return p.Length() - h.X;
            case PartShape.Wedge:
            {
                float slope = (p.Y * h.Z - p.Z * h.Y) / MathF.Sqrt(h.Y * h.Y + h.Z * h.Z);
                float d = MathF.Max(MathF.Abs(p.X) - h.X, -p.Y - h.Y);
                d = MathF.Max(d, p.Z - h.Z);
                return MathF.Max(d, slope);
            }
            default:
            {
                var q = Vector3.Abs(p) - h;
                var outside = Vector3.Max(q, Vector3.Zero).Length();
                return outside + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
            }
        }
    }

    private static float RoundedRect(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - (half - new Vector2(r));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Extrude(float flat, float vertical)
    {
        var w = new Vector2(flat, vertical);
        return MathF.Min(MathF.Max(w.X, w.Y), 0f) + Vector2.Max(w, Vector2.Zero).Length();
    }
}
