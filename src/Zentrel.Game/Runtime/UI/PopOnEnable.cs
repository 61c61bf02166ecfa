using System.Collections;
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Game.Runtime.UI;

/// <summary>Pops a panel in each time it is shown: a quick scale-up through a slight overshoot, on the unscaled clock.</summary>
public sealed class PopOnEnable : Behaviour
{
    public float duration = 0.22f;
    public float startScale = 0.82f;
    public float overshootScale = 1.04f;

    private Vector3 baseScale = Vector3.One;

    protected override void Awake() => baseScale = Transform.LocalScale;

    protected override void OnEnable()
    {
        Transform.LocalScale = baseScale * startScale;
        StartRoutine(Pop());
    }

    protected override void OnDisable() => Transform.LocalScale = baseScale;

    private IEnumerator Pop()
    {
        var tween = new Tween(duration, unscaled: true);
        while (tween.Step(out float t))
        {
            // Up to the overshoot in the first 70 %, then settle.
            float s = t < 0.7f
                ? startScale + (overshootScale - startScale) * Ease.EaseOutCubic(t / 0.7f)
                : overshootScale + (1f - overshootScale) * Ease.EaseOutCubic((t - 0.7f) / 0.3f);
            Transform.LocalScale = baseScale * s;
            yield return null;
        }
        Transform.LocalScale = baseScale;
    }
}
