using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.UI;

/// <summary>
/// Widens the home menu on screens wider than the column it was laid out for: named backgrounds are scaled up
/// to cover the full width, named bars stretched to it, dimming panels widened, and named edge buttons moved
/// outward by half the extra width, with the bottom tab bar kept in step with its moved buttons. Runs one frame
/// after every scene load, and again when the window's width changes.
/// </summary>
public static class WideScreenFit
{
    /// <summary>Canvas width the menus were laid out for.</summary>
    public const float ColumnWidth = 1290f;

    /// <summary>The screen whose subtree is widened.</summary>
    public const string ScreenName = "StartLevelScreen";

    /// <summary>Images scaled up to cover the width.</summary>
    public static IReadOnlyList<string> Backgrounds { get; } = new[] { "Bckground", "TeamBckgrpund", "TeamBar (3)" };

    /// <summary>Bars stretched to the width.</summary>
    public static IReadOnlyList<string> Bars { get; } = new[] { "TeamBar (1)", "TeamBar", "BarBottomtabs" };

    /// <summary>Elements moved outward.</summary>
    public static IReadOnlyList<string> Edges { get; } = new[] { "Scoor", "ShopButoon", "CardButton" };

    /// <summary>How far, in canvas units, the outer tab buttons move out at most.</summary>
    public const float TabReach = 320f;

    private const string DimPrefix = "Dimblocker";
    private const string SettingsButton = "SettingsPopupButton";
    private const string SettingsHolder = "SettingsPopupController";

    private static World? installedOn;

    /// <summary>Hooks every scene load of the world (the first one included); later calls for the same world do nothing.</summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (installedOn == world && !world.IsDisposed)
        {
            return;
        }
        installedOn = world;
        world.SceneLoaded += _ => WideScreenFitRunner.For(world).SceneLoaded();
    }

    internal static void ResetForTests() => installedOn = null;

    /// <summary>
    /// Finds the active menu screen and its root canvas and fits the menu to the canvas width; returns the fit
    /// (or null when there is no screen or canvas) and logs the widening when there is any.
    /// </summary>
    internal static Fit? ApplyToScene(World world)
    {
        var screen = world.FindObject(ScreenName);
        var canvas = screen?.GetComponentInParent<Canvas>()?.RootCanvas;
        if (screen?.RectTransform is not { } screenRect || canvas is null)
        {
            return null;
        }
        var fit = new Fit(canvas, screenRect);
        float extra = fit.CanvasWidth - ColumnWidth;
        if (extra < 1f)
        {
            return fit;
        }
        fit.Apply(extra);
        long shown = (long)Math.Round((double)extra, MidpointRounding.ToEven);
        Log.Info("[WideFit] widened menus by " + shown.ToString(CultureInfo.InvariantCulture) + " units");
        return fit;
    }

    /// <summary>
    /// One menu's widening. It remembers each element's authored size and scale, so fitting again to another
    /// width (a resized window) starts from the authored layout instead of compounding.
    /// </summary>
    internal sealed class Fit
    {
        private readonly Canvas canvas;
        private readonly List<Item> items = new();
        private readonly List<RectTransform> edges = new();

        public Fit(Canvas canvas, RectTransform screen)
        {
            this.canvas = canvas;
            var all = new List<RectTransform>();
            screen.SceneObject.GetComponentsInChildren(all, includeInactive: true);
            foreach (var rt in all)
            {
                string name = rt.SceneObject.Name;
                if (Contains(Backgrounds, name))
                {
                    items.Add(new Item(rt, Kind.Background));
                }
                else if (Contains(Bars, name))
                {
                    items.Add(new Item(rt, Kind.Bar));
                }
                else if (name.StartsWith(DimPrefix, StringComparison.Ordinal))
                {
                    items.Add(new Item(rt, Kind.Dim));
                }
                if (Contains(Edges, name) || (name == SettingsButton && rt.Parent?.SceneObject.Name == SettingsHolder))
                {
                    edges.Add(rt);
                }
            }
        }

        /// <summary>The extra width currently applied.</summary>
        public float Extra { get; private set; }

        public Canvas Canvas => canvas;

        public float CanvasWidth => canvas.RectTransform.Rect.Width;

        /// <summary>Fits to a canvas <paramref name="extra"/> units wider than the column (0 or less: as authored).</summary>
        public void Apply(float extra)
        {
            extra = extra >= 1f ? extra : 0f;
            float w = ColumnWidth + extra;
            float canvasScale = canvas.RectTransform.LossyScale.X;
            foreach (var item in items)
            {
                item.Apply(extra, w, canvasScale);
            }
            MoveEdges(extra, Extra, canvasScale);
            Extra = extra;
        }

        // Half the extra width, except for the tab bar's buttons: they keep near the Home tab, so on a landscape
        // window the three tabs stay one group instead of the outer two going to the far corners.
        private static float Reach(RectTransform rt, float extra) =>
            rt.SceneObject.Name is "ShopButoon" or "CardButton" ? MathF.Min(extra * 0.5f, TabReach) : extra * 0.5f;

        private void MoveEdges(float extra, float before, float canvasScale)
        {
            if (MathF.Abs(extra - before) < 1e-3f || edges.Count == 0)
            {
                return;
            }
            var tabs = canvas.SceneObject.World?.FindFirst<BottomTabManager>(includeInactive: true);
            var highlight = tabs?.movingVisual;
            float? highlightX = highlight.Alive() ? highlight.AnchoredPosition.X : null;
            var canvasRect = canvas.RectTransform;
            var right = canvasRect.Right;
            foreach (var rt in edges)
            {
                if (!rt.SceneObject.Alive())
                {
                    continue;
                }
                float side = canvasRect.InverseTransformPoint(rt.Position).X >= 0f ? 1f : -1f;
                var was = rt.AnchoredPosition;
                rt.Position += right * (side * (Reach(rt, extra) - Reach(rt, before)) * canvasScale);
                var moved = rt.AnchoredPosition - was;
                if (tabs?.tabs is { } list)
                {
                    foreach (var tab in list)
                    {
                        if (tab is not null && tab.buttonTransform == rt)
                        {
                            tab.originalAnchoredPosition += moved;
                        }
                    }
                }
                // Anchored x only compares within one parent: the settings button sits at x 0 of its own holder.
                if (highlightX is float hx && rt.Parent == highlight!.Parent && MathF.Abs(was.X - hx) <= 1f)
                {
                    highlight!.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, highlight.AnchoredPosition.Y);
                }
            }
        }

        private static bool Contains(IReadOnlyList<string> names, string name)
        {
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] == name)
                {
                    return true;
                }
            }
            return false;
        }
    }

    private enum Kind
    {
        Background,
        Bar,
        Dim,
    }

    private sealed class Item
    {
        private readonly RectTransform rt;
        private readonly Kind kind;
        private readonly Vector3 scale;
        private readonly Vector2 size;

        public Item(RectTransform rt, Kind kind)
        {
            this.rt = rt;
            this.kind = kind;
            scale = rt.LocalScale;
            size = rt.SizeDelta;
        }

        public void Apply(float extra, float w, float canvasScale)
        {
            if (!rt.SceneObject.Alive())
            {
                return;
            }
            rt.LocalScale = scale;
            rt.SizeDelta = size;
            if (extra <= 0f)
            {
                return;
            }
            float own = rt.LossyScale.X;
            switch (kind)
            {
                case Kind.Background:
                    float width = rt.Rect.Width * own / canvasScale;
                    if (width > 1f && w > width)
                    {
                        rt.LocalScale = scale * (w / width);
                    }
                    break;
                case Kind.Bar:
                    rt.SizeDelta = new Vector2(w * canvasScale / own, size.Y);
                    break;
                default:
                    rt.SizeDelta = new Vector2(w * 1.2f * canvasScale / own, size.Y * 1.5f);
                    break;
            }
        }
    }
}
