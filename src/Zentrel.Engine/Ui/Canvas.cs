using System.Numerics;

namespace Zentrel.Engine.Ui;

/// <summary>
/// A screen-overlay canvas: the root of a UI tree, drawn over the 3D scene in the order of
/// <see cref="SortingOrder"/> (higher on top; equal orders in hierarchy order). A root canvas covers the
/// screen; its units are screen pixels divided by <see cref="ScaleFactor"/> (a <see cref="CanvasScaler"/> on the
/// same object sets it). A canvas below another one is part of it unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortingOrder;
    private bool overrideSorting;

    /// <summary>Drawing order among canvases (higher on top).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>For a canvas below another: draw separately at its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>True when no active canvas is above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The nearest enabled canvas above this one, or null.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = owner?.Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled)
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>The topmost canvas of the tree (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c is not null; c = c.ParentCanvas)
            {
                root = c;
            }
            return root;
        }
    }

    /// <summary>The order this canvas is drawn at: its own when a root or overriding, else its parent canvas's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (overrideSorting)
            {
                return sortingOrder;
            }
            var p = ParentCanvas;
            return p is null ? sortingOrder : p.EffectiveSortingOrder;
        }
    }

    /// <summary>True when this canvas is drawn as its own batch (a root, or overriding its sorting).</summary>
    public bool DrawsSeparately => overrideSorting || IsRootCanvas;

    /// <summary>Screen pixels per canvas unit (the root canvas's scaler decides; 1 without a scaler).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.owner?.GetComponent<CanvasScaler>();
            if (scaler is null || !scaler.Enabled)
            {
                return 1f;
            }
            return scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
        }
    }

    /// <summary>Sprite pixels per canvas unit for sprites of 100 pixels per unit (the root scaler's setting).</summary>
    public float ReferencePixelsPerUnit
    {
        get
        {
            var scaler = RootCanvas.owner?.GetComponent<CanvasScaler>();
            return scaler is null || !scaler.Enabled ? 100f : scaler.ReferencePixelsPerUnit;
        }
    }

    /// <summary>The canvas's rect transform.</summary>
    public RectTransform RectTransform => (RectTransform)SceneObject.AddComponent<RectTransform>();

    /// <summary>The canvas rectangle in canvas units, origin at its lower-left corner.</summary>
    public UiRect Rect => new(Vector2.Zero, RectTransform.Size);

    /// <summary>Converts a screen point (pixels, y up) into this canvas's units, origin at its lower-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        Refresh();
        var rt = RectTransform;
        return rt.ScreenPointToLocalPoint(screenPoint) - rt.Rect.Min;
    }

    /// <summary>Converts a point in canvas units (origin at the lower-left corner) into screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        Refresh();
        var rt = RectTransform;
        var p = rt.TransformPoint(new Vector3(canvasPoint + rt.Rect.Min, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Brings a root canvas's rectangle in line with the screen and its scaler: it covers the screen, its
    /// size in canvas units is the screen size divided by the scale factor. Runs by itself each frame.
    /// </summary>
    public void Refresh()
    {
        if (owner is null || !IsRootCanvas)
        {
            return;
        }
        var rt = RectTransform;
        float w = Screen.Width, h = Screen.Height;
        float s = ScaleFactor;
        if (!(s > 0f) || float.IsInfinity(s))
        {
            s = 1f;
        }
        var size = new Vector2(w / s, h / s);
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        if (rt.AnchorMin != Vector2.Zero)
        {
            rt.AnchorMin = Vector2.Zero;
        }
        if (rt.AnchorMax != Vector2.Zero)
        {
            rt.AnchorMax = Vector2.Zero;
        }
        if (rt.Pivot != new Vector2(0.5f, 0.5f))
        {
            rt.Pivot = new Vector2(0.5f, 0.5f);
        }
        if (rt.SizeDelta != size)
        {
            rt.SizeDelta = size;
        }
        if (rt.AnchoredPosition != centre)
        {
            rt.AnchoredPosition = centre;
        }
        var scale = new Vector3(s, s, 1f);
        if (rt.LocalScale != scale)
        {
            rt.LocalScale = scale;
        }
        if (rt.LocalRotation != Quaternion.Identity)
        {
            rt.LocalRotation = Quaternion.Identity;
        }
    }

    internal override void OnAddedToObject() => SceneObject.AddComponent<RectTransform>();

    /// <inheritdoc />
    protected internal override void Awake()
    {
        EventSystem.For(World);
        Refresh();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        EventSystem.For(World);
        Refresh();
    }
}
