/*
 * Turns the world's visible mesh renderers and particle effects into raylib draw calls, and tells
 * whether a frame would look the same as the last one. Prepare comes first: it takes the camera
 * and light, sorts renderers into batches, transparent items and overlays, and records what it saw
 * for comparison. Render then draws from those lists and matrices, so it relies on a Prepare of
 * the same frame. Skip stands in for both when the 3D pass is hidden. GPU meshes and batches
 * outlive the frame in caches, which a periodic sweep trims.
 */
using System.Numerics;
using Raylib_cs;
using Zentrel.Engine.Rendering;
using Camera = Zentrel.Engine.Rendering.Camera;
using Material = Zentrel.Engine.Rendering.Material;
using Mesh = Zentrel.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// The 3D pass: opaque mesh renderers (identical mesh + material drawn instanced), then transparent ones far to
/// near, then the extra materials of each renderer as overlay passes, then particles.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader single = new(instanced: false);
    private readonly LitShader instanced = new(instanced: true);
    private readonly TextureCache textures;
    /// <summary>
    /// One raylib material shared by the mesh draws. Bind overwrites its shader, colour and
    /// texture, so a draw without a Bind before it would use the previous object's look.
    /// </summary>
    private RlMaterial material;
    /// <summary>
    /// The default material's own texture, put back by Bind when a material has no usable texture,
    /// so that only the material's colour shows.
    /// </summary>
    private readonly RlTexture white;
    private readonly Zentrel.Engine.Rendering.Texture2D dot;
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Instanced draws use GPU copies of their own, so a mesh drawn instanced has an entry in both
    /// caches, and both must be swept and disposed.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> instancedMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> doomedMeshes = new();
    private readonly List<(Mesh, Material)> staleBatches = new();
    // Batches swept out, kept for the next new pair of mesh and material (a box's own material each time one comes).
    private readonly Stack<Batch> spareBatches = new();
    private readonly List<MeshRenderer> renderers = new(512);
    private readonly List<ParticleEffect> effects = new(16);
    private readonly Dictionary<(Mesh, Material), Batch> batches = new();
    /// <summary>
    /// Batches with at least one member this frame. The dictionary above also holds idle ones, so
    /// drawing goes through this list.
    /// </summary>
    private readonly List<Batch> used = new(64);
    private readonly List<(float Distance, MeshRenderer Renderer)> transparent = new(32);
    private readonly List<(MeshRenderer Renderer, Mesh Mesh, Material Material)> overlays = new(32);
    /// <summary>
    /// The operands are swapped to sort in descending order. The distances are squared, which gives
    /// the same order without a square root.
    /// </summary>
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    // Near to far, so what stands in front is drawn first and what it hides fails the depth test before shading.
    private static readonly Comparison<Batch> NearFirst = (a, b) => a.Near.CompareTo(b.Near);
    private float pixelsPerUnit;
    /// <summary>
    /// Counts frames, hidden ones included. It times the sweeps and gives batches their age.
    /// </summary>
    private int frame;
    private Camera? camera;
    private Matrix4x4 view, proj;
    private Vector3 lightDir, lightColor, ambient, eye;
    /// <summary>
    /// The camera, background, matrices and light of the last prepared frame; null when there is
    /// nothing to compare with, as after a frame with particles.
    /// </summary>
    private (Camera, Color, Matrix4x4, Matrix4x4, Vector3, Vector3, Vector3)? lastView;
    /// <summary>
    /// Two pairs of lists that trade places each frame: Collect fills the current ones, SameAsLast
    /// compares them with the previous ones, and Swap turns them round without new allocations.
    /// </summary>
    private List<DrawnRenderer> current = new(512), previous = new(512);
    private List<MaterialLook> currentMaterials = new(512), previousMaterials = new(512);

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        white = material.Maps[0].Texture;
        dot = MakeDot();
    }

    /// <summary>Identical mesh-and-material pairs at least this many are drawn instanced.</summary>
    public int InstancingThreshold { get; set; } = 3;

    /// <summary>Vertices submitted in the last frame.</summary>
    public long VerticesDrawn { get; private set; }

    /// <summary>Draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>A frame with nothing of the 3D pass on screen: nothing drawn, the caches still swept now and then.</summary>
    public void Skip()
    {
        VerticesDrawn = 0;
        DrawCalls = 0;
        frame++;
        // True on every 64th frame (64, 128, 192 and so on), which spreads the cost of sweeping.
        if ((frame & 63) == 0)
        {
            Sweep();
        }
    }

    /// <summary>
    /// Gathers what the frame draws. True when it is exactly what the last frame drew (the same renderers, meshes,
    /// places and materials, the same camera and light, no particles), so last frame's picture still holds.
    /// </summary>
    public bool Prepare(World world, int width, int height)
    {
        VerticesDrawn = 0;
        DrawCalls = 0;
        frame++;
        if ((frame & 63) == 0)
        {
            Sweep();
        }
        camera = Camera.Main;
        current.Clear();
        currentMaterials.Clear();
        effects.Clear();
        if (camera is null)
        {
            bool was = lastView is null;
            lastView = null;
            // The current lists were cleared above, so the swap leaves an empty record for the
            // next frame to compare with. Render returns at once on the null camera.
            Swap();
            return was;
        }
        float aspect = height > 0 ? width / (float)height : 1f;
        view = camera.ViewMatrix;
        proj = Projection.Of(camera, aspect);
        var light = DirectionalLight.Main;
        // With no directional light in the scene, fixed values for direction, colour and ambient
        // keep meshes lit.
        lightDir = light?.Direction ?? Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        lightColor = light is null ? new Vector3(0.85f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        ambient = light is null ? new Vector3(0.42f, 0.40f, 0.48f) : new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B);
        eye = camera.Transform.Position;
        // Screen pixels per world unit at a depth of one (orthographic: at every depth).
        pixelsPerUnit = camera.Orthographic
            ? height * 0.5f / MathF.Max(1e-4f, camera.OrthographicSize)
            : height * 0.5f / MathF.Tan(MathF.Max(1f, camera.FieldOfView) * 0.5f * MathUtil.Deg2Rad);
        // Must follow the view matrix and pixelsPerUnit, since Collect uses both for depth and for
        // the choice of the coarser mesh.
        Collect(world, eye);
        world.FindAll(effects);
        bool particles = false;
        foreach (var fx in effects)
        {
            // One live effect outside the UI canvas is enough to make the frame count as changed,
            // because single particles are not recorded for comparison. The effects list stays
            // filled for DrawParticles.
            if (fx.ParticleCount > 0 && fx.IsActiveAndEnabled && !UiSpace.IsOnCanvas(fx.Transform))
            {
                particles = true;
                break;
            }
        }
        // The camera's background is the frame's clear colour.
        var look = (camera, camera.Background, view, proj, lightDir, lightColor, ambient);
        bool still = !particles && lastView is { } last && last == look && SameAsLast();
        // Forgetting the view after particles forces one more draw to wipe them. If frame 1 has
        // particles and frames 2 and 3 have none, frame 2 finds null and is drawn, and frame 3 can
        // be still.
        lastView = particles ? null : look;
        Swap();
        return still;
    }

    /// <summary>Draws what <see cref="Prepare"/> gathered.</summary>
    public void Render()
    {
        var cam = camera;
        if (cam is null)
        {
            return;
        }
        // Sends out geometry queued so far, which would otherwise be drawn later with the 3D
        // matrices set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Projection.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Projection.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        single.SetFrame(lightDir, lightColor, ambient, eye);
        instanced.SetFrame(lightDir, lightColor, ambient, eye);

        // Opaque meshes go first because they write the depth that the later passes are tested
        // against; those passes leave depth writing off.
        DrawOpaque();
        DrawTransparent();
        DrawOverlays();
        DrawParticles(cam);

        // Ends the state set up by hand above: it pops the pushed projection, resets the
        // model-view matrix and turns depth testing off, ready for the 2D drawing of the UI.
        Raylib_cs.Raylib.EndMode3D();
    }

    // ---------------------------------------------------------------- what the last frame drew

    private bool SameAsLast()
    {
        // Equal counts make the index into the previous lists valid below. Entries are compared by
        // position, so the same renderers found in another order count as a change, which only
        // costs a redraw.
        if (current.Count != previous.Count || currentMaterials.Count != previousMaterials.Count)
        {
            return false;
        }
        for (int i = 0; i < current.Count; i++)
        {
            if (!current[i].Equals(previous[i]))
            {
                return false;
            }
        }
        for (int i = 0; i < currentMaterials.Count; i++)
        {
            if (!currentMaterials[i].Equals(previousMaterials[i]))
            {
                return false;
            }
        }
        return true;
    }

    private void Swap()
    {
        (current, previous) = (previous, current);
        (currentMaterials, previousMaterials) = (previousMaterials, currentMaterials);
    }

    /// <summary>
    /// Adds one renderer entry and one look per material, plus a last look for the overlay, blank
    /// if there is none. Two materials without an overlay give three looks. Each renderer entry
    /// stores its material count, so looks cannot slip unnoticed from one renderer to the next.
    /// </summary>
    private void Record(MeshRenderer r, Mesh mesh, IReadOnlyList<Material?> mats)
    {
        current.Add(new DrawnRenderer(r, mesh, mesh.Version, r.Transform.LocalToWorldMatrix, mats.Count));
        for (int i = 0; i < mats.Count; i++)
        {
            currentMaterials.Add(mats[i] is { } m ? MaterialLook.Of(m) : default);
        }
        currentMaterials.Add(r.Overlay is { } o ? MaterialLook.Of(o) : default);
    }

    private readonly record struct DrawnRenderer(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, Matrix4x4 World, int Materials);

    /// <summary>
    /// A copy of the material's values rather than just its reference, so a colour changed in place
    /// is noticed; the texture's version does the same for its pixels. A new material property that
    /// affects drawing must be added here too, or changing it alone would leave the old picture on
    /// screen.
    /// </summary>
    private readonly record struct MaterialLook(Material? Material, Color Color, bool Lit, float Glossiness, float Specular, Color Rim, float RimPower,
        Color Emission, bool Transparent, bool Overlay, bool Destroyed, Zentrel.Engine.Rendering.Texture2D? Texture, int TextureVersion)
    {
        public static MaterialLook Of(Material m) => new(m, m.Color, m.Lit, m.Glossiness, m.Specular, m.RimColor, m.RimPower, m.Emission,
            m.Transparent, m.OverlayHighlight, m.IsDestroyed, m.Texture, m.Texture?.Version ?? 0);
    }

    private void Collect(World world, Vector3 eye)
    {
        // Resets only last frame's batches, and does so before the list forgets them. A batch left
        // with its old count would draw old transforms again and would not enter the used list.
        for (int i = 0; i < used.Count; i++)
        {
            used[i].Count = 0;
        }
        used.Clear();
        transparent.Clear();
        overlays.Clear();
        world.FindAll(renderers);
        foreach (var r in renderers)
        {
            // Beyond this check the mesh and the first material are taken to be present.
            if (!r.IsVisible)
            {
                continue;
            }
            var bounds = r.Bounds;
            // Distance along the camera's forward axis to the centre of the bounds; negative when
            // that lies behind the camera.
            float depth = Vector3.Transform(bounds.Center, view).Z;
            var mesh = Shown(r.Mesh!, r.Transform.LocalToWorldMatrix, depth);
            var mats = r.Materials;
            var baseMat = mats[0]!;
            Record(r, mesh, mats);
            if (baseMat.Transparent)
            {
                transparent.Add((Vector3.DistanceSquared(eye, r.Bounds.Center), r));
            }
            else
            {
                var key = (mesh, baseMat);
                if (!batches.TryGetValue(key, out var batch))
                {
                    batch = spareBatches.TryPop(out var spare) ? spare.Reuse(mesh, baseMat) : new Batch(mesh, baseMat);
                    batches[key] = batch;
                }
                // A count of zero marks the first member this frame, so the batch enters the used
                // list once and Near starts afresh instead of keeping last frame's value.
                if (batch.Count == 0)
                {
                    used.Add(batch);
                    batch.Near = depth;
                }
                else if (depth < batch.Near)
                {
                    batch.Near = depth;
                }
                // Stored in raylib's layout already, so the array can go straight to the instanced
                // draw.
                batch.Add(Projection.ToRaylib(r.Transform.LocalToWorldMatrix));
                batch.LastFrame = frame;
            }
            for (int i = 1; i < mats.Count; i++)
            {
                if (mats[i] is { IsDestroyed: false } extra)
                {
                    overlays.Add((r, mesh, extra));
                }
            }
            if (r.Overlay is { IsDestroyed: false } overlay)
            {
                overlays.Add((r, mesh, overlay));
            }
        }
        // Empties the list for the next search and lets go of the renderers meanwhile.
        renderers.Clear();
        used.Sort(NearFirst);
    }

    /// <summary>The mesh drawn for a renderer: its own, or the coarser one its mesh names where it shows that small.</summary>
    private Mesh Shown(Mesh mesh, in Matrix4x4 world, float depth)
    {
        if (mesh.Coarser is null)
        {
            return mesh;
        }
        // The mesh's own bounds at the object's largest scale: a turning object keeps its size on screen.
        float scale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
        // Pixels per world unit at this depth. With a height of 1080 and a 60 degree field of
        // view, pixelsPerUnit is about 935, so depth 10 gives 93.5, and an object of scale 2 asks
        // for the mesh at 187. Depths at or behind the camera are raised to 0.001 and so count as
        // very near.
        float perUnit = camera!.Orthographic ? pixelsPerUnit : pixelsPerUnit / MathF.Max(1e-3f, depth);
        return mesh.ShownAt(scale * perUnit);
    }

    private void DrawOpaque()
    {
        foreach (var b in used)
        {
            var gpu = GetMesh(b.Mesh, meshes);
            // Instancing is used only for meshes of a single part, as just the first part is
            // submitted. With a threshold of 3, two equal boxes cost two draw calls and three cost
            // one.
            if (b.Count >= InstancingThreshold && gpu.Parts.Length == 1)
            {
                var gi = GetMesh(b.Mesh, instancedMeshes);
                Bind(instanced, b.Material, 0f);
                Raylib_cs.Raylib.DrawMeshInstanced(gi.Parts[0], material, b.Transforms, b.Count);
                DrawCalls++;
                // Widened to long before multiplying, so a large mesh with many instances does not
                // overflow an int.
                VerticesDrawn += (long)gi.Parts[0].VertexCount * b.Count;
            }
            else
            {
                Bind(single, b.Material, 0f);
                for (int i = 0; i < b.Count; i++)
                {
                    DrawAll(gpu, b.Transforms[i]);
                }
            }
        }
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0)
        {
            return;
        }
        transparent.Sort(FarFirst);
        // Transparent surfaces are still tested against opaque depth but write none, so they
        // cannot cut holes in one another. They are drawn one by one because blending depends on
        // the sorted order.
        Rlgl.DisableDepthMask();
        foreach (var (_, r) in transparent)
        {
            var gpu = GetMesh(r.Mesh!, meshes);
            Bind(single, r.Materials[0]!, 0f);
            DrawAll(gpu, Projection.ToRaylib(r.Transform.LocalToWorldMatrix));
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawOverlays()
    {
        if (overlays.Count == 0)
        {
            return;
        }
        Rlgl.DisableDepthMask();
        foreach (var (r, mesh, m) in overlays)
        {
            var gpu = GetMesh(mesh, meshes);
            // A thin shell just outside the surface, so the pass is not lost to the depth test.
            var scale = r.Transform.LossyScale;
            // The largest scale on any axis, mirrored ones included, kept above zero because it is
            // a divisor below.
            float s = MathF.Max(1e-4f, MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
            // One percent of the bounds' diagonal, held between 0.002 and 0.04 world units. A unit
            // cube at scale 2 has a diagonal of 3.46, giving 0.035; dividing by the scale makes
            // that 0.017 in the mesh's own units.
            float worldInflate = Math.Clamp(r.Bounds.Size.Length() * 0.01f, 0.002f, 0.04f);
            Raylib_cs.Raylib.BeginBlendMode(m.OverlayHighlight ? BlendMode.Additive : BlendMode.Alpha);
            Bind(single, m, worldInflate / s);
            DrawAll(gpu, Projection.ToRaylib(r.Transform.LocalToWorldMatrix));
            Raylib_cs.Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(Camera cam)
    {
        // Looks for something to draw first, so a frame without particles changes no render state.
        // The test must match the one in Prepare.
        bool any = false;
        foreach (var fx in effects)
        {
            if (fx.ParticleCount > 0 && fx.IsActiveAndEnabled && !UiSpace.IsOnCanvas(fx.Transform))
            {
                any = true;
                break;
            }
        }
        if (!any)
        {
            effects.Clear();
            return;
        }
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        // Quads are queued and take the render state in force when the queue is flushed, so
        // earlier geometry has to leave before depth writing and culling change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var tex = textures.Get(dot);
        foreach (var fx in effects)
        {
            if (fx.ParticleCount == 0 || !fx.IsActiveAndEnabled || UiSpace.IsOnCanvas(fx.Transform))
            {
                continue;
            }
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex.Id);
            foreach (ref readonly var p in fx.Particles)
            {
                var c = fx.ColorOf(p);
                // Half the particle's size, since each corner lies that far from the centre along
                // the camera's right and up axes. Using those axes turns the quad to face the
                // camera.
                float h = fx.SizeOf(p) * 0.5f;
                var centre = fx.WorldPositionOf(p);
                var rx = right * h;
                var uy = up * h;
                Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
                Corner(centre - rx - uy, 0, 1);
                Corner(centre + rx - uy, 1, 1);
                Corner(centre + rx + uy, 1, 0);
                Corner(centre - rx + uy, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Draws the queued quads while culling and depth writing are still off; restoring the
        // state first would apply it to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        effects.Clear();

        static void Corner(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>
    /// Clamps, then rounds to the nearest byte: 0.5 becomes 128, and 1 becomes 255 because the cast
    /// drops the fraction of 255.5.
    /// </summary>
    private static byte B(float f) => (byte)(MathUtil.Clamp01(f) * 255f + 0.5f);

    private void Bind(LitShader shader, Material m, float inflate)
    {
        material.Shader = shader.Shader;
        var c = m.Color;
        material.Maps[0].Color = new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
        // A destroyed texture is treated like a missing one and is not looked up in the cache.
        material.Maps[0].Texture = m.Texture is { IsDestroyed: false } t ? textures.Get(t) : white;
        shader.SetMaterial(m, inflate);
    }

    private void DrawAll(GpuMesh gpu, Matrix4x4 transform)
    {
        foreach (var part in gpu.Parts)
        {
            Raylib_cs.Raylib.DrawMesh(part, material, transform);
            DrawCalls++;
            VerticesDrawn += part.VertexCount;
        }
    }

    /// <summary>
    /// Returns the cached GPU copy while its version matches the mesh. After an edit the old copy
    /// is freed and a new upload takes its place under the same key.
    /// </summary>
    private static GpuMesh GetMesh(Mesh mesh, Dictionary<Mesh, GpuMesh> cache)
    {
        if (cache.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                return gpu;
            }
            gpu.Dispose();
        }
        gpu = GpuMesh.Upload(mesh);
        cache[mesh] = gpu;
        return gpu;
    }

    /// <summary>Frees GPU copies of destroyed meshes and batches nobody drew for a while.</summary>
    private void Sweep()
    {
        SweepMeshes(meshes);
        SweepMeshes(instancedMeshes);
        foreach (var (key, b) in batches)
        {
            // Age is checked only on sweep frames, so a batch can outlive the limit. One last used
            // on frame 10 is 118 frames old at frame 128 and stays; at frame 192 it is 182 old and
            // goes.
            if (frame - b.LastFrame > 120)
            {
                staleBatches.Add(key);
            }
        }
        foreach (var k in staleBatches)
        {
            if (batches.Remove(k, out var stale))
            {
                // Clearing the pair keeps a spare batch from holding its old mesh and material in
                // memory, while its transform array stays for reuse.
                spareBatches.Push(stale.Reuse(null, null));
            }
        }
        staleBatches.Clear();
        textures.Collect();
    }

    /// <summary>
    /// Frees copies of destroyed meshes only; a living mesh keeps its copy however long it goes
    /// undrawn. Keys are gathered first and removed after the walk over the cache.
    /// </summary>
    private void SweepMeshes(Dictionary<Mesh, GpuMesh> cache)
    {
        foreach (var m in cache.Keys)
        {
            if (m.IsDestroyed)
            {
                doomedMeshes.Add(m);
            }
        }
        foreach (var m in doomedMeshes)
        {
            cache[m].Dispose();
            cache.Remove(m);
        }
        doomedMeshes.Clear();
    }

    private static Zentrel.Engine.Rendering.Texture2D MakeDot()
    {
        const int S = 32;
        var t = new Zentrel.Engine.Rendering.Texture2D(S, S) { Name = "particle" };
        for (int y = 0; y < S; y++)
        {
            for (int x = 0; x < S; x++)
            {
                // Maps pixel centres to the range −1 to 1: x = 0 gives about −0.97 and x = 31
                // about 0.97, so the dot is centred.
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Fully opaque out to a radius of about 0.55, then falling to zero at 1, so the
                // square's corners are clear. The curve in the next line softens both ends of the
                // fall, and the white pixels let each particle's own colour through.
                float a = MathUtil.Clamp01((1f - d) * 2.2f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Frees the mesh copies and both shaders. The texture cache belongs to the caller, which
    /// disposes it after this.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in meshes.Values)
        {
            g.Dispose();
        }
        foreach (var g in instancedMeshes.Values)
        {
            g.Dispose();
        }
        meshes.Clear();
        instancedMeshes.Clear();
        single.Dispose();
        instanced.Dispose();
    }

    private sealed class Batch(Mesh mesh, Material material)
    {
        public Mesh Mesh { get; private set; } = mesh;

        public Material Material { get; private set; } = material;

        /// <summary>The batch of another pair, empty, its transforms' room kept; null lets go of the last pair.</summary>
        public Batch Reuse(Mesh? mesh, Material? material)
        {
            Mesh = mesh!;
            Material = material!;
            Count = 0;
            return this;
        }

        /// <summary>
        /// Only the first Count entries belong to this frame; those after them may be left from
        /// earlier, so drawing must go by Count and not by the array's length.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[8];

        public int Count;

        public int LastFrame;

        /// <summary>Depth of the nearest member this frame.</summary>
        public float Near;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length)
            {
                // Doubles when full, from 8 to 16 to 32. The array never shrinks, so a batch of
                // steady size soon stops allocating.
                Array.Resize(ref Transforms, Count * 2);
            }
            Transforms[Count++] = m;
        }
    }
}
