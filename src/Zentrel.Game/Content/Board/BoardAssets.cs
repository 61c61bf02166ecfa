using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Content.Sounds;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Content.Board;

/// <summary>
/// The board's shared meshes, materials and clips: one pin mesh, one material per pin colour, per symbol tone
/// and per part tone, so that every level and every box reuses the same few assets.
/// </summary>
public static class BoardAssets
{
    /// <summary>World size of a pin on a model (the pin mesh is 1 unit across its head).</summary>
    public const float PinScale = 0.26f;

    /// <summary>Size of the symbol on a pin head, in the pin's own units.</summary>
    public const float HeadMarkSize = 0.58f;

    private static readonly object Gate = new();
    private static readonly Dictionary<PinColor, Material> PinMaterials = new();
    private static readonly Dictionary<PinColor, Material> BoxMaterials = new();
    private static readonly Dictionary<PinColor, Material> LidMaterials = new();
    private static readonly Dictionary<Color, Material> MarkMaterials = new();
    private static readonly Dictionary<string, Material> PartMaterials = new(StringComparer.Ordinal);
    // Everything here is made at its first use and made again after a reset: a test may change a material it was handed.
    private static Mesh? pinMesh;
    private static Material? highlight;
    private static Material? socket;
    private static Material? holeRim;
    private static Material? rail;

    /// <summary>
    /// The screw-like pin mesh (head above the origin, shaft below, along +Y), with a coarser one for pins small
    /// on screen (a board zoomed out, a box far down the view).
    /// </summary>
    public static Mesh PinMesh => Once(ref pinMesh, MakePinMesh);

    /// <summary>Below this radius on screen, in pixels, of a pin's bounds the coarser pin is drawn.</summary>
    public const float CoarsePinBelowPixels = 16f;

    private static Mesh MakePinMesh()
    {
        var pin = Primitives.LeanPin(segments: 12, name: "BoardPin");
        var small = Primitives.LeanPin(segments: 10, domeRings: 1, shaftSides: 4, slotSides: false, name: "BoardPinSmall");
        pin.SetCoarser(small, CoarsePinBelowPixels);
        return pin;
    }

    /// <summary>The overlay a blocked pin and its blockers flash with.</summary>
    public static Material BlockedHighlight =>
        Once(ref highlight, static () => new Material("BlockedFlash", new Color(1f, 0.35f, 0.3f, 0.6f)) { OverlayHighlight = true, Lit = false });

    /// <summary>Dark recess of sockets and holes.</summary>
    public static Material Socket =>
        Once(ref socket, static () => new Material("Socket", Color.FromHex("#3A2E48")) { Specular = 0.05f, Glossiness = 0.2f });

    /// <summary>The lighter ring around a hole.</summary>
    public static Material HoleRim =>
        Once(ref holeRim, static () => new Material("HoleRim", Color.FromHex("#8C7FA3")) { Specular = 0.15f, Glossiness = 0.3f });

    /// <summary>The light rail the holes sit in.</summary>
    public static Material Rail =>
        Once(ref rail, static () => new Material("Rail", Color.FromHex("#F3EEFA")) { Specular = 0.2f, Glossiness = 0.35f, RimColor = new Color(1f, 1f, 1f, 0.2f) });

    /// <summary>Back to nothing made: the next use makes the pin mesh and every material again.</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            PinMaterials.Clear();
            BoxMaterials.Clear();
            LidMaterials.Clear();
            MarkMaterials.Clear();
            PartMaterials.Clear();
            pinMesh = null;
            highlight = null;
            socket = null;
            holeRim = null;
            rail = null;
        }
    }

    private static T Once<T>(ref T? made, Func<T> make) where T : class
    {
        if (Volatile.Read(ref made) is { } ready)
        {
            return ready;
        }
        lock (Gate)
        {
            return made ??= make();
        }
    }

    /// <summary>Played when a pin starts coming out.</summary>
    public static AudioClip PinStartClip => GameSounds.PinStart;

    /// <summary>Played when a pin is seated.</summary>
    public static AudioClip PinInsertClip => GameSounds.PinInsert;

    /// <summary>Played when a blocked pin is tapped.</summary>
    public static AudioClip BlockedClip => GameSounds.PinBlocked;

    /// <summary>Glossy material of pins of a colour.</summary>
    public static Material Pin(PinColor color) => Get(PinMaterials, color, c => new Material("Pin" + c, PinPalette.Tone(c))
    {
        Glossiness = 0.85f,
        Specular = 0.65f,
        RimColor = new Color(1f, 1f, 1f, 0.22f),
    });

    /// <summary>Crate material of boxes of a colour.</summary>
    public static Material Box(PinColor color) => Get(BoxMaterials, color, c => new Material("Box" + c, PinPalette.Tone(c))
    {
        Glossiness = 0.4f,
        Specular = 0.25f,
        RimColor = new Color(1f, 1f, 1f, 0.15f),
    });

    /// <summary>The lighter material of a box's lid.</summary>
    public static Material Lid(PinColor color) => Get(LidMaterials, color, c => new Material("Lid" + c, Color.Lerp(PinPalette.Tone(c), Color.White, 0.35f))
    {
        Glossiness = 0.45f,
        Specular = 0.3f,
    });

    /// <summary>Material of a symbol drawn on a colour.</summary>
    public static Material Mark(PinColor color)
    {
        var tone = PinPalette.MarkTone(color);
        lock (Gate)
        {
            if (!MarkMaterials.TryGetValue(tone, out var m))
            {
                m = new Material("Mark" + tone.ToHex(), tone) { Specular = 0.1f, Glossiness = 0.3f, Emission = tone * 0.25f };
                MarkMaterials[tone] = m;
            }
            return m;
        }
    }

    /// <summary>Soft material of a part tone; unknown names get the first tone (the reader rejects them anyway).</summary>
    public static Material Part(string toneName)
    {
        lock (Gate)
        {
            if (!PartMaterials.TryGetValue(toneName, out var m))
            {
                var tone = PartPalette.TryGet(toneName, out var c) ? c : PartPalette.TryGet("cream", out var cream) ? cream : Color.White;
                m = new Material("Part" + toneName, tone) { Glossiness = 0.3f, Specular = 0.12f, RimColor = new Color(1f, 1f, 1f, 0.12f) };
                PartMaterials[toneName] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// Puts a symbol of the colour on an object: a flat mesh centred at <paramref name="localPosition"/>, facing
    /// <paramref name="localRotation"/> applied to +Y, <paramref name="size"/> across.
    /// </summary>
    public static SceneObject AddMark(Transform parent, PinColor color, Vector3 localPosition, Quaternion localRotation, float size)
    {
        var mark = new SceneObject("Mark", parent);
        mark.Transform.LocalPosition = localPosition;
        mark.Transform.LocalRotation = localRotation;
        mark.Transform.LocalScale = new Vector3(size);
        var r = mark.AddComponent<MeshRenderer>();
        r.Mesh = SymbolMeshes.Get(PinPalette.Symbol(color));
        r.Material = Mark(color);
        return mark;
    }

    private static Material Get(Dictionary<PinColor, Material> cache, PinColor color, Func<PinColor, Material> make)
    {
        lock (Gate)
        {
            if (!cache.TryGetValue(color, out var m))
            {
                m = make(color);
                cache[color] = m;
            }
            return m;
        }
    }
}
