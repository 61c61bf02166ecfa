/*
 * Builds food models by adding primitive shapes to the ModelDraft that the caller passes in; the
 * methods share no state and don't call each other. Sizes are full widths and diameters and
 * positions are centres, so a part resting at height y is placed at y plus half its height. Most
 * stacks carry a running y upwards and advance it by slightly less than the part's height, so
 * neighbours overlap and show no gap. Count and Range supply the variation between models.
 */
using System.Numerics;

namespace Zentrel.LevelTool.Generator.Recipes;

/// <summary>Cakes and treats on their plates.</summary>
internal static class Food
{
    internal static void Cake(ModelDraft m)
    {
        float y = -1.6f;
        m.Cylinder("Plate", 3.0f, 0.3f, 0, y, 0, "cream");
        int tiers = m.Count(2, 3);
        float d = m.Range(2.2f, 2.5f);
        y += 0.14f;
        for (int i = 0; i < tiers; i++)
        {
            float h = m.Range(0.6f, 0.8f);
            m.Cylinder("Tier", d, h, 0, y + h / 2, 0, m.Tone("peach", "cream", "lilac", "sand"));
            m.Cylinder("Icing", d + 0.06f, 0.14f, 0, y + h - 0.05f, 0, "cream");
            y += h;
            // The shrink also runs after the last tier, so d ends one step narrower than the top
            // tier: 2.2 with two tiers ends at 1.078 while the top tier is 1.54 wide. The cherry's
            // offset of d * 0.5 relies on this to land on the cake.
            d *= 0.7f;
        }
        int candles = m.Count(1, 3);
        for (int i = 0; i < candles; i++)
        {
            // Centres the row on the axis: two candles stand at -0.2 and 0.2, three at -0.4, 0 and
            // 0.4.
            float x = candles == 1 ? 0 : (i - (candles - 1) / 2f) * 0.4f;
            m.Cylinder("Candle", 0.14f, 0.5f, x, y + 0.23f, 0, "sky");
            m.Sphere("Flame", 0.16f, x, y + 0.52f, 0, "sand");
        }
        m.Sphere("Cherry", 0.36f, d * 0.5f, y + 0.14f, -0.2f, "peach");
    }

    internal static void Burger(ModelDraft m)
    {
        float y = -1.5f, d = m.Range(2.3f, 2.6f);
        m.Plate("Board", 3.0f, 0.3f, 2.6f, 0, y, 0, "paleWood");
        y += 0.15f;
        (string Name, float H, string Tone, float D)[] layers =
        [
            ("Bun", 0.45f, "sand", 1f), ("Patty", 0.4f, "paleWood", 1.04f), ("Cheese", 0.1f, "sand", 1.08f),
            ("Lettuce", 0.14f, "sage", 1.1f), ("Tomato", 0.22f, "peach", 0.96f),
        ];
        foreach (var (name, h, tone, scale) in layers)
        {
            // Skipping before y advances lets the top bun close up without a gap. The draw is made
            // for the tomato only, as the name is tested first.
            if (name == "Tomato" && m.Count(0, 1) == 0)
            {
                continue;
            }
            m.Cylinder(name, d * scale, h, 0, y + h / 2 - 0.01f, 0, tone);
            // Each layer spans y - 0.01 to y + h - 0.01, so advancing by h - 0.02 sinks the next
            // one 0.02 into it.
            y += h - 0.02f;
        }
        m.Cylinder("TopBun", d, 0.4f, 0, y + 0.2f, 0, "sand");
        m.Sphere("Dome", d * 0.82f, 0, y + 0.3f, 0, "sand");
        int seeds = m.Count(2, 4);
        for (int i = 0; i < seeds; i++)
        {
            // The angle is in radians, about 97 degrees a step, so four seeds go round the dome
            // without meeting.
            float a = i * 1.7f;
            m.Sphere("Seed", 0.16f, MathF.Cos(a) * 0.4f, y + 0.3f + d * 0.38f, MathF.Sin(a) * 0.4f, "cream");
        }
        m.Cylinder("Pick", 0.06f, 0.9f, 0, y + 1.0f, 0, "paleWood");
        m.Box("PickFlag", 0.3f, 0.2f, 0.04f, 0.15f, y + 1.35f, 0, "peach");
    }

    internal static void IceCream(ModelDraft m)
    {
        float y0 = -1.7f;
        m.Cylinder("Stand", 1.4f, 0.3f, 0, y0 + 0.15f, 0, "stone");
        m.Cylinder("Holder", 0.9f, 0.5f, 0, y0 + 0.52f, 0, "blueGrey");
        float y = y0 + 0.75f;
        float[] cone = [0.45f, 0.7f, 0.95f];
        foreach (float d in cone)
        {
            m.Cylinder("Cone", d, 0.45f, 0, y + 0.22f, 0, "paleWood");
            y += 0.43f;
        }
        int scoops = m.Count(2, 3);
        for (int i = 0; i < scoops; i++)
        {
            // Scoops shrink from 1.15 to 1.03 to 0.91, and y rises by only 0.72 of each diameter,
            // which presses them together.
            float d = 1.15f - i * 0.12f;
            m.Sphere("Scoop", d, i == 1 ? 0.1f : 0f, y + d * 0.35f, 0, m.Tone("peach", "lilac", "mintGrey", "cream", "sand"));
            y += d * 0.72f;
        }
        m.Sphere("Cherry", 0.32f, 0, y + 0.08f, 0, "peach");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Wafer", 0.14f, 0.6f, 0.4f, 0.35f, y - 0.1f, 0.1f, "sand", new Vector3(0, 0, -20));
        }
    }

    internal static void Cupcake(ModelDraft m)
    {
        float y0 = -1.5f;
        m.Plate("Plate", 2.8f, 0.3f, 2.8f, 0, y0 + 0.15f, 0, "cream");
        float d = m.Range(1.8f, 2.1f);
        m.Cylinder("Case", d * 0.8f, 0.45f, 0, y0 + 0.52f, 0, m.Tone("sky", "lilac", "mintGrey"));
        m.Cylinder("CaseTop", d, 0.45f, 0, y0 + 0.95f, 0, m.Tone("sky", "lilac", "mintGrey"));
        string tone = m.Tone("peach", "cream", "lilac");
        m.Cylinder("Frosting", d * 1.02f, 0.4f, 0, y0 + 1.35f, 0, tone);
        m.Cylinder("Swirl", d * 0.72f, 0.4f, 0, y0 + 1.7f, 0, tone);
        m.Sphere("Peak", d * 0.45f, 0, y0 + 1.95f, 0, tone);
        m.Sphere("Cherry", 0.36f, 0, y0 + 2.3f, 0, "peach");
        int sprinkles = m.Count(2, 4);
        for (int i = 0; i < sprinkles; i++)
        {
            float a = i * 1.6f;
            // The ring radius of 0.48 d lies on the ledge between the swirl (0.36 d) and the
            // frosting's edge (0.51 d). Multiplying by 57 turns radians into approximate degrees
            // for the rotation.
            m.Box("Sprinkle", 0.2f, 0.06f, 0.06f, MathF.Cos(a) * d * 0.48f, y0 + 1.57f, MathF.Sin(a) * d * 0.48f, "sky", new Vector3(0, a * 57f, 0));
        }
    }

    internal static void Sandwich(ModelDraft m)
    {
        float y = -1.4f, w = m.Range(2.4f, 2.8f);
        m.Plate("Board", 3.2f, 0.3f, 2.4f, 0, y, 0, "paleWood");
        y += 0.15f;
        int stacks = m.Count(1, 2);
        for (int s = 0; s < stacks; s++)
        {
            // Two stacks get 0.48 of the width each: at w = 2.8 the fillings are 1.444 wide, so
            // centres at -0.75 and 0.75 still leave a 0.056 gap. Copying y into yy starts both on
            // the board.
            float x = stacks == 1 ? 0 : (s == 0 ? -0.75f : 0.75f), sw = stacks == 1 ? w : w * 0.48f, yy = y;
            (string, float, string)[] layers = [("Bread", 0.35f, "sand"), ("Ham", 0.14f, "peach"), ("Cheese", 0.12f, "sand"), ("Lettuce", 0.1f, "sage"), ("Bread", 0.35f, "sand")];
            foreach (var (name, h, tone) in layers)
            {
                m.Box(name, sw + (name == "Bread" ? 0 : 0.1f), h, 1.5f + (name == "Bread" ? 0 : 0.08f), x, yy + h / 2 - 0.01f, 0, tone);
                yy += h - 0.02f;
            }
            m.Cylinder("Pick", 0.06f, 0.8f, x, yy + 0.35f, 0, "paleWood");
            m.Sphere("Olive", 0.3f, x, yy + 0.75f, 0, "sage");
        }
        m.Cylinder("Glass", 0.6f, 0.9f, 1.25f, y + 0.45f, -0.8f, "sky");
    }
}
