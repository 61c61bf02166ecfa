/*
 * Makes plants, a snowman, a volcano and similar outdoor models out of primitives added to the
 * caller's ModelDraft. Where a ground plate is used, its centre is half a thickness below the
 * starting height, so that height is the surface on which the rest stands. Taller shapes are built
 * in loops that carry height, width or sideways offset from one step to the next, and the values
 * left after the loop place the parts on top. Cylinders that must lie along x take their rotation
 * from Vehicles.Sideways. No method depends on another having run.
 */
using System.Numerics;

namespace Zentrel.LevelTool.Generator.Recipes;

/// <summary>Plants, snow and ground: things that grow or stand on a patch of earth.</summary>
internal static class Nature
{
    internal static void Tree(ModelDraft m)
    {
        float y0 = -1.6f, trunkH = m.Range(1.1f, 1.5f);
        m.Plate("Ground", 2.6f, 0.34f, 2.2f, 0, y0 - 0.17f, 0, "sage");
        // The extra 0.3 carries the trunk up into the leaves, so no gap shows beneath the crown.
        m.Cylinder("Trunk", 0.5f, trunkH + 0.3f, 0, y0 + (trunkH + 0.3f) / 2, 0, "paleWood");
        int crowns = m.Count(2, 4);
        for (int i = 0; i < crowns; i++)
        {
            // The first ball is the large central one; the others are set round it at 0.55.
            float s = m.Range(0.95f, 1.35f) * (i == 0 ? 1.25f : 1f);
            // A step of 2.1 radians is about 120 degrees, so three outer balls spread right round
            // the trunk, and the added draw breaks the regularity. Depth is flattened to 0.6 of
            // the circle below.
            float a = i * 2.1f + m.Range(0f, 0.5f);
            float r = i == 0 ? 0 : 0.55f;
            m.Sphere("Leaves", s, MathF.Cos(a) * r, y0 + trunkH + s * 0.3f + (i == 0 ? 0.2f : 0), MathF.Sin(a) * r * 0.6f, m.Tone("sage", "mintGrey"));
        }
        if (m.Count(0, 1) == 1)
        {
            // A branch reaching out of the trunk, a swing hung from it on two ropes.
            float branchY = y0 + trunkH * 0.75f;
            m.Cylinder("Branch", 0.22f, 0.95f, 0.45f, branchY, -0.12f, "paleWood", Vehicles.Sideways);
            // The ropes run from the branch's axis down to y0 + 0.33, just inside the swing seat,
            // whose upper face is at 0.34. With trunkH = 1.2 the branch is 0.9 up and each rope is
            // 0.57 long. Change the seat's height and this must change too.
            float hang = branchY - (y0 + 0.33f);
            m.Box("Rope", 0.04f, hang, 0.04f, 0.7f, branchY - hang / 2, -0.18f, "stone");
            m.Box("Rope", 0.04f, hang, 0.04f, 0.7f, branchY - hang / 2, -0.06f, "stone");
            m.Box("Swing", 0.34f, 0.08f, 0.4f, 0.7f, y0 + 0.3f, -0.12f, "peach");
        }
        else
        {
            m.Sphere("Apple", 0.3f, 0.9f, y0 + 0.15f, -0.6f, "peach");
        }
    }

    internal static void PineTree(ModelDraft m)
    {
        float y0 = -1.7f;
        m.Plate("Ground", 2.6f, 0.34f, 2.2f, 0, y0 - 0.17f, 0, m.Tone("sage", "cream"));
        m.Cylinder("Trunk", 0.45f, 0.8f, 0, y0 + 0.4f, 0, "paleWood");
        int layers = m.Count(3, 4);
        // The lowest layer starts at 0.6 while the trunk reaches 0.8, so the needles hide the
        // trunk's end.
        float y = y0 + 0.6f, d = m.Range(2.4f, 2.8f);
        for (int i = 0; i < layers; i++)
        {
            float h = 0.75f;
            m.Cylinder("Layer", d, h * 0.5f, 0, y + h * 0.25f, 0, "sage");
            m.Cylinder("Needles", d * 0.72f, h * 0.45f, 0, y + h * 0.7f, 0, "mintGrey");
            y += h * 0.88f;
            // The same 0.72 narrows the upper half of a layer, so its width matches the next
            // layer's base: 2.5, then 1.8 for both.
            d *= 0.72f;
        }
        m.Sphere("Star", 0.4f, 0, y + 0.12f, 0, "sand");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Present", 0.5f, 0.4f, 0.5f, 0.9f, y0 + 0.2f, -0.5f, "lilac");
        }
    }

    internal static void PalmTree(ModelDraft m)
    {
        float y0 = -1.6f;
        m.Plate("Island", 2.8f, 0.34f, 2.4f, 0, y0 - 0.17f, 0, "sand");
        int segments = m.Count(4, 5);
        float y = y0, x = 0, lean = m.Range(0.06f, 0.14f);
        for (int i = 0; i < segments; i++)
        {
            m.Cylinder("Trunk", 0.5f - i * 0.03f, 0.55f, x, y + 0.26f, 0, i % 2 == 0 ? "paleWood" : "sand");
            y += 0.52f;
            // Each segment moves sideways by lean, which bends the trunk. After the loop x and y
            // mark its upper end, and the top, leaves and coconuts are all placed from them.
            x += lean;
        }
        m.Sphere("Top", 0.6f, x, y + 0.1f, 0, "sage");
        for (int i = 0; i < 5; i++)
        {
            // Here the angle is in degrees. Five leaves 72 apart with up to 10 either way can't
            // come closer than 52 degrees.
            float a = i * 72f + m.Range(-10f, 10f);
            float ca = MathF.Cos(a * MathF.PI / 180f), sa = MathF.Sin(a * MathF.PI / 180f);
            // The negative turn about y points the leaf's long side outwards along its own angle.
            // At 0.7 from the centre with a length of 1.3, its inner end stays inside the top
            // ball.
            m.Box("Leaf", 1.3f, 0.1f, 0.4f, x + ca * 0.7f, y - 0.1f, sa * 0.7f, "sage", new Vector3(0, -a, 20));
        }
        int nuts = m.Count(1, 3);
        for (int i = 0; i < nuts; i++)
        {
            m.Sphere("Coconut", 0.3f, x + 0.25f * MathF.Cos(i * 2.1f), y - 0.2f, 0.25f * MathF.Sin(i * 2.1f), "paleWood");
        }
        m.Box("Chest", 0.6f, 0.4f, 0.4f, -0.9f, y0 + 0.2f, -0.6f, "peach");
    }

    internal static void Cactus(ModelDraft m)
    {
        float y0 = -1.6f, h = m.Range(2.0f, 2.5f);
        m.Cylinder("Pot", 1.2f, 0.75f, 0, y0 + 0.37f, 0, m.Tone("peach", "sand"));
        m.Cylinder("Soil", 1.0f, 0.1f, 0, y0 + 0.77f, 0, "paleWood");
        float lower = h * 0.5f;
        m.Cylinder("Stem", 0.75f, lower, 0, y0 + 0.75f + lower / 2, 0, "sage");
        // The stem is split at half height so that the upper part can be slightly thinner; the
        // 0.02 drop closes the joint. All heights here start from y0 + 0.75, the pot's rim.
        m.Cylinder("StemTop", 0.68f, h - lower, 0, y0 + 0.75f + lower + (h - lower) / 2 - 0.02f, 0, "sage");
        m.Sphere("Top", 0.68f, 0, y0 + 0.75f + h - 0.02f, 0, "sage");
        int arms = m.Count(1, 2);
        for (int i = 0; i < arms; i++)
        {
            // A single arm goes left and a second goes right, each with its own drawn height.
            float side = i == 0 ? -1 : 1;
            float ay = y0 + 0.75f + h * m.Range(0.3f, 0.5f);
            // Reaches from 0.35 to 0.85 sideways, so it begins just inside the stem's radius of
            // 0.375 and ends within the upright arm.
            m.Cylinder("ArmBase", 0.42f, 0.5f, side * 0.6f, ay, 0, "mintGrey", Vehicles.Sideways);
            m.Cylinder("Arm", 0.44f, 0.8f, side * 0.9f, ay + 0.38f, 0, "mintGrey");
            m.Sphere("ArmTip", 0.44f, side * 0.9f, ay + 0.78f, 0, "mintGrey");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Flower", 0.36f, 0.08f, y0 + 0.75f + h + 0.3f, -0.08f, "lilac");
        }
    }

    internal static void Mushroom(ModelDraft m)
    {
        float y0 = -1.6f, stemH = m.Range(1.2f, 1.6f);
        m.Plate("Moss", 2.8f, 0.34f, 2.2f, 0, y0 - 0.17f, 0, "sage");
        m.Cylinder("Stem", m.Range(0.7f, 0.85f), stemH, 0, y0 + stemH / 2, 0, "cream");
        m.Cylinder("Ring", 1.0f, 0.16f, 0, y0 + stemH * 0.7f, 0, "cream");
        float capD = m.Range(2.0f, 2.5f);
        // Kept in a variable so that the cap, its dome and the small mushroom's cap match.
        string tone = m.Tone("peach", "lilac");
        m.Cylinder("Cap", capD, 0.4f, 0, y0 + stemH + 0.18f, 0, tone);
        m.Sphere("Dome", capD * 0.62f, 0, y0 + stemH + 0.42f, 0, tone);
        int spots = m.Count(1, 3);
        for (int i = 0; i < spots; i++)
        {
            float a = i * 2.2f;
            // At 0.36 capD the spots lie outside the dome (0.31 capD) and inside the cap's edge
            // (0.5 capD), half sunk into the cap's upper face.
            m.Sphere("Spot", 0.3f, MathF.Cos(a) * capD * 0.36f, y0 + stemH + 0.4f, MathF.Sin(a) * capD * 0.36f, "cream");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Cylinder("Small", 0.45f, 0.6f, 1.0f, y0 + 0.3f, -0.5f, "cream");
            m.Cylinder("SmallCap", 0.8f, 0.3f, 1.0f, y0 + 0.7f, -0.5f, tone);
        }
    }

    internal static void Snowman(ModelDraft m)
    {
        float y = -1.7f;
        m.Plate("Snow", 2.6f, 0.34f, 2.2f, 0, y - 0.17f, 0, "sky");
        float[] sizes = [m.Range(1.45f, 1.65f), m.Range(1.05f, 1.2f), m.Range(0.75f, 0.9f)];
        string[] names = ["Base", "Middle", "Head"];
        float headY = 0;
        for (int i = 0; i < 3; i++)
        {
            m.Sphere(names[i], sizes[i], 0, y + sizes[i] / 2, 0, "cream");
            headY = y + sizes[i] / 2;
            // Rising by 0.82 of the diameter sinks the next ball into this one: for 1.5 the next
            // starts 1.23 higher, an overlap of 0.27. In the last pass headY keeps the head's
            // centre, from which the hat, nose and scarf are placed.
            y += sizes[i] * 0.82f;
        }
        float headTop = headY + sizes[2] / 2;
        bool beanie = m.Count(0, 2) == 2;
        if (beanie)
        {
            m.Sphere("Hat", sizes[2] * 0.7f, 0, headTop - 0.05f, 0, "lilac");
            m.Sphere("Bobble", 0.22f, 0, headTop + sizes[2] * 0.33f, 0, "cream");
        }
        else
        {
            m.Cylinder("Brim", sizes[2] * 0.95f, 0.08f, 0, headTop - 0.1f, 0, "blueGrey");
            m.Cylinder("Hat", sizes[2] * 0.62f, 0.55f, 0, headTop + 0.2f, 0, "blueGrey");
        }
        m.Wedge("Nose", 0.14f, 0.14f, 0.35f, 0, headY, -sizes[2] / 2 - 0.12f, "peach", new Vector3(0, 180, 0));
        m.Cylinder("Scarf", sizes[1] * 0.75f, 0.22f, 0, headY - sizes[2] / 2 + 0.02f, 0, "peach");
        if (m.Count(0, 1) == 1)
        {
            // Uses a fixed height because y has moved up past the head by now. Before tilting,
            // -0.9 less half the length of 1.6 is -1.7, the level of the snow.
            m.Cylinder("Broom", 0.1f, 1.6f, sizes[1] / 2 + 0.1f, -0.9f, 0, "paleWood", new Vector3(0, 0, -15));
        }
    }

    internal static void Volcano(ModelDraft m)
    {
        float y0 = -1.5f;
        m.Plate("Land", 3.2f, 0.34f, 2.6f, 0, y0 - 0.17f, 0, "sage");
        float d = m.Range(2.6f, 2.9f), y = y0;
        int tiers = m.Count(3, 4);
        for (int i = 0; i < tiers; i++)
        {
            float h = 0.55f;
            m.Cylinder("Slope", d, h, 0, y + h / 2, 0, i % 2 == 0 ? "stone" : "sand");
            y += h - 0.02f;
            d *= 0.74f;
        }
        // After the loop d is the width of a tier that is never drawn, so the crater fits inside
        // the last one: 2.6 with three tiers ends at 1.054, giving a crater of 1.106 on a tier of
        // 1.424.
        m.Cylinder("Crater", d * 1.05f, 0.2f, 0, y + 0.08f, 0, "peach");
        m.Sphere("Smoke", 0.7f, 0.1f, y + 0.55f, 0, "cream");
        m.Sphere("Smoke", 0.5f, 0.35f, y + 1.0f, 0.05f, "cream");
        m.Box("Lava", 0.3f, 0.9f, 0.1f, 0.2f, y0 + 0.9f, -0.95f, "peach", new Vector3(-38, 0, 0));
        if (m.Count(0, 1) == 1)
        {
            m.Cylinder("Hut", 0.6f, 0.5f, -1.2f, y0 + 0.25f, -0.8f, "paleWood");
        }
    }

    internal static void Pumpkin(ModelDraft m)
    {
        float y0 = -1.4f, d = m.Range(1.9f, 2.3f);
        m.Plate("Straw", 2.8f, 0.34f, 2.4f, 0, y0 - 0.17f, 0, "sand");
        int lobes = m.Count(4, 5);
        for (int i = 0; i < lobes; i++)
        {
            float a = i * MathF.PI * 2 / lobes;
            // Lobes are evenly spaced and overlap, since each has a radius of 0.31 d but sits only
            // 0.22 d from the axis. Together they span about 1.06 d.
            m.Sphere("Lobe", d * 0.62f, MathF.Cos(a) * d * 0.22f, y0 + d * 0.3f, MathF.Sin(a) * d * 0.22f, "peach");
        }
        // Fills the dip where the lobes meet, giving the stalk something to stand in.
        m.Sphere("Core", d * 0.55f, 0, y0 + d * 0.33f, 0, "peach");
        m.Cylinder("Stalk", 0.22f, 0.4f, 0, y0 + d * 0.6f + 0.15f, 0, "sage");
        m.Box("Leaf", 0.5f, 0.06f, 0.3f, 0.25f, y0 + d * 0.6f + 0.04f, 0, "sage", new Vector3(0, 30, 10));
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Small", 0.8f, d * 0.6f, y0 + 0.35f, -0.6f, "sand");
        }
    }

    internal static void FlowerPot(ModelDraft m)
    {
        float y0 = -1.6f;
        m.Cylinder("Pot", 1.5f, 0.9f, 0, y0 + 0.45f, 0, m.Tone("peach", "sand", "sky"));
        m.Cylinder("Rim", 1.7f, 0.25f, 0, y0 + 0.95f, 0, m.Tone("peach", "sand"));
        m.Cylinder("Soil", 1.4f, 0.1f, 0, y0 + 1.08f, 0, "paleWood");
        int flowers = m.Count(2, 3);
        for (int i = 0; i < flowers; i++)
        {
            // Centres the row: two flowers at -0.25 and 0.25, three at -0.5, 0 and 0.5.
            float x = (i - (flowers - 1) / 2f) * 0.5f, h = m.Range(1.0f, 1.6f);
            m.Box("Stem", 0.08f, h, 0.08f, x, y0 + 1.1f + h / 2, 0, "sage");
            m.Sphere("Bloom", m.Range(0.6f, 0.75f), x, y0 + 1.1f + h + 0.15f, 0, m.Tone("lilac", "peach", "cream", "sky"));
            // The bloom's radius is 0.3 to 0.375, so an offset of -0.3 lets this ball show through
            // its front.
            m.Sphere("Centre", 0.26f, x, y0 + 1.1f + h + 0.15f, -0.3f, "sand");
        }
        m.Box("Leaf", 0.5f, 0.06f, 0.25f, 0.3f, y0 + 1.5f, 0, "sage", new Vector3(0, 0, 25));
        m.Plate("Saucer", 1.9f, 0.2f, 1.9f, 0, y0 - 0.1f, 0, "stone");
    }
}
