using System.Numerics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Engine.Raylib;

/// <summary>Camera matrices for OpenGL clip space, kept in the engine's left-handed frame (no mirroring needed).</summary>
internal static class Projection
{
    /// <summary>View-to-clip matrix (row vectors): x right, y up, depth along +Z mapped to −1…1.</summary>
    public static Matrix4x4 Of(Camera cam, float aspect)
    {
        float n = MathF.Max(1e-4f, cam.NearClip);
        float f = MathF.Max(n + 1e-3f, cam.FarClip);
        if (cam.Orthographic)
        {
            float s = MathF.Max(1e-4f, cam.OrthographicSize);
            return new Matrix4x4(
                1f / (s * aspect), 0, 0, 0,
                0, 1f / s, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float cot = 1f / MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            cot / aspect, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>raylib stores matrices the other way round from System.Numerics.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
