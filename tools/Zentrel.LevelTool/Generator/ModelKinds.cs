using System.Numerics;

namespace Zentrel.LevelTool.Generator;

/// <summary>
/// The kinds of object the generator builds, each a small recipe over the part shapes. A recipe draws its
/// proportions, counts, tones and details from the draft's seed, so two models of one kind differ. Models
/// stand about 3.5 units tall and wide around the origin, like the hand-made ones.
/// </summary>
public static class ModelKinds
{
    /// <summary>Every kind: its model-name stem, its display noun, the parts it is not without, and its recipe.</summary>
    public static readonly IReadOnlyList<ModelKind> All =
    [
        new("Cottage", "Cottage", [], Cottage),
        new("Car", "Car", [], Car),
        new("Truck", "Truck", [], Truck),
        new("Bus", "Bus", [], Bus),
        new("Locomotive", "Engine", [], Locomotive),
        new("Boat", "Boat", [], Boat),
        new("Rocket", "Rocket", [], Rocket),
        new("Lighthouse", "Lighthouse", [], Lighthouse),
        new("Tree", "Tree", [], Tree),
        new("Snowman", "Snowman", [], Snowman),
        new("Robot", "Robot", [], Robot),
        new("Table", "Table", [], Table),
        new("Chair", "Chair", [], Chair),
        new("Cake", "Cake", [], Cake),
        new("Duck", "Duck", [], Duck),
        new("Turtle", "Turtle", [], Turtle),
        new("Cactus", "Cactus", [], Cactus),
        new("Mushroom", "Mushroom", [], Mushroom),
        new("Tower", "Tower", [], CastleTower),
        new("Tractor", "Tractor", [], Tractor),
        new("Lamp", "Lamp", [], Lamp),
        new("Bookshelf", "Bookshelf", [], Bookshelf),
        new("Plane", "Plane", [], Plane),
        new("Bridge", "Bridge", [], Bridge),
    ];

    /// <summary>The kind a generated model's name was made from (its stem and place number), or null.</summary>
    public static ModelKind? ForModel(string modelName)
    {
        string stem = modelName.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        foreach (var kind in All)
        {
            if (kind.Stem == stem)
            {
                return kind;
            }
        }
        return null;
    }

    private static readonly Vector3 Flat = new(90, 0, 0);
    private static readonly Vector3 Sideways = new(0, 0, 90);

    private static void Cottage(ModelDraft m)
    {
        float w = m.Range(2.0f, 2.8f), h = m.Range(1.2f, 1.7f), d = m.Range(1.3f, 1.7f);
        float floor = -1.3f;
        m.Plate("Garden", w + 0.9f, 0.3f, d + 0.9f, 0, floor - 0.15f, 0, m.Tone("sage", "mintGrey"));
        string walls = m.Box("Walls", w, h, d, 0, floor + h / 2, 0, m.Tone("cream", "peach", "sand"));
        m.Box("Door", 0.5f, 0.8f, 0.08f, m.Range(-0.3f, 0.3f), -h / 2 + 0.4f, -d / 2 - 0.04f, "paleWood", parent: walls);
        int windows = m.Count(1, 2);
        for (int i = 0; i < windows; i++)
        {
            float x = (i == 0 ? -1 : 1) * (w / 2 - 0.45f);
            m.Box("Window", 0.42f, 0.4f, 0.06f, x, h / 4, -d / 2 - 0.03f, "sky", parent: walls);
        }
        float roofH = m.Range(0.7f, 1.0f);
        m.Gable("Roof", w + 0.3f, d + 0.2f, roofH, 0, floor + h + roofH / 2, 0, m.Tone("blueGrey", "lilac", "stone"));
        if (m.Count(0, 1) == 1)
        {
            m.Box("Chimney", 0.3f, 0.7f, 0.3f, w / 4, floor + h + roofH * 0.6f, 0.15f, "stone");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Box("Fence", 0.9f, 0.3f, 0.08f, -w / 2 - 0.05f, floor + 0.15f, -d / 2 - 0.3f, "paleWood");
        }
    }

    private static void Wheels(ModelDraft m, float halfLength, float halfWidth, float y, float d, int axles)
    {
        for (int a = 0; a < axles; a++)
        {
            float x = axles == 1 ? 0 : -halfLength + 2 * halfLength * a / (axles - 1);
            m.Cylinder("Wheel", d, 0.24f, x, y, -halfWidth, "stone", Flat);
            m.Cylinder("Wheel", d, 0.24f, x, y, halfWidth, "stone", Flat);
        }
    }

    private static void Car(ModelDraft m)
    {
        float l = m.Range(2.6f, 3.3f), w = m.Range(1.2f, 1.5f), bodyH = m.Range(0.55f, 0.75f);
        float y = -0.6f;
        m.Box("Body", l, bodyH, w, 0, y, 0, m.Tone("sky", "peach", "lilac", "mintGrey"));
        float cabL = l * m.Range(0.45f, 0.6f), cabH = m.Range(0.5f, 0.7f);
        float cabX = m.Range(-0.25f, 0.15f);
        m.Box("Cabin", cabL, cabH, w * 0.88f, cabX, y + bodyH / 2 + cabH / 2, 0, "cream");
        m.Box("Windscreen", 0.06f, cabH * 0.7f, w * 0.7f, cabX + cabL / 2 + 0.03f, y + bodyH / 2 + cabH / 2, 0, "sky");
        m.Box("Bumper", 0.16f, 0.2f, w * 0.9f, l / 2 + 0.08f, y - bodyH / 4, 0, "stone");
        Wheels(m, l / 2 - 0.55f, w / 2 + 0.12f, y - bodyH / 2, m.Range(0.55f, 0.7f), 2);
        if (m.Count(0, 1) == 1)
        {
            m.Box("RoofRack", cabL * 0.7f, 0.12f, w * 0.6f, cabX, y + bodyH / 2 + cabH + 0.06f, 0, "paleWood");
        }
    }

    private static void Truck(ModelDraft m)
    {
        float w = m.Range(1.3f, 1.5f), y = -0.7f;
        float cabL = m.Range(0.9f, 1.1f), loadL = m.Range(1.7f, 2.1f);
        m.Box("Chassis", cabL + loadL, 0.3f, w, 0, y, 0, "stone");
        float cabX = (cabL + loadL) / 2 - cabL / 2;
        m.Box("Cab", cabL, 1.1f, w, cabX, y + 0.7f, 0, m.Tone("peach", "sky", "mintGrey"));
        m.Box("Window", 0.06f, 0.4f, w * 0.75f, cabX + cabL / 2 + 0.03f, y + 0.9f, 0, "sky");
        float loadX = -(cabL + loadL) / 2 + loadL / 2;
        int crates = m.Count(2, 4);
        for (int i = 0; i < crates; i++)
        {
            float cx = loadX - loadL / 2 + loadL * (i + 0.5f) / crates;
            float s = m.Range(0.5f, loadL / crates - 0.05f);
            m.Box("Crate", s, s, w * 0.7f, cx, y + 0.15f + s / 2, 0, m.Tone("paleWood", "sand", "cream"));
        }
        Wheels(m, (cabL + loadL) / 2 - 0.45f, w / 2 + 0.12f, y - 0.25f, 0.6f, m.Count(2, 3));
    }

    private static void Bus(ModelDraft m)
    {
        float l = m.Range(3.0f, 3.4f), h = m.Range(1.2f, 1.5f), w = m.Range(1.2f, 1.4f), y = -0.3f;
        m.Box("Body", l, h, w, 0, y, 0, m.Tone("sand", "peach", "sky"));
        m.Box("Roof", l * 0.92f, 0.16f, w * 0.9f, 0, y + h / 2 + 0.08f, 0, "cream");
        int windows = m.Count(3, 4);
        for (int i = 0; i < windows; i++)
        {
            float x = -l / 2 + l * (i + 0.5f) / windows;
            m.Box("Window", l / windows - 0.18f, h * 0.3f, 0.06f, x, h * 0.18f, -w / 2 - 0.03f, "sky", parent: "Body");
        }
        m.Box("Door", 0.45f, h * 0.7f, 0.07f, l / 2 - 0.45f, -h * 0.12f, w / 2 + 0.035f, "paleWood", parent: "Body");
        Wheels(m, l / 2 - 0.6f, w / 2 + 0.12f, y - h / 2, 0.62f, 2);
    }

    private static void Locomotive(ModelDraft m)
    {
        float y = -0.9f, w = m.Range(1.1f, 1.3f);
        m.Box("Frame", 3.1f, 0.3f, w, 0, y, 0, "stone");
        float boilerD = m.Range(0.8f, 1.0f);
        m.Cylinder("Boiler", boilerD, 1.7f, 0.55f, y + 0.15f + boilerD / 2, 0, m.Tone("blueGrey", "sage", "lilac"), Sideways);
        m.Box("Cab", 1.0f, 1.3f, w, -0.95f, y + 0.8f, 0, m.Tone("peach", "cream"));
        m.Box("CabRoof", 1.2f, 0.14f, w + 0.15f, -0.95f, y + 1.52f, 0, "stone");
        m.Cylinder("Funnel", 0.32f, m.Range(0.5f, 0.8f), 1.05f, y + 0.15f + boilerD + 0.3f, 0, "stone");
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Dome", 0.42f, 0.3f, y + 0.15f + boilerD, 0, "sand");
        }
        Wheels(m, 1.1f, w / 2 + 0.12f, y - 0.2f, 0.62f, 3);
    }

    private static void Boat(ModelDraft m)
    {
        float l = m.Range(2.6f, 3.0f), w = m.Range(1.1f, 1.3f), y = -1.1f;
        m.Plate("Water", l + 0.9f, 0.2f, w + 1.0f, 0.2f, y - 0.45f, 0, "sky");
        m.Box("Hull", l, 0.7f, w, 0, y, 0, m.Tone("blueGrey", "peach", "cream"));
        // The bow: two ramps meeting in a point at the front.
        m.Wedge("Bow", 0.7f, 0.7f, w * 0.5f, l / 2 + 0.35f, y, -w / 4, "blueGrey", new Vector3(0, 180, 0));
        m.Wedge("Bow", 0.7f, 0.7f, w * 0.5f, l / 2 + 0.35f, y, w / 4, "blueGrey");
        float cabinL = m.Range(0.8f, 1.1f);
        m.Box("Cabin", cabinL, 0.6f, w * 0.7f, -l / 2 + cabinL / 2 + 0.2f, y + 0.65f, 0, "cream");
        m.Box("Porthole", 0.3f, 0.26f, 0.06f, 0, 0.05f, -w * 0.35f - 0.03f, "sky", parent: "Cabin");
        float mastH = m.Range(1.7f, 2.1f);
        float mastX = m.Range(0.2f, 0.45f);
        m.Cylinder("Mast", 0.14f, mastH, mastX, y + 0.35f + mastH / 2, 0, "paleWood");
        // A sail each side of the mast, flat toward the viewer, the front one shorter.
        float sailH = mastH * 0.75f;
        m.Box("Sail", 0.9f, sailH, 0.06f, mastX - 0.52f, y + 0.5f + sailH / 2, 0, m.Tone("cream", "peach"));
        m.Box("Jib", 0.7f, sailH * 0.7f, 0.06f, mastX + 0.45f, y + 0.45f + sailH * 0.35f, 0, "cream");
        m.Box("Flag", 0.4f, 0.22f, 0.04f, mastX + 0.2f, y + 0.35f + mastH - 0.1f, 0, "peach");
    }

    private static void Rocket(ModelDraft m)
    {
        float d = m.Range(0.9f, 1.1f), h = m.Range(1.7f, 2.0f), y0 = -1.5f;
        m.Plate("Pad", 2.4f, 0.2f, 2.4f, 0, y0 - 0.35f, 0, "stone");
        m.Cylinder("Engine", d * 0.6f, 0.25f, 0, y0 - 0.12f, 0, "stone");
        m.Cylinder("Body", d, h, 0, y0 + h / 2, 0, m.Tone("cream", "sky", "stone"));
        m.Cylinder("Window", 0.42f, 0.06f, 0, h * 0.18f, -d / 2 - 0.03f, "sky", Flat, "Body");
        // The nose narrows in steps to a round tip.
        string tone = m.Tone("peach", "lilac");
        float y = y0 + h;
        float[] steps = [0.8f, 0.58f, 0.36f];
        foreach (float f in steps)
        {
            m.Cylinder("Nose", d * f, 0.3f, 0, y + 0.15f, 0, tone);
            y += 0.3f;
        }
        m.Sphere("Tip", d * 0.3f, 0, y + 0.05f, 0, tone);
        int fins = m.Count(3, 4);
        for (int i = 0; i < fins; i++)
        {
            float a = MathF.PI * 2 * i / fins + MathF.PI / 2;
            float x = MathF.Cos(a) * (d / 2 + 0.3f), z = MathF.Sin(a) * (d / 2 + 0.3f);
            m.Box("Fin", 0.6f, 0.9f, 0.12f, x, y0 + 0.45f, z, "blueGrey", new Vector3(0, -a * 180 / MathF.PI, 0));
        }
    }

    private static void Lighthouse(ModelDraft m)
    {
        float d = m.Range(0.9f, 1.1f), h = m.Range(2.0f, 2.4f), y0 = -1.4f;
        m.Plate("Rock", 2.6f, 0.4f, 2.0f, 0, y0 - 0.2f, 0, "stone");
        m.Cylinder("Tower", d, h, 0, y0 + h / 2, 0, m.Tone("cream", "peach"));
        int bands = m.Count(1, 2);
        for (int i = 0; i < bands; i++)
        {
            m.Cylinder("Band", d + 0.08f, 0.2f, 0, -h / 4 + i * h / 3, 0, "peach", parent: "Tower");
        }
        m.Cylinder("Gallery", d + 0.5f, 0.16f, 0, y0 + h + 0.08f, 0, "blueGrey");
        m.Cylinder("Lamp", d * 0.7f, 0.5f, 0, y0 + h + 0.41f, 0, "sky");
        m.Sphere("Cap", d * 0.72f, 0, y0 + h + 0.7f, 0, "blueGrey");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Hut", 0.8f, 0.6f, 0.7f, -0.95f, y0 + 0.3f, 0.3f, "sand");
        }
    }

    private static void Tree(ModelDraft m)
    {
        float y0 = -1.6f, trunkH = m.Range(1.0f, 1.4f);
        m.Plate("Ground", 2.4f, 0.3f, 2.0f, 0, y0 - 0.15f, 0, "sage");
        m.Cylinder("Trunk", 0.45f, trunkH, 0, y0 + trunkH / 2, 0, "paleWood");
        int crowns = m.Count(2, 4);
        for (int i = 0; i < crowns; i++)
        {
            float s = m.Range(0.9f, 1.4f) * (i == 0 ? 1.2f : 1f);
            float a = i * 2.1f;
            float r = i == 0 ? 0 : 0.55f;
            m.Sphere("Leaves", s, MathF.Cos(a) * r, y0 + trunkH + s * 0.3f + (i == 0 ? 0.2f : 0), MathF.Sin(a) * r * 0.6f, m.Tone("sage", "mintGrey"));
        }
        if (m.Count(0, 1) == 1)
        {
            m.Box("Swing", 0.6f, 0.08f, 0.3f, 0.6f, y0 + 0.45f, -0.5f, "peach");
        }
    }

    private static void Snowman(ModelDraft m)
    {
        float y = -1.7f;
        m.Plate("Snow", 2.4f, 0.25f, 2.0f, 0, y - 0.12f, 0, "sky");
        float[] sizes = [m.Range(1.4f, 1.6f), m.Range(1.0f, 1.2f), m.Range(0.7f, 0.85f)];
        string[] names = ["Base", "Middle", "Head"];
        for (int i = 0; i < 3; i++)
        {
            m.Sphere(names[i], sizes[i], 0, y + sizes[i] / 2, 0, "cream");
            y += sizes[i] * 0.82f;
        }
        float headY = y - sizes[2] * 0.82f + sizes[2] / 2;
        m.Cylinder("Hat", sizes[2] * 0.6f, 0.5f, 0, headY + sizes[2] / 2 + 0.15f, 0, "blueGrey");
        m.Cylinder("Brim", sizes[2] * 0.95f, 0.07f, 0, headY + sizes[2] / 2 - 0.08f, 0, "blueGrey");
        m.Box("Scarf", sizes[1] * 0.8f, 0.18f, sizes[1] * 0.8f, 0, headY - sizes[2] / 2 - 0.02f, 0, "peach");
        if (m.Count(0, 1) == 1)
        {
            m.Cylinder("Broom", 0.1f, 1.6f, 0.9f, -0.6f, -0.3f, "paleWood", new Vector3(0, 0, -20));
        }
    }

    private static void Robot(ModelDraft m)
    {
        float y = -1.7f, w = m.Range(1.1f, 1.4f);
        m.Box("Feet", w + 0.3f, 0.3f, 0.8f, 0, y + 0.15f, 0, "stone");
        m.Box("LegLeft", 0.35f, 0.6f, 0.4f, -w / 4, y + 0.6f, 0, "blueGrey");
        m.Box("LegRight", 0.35f, 0.6f, 0.4f, w / 4, y + 0.6f, 0, "blueGrey");
        float bodyH = m.Range(1.0f, 1.3f);
        m.Box("Body", w, bodyH, 0.8f, 0, y + 0.9f + bodyH / 2, 0, m.Tone("sky", "mintGrey", "lilac"));
        m.Box("Panel", w * 0.55f, bodyH * 0.4f, 0.06f, 0, 0, -0.43f, "cream", parent: "Body");
        m.Box("ArmLeft", 0.3f, bodyH * 0.9f, 0.35f, -w / 2 - 0.2f, y + 0.9f + bodyH / 2, 0, "blueGrey");
        m.Box("ArmRight", 0.3f, bodyH * 0.9f, 0.35f, w / 2 + 0.2f, y + 0.9f + bodyH / 2, 0, "blueGrey");
        float headS = m.Range(0.6f, 0.8f);
        float headY = y + 0.9f + bodyH + headS / 2 + 0.05f;
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Head", headS + 0.1f, 0, headY, 0, "cream");
        }
        else
        {
            m.Box("Head", headS + 0.2f, headS, headS, 0, headY, 0, "cream");
        }
        m.Cylinder("Antenna", 0.08f, 0.4f, 0, headY + headS / 2 + 0.2f, 0, "stone");
    }

    private static void Table(ModelDraft m)
    {
        float w = m.Range(2.6f, 3.2f), d = m.Range(1.4f, 1.8f), legH = m.Range(1.3f, 1.6f), y0 = -1.5f;
        m.Plate("Top", w, 0.18f, d, 0, y0 + legH + 0.09f, 0, m.Tone("paleWood", "sand"));
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            m.Cylinder("Leg", 0.2f, legH, sx * (w / 2 - 0.25f), y0 + legH / 2, sz * (d / 2 - 0.25f), "paleWood");
        }
        int items = m.Count(1, 3);
        for (int i = 0; i < items; i++)
        {
            float x = -w / 2 + w * (i + 0.5f) / items;
            if (i % 2 == 0)
            {
                m.Cylinder("Cup", 0.35f, 0.35f, x, y0 + legH + 0.36f, m.Range(-0.2f, 0.2f), m.Tone("sky", "peach", "lilac"));
            }
            else
            {
                m.Box("Book", 0.6f, 0.16f, 0.45f, x, y0 + legH + 0.26f, 0, m.Tone("peach", "mintGrey"));
            }
        }
    }

    private static void Chair(ModelDraft m)
    {
        float w = m.Range(1.4f, 1.8f), legH = m.Range(1.0f, 1.3f), y0 = -1.6f;
        m.Box("Seat", w, 0.2f, w, 0, y0 + legH + 0.1f, 0, m.Tone("paleWood", "peach", "sage"));
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            m.Box("Leg", 0.2f, legH, 0.2f, sx * (w / 2 - 0.15f), y0 + legH / 2, sz * (w / 2 - 0.15f), "paleWood");
        }
        float backH = m.Range(1.1f, 1.5f);
        m.Box("Back", w, backH, 0.18f, 0, y0 + legH + 0.2f + backH / 2, w / 2 - 0.09f, m.Tone("paleWood", "peach"));
        if (m.Count(0, 1) == 1)
        {
            m.Plate("Cushion", w * 0.8f, 0.14f, w * 0.7f, 0, y0 + legH + 0.27f, -0.1f, "lilac");
        }
    }

    private static void Cake(ModelDraft m)
    {
        float y = -1.6f;
        m.Cylinder("Plate", 3.0f, 0.12f, 0, y, 0, "cream");
        int tiers = m.Count(2, 3);
        float d = m.Range(2.2f, 2.5f);
        y += 0.06f;
        for (int i = 0; i < tiers; i++)
        {
            float h = m.Range(0.6f, 0.8f);
            m.Cylinder("Tier", d, h, 0, y + h / 2, 0, m.Tone("peach", "cream", "lilac", "sand"));
            y += h;
            d *= 0.7f;
        }
        int candles = m.Count(1, 3);
        for (int i = 0; i < candles; i++)
        {
            float x = candles == 1 ? 0 : (i - (candles - 1) / 2f) * 0.4f;
            m.Cylinder("Candle", 0.14f, 0.5f, x, y + 0.25f, 0, "sky");
        }
        m.Sphere("Cherry", 0.3f, 0.5f, y + 0.15f, -0.3f, "peach");
    }

    private static void Duck(ModelDraft m)
    {
        float y = -1.2f, bodyD = m.Range(1.6f, 1.9f);
        m.Plate("Pond", 3.2f, 0.2f, 2.2f, 0, y - 0.4f, 0, "sky");
        m.Sphere("Body", bodyD, 0, y + 0.4f, 0, m.Tone("sand", "cream"));
        float headD = m.Range(0.9f, 1.1f);
        m.Sphere("Head", headD, bodyD * 0.35f, y + 0.4f + bodyD * 0.55f, 0, "sand");
        m.Wedge("Beak", 0.35f, 0.2f, 0.4f, bodyD * 0.35f + headD * 0.55f, y + 0.4f + bodyD * 0.5f, 0, "peach", new Vector3(0, -90, 0));
        m.Wedge("Tail", 0.5f, 0.45f, 0.5f, -bodyD * 0.55f, y + 0.75f, 0, "sand", new Vector3(0, 90, 0));
        m.Box("Wing", 0.8f, 0.35f, 0.12f, -0.1f, y + 0.5f, -bodyD / 2 + 0.02f, "cream");
        m.Box("Wing", 0.8f, 0.35f, 0.12f, -0.1f, y + 0.5f, bodyD / 2 - 0.02f, "cream");
    }

    private static void Turtle(ModelDraft m)
    {
        float y = -1.0f, shell = m.Range(2.0f, 2.4f);
        m.Plate("Belly", shell, 0.3f, shell * 0.8f, 0, y, 0, "sand");
        m.Sphere("Shell", shell * 0.8f, 0, y + 0.35f, 0, m.Tone("sage", "mintGrey"));
        m.Sphere("Head", 0.65f, shell / 2 + 0.2f, y + 0.15f, 0, "sage");
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            m.Cylinder("Leg", 0.4f, 0.35f, sx * shell * 0.3f, y - 0.3f, sz * shell * 0.33f, "sage");
        }
        int spots = m.Count(0, 2);
        for (int i = 0; i < spots; i++)
        {
            m.Cylinder("Spot", 0.35f, 0.06f, (i - 0.5f) * 0.5f, 0.15f, -shell * 0.4f + 0.02f, "sand", new Vector3(-70, 0, 0), "Shell");
        }
    }

    private static void Cactus(ModelDraft m)
    {
        float y0 = -1.6f, h = m.Range(2.2f, 2.7f);
        m.Cylinder("Pot", 1.1f, 0.7f, 0, y0 + 0.35f, 0, m.Tone("peach", "sand"));
        m.Cylinder("Stem", 0.7f, h, 0, y0 + 0.7f + h / 2, 0, "sage");
        m.Sphere("Top", 0.7f, 0, y0 + 0.7f + h, 0, "sage");
        int arms = m.Count(1, 2);
        for (int i = 0; i < arms; i++)
        {
            float side = i == 0 ? -1 : 1;
            float ay = y0 + 0.7f + h * m.Range(0.35f, 0.55f);
            m.Cylinder("ArmBase", 0.4f, 0.5f, side * 0.55f, ay, 0, "mintGrey", Sideways);
            m.Cylinder("Arm", 0.42f, 0.8f, side * 0.85f, ay + 0.45f, 0, "mintGrey");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Flower", 0.35f, 0.1f, y0 + 0.7f + h + 0.35f, -0.1f, "lilac");
        }
    }

    private static void Mushroom(ModelDraft m)
    {
        float y0 = -1.6f, stemH = m.Range(1.2f, 1.6f);
        m.Plate("Moss", 2.8f, 0.25f, 2.2f, 0, y0 - 0.12f, 0, "sage");
        m.Cylinder("Stem", m.Range(0.6f, 0.8f), stemH, 0, y0 + stemH / 2, 0, "cream");
        float capD = m.Range(2.0f, 2.6f);
        m.Cylinder("Cap", capD, 0.4f, 0, y0 + stemH + 0.2f, 0, m.Tone("peach", "lilac"));
        m.Sphere("Dome", capD * 0.6f, 0, y0 + stemH + 0.45f, 0, m.Tone("peach", "lilac"));
        if (m.Count(0, 1) == 1)
        {
            m.Cylinder("Small", 0.5f, 0.6f, 1.0f, y0 + 0.3f, -0.4f, "cream");
            m.Cylinder("SmallCap", 0.8f, 0.2f, 1.0f, y0 + 0.7f, -0.4f, "peach");
        }
    }

    private static void CastleTower(ModelDraft m)
    {
        float w = m.Range(1.3f, 1.6f), h = m.Range(2.0f, 2.5f), y0 = -1.6f;
        m.Box("Keep", w, h, w, 0, y0 + h / 2, 0, "stone");
        m.Box("Gate", 0.55f, 0.8f, 0.08f, 0, -h / 2 + 0.4f, -w / 2 - 0.04f, "paleWood", parent: "Keep");
        int merlons = m.Count(2, 3);
        for (int i = 0; i < merlons; i++)
        {
            float x = -w / 2 + w * (i + 0.5f) / merlons;
            m.Box("Merlon", w / merlons - 0.12f, 0.35f, 0.3f, x, y0 + h + 0.17f, -w / 2 + 0.15f, "stone");
            m.Box("Merlon", w / merlons - 0.12f, 0.35f, 0.3f, x, y0 + h + 0.17f, w / 2 - 0.15f, "stone");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Cylinder("Turret", 0.7f, h * 0.7f, w / 2 + 0.35f, y0 + h * 0.35f, 0, "cream");
            m.Sphere("TurretTop", 0.72f, w / 2 + 0.35f, y0 + h * 0.7f, 0, "blueGrey");
        }
        m.Box("Flag", 0.5f, 0.3f, 0.06f, 0.25f, y0 + h + 0.6f, 0, "peach");
        m.Cylinder("Pole", 0.08f, 0.8f, 0, y0 + h + 0.4f, 0, "paleWood");
    }

    private static void Tractor(ModelDraft m)
    {
        float y = -0.9f, w = m.Range(1.2f, 1.4f);
        m.Box("Hood", 1.5f, 0.7f, w * 0.7f, 0.6f, y + 0.1f, 0, m.Tone("sage", "peach", "sky"));
        m.Box("Cab", 1.0f, 1.1f, w * 0.8f, -0.6f, y + 0.55f, 0, "cream");
        m.Box("CabRoof", 1.2f, 0.12f, w, -0.6f, y + 1.16f, 0, "stone");
        m.Cylinder("Exhaust", 0.14f, 0.7f, 0.9f, y + 0.8f, 0, "stone");
        m.Cylinder("BigWheel", 1.2f, 0.3f, -0.6f, y - 0.2f, -w / 2 - 0.15f, "stone", Flat);
        m.Cylinder("BigWheel", 1.2f, 0.3f, -0.6f, y - 0.2f, w / 2 + 0.15f, "stone", Flat);
        m.Cylinder("Wheel", 0.7f, 0.26f, 0.9f, y - 0.45f, -w / 2 - 0.1f, "stone", Flat);
        m.Cylinder("Wheel", 0.7f, 0.26f, 0.9f, y - 0.45f, w / 2 + 0.1f, "stone", Flat);
        if (m.Count(0, 1) == 1)
        {
            m.Box("Bale", 0.7f, 0.6f, 0.7f, -1.55f, y - 0.1f, 0, "sand");
        }
    }

    private static void Lamp(ModelDraft m)
    {
        float y0 = -1.7f, h = m.Range(1.8f, 2.3f);
        m.Cylinder("Foot", 1.3f, 0.25f, 0, y0 + 0.12f, 0, "stone");
        m.Cylinder("Pole", 0.16f, h, 0, y0 + 0.25f + h / 2, 0, "blueGrey");
        float shadeD = m.Range(1.4f, 1.8f);
        m.Cylinder("Shade", shadeD, 0.7f, 0, y0 + 0.25f + h + 0.2f, 0, m.Tone("peach", "cream", "lilac"));
        m.Sphere("Bulb", 0.5f, 0, y0 + 0.25f + h - 0.3f, 0, "sand");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Book", 0.7f, 0.18f, 0.5f, 0.9f, y0 + 0.09f, -0.2f, "mintGrey");
        }
    }

    private static void Bookshelf(ModelDraft m)
    {
        float w = m.Range(2.2f, 2.8f), h = m.Range(2.6f, 3.1f), d = 0.7f, y0 = -1.6f;
        m.Box("Back", w, h, 0.12f, 0, y0 + h / 2, d / 2, "paleWood");
        m.Box("SideLeft", 0.14f, h, d, -w / 2, y0 + h / 2, 0, "paleWood");
        m.Box("SideRight", 0.14f, h, d, w / 2, y0 + h / 2, 0, "paleWood");
        int shelves = m.Count(2, 3);
        for (int s = 0; s <= shelves; s++)
        {
            float sy = y0 + 0.07f + (h - 0.14f) * s / shelves;
            m.Box("Shelf", w - 0.14f, 0.12f, d, 0, sy, 0, "sand");
            if (s == shelves)
            {
                break;
            }
            float gap = (h - 0.14f) / shelves;
            int books = m.Count(2, 4);
            float x = -w / 2 + 0.2f;
            for (int b = 0; b < books && x < w / 2 - 0.3f; b++)
            {
                float bw = m.Range(0.3f, 0.5f), bh = m.Range(0.5f, gap - 0.2f);
                m.Box("Book", bw, bh, d * 0.7f, x + bw / 2, sy + 0.06f + bh / 2, -0.05f, m.Tone("peach", "sky", "lilac", "mintGrey", "sage"));
                x += bw + m.Range(0.08f, 0.25f);
            }
        }
    }

    private static void Plane(ModelDraft m)
    {
        float l = m.Range(2.8f, 3.3f), d = m.Range(0.7f, 0.85f), y = -0.2f;
        m.Cylinder("Fuselage", d, l, 0, y, 0, m.Tone("cream", "sky"), Sideways);
        m.Sphere("Nose", d * 0.98f, l / 2, y, 0, "peach");
        float span = m.Range(3.0f, 3.4f);
        m.Box("Wing", 0.8f, 0.1f, span, 0.2f, y - 0.1f, 0, m.Tone("blueGrey", "peach", "lilac"));
        m.Box("TailWing", 0.45f, 0.08f, 1.2f, -l / 2 + 0.25f, y + 0.15f, 0, "blueGrey");
        m.Box("Fin", 0.5f, 0.6f, 0.08f, -l / 2 + 0.25f, y + 0.55f, 0, "blueGrey");
        m.Box("Propeller", 0.08f, 1.1f, 0.16f, l / 2 + d / 2, y, 0, "stone");
        m.Cylinder("Gear", 0.4f, 0.16f, 0.4f, y - d / 2 - 0.35f, -0.4f, "stone", Flat);
        m.Cylinder("Gear", 0.4f, 0.16f, 0.4f, y - d / 2 - 0.35f, 0.4f, "stone", Flat);
    }

    private static void Bridge(ModelDraft m)
    {
        float l = m.Range(3.0f, 3.4f), y = -0.4f;
        m.Plate("River", l + 0.2f, 0.2f, 1.8f, 0, -1.6f, 0, "sky");
        m.Box("Deck", l, 0.25f, 1.0f, 0, y, 0, m.Tone("paleWood", "stone"));
        int piers = m.Count(2, 3);
        for (int i = 0; i < piers; i++)
        {
            float x = -l / 2 + 0.3f + (l - 0.6f) * i / (piers - 1);
            m.Box("Pier", 0.4f, 1.0f, 0.7f, x, y - 0.62f, 0, "stone");
        }
        m.Box("Rail", l, 0.3f, 0.1f, 0, y + 0.3f, -0.45f, "paleWood");
        m.Box("Rail", l, 0.3f, 0.1f, 0, y + 0.3f, 0.45f, "paleWood");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Cart", 0.8f, 0.5f, 0.6f, m.Range(-0.8f, 0.8f), y + 0.38f, 0, "peach");
        }
        m.Cylinder("Lamp", 0.14f, 0.9f, l / 2 - 0.2f, y + 0.57f, -0.45f, "blueGrey");
    }
}
