/*
 * Builds toys, instruments and outdoor objects as sets of primitives on the ModelDraft supplied by
 * the caller. Each method picks its sizes, chooses between variants or extras with Count, and
 * places parts by their centres relative to a base height. Variants are arranged to end at the
 * same level, so the code after a branch doesn't need to know which was taken. Cylinders stand
 * upright unless rotated; Vehicles.Sideways lays them along x and Vehicles.Flat turns them towards
 * the front, which is negative z. Robot also has Vehicles.Axle add to the same draft.
 */
using System.Numerics;

namespace Zentrel.LevelTool.Generator.Recipes;

/// <summary>Toys, gadgets and things out of doors.</summary>
internal static class Things
{
    internal static void Robot(ModelDraft m)
    {
        float y = -1.7f, w = m.Range(1.2f, 1.45f);
        bool wheels = m.Count(0, 2) == 2;
        if (wheels)
        {
            m.Box("Base", w + 0.2f, 0.4f, w + 0.4f, 0, y + 0.5f, 0, "stone");
            Vehicles.Axle(m, 0, y + 0.3f, w / 2 + 0.35f, 0.6f, 0.3f);
        }
        else
        {
            m.Box("Feet", w + 0.4f, 0.3f, 0.9f, 0, y + 0.15f, 0, "stone");
            m.Box("LegLeft", 0.38f, 0.42f, 0.42f, -w / 4, y + 0.5f, 0, "blueGrey");
            m.Box("LegRight", 0.38f, 0.42f, 0.42f, w / 4, y + 0.5f, 0, "blueGrey");
        }
        // Both lower halves end about 0.7 above y, at 0.7 for the wheeled base and 0.71 for the
        // legs. Starting the body at 0.69 therefore joins it to either one; a change to one
        // variant's height must keep that level.
        float bodyH = m.Range(1.0f, 1.3f), bodyY = y + 0.69f + bodyH / 2;
        m.Box("Body", w, bodyH, 0.85f, 0, bodyY, 0, m.Tone("sky", "mintGrey", "lilac"));
        m.Box("Panel", w * 0.55f, bodyH * 0.4f, 0.06f, 0, bodyY, -0.45f, "cream");
        foreach (float side in new[] { -1f, 1f })
        {
            m.Sphere("Shoulder", 0.42f, side * (w / 2 + 0.12f), bodyY + bodyH / 2 - 0.2f, 0, "blueGrey");
            m.Box("Arm", 0.32f, bodyH * 0.85f, 0.36f, side * (w / 2 + 0.2f), bodyY - 0.1f, 0, "blueGrey");
        }
        // The 0.02 sinks the head into the body. The round head is larger by 0.12 but raised by
        // 0.04, so it meets the body in the same way.
        float headS = m.Range(0.65f, 0.8f), headY = bodyY + bodyH / 2 + headS / 2 - 0.02f;
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Head", headS + 0.12f, 0, headY + 0.04f, 0, "cream");
        }
        else
        {
            m.Box("Head", headS + 0.25f, headS, headS, 0, headY, 0, "cream");
        }
        // Starts 0.025 below the box head's upper face, and the round head reaches higher still,
        // so one formula serves both.
        m.Cylinder("Antenna", 0.08f, 0.45f, 0, headY + headS / 2 + 0.2f, 0, "stone");
        m.Sphere("AntennaTip", 0.18f, 0, headY + headS / 2 + 0.45f, 0, "peach");
    }

    internal static void GiftBox(ModelDraft m)
    {
        float y0 = -1.5f, w = m.Range(2.0f, 2.4f), h = m.Range(1.3f, 1.7f);
        string tone = m.Tone("peach", "sky", "lilac", "mintGrey");
        m.Box("Box", w, h, w * 0.85f, 0, y0 + h / 2, 0, tone);
        m.Box("Lid", w + 0.14f, 0.35f, w * 0.85f + 0.14f, 0, y0 + h + 0.15f, 0, tone);
        // The ribbon is a box through the whole present, slightly larger than the lid: it stands
        // 0.035 above it and 0.02 beyond it at front and back, so only a band of it shows.
        m.Box("Ribbon", 0.3f, h + 0.38f, w * 0.85f + 0.18f, 0, y0 + (h + 0.34f) / 2, 0, "cream");
        m.Sphere("Bow", 0.55f, -0.25f, y0 + h + 0.45f, 0, "cream");
        m.Sphere("Bow", 0.55f, 0.25f, y0 + h + 0.45f, 0, "cream");
        if (m.Count(0, 1) == 1)
        {
            // The offset from w / 2 keeps the small box beside the big one at any width; the two
            // lids are 0.04 apart.
            m.Box("Small", 0.8f, 0.7f, 0.8f, w / 2 + 0.55f, y0 + 0.35f, -0.3f, "sand");
            m.Box("SmallLid", 0.88f, 0.2f, 0.88f, w / 2 + 0.55f, y0 + 0.78f, -0.3f, "sand");
        }
    }

    internal static void TreasureChest(ModelDraft m)
    {
        float y0 = -1.4f, w = m.Range(2.4f, 2.8f), d = m.Range(1.4f, 1.6f), h = m.Range(1.0f, 1.2f);
        m.Plate("Sand", w + 0.8f, 0.3f, d + 0.9f, 0, y0 - 0.15f, 0, "sand");
        m.Box("Chest", w, h, d, 0, y0 + h / 2, 0, "paleWood");
        // A cylinder as long as the chest is wide, lying with its axis on the chest's upper edge,
        // so only the upper half shows as a rounded lid. Its radius is at most 0.8 and h at least
        // 1.0, so the hidden half can't come out underneath.
        m.Cylinder("Lid", d, w, 0, y0 + h, 0, "paleWood", Vehicles.Sideways);
        m.Box("Band", 0.16f, h + 0.1f, d + 0.06f, -w / 3, y0 + h / 2, 0, "stone");
        m.Box("Band", 0.16f, h + 0.1f, d + 0.06f, w / 3, y0 + h / 2, 0, "stone");
        m.Box("Lock", 0.3f, 0.36f, 0.1f, 0, y0 + h - 0.1f, -d / 2 - 0.04f, "sand");
        int coins = m.Count(1, 3);
        for (int i = 0; i < coins; i++)
        {
            // Stepping by 0.45, the coin's own diameter, lays them side by side along the front,
            // each just touching the next.
            m.Cylinder("Coin", 0.45f, 0.3f, -w / 2 - 0.05f + i * 0.45f, y0 + 0.15f, -d / 2 - 0.35f, "sand");
        }
    }

    internal static void SandCastle(ModelDraft m)
    {
        float y0 = -1.5f;
        m.Plate("Beach", 3.2f, 0.3f, 2.6f, 0, y0 - 0.15f, 0, "sand");
        float w = m.Range(1.6f, 2.0f), h = m.Range(0.8f, 1.0f);
        m.Box("Wall", w, h, w * 0.8f, 0, y0 + h / 2, 0, "sand");
        int towers = m.Count(2, 4);
        for (int i = 0; i < towers; i++)
        {
            // The index picks the corner: even is left and odd is right, the first two in front
            // and the rest behind. Two towers therefore give both front corners, and a third adds
            // the rear left. The least height, 1.2, is above the highest wall, 1.0.
            float x = (i % 2 == 0 ? -1 : 1) * w / 2, z = (i < 2 ? -1 : 1) * w * 0.4f, th = m.Range(1.2f, 1.6f);
            m.Cylinder("Tower", 0.7f, th, x, y0 + th / 2, z, "sand");
            m.Cylinder("Top", 0.8f, 0.25f, x, y0 + th + 0.1f, z, "paleWood");
        }
        // The keep is always 0.9 taller than the wall, and the pole and flag above it are measured
        // from h for the same reason.
        m.Cylinder("Keep", 0.9f, h + 0.9f, 0, y0 + (h + 0.9f) / 2, 0, "sand");
        m.Cylinder("Pole", 0.06f, 0.6f, 0, y0 + h + 1.15f, 0, "paleWood");
        m.Box("Flag", 0.4f, 0.25f, 0.04f, 0.2f, y0 + h + 1.3f, 0, "peach");
        m.Cylinder("Bucket", 0.7f, 0.6f, 1.25f, y0 + 0.3f, -0.9f, m.Tone("sky", "lilac"));
        m.Box("Spade", 0.1f, 0.9f, 0.3f, -1.35f, y0 + 0.45f, -0.9f, "blueGrey", new Vector3(0, 0, 15));
    }

    internal static void Bench(ModelDraft m)
    {
        float y0 = -1.5f, l = m.Range(2.8f, 3.2f);
        m.Plate("Path", l + 0.6f, 0.3f, 2.2f, 0, y0 - 0.15f, 0, "stone");
        foreach (float x in new[] { -l / 2 + 0.3f, l / 2 - 0.3f })
        {
            m.Box("Side", 0.3f, 0.9f, 1.0f, x, y0 + 0.45f, 0, "blueGrey");
        }
        m.Box("Seat", l, 0.28f, 1.0f, 0, y0 + 0.95f, 0, "paleWood");
        // The back starts 0.26 above the seat, and the posts span that gap by running into both.
        m.Box("Back", l, 0.5f, 0.28f, 0, y0 + 1.6f, 0.4f, "paleWood");
        m.Box("BackPost", 0.2f, 0.6f, 0.2f, -l / 2 + 0.3f, y0 + 1.3f, 0.4f, "blueGrey");
        m.Box("BackPost", 0.2f, 0.6f, 0.2f, l / 2 - 0.3f, y0 + 1.3f, 0.4f, "blueGrey");
        if (m.Count(0, 1) == 1)
        {
            m.Cylinder("Bin", 0.7f, 1.0f, l / 2 + 0.05f, y0 + 0.5f, -0.75f, "sage");
        }
        else
        {
            // Rests on the seat, whose upper face is at y0 + 1.09.
            m.Box("Bag", 0.6f, 0.45f, 0.4f, -0.5f, y0 + 1.31f, -0.1f, "peach");
        }
        m.Cylinder("LampPost", 0.14f, 2.2f, -l / 2 - 0.1f, y0 + 1.1f, -0.8f, "stone");
        m.Sphere("LampGlobe", 0.45f, -l / 2 - 0.1f, y0 + 2.35f, -0.8f, "sand");
    }

    internal static void Drum(ModelDraft m)
    {
        float y0 = -1.5f, d = m.Range(1.9f, 2.2f), h = m.Range(1.2f, 1.5f);
        m.Plate("Stage", 3.0f, 0.3f, 2.6f, 0, y0 - 0.15f, 0, "paleWood");
        m.Cylinder("Rim", d + 0.1f, 0.25f, 0, y0 + 0.12f, 0, "sand");
        // Everything from the shell upwards is offset by h from y0 + 0.2, which lies inside the
        // lower rim. The upper rim is centred on the shell's edge and the head lies on that rim.
        m.Cylinder("Shell", d, h, 0, y0 + 0.2f + h / 2, 0, m.Tone("peach", "sky", "lilac"));
        m.Cylinder("TopRim", d + 0.1f, 0.25f, 0, y0 + 0.2f + h, 0, "sand");
        m.Cylinder("Head", d - 0.1f, 0.08f, 0, y0 + 0.36f + h, 0, "cream");
        m.Cylinder("Stick", 0.08f, 1.2f, 0.3f, y0 + h + 0.45f, -0.2f, "paleWood", new Vector3(0, 30, 75));
        // Mirrors the first stick by negating x and the turns about y and z, so the pair crosses
        // evenly over the head.
        m.Cylinder("Stick", 0.08f, 1.2f, -0.3f, y0 + h + 0.45f, -0.2f, "paleWood", new Vector3(0, -30, -75));
        if (m.Count(0, 1) == 1)
        {
            // With a radius of 0.5 and a centre 0.5 beyond the shell's radius, the cymbal stays
            // beside the drum whatever d is.
            m.Cylinder("Cymbal", 1.0f, 0.06f, d / 2 + 0.5f, y0 + 1.6f, 0.4f, "sand");
            m.Cylinder("CymbalStand", 0.08f, 1.55f, d / 2 + 0.5f, y0 + 0.8f, 0.4f, "stone");
            m.Cylinder("StandFoot", 0.6f, 0.2f, d / 2 + 0.5f, y0 + 0.1f, 0.4f, "stone");
        }
    }

    internal static void Trophy(ModelDraft m)
    {
        float y0 = -1.7f;
        m.Box("Plinth", 1.8f, 0.5f, 1.4f, 0, y0 + 0.25f, 0, "paleWood");
        m.Box("Step", 1.3f, 0.3f, 1.0f, 0, y0 + 0.64f, 0, "stone");
        m.Cylinder("Stem", 0.4f, 0.8f, 0, y0 + 1.18f, 0, "sand");
        // The stem ends at 1.58 and the cup's base begins at 1.6 above y0; this ball spans 1.15 to
        // 1.75 and joins them.
        m.Sphere("Knot", 0.6f, 0, y0 + 1.45f, 0, "sand");
        float d = m.Range(1.5f, 1.8f);
        m.Cylinder("CupBase", d * 0.6f, 0.4f, 0, y0 + 1.8f, 0, "sand");
        m.Cylinder("Cup", d, 0.9f, 0, y0 + 2.4f, 0, "sand");
        // The handles follow d and reach 0.03 into the cup, so they stay attached at any width.
        m.Box("Handle", 0.3f, 0.6f, 0.2f, -d / 2 - 0.12f, y0 + 2.4f, 0, "sand");
        m.Box("Handle", 0.3f, 0.6f, 0.2f, d / 2 + 0.12f, y0 + 2.4f, 0, "sand");
        m.Box("Label", 0.9f, 0.25f, 0.06f, 0, y0 + 0.25f, -0.72f, "cream");
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Star", 0.45f, 0, y0 + 3.0f, 0, "cream");
        }
    }

    internal static void Lantern(ModelDraft m)
    {
        float y0 = -1.7f, w = m.Range(1.3f, 1.6f);
        m.Box("Foot", w + 0.3f, 0.34f, w + 0.3f, 0, y0 + 0.17f, 0, "stone");
        float h = m.Range(1.4f, 1.8f);
        m.Box("Glow", w * 0.8f, h, w * 0.8f, 0, y0 + 0.32f + h / 2, 0, "sand");
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            // The posts are centred at 0.42 w and the glow ends at 0.4 w, so they cover its four
            // upright edges.
            m.Box("Frame", 0.22f, h, 0.22f, sx * w * 0.42f, y0 + 0.32f + h / 2, sz * w * 0.42f, "blueGrey");
        }
        m.Box("Top", w + 0.2f, 0.3f, w + 0.2f, 0, y0 + 0.3f + h + 0.13f, 0, "stone");
        m.Wedge("RoofLeft", w + 0.2f, 0.5f, w / 2 + 0.1f, 0, y0 + 0.3f + h + 0.52f, -w / 4 - 0.05f, "blueGrey");
        // Each wedge is half the roof's depth, w / 2 + 0.1, and together they cover the whole top.
        // The half turn makes this one slope the opposite way, so the two meet in a ridge.
        m.Wedge("RoofRight", w + 0.2f, 0.5f, w / 2 + 0.1f, 0, y0 + 0.3f + h + 0.52f, w / 4 + 0.05f, "blueGrey", new Vector3(0, 180, 0));
        m.Cylinder("Ring", 0.4f, 0.1f, 0, y0 + 0.3f + h + 0.8f, 0, "stone", Vehicles.Flat);
        if (m.Count(0, 1) == 1)
        {
            m.Box("Step", w * 0.6f, 0.3f, 0.5f, 0, y0 + 0.15f, -w / 2 - 0.38f, "stone");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Moth", 0.3f, w * 0.4f + 0.2f, y0 + 0.3f + h + 0.4f, -w / 2 - 0.12f, "cream");
        }
    }

    internal static void Radio(ModelDraft m)
    {
        float y0 = -1.2f, w = m.Range(2.6f, 3.0f), h = m.Range(1.3f, 1.6f);
        m.Plate("Shelf", w + 0.4f, 0.3f, 1.6f, 0, y0 - 0.15f, 0, "paleWood");
        m.Box("Case", w, h, 1.0f, 0, y0 + h / 2, 0, m.Tone("peach", "mintGrey", "sky"));
        // The case's front face is at z = -0.5 and the speaker spans -0.78 to -0.42, so it is set
        // into the case and stands out in front.
        m.Cylinder("Speaker", h * 0.6f, 0.36f, -w / 4, y0 + h / 2, -0.6f, "stone", Vehicles.Flat);
        if (m.Count(0, 1) == 1)
        {
            m.Cylinder("Speaker", h * 0.6f, 0.36f, w / 4, y0 + h / 2, -0.6f, "stone", Vehicles.Flat);
        }
        else
        {
            // The dial and knob take the place of the second speaker. Their heights are shares of
            // h, 1.02 and 0.42 for h = 1.5, which keeps them apart.
            m.Box("Dial", w * 0.35f, 0.4f, 0.34f, w / 4, y0 + h * 0.68f, -0.6f, "cream");
            m.Cylinder("Knob", 0.36f, 0.34f, w / 4, y0 + h * 0.28f, -0.6f, "cream", Vehicles.Flat);
        }
        m.Box("Top", w * 0.9f, 0.34f, 0.8f, 0, y0 + h + 0.15f, 0, m.Tone("cream", "stone"));
        m.Box("Handle", w * 0.6f, 0.3f, 0.3f, 0, y0 + h + 0.75f, 0, "stone");
        // The handle is 0.6 w long, so moving in by half the post's width puts the outer faces
        // flush with its ends.
        m.Box("HandlePost", 0.3f, 0.42f, 0.3f, -w * 0.3f + 0.15f, y0 + h + 0.5f, 0, "stone");
        m.Box("HandlePost", 0.3f, 0.42f, 0.3f, w * 0.3f - 0.15f, y0 + h + 0.5f, 0, "stone");
        m.Cylinder("Aerial", 0.06f, 1.2f, w / 2 - 0.25f, y0 + h + 0.75f, 0.3f, "stone", new Vector3(0, 0, -20));
    }

    internal static void Telescope(ModelDraft m)
    {
        float y0 = -1.6f;
        m.Plate("Roof", 2.8f, 0.3f, 2.4f, 0, y0 - 0.15f, 0, "stone");
        foreach (float a in new[] { 0f, 120f, 240f })
        {
            // Turns degrees into radians for Cos and Sin, while the rotation vectors further down
            // take degrees.
            float r = a * MathF.PI / 180f;
            m.Box("TripodLeg", 0.14f, 1.62f, 0.14f, MathF.Cos(r) * 0.32f, y0 + 0.8f, MathF.Sin(r) * 0.32f, "paleWood");
        }
        m.Box("Mount", 0.9f, 0.4f, 0.9f, 0, y0 + 1.78f, 0, "blueGrey");
        float tilt = m.Range(20f, 35f);
        // The direction of the tilted axis. Each optical part is placed at a distance along it
        // from the point y0 + 2.0 above the mount: 0.15 for the tube, 0.95 for the lens and -0.85
        // for the eyepiece. At a tilt of 30 the lens is at x = 0.82 and 0.475 above that point.
        // Moving a part means changing the same distance in both x and y.
        float c = MathF.Cos(tilt * MathF.PI / 180f), s = MathF.Sin(tilt * MathF.PI / 180f);
        // An unrotated cylinder points up, so 90 + tilt lays it along the axis computed above. The
        // lens and eyepiece need the same angle to stay in line.
        m.Cylinder("Tube", 0.7f, 1.6f, 0.15f * c, y0 + 2.0f + 0.15f * s, 0, m.Tone("sky", "lilac", "cream"), new Vector3(0, 0, 90 + tilt));
        m.Cylinder("Lens", 0.85f, 0.4f, 0.95f * c, y0 + 2.0f + 0.95f * s, 0, "blueGrey", new Vector3(0, 0, 90 + tilt));
        m.Cylinder("Eyepiece", 0.35f, 0.5f, -0.85f * c, y0 + 2.0f - 0.85f * s, 0, "stone", new Vector3(0, 0, 90 + tilt));
        if (m.Count(0, 1) == 1)
        {
            m.Box("Stool", 0.7f, 0.6f, 0.7f, -1.0f, y0 + 0.3f, -0.6f, "paleWood");
        }
    }

    internal static void Bridge(ModelDraft m)
    {
        bool arch = m.Count(0, 1) == 1;
        float l = m.Range(3.0f, 3.4f), y = -0.5f;
        m.Plate("River", l + 0.3f, 0.3f, 2.0f, 0, -1.6f, 0, "sky");
        m.Box("Deck", l, 0.34f, 1.1f, 0, y, 0, m.Tone("paleWood", "stone"));
        int piers = m.Count(2, 3);
        for (int i = 0; i < piers; i++)
        {
            // Spreads the piers from 0.3 inside one end to 0.3 inside the other: for l = 3 and
            // three piers, -1.2, 0 and 1.2. It needs at least two piers, as one would divide by
            // zero and give NaN.
            float x = -l / 2 + 0.3f + (l - 0.6f) * i / (piers - 1);
            // The distance from the deck's underside to the river's surface at -1.45, which is
            // 0.78 for y = -0.5. It follows y, so the piers still fit if the deck is moved.
            float ph = y - 0.17f - (-1.45f);
            m.Box("Pier", 0.45f, ph, 0.8f, x, -1.45f + ph / 2, 0, "stone");
        }
        m.Box("Rail", l, 0.3f, 0.1f, 0, y + 0.3f, -0.5f, "paleWood");
        m.Box("Rail", l, 0.3f, 0.1f, 0, y + 0.3f, 0.5f, "paleWood");
        if (arch)
        {
            // The towers stand on the deck's upper face, y + 0.17, as do the cart and lamp. They
            // leave 0.7 between them in depth, enough for the cart's 0.6.
            m.Box("Tower", 0.5f, 1.4f, 0.3f, 0, y + 0.87f, -0.5f, "stone");
            m.Box("Tower", 0.5f, 1.4f, 0.3f, 0, y + 0.87f, 0.5f, "stone");
            m.Box("Beam", 0.5f, 0.3f, 1.3f, 0, y + 1.7f, 0, "stone");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Box("Cart", 0.8f, 0.5f, 0.6f, m.Range(0.6f, 1.0f), y + 0.42f, 0, "peach");
        }
        m.Cylinder("Lamp", 0.14f, 0.9f, l / 2 - 0.2f, y + 0.62f, -0.5f, "blueGrey");
        m.Sphere("LampTop", 0.3f, l / 2 - 0.2f, y + 1.1f, -0.5f, "sand");
    }
}
