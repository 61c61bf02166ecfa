/*
 * Compares float values in tests by how far apart they lie, not component by component, and fails
 * the running test once the gap exceeds a tolerance; a gap equal to the tolerance passes.
 */
using System.Numerics;

namespace Zentrel.Engine.Tests;

/// <summary>Approximate comparisons for float geometry.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected}, got {actual}");
        }
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected}, got {actual}");
        }
    }

    /// <summary>Same rotation (q and -q are the same rotation).</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float degrees = 0.1f)
    {
        // Comparing components would reject q against -q, although the angle between the two
        // rotations is zero.
        float angle = MathUtil.Angle(expected, actual);
        if (angle > degrees)
        {
            Assert.Fail($"Expected {expected}, got {actual} ({angle} degrees apart)");
        }
    }
}
