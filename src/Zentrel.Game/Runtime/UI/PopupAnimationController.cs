/*
 * Runs at most one tracked routine at a time: Show and Hide each stop the one in currentRoutine
 * before starting Opening or Closing, so two animations never write the same scale and alphas.
 * Awake fills in missing references, records the panel's resting scale and leaves the popup
 * hidden. Scales are multiples of that resting scale times the PanelFit factor, while the two
 * canvas groups carry opacity and input. Closing ends in ForceHiddenImmediate, the same hidden
 * state that Awake sets up.
 */
using System.Collections;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Opens a popup with eased scaling, fading the panel and a dimming backdrop in; the panel takes input only
/// once fully open, while the backdrop blocks taps from the start. Closing eases everything out and hides it.
/// </summary>
public sealed class PopupAnimationController : Behaviour
{
    public SceneObject? rootObject;
    public RectTransform? popupTransform;
    public CanvasGroup? popupCanvasGroup;
    public CanvasGroup? dimCanvasGroup;
    public float showDuration = 0.28f;
    public float showStartScale = 0.82f;
    public float showOvershootScale = 1.04f;
    /// <summary>
    /// Multiplies the fitted resting scale, as the other scale settings do, so 1 means the panel's
    /// resting size and not a local scale of 1.
    /// </summary>
    public float showEndScale = 1f;
    public float hideDuration = 0.2f;
    public float hideEndScale = 0.88f;
    public float dimTargetAlpha = 0.45f;
    /// <summary>
    /// Null when no animation is running; both routines clear it as they finish, so StopCurrent has
    /// nothing stale to stop.
    /// </summary>
    public Routine? currentRoutine;
    /// <summary>
    /// Overwritten in Awake with the panel's own scale whenever there is a live panel.
    /// </summary>
    public Vector3 baseScale = Vector3.One;

    public static float EaseOutCubic(float t) => Ease.EaseOutCubic(t);

    public static float EaseInCubic(float t) => Ease.EaseInCubic(t);

    public static float EaseInOutCubic(float t) => Ease.EaseInOutCubic(t);

    /// <summary>
    /// The root is activated before the routine starts, because it may be this component's own
    /// object, the default Awake chooses.
    /// </summary>
    public void Show()
    {
        StopCurrent();
        if (rootObject.Alive())
        {
            rootObject.SetActive(true);
        }
        currentRoutine = StartRoutine(Opening());
    }

    public void Hide()
    {
        StopCurrent();
        currentRoutine = StartRoutine(Closing());
    }

    /// <summary>
    /// The scale goes back to its resting value, not the shrunken closing one, so the panel has its
    /// normal size if the root is activated by other means.
    /// </summary>
    public void ForceHiddenImmediate()
    {
        if (popupTransform.Alive())
        {
            popupTransform.LocalScale = FittedBase * showEndScale;
        }
        SetGroup(popupCanvasGroup, 0f, false);
        SetGroup(dimCanvasGroup, 0f, false);
        if (rootObject.Alive())
        {
            rootObject.SetActive(false);
        }
    }

    // A panel shrunk to fit a short window keeps that fit through its animations.
    private Vector3 FittedBase => baseScale * PanelFit.FactorOf(popupTransform);

    /// <summary>
    /// The resting scale must be read before the final call, which writes the panel's scale from
    /// it. References already assigned are kept, and a panel without a canvas group gets one
    /// because fading and input blocking work through it; a missing backdrop group is simply
    /// skipped.
    /// </summary>
    protected override void Awake()
    {
        rootObject ??= SceneObject;
        popupTransform ??= GetComponentInChildren<RectTransform>(includeInactive: true);
        if (popupTransform.Alive() && !popupCanvasGroup.Alive())
        {
            popupCanvasGroup = popupTransform.SceneObject.GetComponent<CanvasGroup>() ?? popupTransform.SceneObject.AddComponent<CanvasGroup>();
        }
        if (popupTransform.Alive())
        {
            baseScale = popupTransform.LocalScale;
        }
        ForceHiddenImmediate();
    }

    private void StopCurrent()
    {
        if (currentRoutine is not null)
        {
            StopRoutine(currentRoutine);
            currentRoutine = null;
        }
    }

    private IEnumerator Opening()
    {
        if (popupTransform.Alive())
        {
            popupTransform.LocalScale = FittedBase * showStartScale;
        }
        SetGroup(popupCanvasGroup, 0f, false);
        // The backdrop catches taps from the first frame, before it is visible.
        SetGroup(dimCanvasGroup, 0f, true);
        var tween = new Tween(showDuration);
        while (tween.Step(out float p))
        {
            // The first three quarters grow to the overshoot and the last quarter, stretched to
            // 0..1 by the factor 4, settles. With the defaults both branches give 1.04 at p =
            // 0.75, so there is no jump, and p = 1 gives 1.
            float m = p < 0.75f
                ? showStartScale + (showOvershootScale - showStartScale) * MathUtil.Clamp01(EaseOutCubic(p / 0.75f))
                : showOvershootScale + (showEndScale - showOvershootScale) * MathUtil.Clamp01(EaseInOutCubic((p - 0.75f) * 4f));
            if (popupTransform.Alive())
            {
                // The fit is read again on each step, so a window resized during the opening is
                // followed.
                popupTransform.LocalScale = FittedBase * m;
            }
            // Opacity eases over the whole duration instead of in two parts: at p = 0.75 it is
            // already about 0.98, while the scale is still at its overshoot.
            float e = EaseOutCubic(p);
            SetAlpha(popupCanvasGroup, e);
            SetAlpha(dimCanvasGroup, e * dimTargetAlpha);
            yield return null;
        }
        if (popupTransform.Alive())
        {
            popupTransform.LocalScale = FittedBase * showEndScale;
        }
        // Exact end values are written here, and only now does the panel accept input.
        SetGroup(popupCanvasGroup, 1f, true);
        SetGroup(dimCanvasGroup, dimTargetAlpha, true);
        currentRoutine = null;
    }

    private IEnumerator Closing()
    {
        // Starting from the current alphas and scale lets a popup closed halfway through its
        // opening shrink from where it stands instead of jumping to full size first.
        float panelFrom = popupCanvasGroup.Alive() ? popupCanvasGroup.Alpha : 1f;
        float dimFrom = dimCanvasGroup.Alive() ? dimCanvasGroup.Alpha : dimTargetAlpha;
        var scaleFrom = popupTransform.Alive() ? popupTransform.LocalScale : FittedBase;
        var scaleTo = FittedBase * hideEndScale;
        // Input goes off before the fade, so neither a second press on the panel nor the fading
        // backdrop catches taps.
        SetInput(popupCanvasGroup, false);
        SetInput(dimCanvasGroup, false);
        var tween = new Tween(hideDuration);
        while (tween.Step(out float p))
        {
            float e = EaseInCubic(p);
            if (popupTransform.Alive())
            {
                popupTransform.LocalScale = Vector3.Lerp(scaleFrom, scaleTo, e);
            }
            SetAlpha(popupCanvasGroup, panelFrom + (0f - panelFrom) * e);
            SetAlpha(dimCanvasGroup, dimFrom + (0f - dimFrom) * e);
            yield return null;
        }
        currentRoutine = null;
        ForceHiddenImmediate();
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group.Alive())
        {
            group.Alpha = alpha;
        }
    }

    private static void SetInput(CanvasGroup? group, bool on)
    {
        if (group.Alive())
        {
            group.Interactable = on;
            group.BlocksRaycasts = on;
        }
    }

    private static void SetGroup(CanvasGroup? group, float alpha, bool input)
    {
        SetAlpha(group, alpha);
        SetInput(group, input);
    }
}
