/*
 * Builds a small 3D scene in code: camera, sun, a model of a few solid parts, pins, a glass ball
 * and a particle fountain. Build hangs each solid part on one root through Part, then lists the
 * pin spots in the parts' local space and creates as many pins as asked for, so that everything
 * turns with the root. Spinner moves the root each frame, and Flasher swaps the material list of a
 * single pin. The pins and the swatches of the toolkit sheet both read PinColors, so a change to
 * that table alters both.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;

namespace Zentrel.App.Gallery;

/// <summary>The gallery's 3D corner: a lit camera, a small model of calm parts studded with pins of every colour.</summary>
public static class GalleryModel
{
    /// <summary>The twelve pin colours, in their enumeration order.</summary>
    public static readonly string[] PinColors =
    [
        "E53935", "FDD835", "1E88E5", "FB8C00", "8D6E63", "43A047",
        "26C6DA", "8E24AA", "F06292", "F5F5F5", "9E9E9E", "37474F",
    ];

    /// <summary>Builds camera, light and model; returns the model's root (it turns slowly).</summary>
    public static SceneObject Build(int pinCount = 24, Vector3? modelCentre = null)
    {
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Background = Color.FromHex("3E2A55");
        // The model sits in the upper third of a portrait screen, above the toolkit's panels.
        camObj.Transform.Position = new Vector3(0, 9.5f, -20f);
        // Aims well below the model, whose root stands at y = 1.2 by default; looking at y = -2.3
        // is what lifts the model up the screen.
        camObj.Transform.LookAt(new Vector3(0, -2.3f, 0));

        var lightObj = new SceneObject("Sun");
        var light = lightObj.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 1.0f;
        light.AmbientColor = new Color(0.42f, 0.40f, 0.50f);
        lightObj.Transform.Rotation = MathUtil.FromEuler(50f, -30f, 0f);

        var root = new SceneObject("Model");
        // Parts and pins are placed relative to this root, so another centre moves the model as a
        // whole, but the camera keeps its fixed aim.
        root.Transform.Position = modelCentre ?? new Vector3(0, 1.2f, 0);
        root.AddComponent<Spinner>();

        var cream = new Material("Cream", Color.FromHex("F3E6CF")) { Glossiness = 0.25f, Specular = 0.15f, RimColor = new Color(1f, 1f, 1f, 0.25f) };
        var wood = new Material("Pale wood", Color.FromHex("D9B98C")) { Glossiness = 0.2f, Specular = 0.1f };
        var slate = new Material("Blue grey", Color.FromHex("9FB3C8")) { Glossiness = 0.35f, Specular = 0.2f };

        // Root height 0 is where the parts meet: the base is 0.7 high and centred at -0.35, so its
        // top lies at 0, and tower, drum and ramp are each raised by half their height to stand on
        // it. Changing a height means changing the matching y as well.
        var basePlate = Part("Base", root, Primitives.RoundedBox(new Vector3(5.2f, 0.7f, 3.4f), 0.3f, 3), cream, new Vector3(0, -0.35f, 0));
        var tower = Part("Tower", root, Primitives.RoundedBox(new Vector3(2.2f, 2.0f, 2.2f), 0.25f, 3), slate, new Vector3(-1.2f, 1.0f, 0));
        var drum = Part("Drum", root, Primitives.Cylinder(0.9f, 1.6f, 28), wood, new Vector3(1.5f, 0.8f, 0));
        var ramp = Part("Ramp", root, Primitives.Wedge(new Vector3(1.6f, 0.9f, 1.2f)), wood, new Vector3(1.5f, 0.45f, -1.1f));
        ramp.Transform.LocalRotation = MathUtil.FromEuler(0, 180f, 0);
        // Rests on the tower: the tower's top is at 2.0, plus the radius 0.55 gives 2.55.
        var ball = Part("Ball", root, Primitives.Sphere(0.55f, 20, 14), cream, new Vector3(-1.2f, 2.55f, 0));
        _ = basePlate;
        _ = ball;

        var pinMesh = Primitives.Pin();
        var pinMats = new Material[PinColors.Length];
        // One material per colour, made up front and shared by the pins that use it, so editing
        // one of them recolours several pins.
        for (int i = 0; i < pinMats.Length; i++)
        {
            pinMats[i] = new Material($"Pin {i}", Color.FromHex(PinColors[i])) { Glossiness = 0.85f, Specular = 0.6f, RimColor = new Color(1f, 1f, 1f, 0.18f) };
        }
        // Pins on the tower's front and top, the drum's top and the base.
        var spots = new List<(Transform Parent, Vector3 Pos, Vector3 Up)>();
        // Nine spots on the tower face at z = -1.1, half its depth of 2.2, with the pins pointing
        // along -Z, the side the camera starts on. They come first in the list, so a small
        // pinCount fills this face before anything else.
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                spots.Add((tower.Transform, new Vector3(-0.6f + x * 0.6f, -0.55f + y * 0.6f, -1.1f), -Vector3.UnitZ));
            }
        }
        // Six spots, 60 degrees apart, on a ring of radius 0.55 inside the drum's 0.9; local y =
        // 0.8 is the drum's top, as its 1.6 height is centred on its origin.
        for (int k = 0; k < 6; k++)
        {
            float a = k / 6f * MathF.Tau;
            spots.Add((drum.Transform, new Vector3(MathF.Cos(a) * 0.55f, 0.8f, MathF.Sin(a) * 0.55f), Vector3.UnitY));
        }
        // Eight spots along the base's front edge, from x = -2.2 to -2.2 + 7 * 0.63 = 2.21, on its
        // top surface at local y 0.35.
        for (int x = 0; x < 8; x++)
        {
            spots.Add((basePlate.Transform, new Vector3(-2.2f + x * 0.63f, 0.35f, -1.35f), Vector3.UnitY));
        }
        // The same row along the rear edge. The list now holds 9 + 6 + 8 + 8 = 31 spots; the
        // default of 24 pins uses the first 23 and just one of this row.
        for (int x = 0; x < 8; x++)
        {
            spots.Add((basePlate.Transform, new Vector3(-2.2f + x * 0.63f, 0.35f, 1.35f), Vector3.UnitY));
        }
        var highlight = new Material("Highlight", new Color(1f, 0.35f, 0.35f, 0.65f)) { OverlayHighlight = true, Lit = false };
        // A pinCount above 31 is cut to the spots there are, and zero or less makes no pins.
        for (int i = 0; i < Math.Min(pinCount, spots.Count); i++)
        {
            var (parent, pos, up) = spots[i];
            var pin = new SceneObject($"Pin {i}");
            pin.Transform.SetParent(parent, false);
            pin.Transform.LocalPosition = pos;
            // Turns the pin's own Y axis onto the surface normal; spots facing up need no turn,
            // while those on the tower are tipped over to -Z.
            pin.Transform.LocalRotation = MathUtil.FromToRotation(Vector3.UnitY, up);
            pin.Transform.LocalScale = new Vector3(0.36f);
            var r = pin.AddComponent<MeshRenderer>();
            r.Mesh = pinMesh;
            // Colours repeat after the twelfth pin: pin 12 gets colour 0 again.
            r.Material = pinMats[i % pinMats.Length];
            // Index 4 is the middle of the tower's 3 by 3 block (x = 1, y = 1), so fewer than five
            // pins leaves nothing flashing.
            if (i == 4)
            {
                // One pin flashes the way a blocked pin does.
                pin.AddComponent<Flasher>().highlight = highlight;
            }
        }

        // A glass cap on the drum: drawn after the opaque parts, blended.
        var glass = new Material("Glass", new Color(0.75f, 0.9f, 1f, 0.35f)) { Transparent = true, Glossiness = 0.9f, Specular = 0.8f, RimColor = new Color(1, 1, 1, 0.6f) };
        // Centred at 2.0 with radius 0.5, it reaches down to 1.5, just into the drum's top at 1.6,
        // so no gap shows.
        Part("Glass", root, Primitives.Sphere(0.5f, 20, 14), glass, new Vector3(1.5f, 2.0f, 0));

        // Sparks rising from the drum.
        var sparks = new SceneObject("Sparks");
        // A child of the drum, so the source turns with the model; local y 0.9 is 0.1 above the
        // drum's top.
        sparks.Transform.SetParent(drum.Transform, false);
        sparks.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var fx = sparks.AddComponent(new ParticleEffect
        {
            EmissionRate = 24f,
            SpeedMin = 1.2f,
            SpeedMax = 2.4f,
            SpreadAngle = 30f,
            Gravity = new Vector3(0, -2.5f, 0),
            LifetimeMin = 0.8f,
            LifetimeMax = 1.4f,
            StartSize = 0.16f,
            EndSize = 0.04f,
            StartColor = Color.FromHex("FFD84A"),
            EndColor = Color.FromHex("FF6FA8").WithAlpha(0f),
        });
        _ = fx;
        return root;
    }

    /// <summary>
    /// The parent is set with false and the local position afterwards, so pos is read in the root's
    /// space wherever the root stands.
    /// </summary>
    private static SceneObject Part(string name, SceneObject root, Mesh mesh, Material mat, Vector3 pos)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return o;
    }

    /// <summary>Appends a highlight material to its renderer for a moment, now and then.</summary>
    public sealed class Flasher : Behaviour
    {
        /// <summary>
        /// Set by the code that adds the component; while it is null, Update changes nothing on the
        /// renderer.
        /// </summary>
        public Material? highlight;
        private float t;

        protected override void Update()
        {
            t += Zentrel.Engine.Time.DeltaTime;
            var r = GetComponent<MeshRenderer>();
            if (r is null || highlight is null)
            {
                return;
            }
            // On for the first 0.6 s of each 1.2 s: t = 1.5 leaves 0.3, so on; t = 2.0 leaves 0.8,
            // so off.
            bool on = t % 1.2f < 0.6f;
            // The renderer's own list serves as the on/off state: a second material means the
            // highlight is showing. Any other code that adds a material to this renderer would be
            // taken for the highlight, and dropped when it goes off.
            bool has = r.MaterialCount > 1;
            // Assigns a new list just when the state flips, not on each frame.
            if (on != has)
            {
                r.Materials = on ? [r.Material, highlight] : [r.Material];
            }
        }
    }

    /// <summary>Turns the model slowly about the vertical axis, in game time.</summary>
    public sealed class Spinner : Behaviour
    {
        /// <summary>
        /// At 12 degrees a second a full turn takes 30 seconds.
        /// </summary>
        public float degreesPerSecond = 12f;

        protected override void Update() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * Zentrel.Engine.Time.DeltaTime, worldSpace: true);
    }
}
