using System.Collections;
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// A short side-to-side shake of a UI element ("no"), on the real clock. It always ends where the element stood when
/// the first shake of a run began, so a shake started again mid-way never leaves it off its place.
/// </summary>
public sealed class UiShake : Behaviour
{
    public float seconds = 0.4f;

    /// <summary>Largest offset, in canvas units.</summary>
    public float amplitude = 22f;

    /// <summary>Swings per second.</summary>
    public float frequency = 18f;

    private Vector2 home;
    private bool shaking;
    private float started;

    public bool IsShaking => shaking;

    public void Play()
    {
        if (SceneObject.RectTransform is not { } rt)
        {
            return;
        }
        if (!shaking)
        {
            home = rt.AnchoredPosition;
            shaking = true;
            StartRoutine(Run(rt));
        }
        started = Time.UnscaledTime;
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        Settle();
    }

    private IEnumerator Run(RectTransform rt)
    {
        while (true)
        {
            float t = Time.UnscaledTime - started;
            if (t >= seconds || !rt.Alive())
            {
                break;
            }
            float fade = 1f - t / seconds;
            rt.AnchoredPosition = home + new Vector2(MathF.Sin(t * frequency * 2f * MathF.PI) * amplitude * fade, 0f);
            yield return null;
        }
        Settle();
    }

    private void Settle()
    {
        if (shaking && SceneObject.RectTransform is { } rt)
        {
            rt.AnchoredPosition = home;
        }
        shaking = false;
    }
}
