using System.Numerics;

namespace Zentrel.Game.Runtime;

/// <summary>Easing curves shared by the board and the screens, on a fraction t from 0 to 1.</summary>
public static class Ease
{
    public static float EaseOutCubic(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u;
    }

    public static float EaseInCubic(float t) => t * t * t;

    public static float EaseInOutCubic(float t)
    {
        if (t < 0.5f)
        {
            return 4f * t * t * t;
        }
        float u = 2f - 2f * t;
        return 1f - u * u * u / 2f;
    }

    /// <summary>Overshoots 1 slightly before settling on it.</summary>
    public static float EaseOutBackSoft(float t)
    {
        float u = t - 1f;
        return 1f + 2.2f * u * u * u + 1.2f * u * u;
    }

    /// <summary>The smooth step 3u² − 2u³ that pin motions use.</summary>
    public static float SmoothStep(float u) => u * u * (3f - 2f * u);

    public static Vector3 EvaluateQuadraticBezier(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        float u = 1f - t;
        return u * u * a + 2f * u * t * b + t * t * c;
    }

    /// <summary>Progress of a timed phase: elapsed over duration, clamped to 0..1.</summary>
    public static float Progress(float elapsed, float duration)
    {
        if (duration <= 0f)
        {
            return 1f;
        }
        float u = elapsed / duration;
        return u < 0f ? 0f : u > 1f ? 1f : u;
    }
}
