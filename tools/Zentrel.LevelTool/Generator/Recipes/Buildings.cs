/*
 * Builds small structures, each on its own base, by adding named solids to the ModelDraft the
 * caller passes in; the parts added are the only output, and no recipe calls another or keeps
 * state. A recipe sets the ground height (y0 or floor), takes proportions, tones and variants from
 * Range, Tone and Count, then stacks parts upward from that height. Parts are placed by their
 * centre, so a part standing on the ground has half its height added to y0. Stacked parts overlap
 * by a few hundredths to avoid gaps, and doors and windows stand slightly proud of the wall. The
 * front is mostly the -z side; Chapel and Tent have their entrance at the +x end.
 */
using System.Numerics;

namespace Zentrel.LevelTool.Generator.Recipes;

/// <summary>Houses, towers and other things built on a plot of ground.</summary>
internal static class Buildings
{
    internal static void Cottage(ModelDraft m)
    {
        // Style 0 is the plain gabled house, 1 adds a porch and 2 swaps the gable for an upper
        // storey. Later conditions test it again, so a new style needs checking against each of
        // them.
        int style = m.Count(0, 2);
        float w = m.Range(2.0f, 2.6f), h = m.Range(1.1f, 1.5f), d = m.Range(1.3f, 1.6f), floor = -1.3f;
        m.Plate("Garden", w + 1.0f, 0.34f, d + 1.0f, 0, floor - 0.17f, 0, m.Tone("sage", "mintGrey"));
        string tone = m.Tone("cream", "peach", "sand");
        m.Box("Walls", w, h, d, 0, floor + h / 2, 0, tone);
        float roofH = m.Range(0.7f, 1.0f);
        string roof = m.Tone("blueGrey", "lilac", "stone");
        if (style == 2)
        {
            // Two storeys: the upper one narrower, under a flat roof with a parapet.
            m.Box("Upper", w * 0.7f, h * 0.8f, d * 0.9f, -w * 0.15f, floor + h + h * 0.4f - 0.02f, 0, tone);
            m.Box("FlatRoof", w * 0.75f, 0.26f, d * 0.95f, -w * 0.15f, floor + h * 1.8f + 0.1f, 0, roof);
        }
        else
        {
            // Gable takes width, depth, then height, unlike Box, which takes height second. Half
            // of roofH less 0.01 puts the eaves just inside the wall tops.
            m.Gable("Roof", w + 0.3f, d + 0.2f, roofH, 0, floor + h + roofH / 2 - 0.01f, 0, roof);
        }
        m.Box("Door", 0.5f, 0.8f, 0.08f, m.Range(-0.3f, 0.3f), floor + 0.4f, -d / 2 - 0.03f, "paleWood");
        int windows = m.Count(1, 2);
        for (int i = 0; i < windows; i++)
        {
            // The first window goes left and the second right, 0.42 in from the corner, so a
            // single window is always on the left.
            m.Box("Window", 0.42f, 0.4f, 0.06f, (i == 0 ? -1 : 1) * (w / 2 - 0.42f), floor + h * 0.7f, -d / 2 - 0.02f, "sky");
        }
        if (style == 1)
        {
            m.Box("Porch", 1.0f, 0.3f, 0.5f, 0, floor + 0.12f, -d / 2 - 0.24f, "paleWood");
        }
        // The style test comes first, so no Count is asked for with a flat roof, where the
        // roofH-based height would not fit.
        if (style != 2 && m.Count(0, 1) == 1)
        {
            m.Box("Chimney", 0.34f, 0.75f, 0.34f, w / 4, floor + h + roofH * 0.55f, 0.2f, "stone");
        }
        m.Box("Fence", w * 0.5f, 0.3f, 0.08f, -w / 2 - 0.05f, floor + 0.14f, -d / 2 - 0.4f, "paleWood");
        m.Box("Fence", 0.08f, 0.3f, d * 0.6f, w / 2 + 0.4f, floor + 0.14f, 0, "paleWood");
    }

    internal static void Lighthouse(ModelDraft m)
    {
        bool square = m.Count(0, 2) == 2;
        float d = m.Range(0.95f, 1.15f), h = m.Range(1.9f, 2.3f), y0 = -1.4f;
        m.Plate("Rock", 2.6f, 0.4f, 2.0f, 0, y0 - 0.2f, 0, "stone");
        string tone = m.Tone("cream", "peach");
        if (square)
        {
            m.Box("Tower", d, h, d, 0, y0 + h / 2, 0, tone);
        }
        else
        {
            m.Cylinder("Tower", d, h * 0.55f, 0, y0 + h * 0.275f, 0, tone);
            // The upper part spans 0.54 to 1.01 of h and the lower ends at 0.55 of h, so the joint
            // overlaps by a hundredth of h. It also ends just inside the gallery.
            m.Cylinder("TowerTop", d * 0.82f, h * 0.47f, 0, y0 + h * 0.55f + h * 0.225f, 0, tone);
        }
        int bands = m.Count(1, 2);
        for (int i = 0; i < bands; i++)
        {
            // Bands sit at 0.3 and 0.65 of h. On the square tower the round band shows only around
            // the middle of each face, by 0.03.
            m.Cylinder("Band", d + 0.06f, 0.2f, 0, y0 + h * (0.3f + 0.35f * i), 0, "peach");
        }
        m.Cylinder("Gallery", d + 0.5f, 0.22f, 0, y0 + h + 0.1f, 0, "blueGrey");
        m.Cylinder("Lamp", d * 0.7f, 0.5f, 0, y0 + h + 0.45f, 0, "sky");
        m.Sphere("Cap", d * 0.72f, 0, y0 + h + 0.72f, 0, "blueGrey");
        m.Box("Rail", d + 0.5f, 0.16f, 0.06f, 0, y0 + h + 0.3f, -(d + 0.5f) / 2 + 0.04f, "stone");
        // A flat door on a round tower has to be set in, since the wall curves away from its
        // edges. With d at 1.0 the surface at the door's edge is at z = -0.458 and the door's back
        // at -0.45, so the edges still touch. On a square tower it is pushed out instead, to be
        // seen.
        m.Box("Door", 0.4f, 0.6f, 0.06f, 0, y0 + 0.3f, -d / 2 + (square ? -0.02f : 0.02f), "paleWood");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Hut", 0.8f, 0.6f, 0.7f, -0.95f, y0 + 0.3f, 0.3f, "sand");
            m.Gable("HutRoof", 0.9f, 0.75f, 0.35f, -0.95f, y0 + 0.77f, 0.3f, "blueGrey");
        }
    }

    internal static void CastleTower(ModelDraft m)
    {
        int style = m.Count(0, 2);
        float w = m.Range(1.3f, 1.6f), h = m.Range(1.8f, 2.3f), y0 = -1.6f;
        m.Plate("Hill", w + 1.6f, 0.3f, w + 1.2f, 0, y0 - 0.15f, 0, "sage");
        if (style == 1)
        {
            m.Cylinder("Keep", w * 1.1f, h, 0, y0 + h / 2, 0, "stone");
            m.Cylinder("Roof", w * 1.2f, 0.3f, 0, y0 + h + 0.15f, 0, "blueGrey");
            m.Cylinder("Spire", w * 0.7f, 0.5f, 0, y0 + h + 0.55f, 0, "blueGrey");
            m.Cylinder("SpireTip", w * 0.3f, 0.5f, 0, y0 + h + 1.0f, 0, "blueGrey");
        }
        else
        {
            m.Box("Keep", w, h, w, 0, y0 + h / 2, 0, "stone");
            int merlons = m.Count(2, 3);
            for (int i = 0; i < merlons; i++)
            {
                // Divides the side into equal slots and centres a merlon in each. With w at 1.5
                // and three merlons the centres are -0.5, 0 and 0.5 and the width is 0.38, leaving
                // gaps of 0.12.
                float x = -w / 2 + w * (i + 0.5f) / merlons;
                m.Box("Merlon", w / merlons - 0.12f, 0.35f, 0.32f, x, y0 + h + 0.16f, -w / 2 + 0.16f, "stone");
                m.Box("Merlon", w / merlons - 0.12f, 0.35f, 0.32f, x, y0 + h + 0.16f, w / 2 - 0.16f, "stone");
            }
        }
        // The round keep has a radius of 0.55 of w, so its gate sits on the curve at that
        // distance; the square one stands 0.03 in front of the flat wall.
        m.Box("Gate", 0.55f, 0.8f, 0.08f, 0, y0 + 0.4f, -w / 2 - (style == 1 ? 0.0f : 0.03f) - (style == 1 ? w * 0.05f : 0f), "paleWood");
        // One or two turrets against the keep's sides, each with its cap.
        int turrets = style == 2 ? 2 : 1;
        for (int t = 0; t < turrets; t++)
        {
            float side = t == 0 ? 1 : -1;
            // Height is taken anew for each turret, so a pair can differ. At no more than 0.85 of
            // h, the turret shaft stays below the keep's top.
            float th = h * m.Range(0.6f, 0.85f);
            // The turret's radius is 0.36 and its centre is 0.3 outside w / 2, so it bites 0.06
            // into the square keep.
            float tx = side * (w / 2 + 0.3f);
            m.Cylinder("Turret", 0.72f, th, tx, y0 + th / 2, 0, "cream");
            m.Cylinder("TurretRoof", 0.86f, 0.3f, tx, y0 + th + 0.14f, 0, "blueGrey");
            m.Sphere("TurretTop", 0.5f, tx, y0 + th + 0.4f, 0, "blueGrey");
        }
        // The flagpole's foot is at top - 0.02. For the round keep that is 0.07 inside the spire
        // tip, which ends at h + 1.25; for the square one it is 0.04 inside the keep.
        float top = y0 + h + (style == 1 ? 1.2f : -0.02f);
        m.Cylinder("Pole", 0.08f, 0.8f, 0, top + 0.38f, 0, "paleWood");
        m.Box("Flag", 0.5f, 0.3f, 0.06f, 0.28f, top + 0.62f, 0, "peach");
    }

    internal static void Windmill(ModelDraft m)
    {
        float y0 = -1.6f, h = m.Range(2.0f, 2.4f), d = m.Range(1.2f, 1.4f);
        m.Plate("Hill", 2.8f, 0.34f, 2.2f, 0, y0 - 0.15f, 0, "sage");
        bool wooden = m.Count(0, 1) == 1;
        if (wooden)
        {
            m.Box("Tower", d, h, d, 0, y0 + h / 2, 0, "paleWood");
        }
        else
        {
            m.Cylinder("Tower", d, h * 0.5f, 0, y0 + h * 0.25f, 0, "cream");
            m.Cylinder("TowerTop", d * 0.8f, h * 0.52f, 0, y0 + h * 0.74f, 0, "cream");
        }
        m.Cylinder("Cap", d * 0.95f, 0.4f, 0, y0 + h + 0.18f, 0, "blueGrey");
        m.Sphere("Dome", d * 0.7f, 0, y0 + h + 0.42f, 0, "blueGrey");
        m.Cylinder("Hub", 0.3f, 0.35f, 0, y0 + h - 0.05f, -d * 0.42f - 0.17f, "stone", Vehicles.Flat);
        float spin = m.Range(0f, 40f);
        // Two crossed bars make four arms, so the pattern repeats every 90 degrees. The lowest an
        // arm can reach is about y0 + 0.64 when h is 2.0, just above the door's top at y0 + 0.6;
        // longer sails or a shorter tower would cross the door.
        m.Box("Sail", 0.32f, 2.6f, 0.08f, 0, y0 + h - 0.05f, -d * 0.42f - 0.38f, "sand", new Vector3(0, 0, spin));
        m.Box("Sail", 0.32f, 2.6f, 0.08f, 0, y0 + h - 0.05f, -d * 0.42f - 0.38f, "sand", new Vector3(0, 0, spin + 90));
        m.Box("Door", 0.4f, 0.6f, 0.06f, 0, y0 + 0.3f, -d / 2 + (wooden ? -0.02f : 0.02f), "paleWood");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Sack", 0.4f, 0.4f, 0.4f, d / 2 + 0.35f, y0 + 0.2f, -0.4f, "sand");
        }
    }

    internal static void Barn(ModelDraft m)
    {
        float w = m.Range(2.2f, 2.6f), h = m.Range(1.2f, 1.5f), d = m.Range(1.4f, 1.7f), y0 = -1.4f;
        m.Plate("Yard", w + 1.0f, 0.34f, d + 0.9f, 0, y0 - 0.17f, 0, "sand");
        m.Box("Walls", w, h, d, 0, y0 + h / 2, 0, "peach");
        float roofH = m.Range(0.8f, 1.0f);
        m.Gable("Roof", w + 0.2f, d + 0.2f, roofH, 0, y0 + h + roofH / 2 - 0.01f, 0, "stone");
        m.Box("BigDoor", 0.9f, 1.0f, 0.08f, 0, y0 + 0.5f, -d / 2 - 0.03f, "cream");
        m.Box("Loft", 0.5f, 0.4f, 0.06f, 0, y0 + h + 0.25f, -d / 2 - 0.08f, "cream");
        if (m.Count(0, 1) == 1)
        {
            float sd = m.Range(0.8f, 1.0f), sh = m.Range(2.0f, 2.5f);
            // The silo's near side is 0.05 inside the barn wall for any sd. The sphere on top has
            // the same diameter and is centred on the rim, so its upper half forms the dome.
            m.Cylinder("Silo", sd, sh, w / 2 + sd / 2 - 0.05f, y0 + sh / 2, 0.2f, "cream");
            m.Sphere("SiloTop", sd, w / 2 + sd / 2 - 0.05f, y0 + sh, 0.2f, "blueGrey");
        }
        else
        {
            m.Box("Bale", 0.6f, 0.5f, 0.6f, -w / 2 - 0.15f, y0 + 0.25f, -0.3f, "sand");
            m.Box("Bale", 0.6f, 0.5f, 0.6f, -w / 2 - 0.15f, y0 + 0.74f, -0.3f, "sand");
        }
    }

    internal static void Chapel(ModelDraft m)
    {
        float w = m.Range(1.4f, 1.7f), l = m.Range(2.0f, 2.4f), h = m.Range(1.1f, 1.4f), y0 = -1.5f;
        m.Plate("Ground", l + 1.0f, 0.34f, w + 1.1f, 0, y0 - 0.17f, 0, "sage");
        m.Box("Nave", l, h, w, 0.3f, y0 + h / 2, 0, "cream");
        // The two wedges are halves of one roof, the right one turned half round to mirror the
        // left. Each passes the centre line by 0.02, which closes the ridge, and overhangs the
        // side wall by 0.08.
        m.Wedge("RoofLeft", l, 0.7f, w / 2 + 0.1f, 0.3f, y0 + h + 0.34f, -w / 4 - 0.03f, "blueGrey");
        m.Wedge("RoofRight", l, 0.7f, w / 2 + 0.1f, 0.3f, y0 + h + 0.34f, w / 4 + 0.03f, "blueGrey", new Vector3(0, 180, 0));
        // The roof's top is at h + 0.69, so adding at least 0.9 to h keeps the steeple above the
        // ridge.
        float th = h + m.Range(0.9f, 1.3f), tw = m.Range(0.8f, 0.95f);
        // The steeple's inner face lands at x = -l / 2 + 0.35, 0.05 inside the nave's end,
        // whatever tw is. Spire, tip and clock repeat the same centre in shorter form and must
        // move with it.
        m.Box("Steeple", tw, th, tw, -l / 2 + 0.3f - tw / 2 + 0.05f, y0 + th / 2, 0, "stone");
        m.Cylinder("Spire", tw * 0.8f, 0.4f, -l / 2 + 0.35f - tw / 2, y0 + th + 0.19f, 0, "blueGrey");
        m.Cylinder("SpireTip", tw * 0.4f, 0.5f, -l / 2 + 0.35f - tw / 2, y0 + th + 0.6f, 0, "blueGrey");
        m.Cylinder("Clock", 0.5f, 0.06f, -l / 2 + 0.35f - tw / 2, y0 + th - 0.35f, -tw / 2 - 0.02f, "sand", Vehicles.Flat);
        m.Box("Door", 0.45f, 0.7f, 0.06f, l / 2 + 0.3f + 0.02f, y0 + 0.35f, 0, "paleWood", new Vector3(0, 90, 0));
        for (int i = 0; i < m.Count(1, 3); i++)
        {
            m.Box("Window", 0.3f, 0.5f, 0.06f, 0.3f - l / 2 + 0.5f + i * 0.55f, y0 + h * 0.6f, -w / 2 - 0.02f, "sky");
        }
    }

    internal static void Skyscraper(ModelDraft m)
    {
        float y0 = -1.7f, w = m.Range(1.4f, 1.7f);
        m.Plate("Plaza", 2.8f, 0.3f, 2.4f, 0, y0 - 0.15f, 0, "stone");
        int tiers = m.Count(2, 3);
        float y = y0;
        // One tone per tier, indexed by i below, so the array must be at least as long as the
        // largest tier count.
        string[] tones = [m.Tone("sky", "blueGrey"), m.Tone("cream", "lilac"), m.Tone("sky", "mintGrey")];
        for (int i = 0; i < tiers; i++)
        {
            // Three tiers are scaled to 0.8 so that the taller variant does not grow by half: at
            // most 3.36 in total against 2.8 for two.
            float th = m.Range(1.0f, 1.4f) * (tiers == 3 ? 0.8f : 1f);
            m.Box("Tier", w, th, w * 0.9f, 0, y + th / 2, 0, tones[i]);
            y += th - 0.02f;
            // Narrows the width for the next tier. After the last pass w is already one step
            // smaller than the top tier, which is why the crown can be w * 1.1 and still fit: 1.5
            // shrinking by 0.75 twice gives a 1.125 top tier and a crown of about 0.93.
            w *= m.Range(0.68f, 0.8f);
        }
        m.Box("Crown", w * 1.1f, 0.3f, w, 0, y + 0.13f, 0, "stone");
        m.Cylinder("Antenna", 0.1f, 0.8f, 0, y + 0.65f, 0, "stone");
        m.Box("Lobby", 0.8f, 0.5f, 0.3f, 0, y0 + 0.25f, -w * 0.7f - 0.2f, "cream");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Annex", 0.8f, 0.9f, 0.9f, 1.15f, y0 + 0.45f, 0.3f, "lilac");
        }
    }

    internal static void Igloo(ModelDraft m)
    {
        // The floe is as deep as the dome's lower half, which sits sunk in it.
        float y0 = -0.9f, d = m.Range(2.2f, 2.6f), floe = d / 2 + 0.1f;
        m.Plate("Ice", 3.2f, floe, 2.6f, 0, y0 - floe / 2, 0, "sky");
        m.Sphere("Dome", d, 0, y0 + 0.05f, 0, "cream");
        m.Box("Tunnel", 0.9f, 0.8f, 0.9f, 0, y0 + 0.4f, -d / 2 - 0.2f, "cream");
        // The tunnel's mouth is at -d / 2 - 0.65, and the door is centred 0.02 beyond it, partly
        // set into the tunnel.
        m.Box("Door", 0.45f, 0.55f, 0.06f, 0, y0 + 0.3f, -d / 2 - 0.67f, "blueGrey");
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Snowball", 0.6f, d / 2 + 0.2f, y0 + 0.3f, -0.6f, "cream");
            m.Sphere("Snowball", 0.45f, d / 2 + 0.2f, y0 + 0.78f, -0.6f, "cream");
        }
        else
        {
            m.Box("Sled", 1.0f, 0.3f, 0.5f, -d / 2 - 0.2f, y0 + 0.15f, -0.6f, "paleWood");
        }
        m.Cylinder("Chimney", 0.3f, 0.4f, 0.3f, y0 + d / 2 + 0.1f, 0.2f, "stone");
    }

    internal static void Tent(ModelDraft m)
    {
        float y0 = -1.4f, l = m.Range(2.0f, 2.6f), w = m.Range(1.5f, 1.9f), h = m.Range(1.2f, 1.5f);
        m.Plate("Meadow", l + 1.0f, 0.34f, w + 1.0f, 0, y0 - 0.17f, 0, "sage");
        m.Wedge("Left", l, h, w / 2, 0, y0 + h / 2, -w / 4, m.Tone("peach", "sand", "lilac"));
        // The halves are w / 2 deep and centred at a quarter of w, so they meet at z = 0, with the
        // half turn mirroring the second. Tone is asked for separately, so the two sides may
        // differ in colour.
        m.Wedge("Right", l, h, w / 2, 0, y0 + h / 2, w / 4, m.Tone("peach", "sand", "lilac"), new Vector3(0, 180, 0));
        m.Box("Flap", 0.06f, h * 0.7f, 0.5f, l / 2 + 0.02f, y0 + h * 0.35f, 0, "cream");
        m.Cylinder("Pole", 0.08f, h + 0.3f, -l / 2 - 0.05f, y0 + (h + 0.3f) / 2, 0, "paleWood");
        m.Box("Logs", 0.8f, 0.3f, 0.8f, l / 2 + 0.5f, y0 + 0.15f, w / 2 + 0.1f, "paleWood");
        m.Sphere("Fire", 0.4f, l / 2 + 0.5f, y0 + 0.4f, w / 2 + 0.1f, "peach");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Pack", 0.5f, 0.6f, 0.4f, -l / 2 - 0.3f, y0 + 0.3f, -w / 2, "blueGrey");
        }
    }

    internal static void Pagoda(ModelDraft m)
    {
        float y0 = -1.6f, w = m.Range(1.5f, 1.8f);
        m.Plate("Base", w + 1.2f, 0.35f, w + 1.2f, 0, y0 + 0.17f, 0, "stone");
        int floors = m.Count(2, 3);
        // y is the running top of the stack, starting a hair inside the base. w0 keeps the ground
        // floor's width for the door, because the loop shrinks w.
        float y = y0 + 0.34f, w0 = w;
        for (int i = 0; i < floors; i++)
        {
            float fh = m.Range(0.55f, 0.7f);
            m.Box("Floor", w, fh, w, 0, y + fh / 2, 0, m.Tone("peach", "cream"));
            y += fh;
            m.Plate("Eave", w + 0.7f, 0.26f, w + 0.7f, 0, y + 0.1f, 0, "blueGrey");
            // The eave's top is at y + 0.23 but y moves by only 0.22, so the next floor starts
            // 0.01 inside it. The width shrinks afterwards, so the eave is sized to the floor
            // beneath it.
            y += 0.22f;
            w *= 0.78f;
        }
        m.Cylinder("Finial", 0.22f, 0.7f, 0, y + 0.33f, 0, "sand");
        m.Sphere("Jewel", 0.34f, 0, y + 0.75f, 0, "sand");
        m.Box("Door", 0.45f, 0.5f, 0.06f, 0, y0 + 0.6f, -w0 / 2 - 0.02f, "paleWood");
    }

    internal static void Well(ModelDraft m)
    {
        float y0 = -1.5f, d = m.Range(1.4f, 1.7f);
        m.Plate("Ground", 2.8f, 0.34f, 2.4f, 0, y0 - 0.17f, 0, "sage");
        m.Cylinder("Wall", d, 0.9f, 0, y0 + 0.45f, 0, "stone");
        m.Cylinder("Rim", d + 0.16f, 0.3f, 0, y0 + 0.9f, 0, "stone");
        // The water's top, at y0 + 1.09, has to clear the rim's at y0 + 1.05, or the narrower disc
        // would be sunk within the rim.
        m.Cylinder("Water", d * 0.8f, 0.06f, 0, y0 + 1.06f, 0, "sky");
        float postH = m.Range(1.3f, 1.6f);
        // The posts run from y0 + 0.8, inside the wall and rim, to y0 + 0.8 + postH. Winch and
        // roof are measured from that same base, so they follow postH.
        m.Box("Post", 0.2f, postH, 0.2f, -d / 2 + 0.05f, y0 + 0.9f + postH / 2 - 0.1f, 0, "paleWood");
        m.Box("Post", 0.2f, postH, 0.2f, d / 2 - 0.05f, y0 + 0.9f + postH / 2 - 0.1f, 0, "paleWood");
        m.Cylinder("Winch", 0.16f, d, 0, y0 + 0.8f + postH * 0.7f, 0, "stone", Vehicles.Sideways);
        m.Gable("Roof", d + 0.5f, 0.9f, 0.55f, 0, y0 + 0.8f + postH + 0.25f, 0, m.Tone("blueGrey", "peach"));
        m.Box("Bucket", 0.4f, 0.36f, 0.4f, 0.2f, y0 + 1.22f, 0, "paleWood");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Trough", 0.9f, 0.35f, 0.4f, 0, y0 + 0.17f, -d / 2 - 0.45f, "paleWood");
        }
    }

    internal static void Fountain(ModelDraft m)
    {
        float y0 = -1.5f, d = m.Range(2.6f, 3.0f);
        m.Cylinder("Basin", d, 0.6f, 0, y0 + 0.3f, 0, "stone");
        m.Cylinder("Pool", d * 0.86f, 0.06f, 0, y0 + 0.6f, 0, "sky");
        m.Cylinder("Column", 0.5f, 0.9f, 0, y0 + 1.02f, 0, "cream");
        m.Cylinder("Bowl", m.Range(1.2f, 1.5f), 0.34f, 0, y0 + 1.6f, 0, "stone");
        bool tall = m.Count(0, 1) == 1;
        if (tall)
        {
            m.Cylinder("Column", 0.3f, 0.5f, 0, y0 + 1.98f, 0, "cream");
            m.Cylinder("Bowl", 0.8f, 0.26f, 0, y0 + 2.3f, 0, "stone");
        }
        // The sphere's height depends on which bowl is topmost. Its underside is at y0 + 2.39 or
        // y0 + 1.71, in both cases 0.04 to 0.06 inside that bowl.
        m.Sphere("Spout", 0.42f, 0, y0 + (tall ? 2.6f : 1.92f), 0, "sky");
        int fish = m.Count(0, 2);
        // Despite its name, fish counts the lily spheres: none, one on the left, or one on either
        // side.
        for (int i = 0; i < fish; i++)
        {
            m.Sphere("Lily", 0.34f, (i == 0 ? -1 : 1) * d * 0.3f, y0 + 0.64f, -0.3f, "sage");
        }
    }

    internal static void Kennel(ModelDraft m)
    {
        float y0 = -1.3f, w = m.Range(1.8f, 2.2f), d = m.Range(1.6f, 1.9f), h = m.Range(1.1f, 1.3f);
        m.Plate("Lawn", 3.0f, 0.34f, 2.6f, 0, y0 - 0.17f, 0, "sage");
        // The house is off centre by 0.2 in x and 0.1 in z, leaving room for the bowl and bone.
        // Roof, opening and sign repeat these offsets and must change with them.
        m.Box("House", w, h, d, 0.2f, y0 + h / 2, 0.1f, m.Tone("paleWood", "peach"));
        m.Gable("Roof", w + 0.3f, d + 0.25f, 0.8f, 0.2f, y0 + h + 0.39f, 0.1f, "blueGrey");
        m.Box("Opening", 0.6f, 0.65f, 0.06f, 0.2f, y0 + 0.33f, 0.1f - d / 2 - 0.02f, "stone");
        m.Box("Sign", 0.6f, 0.2f, 0.06f, 0.2f, y0 + h - 0.2f, 0.1f - d / 2 - 0.02f, "cream");
        m.Cylinder("Bowl", 0.6f, 0.3f, -1.15f, y0 + 0.15f, -0.7f, "sky");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Bone", 0.6f, 0.14f, 0.2f, -1.0f, y0 + 0.07f, 0.5f, "cream", new Vector3(0, 30, 0));
        }
    }

    internal static void Treehouse(ModelDraft m)
    {
        float y0 = -1.6f;
        m.Plate("Ground", 2.6f, 0.34f, 2.2f, 0, y0 - 0.17f, 0, "sage");
        float trunkH = m.Range(1.6f, 1.9f);
        // The trunk goes 0.6 past the platform's middle and ends inside the hut, whose top is at
        // least 0.92 above that point. The hut's sideways shift of up to 0.3 still covers the 0.3
        // trunk radius and stays on the platform.
        m.Cylinder("Trunk", 0.6f, trunkH + 0.6f, 0, y0 + (trunkH + 0.6f) / 2, 0, "paleWood");
        m.Plate("Platform", 2.0f, 0.28f, 1.6f, 0, y0 + trunkH, 0, "paleWood");
        float hut = m.Range(0.8f, 1.0f);
        m.Box("Hut", 1.2f, hut, 1.0f, m.Range(-0.3f, 0.3f), y0 + trunkH + 0.14f + hut / 2 - 0.02f, 0.1f, m.Tone("peach", "sand"));
        m.Sphere("Crown", m.Range(1.9f, 2.3f), 0, y0 + trunkH + hut + 0.9f, 0.2f, "sage");
        m.Box("Ladder", 0.4f, trunkH - 0.1f, 0.08f, 0.65f, y0 + (trunkH - 0.1f) / 2, -0.8f + 0.04f, "paleWood", new Vector3(12, 0, 0));
        if (m.Count(0, 1) == 1)
        {
            // The rope's top is 0.01 inside the platform's underside and its lower end 0.03 inside
            // the seat, so all three heights hang off trunkH together.
            m.Box("Rope", 0.05f, 0.9f, 0.05f, -0.8f, y0 + trunkH - 0.58f, -0.5f, "stone");
            m.Box("Swing", 0.5f, 0.1f, 0.25f, -0.8f, y0 + trunkH - 1.05f, -0.5f, "peach");
        }
    }
}
