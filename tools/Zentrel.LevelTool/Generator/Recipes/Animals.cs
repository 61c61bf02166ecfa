/*
 * Builds animal figures from simple solids by adding named parts to the ModelDraft the caller
 * passes in; nothing is returned and the class holds no state, so a recipe's only result is what
 * it adds to the draft. A recipe first fixes a ground height, takes sizes, tones and yes/no
 * choices from Range, Tone and Count, then places parts by their centre point. The offsets are
 * hand-tuned so that neighbouring parts sink slightly into each other, which means a changed size
 * usually needs its neighbours' offsets checked at both ends of the range. Most figures look along
 * +x, while Owl, Penguin and Crab look along -z. Cat, Pig and Elephant share the Legs helper.
 */
using System.Numerics;

namespace Zentrel.LevelTool.Generator.Recipes;

/// <summary>Animals, round bodies on legs, fins or a patch of ground.</summary>
internal static class Animals
{
    /// <summary>
    /// Places four equal legs at the corners (±halfX, ±halfZ). The span from y0 to top becomes a
    /// height and a centre: a standing cat passes -1.5 and -0.9, giving a height of 0.6 centred at
    /// -1.2. The top must exceed y0, and callers set it a little inside the body so that no gap
    /// shows.
    /// </summary>
    private static void Legs(ModelDraft m, float halfX, float halfZ, float y0, float top, float d, string tone)
    {
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            m.Cylinder("Leg", d, top - y0, sx * halfX, (top + y0) / 2, sz * halfZ, tone);
        }
    }

    internal static void Duck(ModelDraft m)
    {
        // The body centre at y + 0.35 is -0.75, so its underside lies between -1.6 and -1.725. The
        // pond spans -1.75 to -1.45, so the duck floats sunk in it without coming out below; a
        // body wider than 2.0 would break through.
        float y = -1.1f, bodyD = m.Range(1.7f, 1.95f);
        m.Plate("Pond", 3.2f, 0.3f, 2.4f, 0, y - 0.5f, 0, "sky");
        m.Sphere("Body", bodyD, 0, y + 0.35f, 0, m.Tone("sand", "cream"));
        // The head follows the body size, so it stays attached over the whole range. With bodyD at
        // 1.8 it sits 0.65 forward and 0.99 above the body centre, about 1.18 away, while the two
        // radii add up to at least 1.375.
        float headD = m.Range(0.95f, 1.1f), hx = bodyD * 0.36f, hy = y + 0.35f + bodyD * 0.55f;
        m.Sphere("Head", headD, hx, hy, 0, "sand");
        m.Wedge("Beak", 0.4f, 0.22f, 0.45f, hx + headD * 0.55f, hy - 0.08f, 0, "peach", new Vector3(0, -90, 0));
        m.Wedge("Tail", 0.55f, 0.5f, 0.55f, -bodyD * 0.52f, y + 0.7f, 0, "sand", new Vector3(0, 90, 0));
        m.Box("Wing", 0.85f, 0.4f, 0.14f, -0.1f, y + 0.45f, -bodyD / 2 + 0.03f, "cream");
        m.Box("Wing", 0.85f, 0.4f, 0.14f, -0.1f, y + 0.45f, bodyD / 2 - 0.03f, "cream");
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Duckling", 0.6f, -1.2f, y - 0.15f, -0.6f, "sand");
            m.Sphere("DucklingHead", 0.38f, -1.05f, y + 0.25f, -0.6f, "sand");
        }
        else
        {
            // The lily is 0.08 thick and centred at -1.42, so it dips 0.01 into the pond's top at
            // -1.45 instead of hovering over it.
            m.Cylinder("Lily", 0.7f, 0.08f, 1.1f, y - 0.32f, -0.7f, "sage");
        }
    }

    internal static void Turtle(ModelDraft m)
    {
        float y = -0.9f, shell = m.Range(2.0f, 2.4f);
        m.Plate("Sand", 3.0f, 0.3f, 2.4f, 0, -1.55f, 0, "sand");
        // The same four corners as in Legs, but spread by the shell size. The legs run from -1.40,
        // the top of the sand, up to -0.90, the top of the belly plate.
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            m.Cylinder("Leg", 0.45f, 0.5f, sx * shell * 0.3f, -1.15f, sz * shell * 0.3f, "sage");
        }
        m.Plate("Belly", shell, 0.3f, shell * 0.8f, 0, y - 0.15f, 0, "sand");
        m.Sphere("Shell", shell * 0.8f, 0, y + 0.1f, 0, m.Tone("sage", "mintGrey"));
        m.Cylinder("Neck", 0.35f, 0.5f, shell / 2 - 0.05f, y - 0.1f, 0, "sage", Vehicles.Sideways);
        m.Sphere("Head", 0.65f, shell / 2 + 0.3f, y, 0, "sage");
        m.Wedge("Tail", 0.3f, 0.2f, 0.35f, -shell / 2 - 0.1f, y - 0.2f, 0, "sage", new Vector3(0, 90, 0));
        int spots = m.Count(1, 3);
        for (int i = 0; i < spots; i++)
        {
            // Steps of 0.7 radians from 0.8 give 0.8, 1.5 and 2.2, all below pi, so the spots stay
            // on the shell's upper half. A spot's centre is about 0.32 of shell from the shell's
            // centre and the dome's radius is 0.4 of it, so the 0.2 spot radius only just reaches
            // out: by 0.046 at 2.0 and 0.015 at 2.4. A shell much larger than 2.4 would swallow
            // them.
            float a = 0.8f + i * 0.7f;
            m.Sphere("Spot", 0.4f, MathF.Cos(a) * shell * 0.3f, y + 0.1f + MathF.Sin(a) * shell * 0.3f, -shell * 0.12f, "sand");
        }
    }

    internal static void Cat(ModelDraft m)
    {
        float y0 = -1.5f;
        m.Plate("Rug", 3.0f, 0.3f, 2.2f, 0, y0 - 0.15f, 0, m.Tone("lilac", "sky"));
        string tone = m.Tone("sand", "stone", "cream", "peach");
        // The pose decides body, head and tail. Ears, nose and yarn are shared by both poses and
        // come after the branch.
        bool sitting = m.Count(0, 1) == 1;
        if (sitting)
        {
            m.Sphere("Body", 1.6f, 0, y0 + 0.75f, 0, tone);
            m.Sphere("Chest", 1.1f, 0.45f, y0 + 1.3f, 0, tone);
            m.Sphere("Head", 1.0f, 0.6f, y0 + 2.05f, 0, tone);
            m.Cylinder("Paw", 0.36f, 0.5f, 0.75f, y0 + 0.25f, -0.3f, tone);
            m.Cylinder("Paw", 0.36f, 0.5f, 0.75f, y0 + 0.25f, 0.3f, tone);
        }
        else
        {
            m.Box("Body", 2.0f, 0.9f, 1.0f, 0, y0 + 1.0f, 0, tone);
            Legs(m, 0.75f, 0.32f, y0, y0 + 0.6f, 0.32f, tone);
            m.Sphere("Head", 1.0f, 1.25f, y0 + 1.6f, 0, tone);
        }
        // Repeats the head centre used in the branch above for the chosen pose. Move a head there
        // and these numbers must move too, or ears and nose are left behind. The nose sits at hx +
        // 0.5, exactly the head's radius, so half of it shows.
        float hx = sitting ? 0.6f : 1.25f, hy = sitting ? y0 + 2.05f : y0 + 1.6f;
        m.Wedge("Ear", 0.3f, 0.4f, 0.3f, hx - 0.05f, hy + 0.5f, -0.25f, tone, new Vector3(0, 90, 0));
        m.Wedge("Ear", 0.3f, 0.4f, 0.3f, hx - 0.05f, hy + 0.5f, 0.25f, tone, new Vector3(0, 90, 0));
        m.Sphere("Nose", 0.14f, hx + 0.5f, hy - 0.05f, 0, "peach");
        m.Cylinder("Tail", 0.2f, 1.2f, sitting ? -0.85f : -1.05f, y0 + (sitting ? 0.5f : 1.6f), 0.3f, tone, new Vector3(0, 0, sitting ? 70 : 20));
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Yarn", 0.5f, -1.0f, y0 + 0.25f, -0.7f, "lilac");
        }
    }

    internal static void Pig(ModelDraft m)
    {
        // Only the legs, head, snout and ears follow l; the two trunk spheres and the tail are
        // fixed. The head still meets the front sphere at the longest setting, where its centre is
        // at x = 1.3 and its back at 0.775, behind that sphere's front at 1.1.
        float y0 = -1.4f, l = m.Range(2.0f, 2.4f);
        m.Plate("Mud", 3.0f, 0.3f, 2.2f, 0, y0 - 0.15f, 0, "paleWood");
        Legs(m, l * 0.3f, 0.4f, y0, y0 + 0.6f, 0.36f, "peach");
        m.Sphere("Body", 1.6f, -0.25f, y0 + 1.15f, 0, "peach");
        m.Sphere("Rump", 1.5f, 0.35f, y0 + 1.15f, 0, "peach");
        m.Sphere("Head", 1.05f, l / 2 + 0.1f, y0 + 1.45f, 0, "peach");
        // Sideways lays the cylinder along x. Its 0.3 length covers 0.40 to 0.70 from the head's
        // centre, so it starts inside the 0.525 radius and sticks out in front.
        m.Cylinder("Snout", 0.45f, 0.3f, l / 2 + 0.65f, y0 + 1.35f, 0, "lilac", Vehicles.Sideways);
        m.Wedge("Ear", 0.3f, 0.3f, 0.3f, l / 2, y0 + 1.95f, -0.25f, "peach", new Vector3(0, 90, 0));
        m.Wedge("Ear", 0.3f, 0.3f, 0.3f, l / 2, y0 + 1.95f, 0.25f, "peach", new Vector3(0, 90, 0));
        m.Cylinder("Tail", 0.12f, 0.4f, -1.12f, y0 + 1.3f, 0, "peach", new Vector3(0, 0, 60));
        if (m.Count(0, 1) == 1)
        {
            m.Box("Trough", 0.9f, 0.4f, 0.5f, -0.9f, y0 + 0.2f, -0.8f, "paleWood");
        }
    }

    internal static void Owl(ModelDraft m)
    {
        float y0 = -1.6f;
        m.Cylinder("Branch", 0.5f, 3.2f, 0, y0 + 0.25f, 0, "paleWood", Vehicles.Sideways);
        m.Box("Stump", 0.8f, 0.3f, 0.8f, 1.1f, y0 + 0.15f, 0, "paleWood");
        m.Box("Stump", 0.8f, 0.3f, 0.8f, -1.1f, y0 + 0.15f, 0, "paleWood");
        string tone = m.Tone("sand", "stone", "paleWood");
        float bodyD = m.Range(1.5f, 1.8f);
        // The underside is at y0 + 0.45 whatever bodyD is, because the radius is added back. The
        // branch's top is at y0 + 0.5, so the owl is seated 0.05 deep.
        m.Sphere("Body", bodyD, 0, y0 + 0.45f + bodyD / 2, 0, tone);
        m.Sphere("Belly", bodyD * 0.7f, 0, y0 + 0.4f + bodyD / 2, -bodyD * 0.22f, "cream");
        // The head's centre is 0.3 of its diameter above the body's top, less than its radius, so
        // a fifth of the head is sunk in the body. A bodyD of 1.6 gives a headD of about 1.25 and
        // hy of about 0.82. Eyes, beak and tufts hang off hy and headD.
        float headD = bodyD * 0.78f, hy = y0 + 0.45f + bodyD + headD * 0.3f;
        m.Sphere("Head", headD, 0, hy, 0, tone);
        m.Sphere("Eye", 0.38f, -0.22f, hy + 0.05f, -headD * 0.42f, "cream");
        m.Sphere("Eye", 0.38f, 0.22f, hy + 0.05f, -headD * 0.42f, "cream");
        m.Wedge("Beak", 0.16f, 0.2f, 0.22f, 0, hy - 0.18f, -headD * 0.5f, "peach", new Vector3(0, 180, 0));
        if (m.Count(0, 1) == 1)
        {
            m.Wedge("Tuft", 0.25f, 0.35f, 0.25f, -0.3f, hy + headD * 0.45f, 0, tone);
            m.Wedge("Tuft", 0.25f, 0.35f, 0.25f, 0.3f, hy + headD * 0.45f, 0, tone);
        }
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Acorn", 0.36f, 1.1f, y0 + 0.48f, 0, "paleWood");
        }
        m.Box("Wing", 0.2f, bodyD * 0.6f, 0.6f, -bodyD / 2 + 0.05f, y0 + 0.45f + bodyD / 2, 0.1f, tone);
        m.Box("Wing", 0.2f, bodyD * 0.6f, 0.6f, bodyD / 2 - 0.05f, y0 + 0.45f + bodyD / 2, 0.1f, tone);
    }

    internal static void Penguin(ModelDraft m)
    {
        float y0 = -1.6f;
        m.Plate("Ice", 2.8f, 0.3f, 2.2f, 0, y0 - 0.15f, 0, "sky");
        m.Box("Foot", 0.35f, 0.14f, 0.5f, -0.3f, y0 + 0.07f, -0.2f, "peach");
        m.Box("Foot", 0.35f, 0.14f, 0.5f, 0.3f, y0 + 0.07f, -0.2f, "peach");
        float bodyH = m.Range(1.8f, 2.2f);
        // The body starts at y0 + 0.12, just under the top of the feet at y0 + 0.14, so it rests
        // on them at any height.
        m.Cylinder("Body", 1.3f, bodyH, 0, y0 + 0.12f + bodyH / 2, 0, "blueGrey");
        m.Sphere("Belly", 1.05f, 0, y0 + 0.2f + bodyH * 0.4f, -0.2f, "cream");
        m.Sphere("Head", 1.2f, 0, y0 + 0.1f + bodyH, 0, "blueGrey");
        m.Wedge("Beak", 0.2f, 0.18f, 0.35f, 0, y0 + bodyH, -0.7f, "peach", new Vector3(0, 180, 0));
        m.Box("Flipper", 0.16f, 1.0f, 0.4f, -0.7f, y0 + bodyH * 0.5f, 0, "blueGrey", new Vector3(0, 0, -15));
        m.Box("Flipper", 0.16f, 1.0f, 0.4f, 0.7f, y0 + bodyH * 0.5f, 0, "blueGrey", new Vector3(0, 0, 15));
        if (m.Count(0, 1) == 1)
        {
            // The scarf is only 0.02 proud of the 1.3 body all round; a wider body has to take the
            // scarf with it or the scarf disappears inside.
            m.Cylinder("Scarf", 1.34f, 0.24f, 0, y0 + bodyH - 0.35f, 0, "peach");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Box("IceBlock", 0.7f, 0.6f, 0.7f, 1.0f, y0 + 0.3f, 0.3f, "cream");
        }
    }

    internal static void Elephant(ModelDraft m)
    {
        float y0 = -1.5f;
        m.Plate("Savanna", 3.2f, 0.3f, 2.4f, 0, y0 - 0.15f, 0, "sand");
        string tone = m.Tone("stone", "blueGrey", "lilac");
        // The head's position is fixed while bl varies, so the two ranges depend on each other.
        // The shortest body ends at x = 0.95 and the smallest head begins at 0.75, which keeps
        // them joined.
        float bl = m.Range(1.9f, 2.3f), hd = m.Range(1.1f, 1.3f);
        Legs(m, 0.65f, 0.4f, y0, y0 + 0.85f, 0.5f, tone);
        m.Box("Body", bl, 1.3f, 1.4f, 0, y0 + 1.45f, 0, tone);
        m.Sphere("Head", hd, 1.3f, y0 + 1.8f, 0, tone);
        m.Box("Ear", 0.14f, 0.9f, 0.7f, 1.05f, y0 + 1.9f, -0.75f, tone);
        m.Box("Ear", 0.14f, 0.9f, 0.7f, 1.05f, y0 + 1.9f, 0.75f, tone);
        m.Cylinder("Trunk", 0.3f, 1.0f, 1.85f, y0 + 1.25f, 0, tone, new Vector3(0, 0, 10));
        m.Cylinder("Tusk", 0.1f, 0.4f, 1.65f, y0 + 1.35f, -0.3f, "cream", new Vector3(0, 0, -60));
        m.Cylinder("Tusk", 0.1f, 0.4f, 1.65f, y0 + 1.35f, 0.3f, "cream", new Vector3(0, 0, -60));
        m.Cylinder("Tail", 0.08f, 0.6f, -1.1f, y0 + 1.5f, 0, tone, new Vector3(0, 0, -20));
        if (m.Count(0, 1) == 1)
        {
            // The body's top is at y0 + 2.1 and the blanket covers y0 + 2.08 to y0 + 2.22. At 1.46
            // deep it hangs 0.03 over both flanks.
            m.Box("Blanket", 1.1f, 0.14f, 1.46f, 0, y0 + 2.15f, 0, "peach");
        }
    }

    internal static void Snail(ModelDraft m)
    {
        float y0 = -1.4f;
        m.Plate("Leaf", 3.2f, 0.3f, 2.0f, 0, y0 - 0.15f, 0, "sage");
        m.Box("Foot", 2.4f, 0.4f, 0.9f, 0.1f, y0 + 0.2f, 0, "sand");
        m.Cylinder("Neck", 0.6f, 0.9f, 1.1f, y0 + 0.8f, 0, "sand");
        m.Sphere("Head", 0.7f, 1.1f, y0 + 1.35f, 0, "sand");
        m.Cylinder("Feeler", 0.08f, 0.5f, 1.05f, y0 + 1.85f, -0.15f, "sand", new Vector3(-15, 0, 0));
        m.Cylinder("Feeler", 0.08f, 0.5f, 1.05f, y0 + 1.85f, 0.15f, "sand", new Vector3(15, 0, 0));
        float d = m.Range(1.7f, 2.0f);
        string tone = m.Tone("peach", "lilac", "paleWood");
        // Flat turns the cylinder's axis along z, so d is now the height, hence d / 2 in the
        // centre. The shell's lowest point is y0 + 0.38, 0.02 inside the foot.
        m.Cylinder("Shell", d, 0.9f, -0.3f, y0 + 0.38f + d / 2, 0, tone, Vehicles.Flat);
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Pebble", 0.5f, -1.3f, y0 + 0.2f, -0.6f, "stone");
        }
        // A swirl reaches from 0.40 to 0.70 out from the middle, and the shell's half thickness is
        // 0.45, so 0.05 is buried and the rest stands out as a disc.
        m.Cylinder("Swirl", d * 0.6f, 0.3f, -0.3f, y0 + 0.38f + d / 2, -0.55f, "cream", Vehicles.Flat);
        m.Cylinder("Swirl", d * 0.6f, 0.3f, -0.3f, y0 + 0.38f + d / 2, 0.55f, "cream", Vehicles.Flat);
    }

    internal static void Crab(ModelDraft m)
    {
        float y0 = -1.3f, w = m.Range(1.9f, 2.4f), sd = m.Range(1.4f, 1.6f);
        m.Plate("Beach", 3.2f, 0.3f, 2.4f, 0, y0 - 0.15f, 0, "sand");
        for (int i = 0; i < 3; i++)
        {
            float x = -0.5f + i * 0.5f;
            m.Box("Leg", 0.14f, 0.55f, 0.14f, x, y0 + 0.27f, -sd / 2, "peach", new Vector3(-25, 0, 0));
            m.Box("Leg", 0.14f, 0.55f, 0.14f, x, y0 + 0.27f, sd / 2, "peach", new Vector3(25, 0, 0));
        }
        m.Plate("Shell", w, 0.5f, sd, 0, y0 + 0.7f, 0, "peach");
        m.Sphere("Back", m.Range(1.2f, 1.4f), 0, y0 + 0.85f, 0.1f, "peach");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Rock", 0.7f, 0.5f, 0.6f, 1.15f, y0 + 0.25f, 0.75f, "stone");
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // The arm runs from z = -1.35 to -0.65 and the shell's front edge is at -0.7 when sd
            // is smallest. An sd below 1.3 would leave the arms detached.
            m.Box("Arm", 0.2f, 0.2f, 0.7f, side * 0.7f, y0 + 0.8f, -1.0f, "peach");
            m.Sphere("Claw", 0.6f, side * 0.7f, y0 + 0.95f, -1.45f, "peach");
            m.Cylinder("Stalk", 0.1f, 0.5f, side * 0.25f, y0 + 1.15f, -0.55f, "peach");
            m.Sphere("Eye", 0.24f, side * 0.25f, y0 + 1.45f, -0.55f, "cream");
        }
    }

    internal static void Frog(ModelDraft m)
    {
        float y0 = -1.4f;
        m.Cylinder("LilyPad", 3.0f, 0.3f, 0, y0 - 0.15f, 0, "sage");
        string tone = m.Tone("mintGrey", "sage");
        // The underside reaches 0.15 to 0.275 below y0, inside the 0.3 thick pad. A diameter of
        // 2.0 or more would reach the pad's bottom.
        m.Sphere("Body", m.Range(1.7f, 1.95f), 0, y0 + 0.7f, 0, tone);
        m.Sphere("Head", m.Range(1.2f, 1.4f), 0.55f, y0 + 1.5f, 0, tone);
        m.Sphere("Eye", 0.5f, 0.55f, y0 + 2.1f, -0.38f, "cream");
        m.Sphere("Eye", 0.5f, 0.55f, y0 + 2.1f, 0.38f, "cream");
        m.Box("Mouth", 0.08f, 0.08f, 0.6f, 1.18f, y0 + 1.4f, 0, "peach");
        foreach (float side in new[] { -1f, 1f })
        {
            m.Box("Thigh", 0.9f, 0.5f, 0.45f, -0.45f, y0 + 0.25f, side * 0.85f, tone);
            m.Box("Hand", 0.5f, 0.12f, 0.4f, 0.85f, y0 + 0.06f, side * 0.45f, tone);
        }
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Bug", 0.34f, 1.15f, y0 + 0.12f, 0.9f, "stone");
        }
    }
}
