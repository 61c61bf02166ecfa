/*
 * Draws the UI in two steps each frame: Prepare fetches the draw list, finds the topmost item
 * hiding everything below it and compares the rest with the previous frame, then Draw paints from
 * that item upwards. Draw relies on the list, start index, effects and screen height that Prepare
 * leaves in fields, so Prepare must come first. UI coordinates run upwards from the bottom of the
 * screen, and the stored height turns them into raylib's downward pixels. Text that holds still
 * goes through a cache of render textures, while changing or clipped text is drawn glyph by glyph.
 * Rectangle edges are rounded to whole pixels so that neighbours meet without gaps.
 */
using System.Numerics;
using Raylib_cs;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// The UI pass: the event system's draw list in order (canvases by sorting order), images simple, nine-sliced
/// or radially filled, solid rectangles, and text with rich-text colours and outlines; clipping by scissor.
/// Particle effects that live on a canvas are drawn on top, in screen pixels.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly TextureCache textures;
    private readonly FontLibrary fonts;
    private readonly List<ParticleEffect> effects = new(8);
    /// <summary>
    /// Scratch for DrawRadial, which writes 65 entries (64 steps plus the end), so the array must
    /// not become shorter than that.
    /// </summary>
    private readonly float[] angles = new float[80];
    /// <summary>
    /// Mirrors the scissor state last given to raylib, so SetClip can skip items that ask for the
    /// same clip again.
    /// </summary>
    private bool clipping;
    private UiRect clip;
    private int height;

    public UiRenderer(TextureCache textures, FontLibrary fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    private UiDrawList? list;
    /// <summary>
    /// Index of the topmost item that covers the screen, or 0 when none does; Draw skips the items
    /// before it.
    /// </summary>
    private int first;
    // Keyed by the graphic and whether the item is its drop shadow, which is drawn from the same layout.
    private readonly Dictionary<(Graphic Source, bool Shadow), CachedText> textCache = new();
    private readonly List<(Graphic, bool)> staleText = new();
    /// <summary>
    /// Counts calls to Draw and serves as the clock for the age of cached labels.
    /// </summary>
    private long uiFrame;
    /// <summary>
    /// Offset added to each glyph position. It is zero for the screen and non-zero only while
    /// RenderCached draws into a picture.
    /// </summary>
    private float penX, penY;
    /// <summary>
    /// Copies of the items drawn last frame, with their versions at the same index; only the first
    /// lastCount slots are meaningful.
    /// </summary>
    private UiDrawItem[] lastItems = new UiDrawItem[64];
    private long[] lastVersions = new long[64];
    /// <summary>
    /// Starts at -1 so that the first frame never counts as unchanged, even when its list is empty.
    /// </summary>
    private int lastCount = -1;

    /// <summary>
    /// Builds this frame's draw list; true when an opaque element covers the whole screen, so nothing drawn
    /// before it (the 3D pass, the elements under it) can show.
    /// </summary>
    public bool Prepare(World world, int screenWidth, int screenHeight)
    {
        height = screenHeight;
        list = EventSystem.For(world).BuildDrawList();
        first = 0;
        bool covered = false;
        var items = list.Items;
        // Later items are painted over earlier ones, so searching from the end finds the topmost
        // cover first. With ten items and a cover at index 6, only items 6 to 9 are drawn.
        for (int i = items.Length - 1; i >= 0; i--)
        {
            if (Covers(items[i], screenWidth, screenHeight))
            {
                first = i;
                covered = true;
                break;
            }
        }
        var drawn = items[first..];
        effects.Clear();
        world.FindAll(effects);
        // The comparison must come before Remember, which overwrites the copies it reads. Canvas
        // particles are not in the item list, so their presence alone rules out a still frame.
        Still = !HasCanvasParticles() && SameAsLastFrame(drawn);
        Remember(drawn);
        return covered;
    }

    /// <summary>True when <see cref="Prepare"/> found the same list as the frame before (and no particles on canvases).</summary>
    public bool Still { get; private set; }

    /// <summary>Set while the frame is drawn into a picture: labels are not pictured then (one picture at a time).</summary>
    public bool DrawingPicture { get; set; }

    /// <summary>
    /// Must err towards false, because a wrong true hides everything underneath. Clipped,
    /// translucent and shadow items are refused, as are text and images that are sliced or radially
    /// filled.
    /// </summary>
    private bool Covers(in UiDrawItem item, int screenWidth, int screenHeight)
    {
        if (item.Clip || item.Color.A < 1f || item.IsShadow)
        {
            return false;
        }
        bool opaque = item.Kind switch
        {
            UiDrawKind.Solid => true,
            UiDrawKind.Image => item.ImageType == ImageType.Simple && item.Sprite is { } sprite && !sprite.Texture.IsDestroyed && textures.IsOpaque(sprite.Texture),
            _ => false,
        };
        // In whole pixels, as the quad is drawn.
        var r = item.Rect;
        // Rounding decides the edges: a right edge at 1919.6 becomes 1920 and covers a screen 1920
        // pixels wide.
        return opaque && Snap(r.Min.X) <= 0f && Snap(r.Min.Y) <= 0f && Snap(r.Max.X) >= screenWidth && Snap(r.Max.Y) >= screenHeight;
    }

    /// <summary>Draws the list <see cref="Prepare"/> built, from the topmost element that covers the screen.</summary>
    public void Draw()
    {
        // Throws if Prepare has never run, since the list is null until then.
        var items = list!.Items[first..];
        WantGlyphs(items);
        DrawItems(items);
        // Comes after DrawItems has ended the last clip, so the particles lie on top and are not
        // cut by a scissor.
        DrawCanvasParticles();
        effects.Clear();
        // True on every 64th call, which keeps the walk through the cache off most frames.
        if ((++uiFrame & 63) == 0)
        {
            SweepTextCache();
        }
    }

    /// <summary>
    /// Tells the fonts every glyph the frame's text draws, at its size, before any is drawn: an atlas missing some
    /// is then made once with all of them instead of again for each label.
    /// </summary>
    private void WantGlyphs(ReadOnlySpan<UiDrawItem> items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind != UiDrawKind.Text || item.Text is not { } layout)
            {
                continue;
            }
            foreach (ref readonly var run in layout.Runs)
            {
                // Has to be the same product that DrawTextDirect uses, or the fonts would prepare
                // glyphs at a size that is not the one drawn.
                float size = run.Size * item.TextScale;
                foreach (ref readonly var g in layout.GlyphsOf(run))
                {
                    if (g.Codepoint is not (' ' or '\u00A0'))
                    {
                        fonts.FaceFor(layout.Font, g.Codepoint).Want(g.Codepoint, size);
                    }
                }
            }
        }
    }

    private void DrawItems(ReadOnlySpan<UiDrawItem> items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            SetClip(item.Clip, item.ClipRect);
            switch (item.Kind)
            {
                case UiDrawKind.Image:
                    DrawImage(item);
                    break;
                case UiDrawKind.Solid:
                    Fill(item.Rect, item.Color);
                    break;
                case UiDrawKind.Text:
                    DrawText(item);
                    break;
            }
        }
        // Ends any scissor still active, so that particles and whatever is drawn after the UI are
        // not clipped.
        SetClip(false, default);
    }

    // ------------------------------------------------------------------ what the last frame drew

    private bool SameAsLastFrame(ReadOnlySpan<UiDrawItem> items)
    {
        // Besides being a quick answer, this keeps the loop below inside the part of lastItems
        // that was filled.
        if (items.Length != lastCount)
        {
            return false;
        }
        for (int i = 0; i < items.Length; i++)
        {
            // The fields show a replaced sprite or text; the version shows one whose contents
            // changed behind the same reference.
            if (!Same(items[i], lastItems[i]) || VersionOf(items[i]) != lastVersions[i])
            {
                return false;
            }
        }
        return true;
    }

    private void Remember(ReadOnlySpan<UiDrawItem> items)
    {
        // Grows to at least double: 70 items turn 64 slots into 128, while 200 items give exactly
        // 200. The old contents need no copying because the loop below rewrites each slot in use.
        if (lastItems.Length < items.Length)
        {
            lastItems = new UiDrawItem[Math.Max(items.Length, lastItems.Length * 2)];
            lastVersions = new long[lastItems.Length];
        }
        for (int i = 0; i < items.Length; i++)
        {
            lastItems[i] = items[i];
            lastVersions[i] = VersionOf(items[i]);
        }
        // Nothing kept alive by the copies beyond what is drawn now.
        Array.Clear(lastItems, items.Length, Math.Max(0, lastCount - items.Length));
        lastCount = items.Length;
    }

    // What an item's look depends on beyond its own fields: its picture's pixels and its text's layout.
    private static long VersionOf(in UiDrawItem item) =>
        ((long)(item.Sprite?.Texture.Version ?? 0) << 32) ^ (uint)(item.Text?.Version ?? 0) ^ (item.Sprite?.Texture.IsDestroyed == true ? 1L << 62 : 0);

    /// <summary>
    /// Objects are compared by reference and numbers exactly. A new item field that affects the
    /// look has to be added here, or Still could be true for a frame that looks different.
    /// </summary>
    private static bool Same(in UiDrawItem a, in UiDrawItem b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Source, b.Source) && a.Rect == b.Rect && a.Color == b.Color &&
        ReferenceEquals(a.Sprite, b.Sprite) && a.SourceRect == b.SourceRect && a.ImageType == b.ImageType &&
        a.Border == b.Border && a.SourceBorder == b.SourceBorder && a.FillAmount == b.FillAmount &&
        a.FillOrigin == b.FillOrigin && a.FillClockwise == b.FillClockwise && ReferenceEquals(a.Text, b.Text) &&
        a.TextOrigin == b.TextOrigin && a.TextScale == b.TextScale && a.TextTint == b.TextTint &&
        a.OutlineColor == b.OutlineColor && a.OutlineWidth == b.OutlineWidth && a.Clip == b.Clip &&
        a.ClipRect == b.ClipRect && a.IsShadow == b.IsShadow;

    private void SetClip(bool on, UiRect rect)
    {
        // Starting or ending a scissor makes raylib flush its batch, so an unchanged state is left
        // alone. When clipping is off before and after, the rectangle does not matter.
        if (on == clipping && (!on || rect.Equals(clip)))
        {
            return;
        }
        if (clipping)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }
        clipping = on;
        clip = rect;
        if (on)
        {
            // Edges are rounded outwards so that partly covered pixels stay visible: from 10.3 to
            // 20.6 gives x = 10 and a width of 11. The top comes from Max.Y because y is flipped.
            int x = (int)MathF.Floor(rect.Min.X);
            int top = (int)MathF.Floor(height - rect.Max.Y);
            int w = (int)MathF.Ceiling(rect.Max.X) - x;
            int h = (int)MathF.Ceiling(height - rect.Min.Y) - top;
            // An inverted rectangle gives a zero size here, which shows nothing, instead of a
            // negative one.
            Raylib_cs.Raylib.BeginScissorMode(x, top, Math.Max(0, w), Math.Max(0, h));
        }
    }

    // ------------------------------------------------------------------ images

    private void DrawImage(in UiDrawItem item)
    {
        var sprite = item.Sprite;
        // Without a usable texture the item becomes a plain rectangle in its own colour, and the
        // texture cache is not asked.
        if (sprite is null || sprite.Texture.IsDestroyed)
        {
            Fill(item.Rect, item.Color);
            return;
        }
        var tex = textures.Get(sprite.Texture);
        var tint = ToRl(item.Color);
        switch (item.ImageType)
        {
            case ImageType.Sliced:
                DrawSliced(tex, item, tint);
                break;
            case ImageType.Filled:
                DrawRadial(tex, item, tint);
                break;
            default:
                Raylib_cs.Raylib.DrawTexturePro(tex, Source(tex, item.SourceRect), Dest(item.Rect), Vector2.Zero, 0f, tint);
                break;
        }
    }

    /// <summary>
    /// Cuts the target and the source into three columns and three rows and draws up to nine
    /// patches: corners take the border sizes while the edges and the middle stretch. In both
    /// border vectors X is left, Y bottom, Z right and W top.
    /// </summary>
    private void DrawSliced(RlTexture tex, in UiDrawItem item, RlColor tint)
    {
        var r = item.Rect;
        var b = item.Border;
        // Borders that do not fit shrink together, as the corners of a small panel must.
        float w = r.Max.X - r.Min.X, h = r.Max.Y - r.Min.Y;
        // For a width of 30 with borders 20 and 40 the factor is 0.5, giving 10 and 20 and no
        // middle column. The second test keeps the divisor above zero.
        float sx = b.X + b.Z > w && b.X + b.Z > 0 ? w / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > h && b.Y + b.W > 0 ? h / (b.Y + b.W) : 1f;
        float left = b.X * sx, right = b.Z * sx, bottom = b.Y * sy, top = b.W * sy;

        // Each inner edge is rounded once and shared by the patches on both sides, so no seam or
        // overlap appears between them.
        float x0 = Snap(r.Min.X), x3 = Snap(r.Max.X);
        float x1 = Snap(r.Min.X + left), x2 = Snap(r.Max.X - right);
        float y0 = Snap(height - r.Max.Y), y3 = Snap(height - r.Min.Y);
        float y1 = Snap(height - r.Max.Y + top), y2 = Snap(height - r.Min.Y - bottom);

        var s = item.SourceRect;
        var sb = item.SourceBorder;
        // Source borders are not shrunk with the target ones, so a corner that does not fit is
        // scaled down rather than cropped. Rows are counted from the top of the texture, hence the
        // subtraction from its height.
        float u0 = s.Min.X, u3 = s.Max.X, u1 = u0 + sb.X, u2 = u3 - sb.Z;
        float v0 = tex.Height - s.Max.Y, v3 = tex.Height - s.Min.Y, v1 = v0 + sb.W, v2 = v3 - sb.Y;

        Span<float> xs = [x0, x1, x2, x3];
        Span<float> ys = [y0, y1, y2, y3];
        Span<float> us = [u0, u1, u2, u3];
        Span<float> vs = [v0, v1, v2, v3];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float dw = xs[col + 1] - xs[col], dh = ys[row + 1] - ys[row];
                float sw = us[col + 1] - us[col], sh = vs[row + 1] - vs[row];
                // Drops patches with nothing to show, such as a border of zero or a collapsed
                // middle. A negative source size would also make raylib mirror the patch.
                if (dw <= 0f || dh <= 0f || sw <= 0f || sh <= 0f)
                {
                    continue;
                }
                Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(us[col], vs[row], sw, sh), new Rectangle(xs[col], ys[row], dw, dh), Vector2.Zero, 0f, tint);
            }
        }
    }

    /// <summary>
    /// Paints the filled share as a fan of triangles from the centre to the rectangle's outline. An
    /// empty fill draws nothing and a full one takes the plain quad.
    /// </summary>
    private void DrawRadial(RlTexture tex, in UiDrawItem item, RlColor tint)
    {
        float amount = MathUtil.Clamp01(item.FillAmount);
        if (amount <= 0f)
        {
            return;
        }
        if (amount >= 1f)
        {
            Raylib_cs.Raylib.DrawTexturePro(tex, Source(tex, item.SourceRect), Dest(item.Rect), Vector2.Zero, 0f, tint);
            return;
        }
        var r = item.Rect;
        var c = (r.Min + r.Max) * 0.5f;
        var half = (r.Max - r.Min) * 0.5f;
        // Origin 0 bottom, 1 left, 2 top, 3 right; angles counter-clockwise from +x.
        float start = (item.FillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => MathF.PI, 2 => MathF.PI / 2, _ => 0f };
        // The sign gives the direction. A clockwise quarter from the top starts at π/2 and sweeps
        // -π/2, ending at 0, which is the right-hand side.
        float sweep = amount * MathF.Tau * (item.FillClockwise ? -1f : 1f);
        int n = 0;
        const int Steps = 64;
        for (int i = 0; i <= Steps; i++)
        {
            angles[n++] = start + sweep * i / Steps;
        }
        var s = item.SourceRect;
        // Queued shapes are drawn with the state in force when the batch is flushed, so earlier
        // ones must go out before culling changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // A new batch mode starts on the default texture, so the texture goes after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = OnRect(c, half, angles[i]);
            var p1 = OnRect(c, half, angles[i + 1]);
            // Keep the triangles counter-clockwise on screen whichever way the fill runs.
            if (sweep < 0)
            {
                (p0, p1) = (p1, p0);
            }
            Vertex(c, r, s, tex);
            Vertex(p1, r, s, tex);
            Vertex(p0, r, s, tex);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushes the fan while culling is still off; turning culling back on first would apply it
        // to these triangles.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        // Follows a ray from the centre until it meets the nearer side. With half sizes 50 and 20
        // at 45 degrees the distances are about 70.7 and 28.3, so the point lies 20 right and 20
        // up. A ray parallel to a side gets infinity for it instead of a division by almost zero.
        static Vector2 OnRect(Vector2 c, Vector2 half, float a)
        {
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.PositiveInfinity;
            float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.PositiveInfinity;
            return c + d * MathF.Min(tx, ty);
        }
    }

    /// <summary>
    /// Turns a point in UI space into its fraction of the rectangle and reads the same fraction of
    /// the sprite's source area, with v flipped. The lower bound on the divisor keeps a rectangle
    /// of no size from dividing by zero.
    /// </summary>
    private void Vertex(Vector2 p, UiRect r, UiRect s, RlTexture tex)
    {
        float fx = (p.X - r.Min.X) / MathF.Max(1e-6f, r.Max.X - r.Min.X);
        float fy = (p.Y - r.Min.Y) / MathF.Max(1e-6f, r.Max.Y - r.Min.Y);
        float u = (s.Min.X + fx * (s.Max.X - s.Min.X)) / tex.Width;
        float v = (tex.Height - (s.Min.Y + fy * (s.Max.Y - s.Min.Y))) / tex.Height;
        // The coordinate must precede the vertex, because rlgl attaches the current texture
        // coordinate to each vertex as it is added.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private void Fill(UiRect r, Color color)
    {
        if (color.A <= 0f)
        {
            return;
        }
        Raylib_cs.Raylib.DrawRectangleRec(Dest(r), ToRl(color));
    }

    // ------------------------------------------------------------------ text

    /// <summary>
    /// A label that stays as it is is drawn into a picture of its own once and then shown as one quad, instead of
    /// every glyph (and, outlined, every glyph eight or sixteen times over) each frame. A label that changes is
    /// drawn glyph by glyph until it has held still for a frame.
    /// </summary>
    private void DrawText(in UiDrawItem item)
    {
        var layout = item.Text;
        if (layout is null || layout.Glyphs.Length == 0)
        {
            return;
        }
        // The scissor active for a clipped item would also cut what is drawn into a picture, and
        // an item without a source has no key in the cache.
        if (item.Clip || item.Source is not { } source)
        {
            DrawTextDirect(item);
            return;
        }
        var key = (source, item.IsShadow);
        if (!textCache.TryGetValue(key, out var entry))
        {
            entry = new CachedText();
            textCache[key] = entry;
        }
        // Stamped even when the label is drawn directly, so the sweep spares any entry still in
        // use.
        entry.LastFrame = uiFrame;
        // A change is recorded and drawn directly. The old render texture is kept, since
        // RenderCached can use it again if the size stays the same.
        if (!entry.Matches(item))
        {
            entry.Take(item);
            DrawTextDirect(item);
            return;
        }
        // The order of the tests matters. The first frame records the label, the second raises
        // StillFrames to 1 and draws directly, and the third reaches 2 and makes the picture.
        // While DrawingPicture is set the count stands still, but pictures that are ready are
        // still shown. After a failure the next frame tries again.
        if (!entry.Ready && (DrawingPicture || ++entry.StillFrames < 2 || !RenderCached(entry, item)))
        {
            DrawTextDirect(item);
            return;
        }
        // The picture holds colours already weighted by their coverage.
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var tex = entry.Target.Texture;
        // The negative height flips the picture, because OpenGL stores render textures bottom row
        // first.
        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, entry.Width, -entry.Height),
            new Rectangle(entry.Left, entry.Top, entry.Width, entry.Height), Vector2.Zero, 0f, RlColor.White);
        Raylib_cs.Raylib.EndBlendMode();
    }

    /// <summary>
    /// Measures the label's bounds, makes or reuses a render texture of that size and draws the
    /// glyphs into it. False means there is no usable picture, and the caller then draws the text
    /// directly.
    /// </summary>
    private bool RenderCached(CachedText entry, in UiDrawItem item)
    {
        var layout = item.Text!;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float outline = item.OutlineWidth > 0f && item.OutlineColor.A > 0f ? item.OutlineWidth : 0f;
        foreach (ref readonly var run in layout.Runs)
        {
            // Size in pixels, on which the margin depends: at 20 without an outline the margin is
            // 0.5 + 7 + 2 = 9.5 on each side.
            float size = run.Size * item.TextScale;
            // Generous: glyphs may reach past their advance and above the ascender (accents), outlines further.
            float margin = MathF.Max(0.5f, outline * size) + size * 0.35f + 2f;
            foreach (ref readonly var g in layout.GlyphsOf(run))
            {
                var face = fonts.FaceFor(layout.Font, g.Codepoint);
                var p = item.GlyphPosition(run, g);
                float baseline = height - p.Y;
                minX = MathF.Min(minX, p.X - margin);
                maxX = MathF.Max(maxX, p.X + face.AdvanceEm(g.Codepoint) * size + margin);
                minY = MathF.Min(minY, baseline - face.AscentEm * size - margin);
                maxY = MathF.Max(maxY, baseline + face.DescentEm * size + margin);
            }
        }
        // The origin is a whole pixel, so shifting by it leaves rounded glyphs on whole pixels and
        // the picture matches direct drawing.
        int left = (int)MathF.Floor(minX), top = (int)MathF.Floor(minY);
        int width = (int)MathF.Ceiling(maxX) - left, heightPx = (int)MathF.Ceiling(maxY) - top;
        if (width <= 0 || heightPx <= 0 || width > MaxCachedSide || heightPx > MaxCachedSide)
        {
            return false;
        }
        if (entry.Target.Id == 0 || entry.Width != width || entry.Height != heightPx)
        {
            entry.Release();
            entry.Target = Raylib_cs.Raylib.LoadRenderTexture(width, heightPx);
            if (entry.Target.Id == 0)
            {
                return false;
            }
            // The picture is shown at its own size on whole pixels, so smoothing could only blur
            // it.
            Raylib_cs.Raylib.SetTextureFilter(entry.Target.Texture, TextureFilter.Point);
            entry.Width = width;
            entry.Height = heightPx;
        }
        entry.Left = left;
        entry.Top = top;
        Raylib_cs.Raylib.BeginTextureMode(entry.Target);
        // A reused texture still holds the previous text, so it is wiped to fully transparent
        // first.
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blended as on screen, coverage added up: the picture ends up weighted by its own coverage.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // The factors above must already be set when this mode begins. White at half alpha over
        // the cleared picture stores colour 0.5 and alpha 0.5, which is the form that
        // AlphaPremultiply expects in DrawText.
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // With left at 100, a glyph meant for x = 120 on the screen lands at 20 in the picture.
        penX = -left;
        penY = -top;
        DrawTextDirect(item);
        // Must return to zero, or the text drawn next on the screen would be shifted.
        penX = penY = 0f;
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
        entry.Ready = true;
        return true;
    }

    /// <summary>Frees the pictures of labels that have not been drawn for a while.</summary>
    private void SweepTextCache()
    {
        foreach (var (source, entry) in textCache)
        {
            // With a sweep every 64 frames, an unused picture is freed between 121 and 184 frames
            // after its last use.
            if (uiFrame - entry.LastFrame > 120)
            {
                entry.Release();
                // Keys are gathered here and removed after the loop, so the dictionary does not
                // change while it is being walked.
                staleText.Add(source);
            }
        }
        foreach (var s in staleText)
        {
            textCache.Remove(s);
        }
        staleText.Clear();
    }

    /// <summary>
    /// Frees the label pictures, which needs raylib's window still open. The texture cache and
    /// fonts were passed in and are not disposed here.
    /// </summary>
    public void Dispose()
    {
        foreach (var entry in textCache.Values)
        {
            entry.Release();
        }
        textCache.Clear();
    }

    /// <summary>
    /// Longest side in pixels a label picture may have; larger labels are drawn glyph by glyph each
    /// frame.
    /// </summary>
    private const int MaxCachedSide = 2048;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>One label's picture and what it was drawn from.</summary>
    private sealed class CachedText
    {
        /// <summary>
        /// An Id of 0 means that no render texture is held.
        /// </summary>
        public RenderTexture2D Target;
        public int Width, Height, Left, Top;
        /// <summary>
        /// True only while Target shows exactly the state that Take last recorded.
        /// </summary>
        public bool Ready;
        /// <summary>
        /// Number of matching draws counted since Take; DrawText waits for the second before making
        /// a picture.
        /// </summary>
        public int StillFrames;
        public long LastFrame;
        private TextLayout? layout;
        private int version;
        private float scale, outlineWidth;
        private Vector2 origin;
        private Color color, tint, outlineColor;
        /// <summary>
        /// Part of the match because positions are flipped by the screen height, so a resize moves
        /// the label's place on the screen.
        /// </summary>
        private int screenHeight;

        /// <summary>
        /// Needs a text that is not null. A new entry holds no layout and so cannot match, and
        /// exact comparison makes even a fraction of a pixel of movement count as a change.
        /// </summary>
        public bool Matches(in UiDrawItem item) => ReferenceEquals(layout, item.Text) && version == item.Text!.Version && scale == item.TextScale &&
            origin == item.TextOrigin && color == item.Color && tint == item.TextTint && outlineColor == item.OutlineColor &&
            outlineWidth == item.OutlineWidth && screenHeight == Screen.Height;

        public void Take(in UiDrawItem item)
        {
            layout = item.Text;
            version = item.Text!.Version;
            scale = item.TextScale;
            origin = item.TextOrigin;
            color = item.Color;
            tint = item.TextTint;
            outlineColor = item.OutlineColor;
            outlineWidth = item.OutlineWidth;
            screenHeight = Screen.Height;
            Ready = false;
            StillFrames = 0;
        }

        /// <summary>
        /// May be called repeatedly, as Target is reset after unloading and a second call finds an
        /// Id of 0.
        /// </summary>
        public void Release()
        {
            if (Target.Id != 0)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(Target);
            }
            Target = default;
            Ready = false;
        }
    }

    /// <summary>
    /// Draws all outlines before any fill, so that the outline of one glyph does not cover the face
    /// of its neighbour. RenderCached uses it too, with the pen offset set.
    /// </summary>
    private void DrawTextDirect(in UiDrawItem item)
    {
        var layout = item.Text;
        if (layout is null || layout.Glyphs.Length == 0)
        {
            return;
        }
        var font = layout.Font;
        if (item.OutlineWidth > 0f && item.OutlineColor.A > 0f)
        {
            var oc = ToRl(item.OutlineColor);
            foreach (ref readonly var run in layout.Runs)
            {
                float size = run.Size * item.TextScale;
                // The outline width is a share of the text size, at least half a pixel. A width of
                // 0.08 gives 3.2 pixels and 16 copies at size 40, but 1.6 pixels and 8 copies at
                // size 20; a wider ring needs more copies to look round.
                float t = MathF.Max(0.5f, item.OutlineWidth * size);
                int dirs = t > 2.5f ? 16 : 8;
                foreach (ref readonly var g in layout.GlyphsOf(run))
                {
                    if (g.Codepoint is ' ' or '\u00A0')
                    {
                        continue;
                    }
                    var face = fonts.FaceFor(font, g.Codepoint);
                    face.Want(g.Codepoint, size);
                    var p = item.GlyphPosition(run, g);
                    for (int k = 0; k < dirs; k++)
                    {
                        float a = MathF.Tau * k / dirs;
                        // Not snapped, because rounding would distort the ring or swallow offsets
                        // smaller than a pixel.
                        Glyph(face, g.Codepoint, p.X + MathF.Cos(a) * t, p.Y + MathF.Sin(a) * t, size, oc, run.Bold, snap: false);
                    }
                }
            }
        }
        foreach (ref readonly var run in layout.Runs)
        {
            float size = run.Size * item.TextScale;
            var col = ToRl(item.RunColor(run));
            // Only the fill of an invisible run is skipped; its outline has already been drawn
            // above.
            if (col.A == 0)
            {
                continue;
            }
            foreach (ref readonly var g in layout.GlyphsOf(run))
            {
                if (g.Codepoint is ' ' or '\u00A0')
                {
                    continue;
                }
                var face = fonts.FaceFor(font, g.Codepoint);
                face.Want(g.Codepoint, size);
                var p = item.GlyphPosition(run, g);
                Glyph(face, g.Codepoint, p.X, p.Y, size, col, run.Bold, snap: true);
            }
        }
    }

    private void Glyph(FontFace face, int codepoint, float x, float yUp, float size, RlColor color, bool bold, bool snap)
    {
        float baseline = height - yUp;
        if (snap)
        {
            // Whole pixels keep glyph edges sharp.
            x = MathF.Round(x);
            baseline = MathF.Round(baseline);
        }
        // Moved after the snapping, by whole pixels, when the text is drawn into its cached picture.
        x += penX;
        baseline += penY;
        face.DrawGlyph(codepoint, x, baseline, size, color);
        // Imitates bold with a second copy shifted right by 4% of the size, at least one pixel: 2
        // pixels at size 50, 1 at size 20. Faces that are already bold, and the built-in one, are
        // left as they are.
        if (bold && !face.IsBold && !face.IsBuiltin)
        {
            face.DrawGlyph(codepoint, x + MathF.Max(1f, size * 0.04f), baseline, size, color);
        }
    }

    // ------------------------------------------------------------------ particles on canvases

    private bool HasCanvasParticles()
    {
        // Uses the same conditions as DrawCanvasParticles. The two must stay in step, or a frame
        // with moving particles could be reported as still.
        foreach (var fx in effects)
        {
            if (fx.ParticleCount > 0 && fx.IsActiveAndEnabled && UiSpace.IsOnCanvas(fx.Transform))
            {
                return true;
            }
        }
        return false;
    }

    private void DrawCanvasParticles()
    {
        foreach (var fx in effects)
        {
            if (fx.ParticleCount == 0 || !fx.IsActiveAndEnabled || !UiSpace.IsOnCanvas(fx.Transform))
            {
                continue;
            }
            foreach (ref readonly var p in fx.Particles)
            {
                var pos = fx.WorldPositionOf(p);
                var c = fx.ColorOf(p);
                // SizeOf is taken as a diameter, while raylib wants a radius.
                float r = fx.SizeOf(p) * 0.5f;
                Raylib_cs.Raylib.DrawCircleV(new Vector2(pos.X, height - pos.Y), r, ToRl(c));
            }
        }
    }

    // ------------------------------------------------------------------ helpers

    private Rectangle Dest(UiRect r)
    {
        // Both edges are rounded and the size is their difference, so adjoining rectangles share
        // an edge: 0 to 10.4 and 10.4 to 20.8 become 0 to 10 and 10 to 21.
        float x0 = Snap(r.Min.X), x1 = Snap(r.Max.X);
        float y0 = Snap(height - r.Max.Y), y1 = Snap(height - r.Min.Y);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Source areas count y from the bottom, raylib from the top: in a texture 64 high, y from 0 to
    /// 16 starts at row 48 with height 16.
    /// </summary>
    private static Rectangle Source(RlTexture tex, UiRect s) => new(s.Min.X, tex.Height - s.Max.Y, s.Max.X - s.Min.X, s.Max.Y - s.Min.Y);

    /// <summary>
    /// Halves go to the even neighbour, so 0.5 becomes 0 and 1.5 becomes 2.
    /// </summary>
    private static float Snap(float v) => MathF.Round(v);

    private static RlColor ToRl(Color c) => RaylibRenderer.ToRl(c);
}
