using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Raylib_cs;
using Zentrel.Engine;
using Zentrel.Engine.Raylib;
using Zentrel.Engine.Rendering;
using Camera = Zentrel.Engine.Rendering.Camera;
using Color = Zentrel.Engine.Color;
using Material = Zentrel.Engine.Rendering.Material;
using Mesh = Zentrel.Engine.Rendering.Mesh;

namespace Zentrel.Bench.Window;

/// <summary>
/// One window frame at 540x1170 of a board with N pins in the twelve colours and three parts: drawn by a naive
/// bare raylib loop (precomputed matrices, one instanced call per colour, the same shader, the detailed pin mesh
/// for every pin), by the same bare loop with the game's own meshes, and by our renderer through a world's frame
/// (World.Step, gathering renderers, batching, levels of detail, near-to-far order, the UI pass) with the game's
/// pin. Goal: ours within 0.8x of the naive loop (within 1.25x of the bare loop of the same meshes). Run under
/// xvfb-run -a on a machine without a display.
/// </summary>
[Config(typeof(Config))]
public class RenderBench
{
    private WindowHost window = null!;
    private World world = null!;
    private readonly List<(Mesh Mesh, Material Material, Matrix4x4 World)> scene = new();
    private readonly List<(Mesh Mesh, Material Material, Matrix4x4 World)> sameScene = new();
    private Bare bare = null!;
    private Bare bareSame = null!;

    [Params(100, 300)]
    public int Pins { get; set; }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // Each iteration is 30 frames, with 5 warm-up and 15 measured iterations. The unroll
            // factor is 1 because the invocation count must be a multiple of it, and 30 is not a
            // multiple of the default 16.
            AddJob(Job.Default.WithWarmupCount(5).WithIterationCount(15).WithInvocationCount(30).WithUnrollFactor(1));
            AddColumn(new FpsColumn());
            AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        window = new WindowHost(new WindowOptions { Width = 540, Height = 1170, TargetFps = 0, Resizable = false, Audio = false });
        // The scene holds still; the comparison is of drawing it, so every frame is drawn.
        window.Renderer.ReuseStillFrames = false;
        world = new World(window.Clock);
        window.Attach(world);
        BuildScene(Pins);
        bare = new Bare(scene);
        bareSame = new Bare(sameScene);
        // Warm every path (uploads, shader compile, font atlases).
        for (int i = 0; i < 10; i++)
        {
            window.Frame(world);
            bare.Frame();
            bareSame.Frame();
        }
    }

    [Benchmark(Baseline = true, Description = "bare raylib loop, detailed pin")]
    public void BareRaylib() => bare.Frame();

    [Benchmark(Description = "bare raylib loop, the game's meshes")]
    public void BareSameMeshes() => bareSame.Frame();

    [Benchmark(Description = "our renderer (World frame)")]
    public void OurRenderer() => window.Frame(world);

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        bareSame.Dispose();
        world.Dispose();
        window.Dispose();
    }

    private void BuildScene(int pins)
    {
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        camObj.Transform.Position = new Vector3(0, 14f, -16f);
        camObj.Transform.LookAt(new Vector3(0, 0, 1f));
        var light = new SceneObject("Sun").AddComponent<DirectionalLight>();
        light.Transform.Rotation = MathUtil.FromEuler(50f, -30f, 0f);

        var partMat = new Material("Part", Color.FromHex("F3E6CF"));
        var plate = Primitives.RoundedBox(new Vector3(9f, 0.6f, 11f), 0.3f, 3);
        AddRenderer("Plate", plate, plate, partMat, new Vector3(0, -0.3f, 0), 1f);
        var block = Primitives.RoundedBox(new Vector3(2f, 1.2f, 2f), 0.2f, 3);
        AddRenderer("Block A", block, block, partMat, new Vector3(-3.5f, 0.6f, 6.5f), 1f);
        AddRenderer("Block B", block, block, partMat, new Vector3(3.5f, 0.6f, 6.5f), 1f);

        var detailed = Primitives.Pin();
        var pin = Zentrel.Game.Content.Board.BoardAssets.PinMesh;
        var mats = new Material[12];
        for (int i = 0; i < mats.Length; i++)
        {
            mats[i] = new Material($"Pin {i}", Color.FromHex(Gallery.PinColors[i])) { Glossiness = 0.85f, Specular = 0.6f };
        }
        const int Cols = 15;
        int rows = (pins + Cols - 1) / Cols;
        float step = 0.55f;
        for (int i = 0; i < pins; i++)
        {
            int c = i % Cols, r = i / Cols;
            var pos = new Vector3((c - (Cols - 1) / 2f) * step, 0.02f, (r - (rows - 1) / 2f) * step);
            AddRenderer($"Pin {i}", pin, detailed, mats[i % mats.Length], pos, 0.42f);
        }
    }

    /// <param name="mesh">What our renderer draws (the game's mesh).</param>
    /// <param name="naive">What the naive bare loop draws in its place.</param>
    private void AddRenderer(string name, Mesh mesh, Mesh naive, Material mat, Vector3 pos, float scale)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        scene.Add((naive, mat, o.Transform.LocalToWorldMatrix));
        sameScene.Add((mesh, mat, o.Transform.LocalToWorldMatrix));
    }

    /// <summary>The bare loop: raylib calls only, everything precomputed.</summary>
    private sealed unsafe class Bare : IDisposable
    {
        private readonly LitShader single = new(instanced: false);
        private readonly LitShader instanced = new(instanced: true);
        private Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        private readonly List<(GpuMesh Gpu, Material Mat, Matrix4x4[] Transforms)> groups = new();
        private readonly Matrix4x4 view, proj;
        private readonly Vector3 eye, lightDir;

        public Bare(List<(Mesh Mesh, Material Material, Matrix4x4 World)> scene)
        {
            var cam = Camera.Main!;
            view = Projection.ToRaylib(cam.ViewMatrix);
            // The aspect ratio repeats the window size from Setup; change both together or the two
            // paths draw different views.
            proj = Projection.ToRaylib(Projection.Of(cam, 540f / 1170f));
            eye = cam.Transform.Position;
            lightDir = DirectionalLight.Main!.Direction;
            // Mesh and material together form the key: the plate is one group, the two blocks
            // another and the pins one per colour, 14 in all.
            foreach (var g in scene.GroupBy(s => (s.Mesh, s.Material)))
            {
                var gpu = GpuMesh.Upload(g.Key.Mesh);
                groups.Add((gpu, g.Key.Material, g.Select(s => Projection.ToRaylib(s.World)).ToArray()));
            }
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(62, 42, 85, 255));
            // Flushes what was batched under the old matrices, then does by hand the work of
            // BeginMode3D with the precomputed matrices. EndMode3D below pops the projection
            // pushed here and turns the depth test off again.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(proj);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            // Uniforms belong to one shader program, so both shaders need the same light and eye
            // values.
            single.SetFrame(lightDir, new Vector3(1f), new Vector3(0.42f, 0.4f, 0.48f), eye);
            instanced.SetFrame(lightDir, new Vector3(1f), new Vector3(0.42f, 0.4f, 0.48f), eye);
            foreach (var (gpu, mat, transforms) in groups)
            {
                var c = mat.Color;
                material.Maps[0].Color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
                // Smaller groups are drawn one by one: the plate and blocks cost 3 plain calls,
                // the pins 12 instanced ones at either pin count.
                if (transforms.Length >= 3)
                {
                    material.Shader = instanced.Shader;
                    instanced.SetMaterial(mat, 0f);
                    Raylib.DrawMeshInstanced(gpu.Parts[0], material, transforms, transforms.Length);
                }
                else
                {
                    material.Shader = single.Shader;
                    single.SetMaterial(mat, 0f);
                    foreach (var t in transforms)
                    {
                        Raylib.DrawMesh(gpu.Parts[0], material, t);
                    }
                }
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var g in groups)
            {
                g.Gpu.Dispose();
            }
            single.Dispose();
            instanced.Dispose();
        }
    }
}
