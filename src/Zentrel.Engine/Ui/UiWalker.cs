/*
 * Turns a world's canvases into one flat, back-to-front list of draw items, a list of touch
 * candidates, or both from a single traversal. Collect gathers the canvases that draw separately,
 * sorts them and starts Visit at each; Visit recurses depth first, handling an object before its
 * children. Opacity, touch blocking, press scale and clip travel down as by-value arguments, so a
 * change made for one object reaches its subtree but never its siblings. Emit adds the shadow
 * pass, and EmitGraphic with ImageItem builds the actual items. Clipping is stamped on afterwards
 * in Visit, once the items of a graphic are in the list.
 */
using System.Numerics;

namespace Zentrel.Engine.Ui;

/// <summary>
/// Walks a world's canvases in drawing order and resolves every enabled graphic: into draw items (skipping
/// invisible ones) and into hit candidates (touch-receiving graphics under groups that block touches).
/// </summary>
internal sealed class UiWalker
{
    /// <summary>
    /// Scratch lists kept between calls to save allocations. Collect empties them on entry and
    /// again on exit, so no canvas stays referenced afterwards; since they are shared, one walker
    /// cannot run two collections at once.
    /// </summary>
    private readonly List<Canvas> all = new(16);
    private readonly List<Canvas> batches = new(16);

    /// <summary>
    /// Hits are added in drawing order, so within the list a later entry lies above an earlier one.
    /// The rectangle is already cut to any scroll view.
    /// </summary>
    internal readonly struct Hit
    {
        public Hit(Graphic graphic, UiRect rect)
        {
            Graphic = graphic;
            Rect = rect;
        }

        public Graphic Graphic { get; }

        public UiRect Rect { get; }
    }

    // p -> p * S + T, the press scale of selectables applied to a subtree.
    private readonly record struct Affine(float S, Vector2 T)
    {
        public static Affine Identity => new(1f, Vector2.Zero);

        public Vector2 Apply(Vector2 p) => p * S + T;

        public UiRect Apply(UiRect r) => new(Apply(r.Min), r.Size * S);
    }

    /// <summary>
    /// Either output list may be null, which skips that half of the work. Results are appended;
    /// neither list is cleared here.
    /// </summary>
    public void Collect(World world, List<UiDrawItem>? draw, List<Hit>? hits, InputField? focused)
    {
        all.Clear();
        batches.Clear();
        world.FindAll(all);
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsActiveAndEnabled && c.DrawsSeparately)
            {
                // Refresh comes before the sort and the walk, which read the canvas's order and
                // its elements' rectangles.
                c.Refresh();
                batches.Add(c);
            }
        }
        // Stable: equal sorting orders keep hierarchy order.
        for (int i = 1; i < batches.Count; i++)
        {
            var c = batches[i];
            int order = c.EffectiveSortingOrder;
            int j = i - 1;
            while (j >= 0 && batches[j].EffectiveSortingOrder > order)
            {
                batches[j + 1] = batches[j];
                j--;
            }
            batches[j + 1] = c;
        }
        for (int i = 0; i < batches.Count; i++)
        {
            var c = batches[i];
            var parent = c.Transform.Parent;
            // Visit never sees what lies above the canvas, so the groups up there are combined
            // here. It starts at the parent because Visit multiplies in the canvas object's own
            // group; starting at the canvas would count that group twice.
            var (alpha, _, blocks) = parent is null ? (1f, true, true) : CanvasGroup.Combined(parent.SceneObject);
            // Each batch starts with no press scale and no clip, so neither carries over from
            // ancestors of a nested canvas that sorts separately.
            Visit(c.SceneObject, c.SceneObject, c.EffectiveSortingOrder, alpha, blocks, Affine.Identity, NoClip, draw, hits, focused);
        }
        all.Clear();
        batches.Clear();
    }

    // No clipping: a rectangle larger than any screen.
    private static readonly UiRect NoClip = new(new Vector2(-1e9f), new Vector2(2e9f));

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        // Disjoint rectangles give a zero size instead of a negative one: spans 0 to 10 and 20 to
        // 30 yield a span at 20 of width 0, which the touch test in Visit then rejects.
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return new UiRect(min, Vector2.Max(max - min, Vector2.Zero));
    }

    /// <summary>
    /// Edges count as overlapping, so a rectangle that only touches the clip is still emitted.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;

    private static void Visit(SceneObject obj, SceneObject batchRoot, int order, float alpha, bool blocks, Affine affine, UiRect clip, List<UiDrawItem>? draw, List<Hit>? hits, InputField? focused)
    {
        var comps = obj.Components;
        Graphic? graphic = null;
        bool ignoreParents = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A nested canvas with its own sorting ends this branch, children included, so that
            // its content does not land in the enclosing batch. The root check lets such a canvas
            // through when it is the batch being walked.
            if (c is Canvas canvas && obj != batchRoot && canvas.Enabled && canvas.OverrideSorting)
            {
                return;
            }
            if (c is CanvasGroup g && g.Enabled && g.IgnoreParentGroups)
            {
                ignoreParents = true;
            }
            if (c is ScrollRect scroll && scroll.Enabled && scroll.Clipping && obj.Transform is RectTransform viewport)
            {
                // A scroll view cuts everything under it (itself included) to its rectangle.
                clip = Intersect(clip, affine.Apply(viewport.WorldRect));
            }
        }
        // The flag is gathered in a first pass so that the reset precedes the object's own group
        // values, whatever the component order. With inherited alpha 0.5 and an own alpha of 0.8,
        // the result is 0.8 rather than 0.4.
        if (ignoreParents)
        {
            alpha = 1f;
            blocks = true;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
            else if (graphic is null && c is Graphic gr && gr.Enabled && !gr.IsDestroyed)
            {
                graphic = gr;
            }
        }
        if (graphic is not null && obj.Transform is RectTransform rt)
        {
            var worldRect = rt.WorldRect;
            // Alpha plays no part here, so a fully transparent graphic can still be hit. The
            // rectangle is taken before the graphic's own press scale, so the touch area does not
            // shrink under the finger.
            if (hits is not null && graphic.RaycastTarget && blocks)
            {
                // A touch outside the clip is not on the graphic, even where the graphic would be.
                var touchable = clip == NoClip ? worldRect : Intersect(worldRect, clip);
                if (touchable.Width > 0f && touchable.Height > 0f)
                {
                    hits.Add(new Hit(graphic, touchable));
                }
            }
            // A press scale applies to the graphic itself and everything under it.
            float v = graphic.visualScale;
            if (v != 1f)
            {
                var centre = worldRect.Center;
                // Scales about the centre and then applies the inherited transform. With centre
                // 100, scale 0.9 and no inherited scale, T is 10: point 100 stays at 100 and point
                // 200 moves to 190.
                affine = new Affine(affine.S * v, centre * (1f - v) * affine.S + affine.T);
            }
            if (draw is not null && alpha > 0f)
            {
                var drawn = affine.Apply(worldRect);
                if (clip == NoClip)
                {
                    Emit(graphic, rt, drawn, order, alpha, affine, draw, focused);
                }
                else if (Overlaps(drawn, clip))
                {
                    int first = draw.Count;
                    Emit(graphic, rt, drawn, order, alpha, affine, draw, focused);
                    for (int i = first; i < draw.Count; i++)
                    {
                        var item = draw[i];
                        // A label's own clip is narrowed by the scroll clip, not replaced. Doing
                        // this after Emit matters: Emit moves a shadow's own clip by the shadow
                        // offset, while the scroll view's edge must stay where it is.
                        item.ClipRect = item.Clip ? Intersect(item.ClipRect, clip) : clip;
                        item.Clip = true;
                        // Items are structs, so the indexer hands out a copy that has to be
                        // written back.
                        draw[i] = item;
                    }
                }
            }
        }
        var kids = obj.Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Visit(child, batchRoot, order, alpha, blocks, affine, clip, draw, hits, focused);
            }
        }
    }

    private static void Emit(Graphic graphic, RectTransform rt, UiRect rect, int order, float alpha, Affine affine, List<UiDrawItem> draw, InputField? focused)
    {
        var shadow = graphic.SceneObject.GetComponent<UiShadow>();
        if (shadow is not null && shadow.Enabled && shadow.EffectColor.A > 0f)
        {
            int first = draw.Count;
            // Null in place of the focused field keeps the caret from casting a shadow.
            EmitGraphic(graphic, rt, rect, order, alpha, affine, draw, null);
            var offset = shadow.EffectDistance * (rt.LossyScale.X * affine.S);
            for (int i = first; i < draw.Count; i++)
            {
                var item = draw[i];
                item.Rect = new UiRect(item.Rect.Min + offset, item.Rect.Size);
                item.TextOrigin += offset;
                item.ClipRect = new UiRect(item.ClipRect.Min + offset, item.ClipRect.Size);
                var c = shadow.EffectColor;
                // The item's alpha already holds group opacity and state tint, so the shadow fades
                // with its graphic: 0.35 over an item at 0.5 gives 0.175.
                item.Color = c with { A = c.A * item.Color.A };
                // Colour-tagged runs and the outline take the shadow colour too.
                item.TextTint = new Color(0f, 0f, 0f, 0f);
                item.OutlineColor = c with { A = c.A * item.OutlineColor.A };
                item.IsShadow = true;
                draw[i] = item;
            }
        }
        EmitGraphic(graphic, rt, rect, order, alpha, affine, draw, focused);
    }

    private static void EmitGraphic(Graphic graphic, RectTransform rt, UiRect rect, int order, float alpha, Affine affine, List<UiDrawItem> draw, InputField? focused)
    {
        var tint = graphic.stateTint;
        if (graphic is Image image)
        {
            var color = image.Color * tint;
            color = color with { A = color.A * alpha };
            if (color.A <= 0f)
            {
                return;
            }
            draw.Add(ImageItem(image, rt, rect, order, color, affine));
        }
        else if (graphic is TextLabel label)
        {
            var layout = label.Layout;
            float scale = rt.LossyScale.X * affine.S;
            var origin3 = rt.TransformPoint(Vector3.Zero);
            // The label's local zero is its pivot. Horizontal scrolling shifts the origin left, in
            // screen pixels, leaving the layout itself untouched.
            var origin = affine.Apply(new Vector2(origin3.X, origin3.Y)) - new Vector2(label.scrollX * scale, 0f);
            float textAlpha = alpha * label.Color.A;
            var item = new UiDrawItem
            {
                Kind = UiDrawKind.Text,
                Source = label,
                SortingOrder = order,
                Rect = rect,
                Color = (label.Color * tint) with { A = label.Color.A * tint.A * alpha },
                Text = layout,
                TextOrigin = origin,
                TextScale = scale,
                TextTint = tint with { A = tint.A * textAlpha },
                OutlineColor = label.OutlineColor with { A = label.OutlineColor.A * textAlpha * tint.A },
                OutlineWidth = label.OutlineWidth * 0.25f,
                Clip = label.clipToRect,
                ClipRect = rect,
            };
            if (layout.Lines.Length > 0 && textAlpha > 0f)
            {
                draw.Add(item);
            }
            // Tested apart from the text above, so an empty focused field still shows its caret.
            if (focused is not null && focused.TextComponent == label && focused.TryGetCaretRect(out var caret, out var caretColor))
            {
                draw.Add(new UiDrawItem
                {
                    Kind = UiDrawKind.Solid,
                    Source = label,
                    SortingOrder = order,
                    Rect = affine.Apply(caret),
                    Color = caretColor with { A = caretColor.A * alpha },
                    Clip = true,
                    ClipRect = rect,
                });
            }
        }
    }

    private static UiDrawItem ImageItem(Image image, RectTransform rt, UiRect rect, int order, Color color, Affine affine)
    {
        // A destroyed sprite or texture counts as none, leaving a plain rectangle of the colour.
        var sprite = image.Sprite.Alive() && image.Sprite.Texture.Alive() ? image.Sprite : null;
        var source = sprite?.Rect ?? new UiRect(Vector2.Zero, Vector2.One);
        var type = image.Type;
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Image,
            Source = image,
            SortingOrder = order,
            Color = color,
            Sprite = sprite,
            ImageType = ImageType.Simple,
        };
        if (type == ImageType.Sliced && sprite is not null && sprite.HasBorder)
        {
            // Border pixels of the sprite become canvas units by the image's pixels per unit, then screen pixels by the element's scale.
            float pxPerUnit = rt.LossyScale.X * affine.S / image.PixelsPerUnit;
            var b = sprite.Border * pxPerUnit;
            // Borders wider than the element shrink together so they meet without crossing: 30 and
            // 30 on a width of 40 scale by 40/60 to 20 each. Height is treated separately.
            float sx = b.X + b.Z > rect.Width && b.X + b.Z > 0f ? rect.Width / (b.X + b.Z) : 1f;
            float sy = b.Y + b.W > rect.Height && b.Y + b.W > 0f ? rect.Height / (b.Y + b.W) : 1f;
            item.ImageType = ImageType.Sliced;
            item.Border = new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);
            item.SourceBorder = sprite.Border;
            item.Rect = rect;
            item.SourceRect = source;
            // Returning here means aspect preservation and fills do not apply to sliced images. A
            // sliced image without a usable border falls through and is drawn as simple.
            return item;
        }
        if (image.PreserveAspect && sprite is not null && source.Height > 0f && rect.Height > 0f)
        {
            float spriteAspect = source.Width / source.Height;
            float rectAspect = rect.Width / rect.Height;
            var pivot = rt.Pivot;
            // The longer side is cut and the spare space shared out by the pivot. A 100 by 50
            // sprite in a 300 by 100 rectangle becomes 200 wide, moved right by 50 for a pivot of
            // 0.5.
            if (rectAspect > spriteAspect)
            {
                float w = rect.Height * spriteAspect;
                rect = new UiRect(new Vector2(rect.Min.X + (rect.Width - w) * pivot.X, rect.Min.Y), new Vector2(w, rect.Height));
            }
            else
            {
                float h = rect.Width / spriteAspect;
                rect = new UiRect(new Vector2(rect.Min.X, rect.Min.Y + (rect.Height - h) * pivot.Y), new Vector2(rect.Width, h));
            }
        }
        if (type == ImageType.Filled)
        {
            float f = image.FillAmount;
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                {
                    bool fromRight = image.FillOrigin == 1;
                    // Screen and texture rectangles are cut by the same fraction, so the picture
                    // is revealed rather than squeezed. This works on the rectangle left after
                    // aspect fitting: at 0.25, a width of 200 shows 50.
                    float w = rect.Width * f, sw = source.Width * f;
                    rect = new UiRect(new Vector2(fromRight ? rect.Max.X - w : rect.Min.X, rect.Min.Y), new Vector2(w, rect.Height));
                    source = new UiRect(new Vector2(fromRight ? source.Max.X - sw : source.Min.X, source.Min.Y), new Vector2(sw, source.Height));
                    break;
                }
                case FillMethod.Vertical:
                {
                    bool fromTop = image.FillOrigin == 1;
                    float h = rect.Height * f, sh = source.Height * f;
                    rect = new UiRect(new Vector2(rect.Min.X, fromTop ? rect.Max.Y - h : rect.Min.Y), new Vector2(rect.Width, h));
                    source = new UiRect(new Vector2(source.Min.X, fromTop ? source.Max.Y - sh : source.Min.Y), new Vector2(source.Width, sh));
                    break;
                }
                default:
                    // Other fill methods cannot be expressed as a smaller rectangle, so the full
                    // one is passed on with the fill values for the backend.
                    item.ImageType = ImageType.Filled;
                    item.FillAmount = f;
                    item.FillOrigin = Math.Clamp(image.FillOrigin, 0, 3);
                    item.FillClockwise = image.FillClockwise;
                    break;
            }
        }
        item.Rect = rect;
        item.SourceRect = source;
        return item;
    }
}
