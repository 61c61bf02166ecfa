/*
 * Scales one transform in and out through a single tracked routine, which Show and Hide stop
 * before starting their own. Every scale is a multiple of the resting scale read in Awake times
 * the PanelFit factor. What gets activated and hidden is this component's own object, even when
 * another transform is the one being scaled.
 */
using System.Collections;
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Game.Runtime.UI;

/// <summary>Opens a popup with a short linear scale-up through a slight overshoot; closing shrinks it and hides it.</summary>
public sealed class SimplePopupAnimator : Behaviour
{
    /// <summary>
    /// A share of the fitted resting scale, not of the scale the closing starts from.
    /// </summary>
    private const float HideEndScale = 0.85f;

    public Transform? popup;
    public float showDuration = 0.25f;
    public float startScale = 0.8f;
    public float overshootScale = 1.05f;
    public float hideDuration = 0.2f;
    public Routine? currentRoutine;
    public Vector3 baseScale = Vector3.One;

    public void Show()
    {
        SceneObject.SetActive(true);
        StopCurrent();
        currentRoutine = StartRoutine(Opening());
    }

    public void Hide()
    {
        StopCurrent();
        currentRoutine = StartRoutine(Closing());
    }

    // A panel shrunk to fit a short window keeps that fit through its animations.
    private Vector3 Fitted(Transform t) => baseScale * PanelFit.FactorOf(t);

    protected override void Awake()
    {
        popup ??= Transform;
        baseScale = popup.LocalScale;
    }

    private void StopCurrent()
    {
        if (currentRoutine is not null)
        {
            StopRoutine(currentRoutine);
            currentRoutine = null;
        }
    }

    /// <summary>
    /// With the defaults p = 0.35 gives 0.925, p = 0.7 gives 1.05 and p = 0.85 gives 1.025 on the
    /// way back to 1. Without a live transform the object stays active, unanimated.
    /// </summary>
    private IEnumerator Opening()
    {
        var target = popup;
        if (!target.Alive())
        {
            yield break;
        }
        target.LocalScale = Fitted(target) * startScale;
        var tween = new Tween(showDuration);
        while (tween.Step(out float p))
        {
            float m = p < 0.7f
                ? startScale + (overshootScale - startScale) * MathUtil.Clamp01(p / 0.7f)
                : overshootScale + (1f - overshootScale) * MathUtil.Clamp01((p - 0.7f) / 0.3f);
            target.LocalScale = Fitted(target) * m;
            yield return null;
        }
        target.LocalScale = Fitted(target);
        currentRoutine = null;
    }

    private IEnumerator Closing()
    {
        var target = popup;
        if (!target.Alive())
        {
            SceneObject.SetActive(false);
            yield break;
        }
        // Taken from the current scale, so closing during an opening continues without a jump.
        var from = target.LocalScale;
        var to = Fitted(target) * HideEndScale;
        var tween = new Tween(hideDuration);
        while (tween.Step(out float p))
        {
            target.LocalScale = Vector3.Lerp(from, to, p);
            yield return null;
        }
        // The resting size is restored before hiding, so the shrunken scale is not left behind for
        // the next activation.
        target.LocalScale = Fitted(target);
        currentRoutine = null;
        SceneObject.SetActive(false);
    }
}
