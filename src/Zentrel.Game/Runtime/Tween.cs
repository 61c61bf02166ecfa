using Zentrel.Engine;

namespace Zentrel.Game.Runtime;

/// <summary>
/// The clock of a timed motion: each frame <see cref="Step"/> adds the frame's time and gives the eased progress
/// (0 to 1) until the duration has passed, so a routine reads
/// <c>var tween = new Tween(d, Ease.SmoothStep); while (tween.Step(out float e)) { apply(e); yield return null; }</c>.
/// A value type with no allocation; the last step lands exactly on 1 before the ease.
/// </summary>
public struct Tween
{
    private readonly float duration;
    private readonly Func<float, float>? ease;
    private readonly bool unscaled;
    private float elapsed;

    /// <param name="duration">Seconds the motion lasts; zero or less ends it at once (no step).</param>
    /// <param name="ease">The curve on the progress, or null for linear.</param>
    /// <param name="unscaled">Count real frame time (menus that run while the game is paused) instead of game time.</param>
    public Tween(float duration, Func<float, float>? ease = null, bool unscaled = false)
    {
        this.duration = duration;
        this.ease = ease;
        this.unscaled = unscaled;
        elapsed = 0f;
    }

    /// <summary>Seconds counted so far.</summary>
    public readonly float Elapsed => elapsed;

    /// <summary>
    /// Counts one more frame while the motion has time left: true with the eased progress after this frame;
    /// false (and nothing counted) once the duration had already passed.
    /// </summary>
    public bool Step(out float progress)
    {
        if (elapsed >= duration)
        {
            progress = 1f;
            return false;
        }
        elapsed += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float u = Ease.Progress(elapsed, duration);
        progress = ease is null ? u : ease(u);
        return true;
    }
}
