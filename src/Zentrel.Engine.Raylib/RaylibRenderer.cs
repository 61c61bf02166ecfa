using Raylib_cs;
using Camera = Zentrel.Engine.Rendering.Camera;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// Draws a world's frame in the window: clear to the main camera's background, the 3D pass, the UI pass, and a
/// screenshot when one was asked for. Created once the window is open.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache textures = new();
    private SceneRenderer? scene;
    private int instancingThreshold = 3;
    private readonly UiRenderer ui;
    private readonly Queue<(string Path, Action<string, bool>? Done)> shots = new();
    private RenderTexture2D picture;
    private bool pictureReady;
    private bool lastCovered;
    private int stillFrames;
    private bool redraw = true;

    internal RaylibRenderer()
    {
        Fonts = new FontLibrary();
        ui = new UiRenderer(textures, Fonts);
    }

    internal FontLibrary Fonts { get; }

    // Made for the first frame that shows the 3D pass: a start under the loading screen or a menu does without it.
    private SceneRenderer Scene => scene ??= new SceneRenderer(textures) { InstancingThreshold = instancingThreshold };

    /// <summary>Vertices submitted by the 3D pass in the last frame.</summary>
    public long VerticesDrawn => scene?.VerticesDrawn ?? 0;

    /// <summary>Draw calls of the 3D pass in the last frame.</summary>
    public int DrawCalls => scene?.DrawCalls ?? 0;

    /// <summary>Identical mesh-and-material pairs at least this many are drawn instanced (int.MaxValue: never).</summary>
    public int InstancingThreshold
    {
        get => instancingThreshold;
        set
        {
            instancingThreshold = value;
            if (scene is not null)
            {
                scene.InstancingThreshold = value;
            }
        }
    }

    /// <summary>
    /// Saves the next drawn frame as a PNG. <paramref name="done"/> hears the path and whether it was written.
    /// </summary>
    public void RequestScreenshot(string path, Action<string, bool>? done = null) => shots.Enqueue((path, done));

    /// <summary>True while a screenshot waits for the next frame.</summary>
    public bool ScreenshotPending => shots.Count > 0;

    /// <inheritdoc />
    public void Render(World world)
    {
        // A screen covered by an opaque element (a menu's backdrop) skips the clear and the 3D pass under it.
        bool covered = ui.Prepare(world, Screen.Width, Screen.Height);
        bool sceneStill = true;
        if (covered)
        {
            scene?.Skip();
        }
        else
        {
            sceneStill = Scene.Prepare(world, Screen.Width, Screen.Height);
        }
        bool still = ReuseStillFrames && ui.Still && sceneStill && covered == lastCovered;
        lastCovered = covered;
        // The window already shows exactly this frame: nothing is drawn or presented until something changes.
        if (still && SkipStillFrames && !redraw && shots.Count == 0)
        {
            Presented = false;
            return;
        }
        redraw = false;
        Presented = true;
        Presents++;
        Raylib_cs.Raylib.BeginDrawing();
        // A frame exactly like the last one that must be presented all the same (the window was exposed) is drawn
        // once into a picture and then shown as that picture, which costs a software renderer a fraction of the frame.
        if (!still)
        {
            stillFrames = 0;
            pictureReady = false;
            DrawFrame(covered);
        }
        else if (pictureReady || (++stillFrames >= 2 && DrawPicture(covered)))
        {
            ShowPicture();
        }
        else
        {
            DrawFrame(covered);
        }
        if (shots.Count > 0)
        {
            // Everything still in the batch must reach the frame before it is read back.
            Rlgl.DrawRenderBatchActive();
        }
        while (shots.Count > 0)
        {
            var (path, done) = shots.Dequeue();
            bool ok = Save(path);
            done?.Invoke(path, ok);
        }
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>
    /// False when the last <see cref="Render"/> drew and presented nothing because the window already showed that
    /// frame; the caller then reads input and keeps the pace itself.
    /// </summary>
    public bool Presented { get; private set; }

    /// <summary>Frames presented so far.</summary>
    public int Presents { get; private set; }

    /// <summary>Presents the next frame even when it is exactly the last one (the window's picture was lost).</summary>
    public void RequestRedraw() => redraw = true;

    /// <summary>A frame exactly like the last one presented is neither drawn nor presented (off: every frame is presented).</summary>
    public bool SkipStillFrames { get; set; } = true;

    /// <summary>Frames exactly like the one before are shown from a picture of it, or not at all (off: every frame is drawn).</summary>
    public bool ReuseStillFrames { get; set; } = true;

    private void DrawFrame(bool covered)
    {
        if (!covered)
        {
            var bg = Camera.Main?.Background ?? new Color(0.24f, 0.16f, 0.33f);
            Raylib_cs.Raylib.ClearBackground(ToRl(bg));
            Scene.Render();
        }
        ui.Draw();
    }

    private bool DrawPicture(bool covered)
    {
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        // A framebuffer of another size than the screen (high-density displays) keeps to drawing every frame.
        if (w <= 0 || h <= 0 || w != Raylib_cs.Raylib.GetRenderWidth() || h != Raylib_cs.Raylib.GetRenderHeight() || h != Screen.Height || w != Screen.Width)
        {
            return false;
        }
        if (picture.Id == 0 || picture.Texture.Width != w || picture.Texture.Height != h)
        {
            ReleasePicture();
            picture = Raylib_cs.Raylib.LoadRenderTexture(w, h);
            if (picture.Id == 0)
            {
                return false;
            }
            Raylib_cs.Raylib.SetTextureFilter(picture.Texture, TextureFilter.Point);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginTextureMode(picture);
        if (covered)
        {
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }
        ui.DrawingPicture = true;
        DrawFrame(covered);
        ui.DrawingPicture = false;
        Raylib_cs.Raylib.EndTextureMode();
        pictureReady = true;
        return true;
    }

    private void ShowPicture()
    {
        // Copied as it is: the picture is the finished frame, its alpha means nothing here.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var tex = picture.Texture;
        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, tex.Width, tex.Height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void ReleasePicture()
    {
        if (picture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(picture);
        }
        picture = default;
        pictureReady = false;
    }

    private static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (ok)
            {
                Log.Info($"[Window] Screenshot saved: {full}");
            }
            else
            {
                Log.Error($"[Window] Screenshot could not be written: {full}");
            }
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Window] Screenshot could not be written to '{path}': {ex.Message}");
            return false;
        }
    }

    internal static Raylib_cs.Color ToRl(Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private static byte B(float f) => (byte)(MathUtil.Clamp01(f) * 255f + 0.5f);

    /// <inheritdoc />
    public void Dispose()
    {
        ReleasePicture();
        scene?.Dispose();
        ui.Dispose();
        Fonts.Dispose();
        textures.Dispose();
    }
}
