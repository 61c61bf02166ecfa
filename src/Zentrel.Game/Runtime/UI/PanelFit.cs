using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Shrinks a popup's panel, ribbon and all, when the canvas is too short for it (a landscape window, whose canvas
/// is far less tall than the upright one the popups were laid out for), so none of it leaves the window.
/// </summary>
public sealed class PanelFit : Behaviour
{
    /// <summary>Canvas units kept free above and below the panel.</summary>
    public float margin = 50f;

    /// <summary>How far, in the panel's own units, its ribbon or badge reaches above its top edge.</summary>
    public float above = 110f;

    private float fittedTo = -1f;
    private float factor = 1f;
    private bool driven;
    private Vector3 authoredScale;

    /// <summary>The share of its size the panel is shown at on the canvas as it is now.</summary>
    public float Factor
    {
        get
        {
            Refresh();
            return factor;
        }
    }

    /// <summary>
    /// The fit of the panel <paramref name="t"/>, for a popup animator that scales it: from then on the animator
    /// multiplies its own scales by it and the panel leaves its scale to the animator.
    /// </summary>
    public static float FactorOf(Transform? t)
    {
        if (t is null || !t.SceneObject.Alive() || t.SceneObject.GetComponent<PanelFit>() is not { } fit)
        {
            return 1f;
        }
        fit.driven = true;
        return fit.Factor;
    }

    protected override void Awake() => authoredScale = Transform.LocalScale;

    protected override void LateUpdate()
    {
        float before = factor;
        bool first = fittedTo < 0f;
        Refresh();
        if (!driven && (first || factor != before))
        {
            Transform.LocalScale = authoredScale * factor;
        }
    }

    private void Refresh()
    {
        if (Transform is not RectTransform rt || SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas is not { } canvas)
        {
            return;
        }
        float height = canvas.RectTransform.Rect.Height;
        if (height <= 0f || MathF.Abs(height - fittedTo) < 0.5f)
        {
            return;
        }
        fittedTo = height;
        float room = height - 2f * (margin + MathF.Abs(rt.AnchoredPosition.Y));
        float needed = rt.Size.Y + 2f * above;
        factor = needed > 0f ? Math.Clamp(room / needed, 0.1f, 1f) : 1f;
    }
}
