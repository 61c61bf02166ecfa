/*
 * Assembles furniture and household objects from boxes, plates, cylinders and spheres on the
 * ModelDraft it is given. Each method draws its main dimensions first, then derives the other
 * positions from them and from y0, the base height, so changing one size moves the parts that
 * depend on it. Positions are centres, the front faces negative z, and small overlaps of about
 * 0.01 to 0.02 hide the joints. Optional parts hang on a Count draw compared with its upper bound,
 * so they appear only if Count can return that bound. The methods are independent of each other
 * and keep no state.
 */
using System.Numerics;

namespace Zentrel.LevelTool.Generator.Recipes;

/// <summary>Furniture and things found in a home, standing on their legs, feet or a rug.</summary>
internal static class Household
{
    internal static void Table(ModelDraft m)
    {
        bool round = m.Count(0, 2) == 2;
        float w = m.Range(2.6f, 3.1f), d = m.Range(1.5f, 1.8f), legH = m.Range(1.2f, 1.5f), y0 = -1.5f;
        // The top is 0.3 thick, so its underside lies at y0 + legH. Legs and column reach about
        // 0.01 to 0.03 past that and join without a gap.
        float topY = y0 + legH + 0.15f;
        if (round)
        {
            m.Cylinder("Top", w * 0.8f, 0.3f, 0, topY, 0, m.Tone("paleWood", "sand"));
            m.Cylinder("Column", 0.4f, legH, 0, y0 + legH / 2 + 0.02f, 0, "paleWood");
            m.Cylinder("Foot", 1.4f, 0.3f, 0, y0 + 0.15f, 0, "paleWood");
        }
        else
        {
            m.Plate("Top", w, 0.3f, d, 0, topY, 0, m.Tone("paleWood", "sand"));
            foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            {
                m.Box("Leg", 0.26f, legH + 0.02f, 0.26f, sx * (w / 2 - 0.3f), y0 + legH / 2, sz * (d / 2 - 0.3f), "paleWood");
            }
            // The rail shares the front legs' z and is w - 0.7 long against a clear gap of w -
            // 0.86, so each end runs 0.08 into a leg. Its upper face meets the underside of the
            // top.
            m.Box("Rail", w - 0.7f, 0.2f, 0.1f, 0, topY - 0.25f, -d / 2 + 0.3f, "paleWood");
        }
        int items = m.Count(2, 3);
        // A round top is only 0.8 w across, so its items get a shorter row than those on a
        // rectangular one.
        float span = round ? w * 0.5f : w * 0.75f;
        for (int i = 0; i < items; i++)
        {
            // Puts each item in the middle of an equal slot: a span of 2.1 with three items gives
            // -0.7, 0 and 0.7. Multiplying by the float before dividing keeps this from being
            // integer division.
            float x = -span / 2 + span * (i + 0.5f) / items;
            // The draw shifts the item's index, so any item can be any kind and kinds can repeat:
            // item 2 with a draw of 2 gives 4 % 3 = 1, a book.
            switch ((i + m.Count(0, 2)) % 3)
            {
                case 0:
                    m.Cylinder("Cup", 0.42f, 0.42f, x, topY + 0.36f, m.Range(-0.2f, 0.2f), m.Tone("sky", "peach", "lilac"));
                    break;
                case 1:
                    m.Box("Book", 0.65f, 0.3f, 0.5f, x, topY + 0.29f, 0, m.Tone("peach", "mintGrey"));
                    break;
                default:
                    m.Cylinder("Vase", 0.45f, 0.7f, x, topY + 0.5f, 0, "lilac");
                    m.Sphere("Flower", 0.45f, x, topY + 0.95f, 0, "peach");
                    break;
            }
        }
    }

    internal static void Chair(ModelDraft m)
    {
        // A stool is the same seat and legs without the posts, back and slat.
        bool stool = m.Count(0, 3) == 3;
        float w = m.Range(1.5f, 1.8f), legH = m.Range(1.1f, 1.3f), y0 = -1.6f;
        float seatY = y0 + legH + 0.15f;
        m.Box("Seat", w, 0.3f, w, 0, seatY, 0, m.Tone("paleWood", "peach", "sage"));
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            m.Box("Leg", 0.24f, legH + 0.02f, 0.24f, sx * (w / 2 - 0.17f), y0 + legH / 2, sz * (w / 2 - 0.17f), "paleWood");
        }
        m.Box("Stretcher", w - 0.4f, 0.12f, 0.12f, 0, y0 + legH * 0.35f, -w / 2 + 0.17f, "paleWood");
        m.Box("Stretcher", w - 0.4f, 0.12f, 0.12f, 0, y0 + legH * 0.35f, w / 2 - 0.17f, "paleWood");
        if (!stool)
        {
            float backH = m.Range(1.1f, 1.4f);
            // The posts rise from the seat's upper face, seatY + 0.15, directly above the rear
            // legs. The back and slat are measured from that same level, so they follow the drawn
            // backH.
            m.Box("Post", 0.24f, backH, 0.24f, -w / 2 + 0.17f, seatY + 0.15f + backH / 2, w / 2 - 0.17f, "paleWood");
            m.Box("Post", 0.24f, backH, 0.24f, w / 2 - 0.17f, seatY + 0.15f + backH / 2, w / 2 - 0.17f, "paleWood");
            m.Box("Back", w, m.Range(0.45f, 0.6f), 0.3f, 0, seatY + 0.15f + backH - 0.25f, w / 2 - 0.17f, m.Tone("paleWood", "peach"));
            m.Box("Slat", w - 0.5f, 0.14f, 0.1f, 0, seatY + 0.15f + backH * 0.45f, w / 2 - 0.17f, "paleWood");
        }
        if (m.Count(0, 1) == 1)
        {
            // Shifted forward by 0.1 so that its rear edge stays clear of the back: at w = 1.5 it
            // ends at z = 0.425 and the back begins at 0.43.
            m.Plate("Cushion", w * 0.8f, 0.26f, w * 0.7f, 0, seatY + 0.27f, -0.1f, "lilac");
        }
    }

    internal static void Lamp(ModelDraft m)
    {
        float y0 = -1.7f, h = m.Range(1.7f, 2.1f);
        m.Plate("Rug", 2.6f, 0.3f, 2.2f, 0, y0 + 0.15f, 0, "lilac");
        m.Cylinder("Foot", 1.2f, 0.3f, 0, y0 + 0.44f, 0, "stone");
        // The foot's upper face is at y0 + 0.59, so 0.58 sets the pole slightly into it. The
        // pole's upper end, y0 + 0.58 + h, is the level from which the shade and finial are
        // placed.
        m.Cylinder("Pole", 0.16f, h, 0, y0 + 0.58f + h / 2, 0, "blueGrey");
        float shadeD = m.Range(1.4f, 1.7f);
        bool drum = m.Count(0, 1) == 1;
        // Drawn once and kept, because the two-part shade must have one colour throughout.
        string tone = m.Tone("peach", "cream", "lilac");
        if (drum)
        {
            m.Cylinder("Shade", shadeD, 0.8f, 0, y0 + 0.58f + h + 0.3f, 0, tone);
        }
        else
        {
            m.Cylinder("Shade", shadeD, 0.45f, 0, y0 + 0.58f + h + 0.1f, 0, tone);
            m.Cylinder("ShadeTop", shadeD * 0.72f, 0.45f, 0, y0 + 0.58f + h + 0.52f, 0, tone);
        }
        // The two-part shade ends 0.745 above the pole and the drum 0.7, so the finial's height
        // depends on the form for it to sit partly sunk in either.
        m.Sphere("Finial", 0.3f, 0, y0 + 0.58f + h + (drum ? 0.75f : 0.8f), 0, "sand");
        m.Cylinder("SideTable", 1.0f, 0.3f, 1.05f, y0 + 0.88f, -0.3f, "paleWood");
        m.Cylinder("TableLeg", 0.2f, 0.6f, 1.05f, y0 + 0.58f, -0.3f, "paleWood");
        m.Box("Book", 0.6f, 0.28f, 0.45f, 1.05f, y0 + 1.17f, -0.3f, "mintGrey");
    }

    internal static void Bookshelf(ModelDraft m)
    {
        float w = m.Range(2.3f, 2.8f), h = m.Range(2.6f, 3.0f), d = 0.75f, y0 = -1.6f;
        m.Box("Back", w, h, 0.12f, 0, y0 + h / 2, d / 2 - 0.06f, "paleWood");
        m.Box("SideLeft", 0.3f, h, d, -w / 2, y0 + h / 2, 0, "paleWood");
        m.Box("SideRight", 0.3f, h, d, w / 2, y0 + h / 2, 0, "paleWood");
        int shelves = m.Count(2, 3);
        // Draws one board more than there are bays, since the bottom and top count too. With h =
        // 2.8 and two bays the boards lie 0.14, 1.4 and 2.66 above y0.
        for (int s = 0; s <= shelves; s++)
        {
            float sy = y0 + 0.14f + (h - 0.28f) * s / shelves;
            m.Box("Shelf", w - 0.3f, 0.28f, d, 0, sy, 0, "sand");
            // The highest board closes the case, so no books are placed on it.
            if (s == shelves)
            {
                break;
            }
            float gap = (h - 0.28f) / shelves;
            int books = m.Count(2, 4);
            float x = -w / 2 + 0.25f;
            // The shelf can fill up before the drawn number is reached. At w = 2.3 books start at
            // x = -0.9 and x must stay below 0.6, so books 0.5 wide with gaps of 0.2 start at
            // -0.9, -0.2 and 0.5, and a fourth is dropped. The 0.55 margin allows for the widest
            // book.
            for (int b = 0; b < books && x < w / 2 - 0.55f; b++)
            {
                float bw = m.Range(0.34f, 0.5f), bh = m.Range(0.5f, gap - 0.35f);
                m.Box("Book", bw, bh, d * 0.7f, x + bw / 2, sy + 0.14f + bh / 2 - 0.01f, -0.05f, m.Tone("peach", "sky", "lilac", "mintGrey", "sage"));
                x += bw + m.Range(0.06f, 0.2f);
            }
        }
        if (m.Count(0, 1) == 1)
        {
            m.Cylinder("Plant", 0.5f, 0.45f, w / 2 - 0.45f, y0 + h + 0.22f - 0.02f, 0, "sage");
        }
    }

    internal static void Sofa(ModelDraft m)
    {
        float y0 = -1.3f, l = m.Range(2.8f, 3.2f), d = 1.3f;
        string tone = m.Tone("lilac", "sky", "peach", "mintGrey");
        m.Box("Base", l, 0.6f, d, 0, y0 + 0.4f, 0, tone);
        foreach (float x in new[] { -l / 2 + 0.2f, l / 2 - 0.2f })
        {
            m.Box("Foot", 0.2f, 0.1f, 0.2f, x, y0 + 0.05f, -d / 2 + 0.2f, "paleWood");
            m.Box("Foot", 0.2f, 0.1f, 0.2f, x, y0 + 0.05f, d / 2 - 0.2f, "paleWood");
        }
        m.Box("Backrest", l, 0.9f, 0.4f, 0, y0 + 1.1f, d / 2 - 0.2f, tone);
        m.Box("Arm", 0.4f, 0.5f, d, -l / 2 + 0.2f, y0 + 0.93f, 0, tone);
        m.Box("Arm", 0.4f, 0.5f, d, l / 2 - 0.2f, y0 + 0.93f, 0, tone);
        int seats = m.Count(2, 3);
        for (int i = 0; i < seats; i++)
        {
            // The arms take 0.4 at each end, and the cushions share the remaining l - 0.8. With l
            // = 3 and two seats each share is 1.1 and the centres are -0.55 and 0.55; the 0.06
            // taken off each cushion leaves a visible seam.
            float sw = (l - 0.8f) / seats;
            m.Plate("Cushion", sw - 0.06f, 0.3f, d - 0.45f, -l / 2 + 0.4f + sw * (i + 0.5f), y0 + 0.84f, -0.2f, "cream");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Box("Pillow", 0.5f, 0.5f, 0.2f, -l / 2 + 0.75f, y0 + 1.2f, d / 2 - 0.5f, "peach", new Vector3(0, 0, 15));
        }
    }

    internal static void Bed(ModelDraft m)
    {
        // The bed lies along x with its head at negative x, so l runs sideways and w runs in
        // depth.
        float y0 = -1.3f, l = m.Range(2.8f, 3.2f), w = m.Range(1.7f, 2.0f);
        m.Box("Frame", l, 0.45f, w, 0, y0 + 0.42f, 0, "paleWood");
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            m.Box("Leg", 0.2f, 0.22f, 0.2f, sx * (l / 2 - 0.15f), y0 + 0.1f, sz * (w / 2 - 0.15f), "paleWood");
        }
        m.Plate("Mattress", l - 0.15f, 0.34f, w - 0.1f, 0, y0 + 0.8f, 0, "cream");
        m.Box("Headboard", 0.3f, 1.4f, w, -l / 2 - 0.1f, y0 + 0.9f, 0, "paleWood");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Footboard", 0.3f, 0.8f, w, l / 2 + 0.1f, y0 + 0.6f, 0, "paleWood");
        }
        m.Plate("Pillow", 0.6f, 0.26f, w * 0.7f, -l / 2 + 0.45f, y0 + 1.08f, 0, "sky");
        // The blanket covers -0.125 l to 0.425 l, which stops short of the pillow even at the
        // smallest l. It is 0.1 wider than the mattress, so it overhangs both sides.
        m.Plate("Blanket", l * 0.55f, 0.26f, w, l * 0.15f, y0 + 1.05f, 0, m.Tone("lilac", "peach", "mintGrey"));
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Teddy", 0.5f, 0.1f, y0 + 1.35f, -0.3f, "sand");
        }
    }

    internal static void Teapot(ModelDraft m)
    {
        float y0 = -1.4f, d = m.Range(1.7f, 2.2f);
        // Sets the tray's upper face exactly at y0, the level on which the pot, cup and sugar bowl
        // stand.
        m.Plate("Tray", 3.0f, 0.28f, 2.2f, 0, y0 - 0.14f, 0, "stone");
        string tone = m.Tone("sky", "lilac", "cream", "peach");
        m.Cylinder("Foot", d * 0.6f, 0.2f, 0, y0 + 0.1f, 0, tone);
        m.Sphere("Pot", d, 0, y0 + d * 0.48f, 0, tone);
        // Heights on the pot are fractions of d, so the lid, knob, spout and handle keep their
        // place on the sphere as its size varies. The pot's highest point is 0.98 d, which the lid
        // covers.
        m.Cylinder("Lid", d * 0.5f, 0.25f, 0, y0 + d * 0.95f, 0, tone);
        m.Sphere("Knob", 0.32f, 0, y0 + d * 0.95f + 0.2f, 0, "sand");
        m.Cylinder("Spout", 0.3f, 0.9f, d * 0.5f + 0.2f, y0 + d * 0.6f, 0, tone, new Vector3(0, 0, -50));
        m.Box("Handle", 0.2f, 0.8f, 0.2f, -d / 2 - 0.1f, y0 + d * 0.52f, 0, tone);
        m.Cylinder("Cup", 0.5f, 0.4f, 1.15f, y0 + 0.2f, -0.7f, "cream");
        if (m.Count(0, 1) == 1)
        {
            m.Cylinder("Sugar", 0.6f, 0.5f, -1.1f, y0 + 0.25f, -0.6f, tone);
            m.Sphere("SugarLid", 0.4f, -1.1f, y0 + 0.55f, -0.6f, tone);
        }
    }

    internal static void Piano(ModelDraft m)
    {
        float y0 = -1.5f, l = m.Range(2.6f, 3.0f);
        m.Box("Case", l, 1.6f, 0.8f, 0, y0 + 0.95f, 0.3f, m.Tone("blueGrey", "paleWood", "stone"));
        // The key bed starts at the legs' upper ends, 0.7 above y0, and runs 0.05 into the case's
        // front face at z = -0.1, so it looks attached.
        m.Box("KeyBed", l - 0.2f, 0.3f, 0.6f, 0, y0 + 0.85f, -0.35f, "cream");
        m.Box("Keys", l - 0.4f, 0.06f, 0.4f, 0, y0 + 1.02f, -0.4f, "cream");
        m.Box("Leg", 0.26f, 0.7f, 0.26f, -l / 2 + 0.25f, y0 + 0.35f, -0.5f, "stone");
        m.Box("Leg", 0.26f, 0.7f, 0.26f, l / 2 - 0.25f, y0 + 0.35f, -0.5f, "stone");
        m.Box("Plinth", l, 0.15f, 0.8f, 0, y0 + 0.075f, 0.3f, "stone");
        m.Box("MusicStand", 0.9f, 0.5f, 0.06f, 0, y0 + 1.5f, -0.13f, "sand");
        m.Box("Bench", 1.1f, 0.3f, 0.5f, 0, y0 + 0.6f, -1.2f, "paleWood");
        m.Box("BenchLeg", 0.2f, 0.45f, 0.4f, -0.4f, y0 + 0.22f, -1.2f, "paleWood");
        m.Box("BenchLeg", 0.2f, 0.45f, 0.4f, 0.4f, y0 + 0.22f, -1.2f, "paleWood");
        if (m.Count(0, 1) == 1)
        {
            m.Cylinder("Candle", 0.3f, 0.5f, l / 2 - 0.3f, y0 + 2.0f, 0.3f, "sand");
        }
    }

    internal static void Stove(ModelDraft m)
    {
        float y0 = -1.5f, w = m.Range(1.9f, 2.3f);
        m.Box("Body", w, 1.6f, 1.3f, 0, y0 + 0.8f, 0, m.Tone("cream", "sky", "mintGrey"));
        // The body's front face is at z = -0.65, and the door's back touches it. The handle,
        // window and towel use more negative z in turn so that each shows in front of the door.
        m.Box("OvenDoor", w * 0.8f, 0.8f, 0.08f, 0, y0 + 0.6f, -0.69f, "stone");
        m.Box("Handle", w * 0.6f, 0.08f, 0.1f, 0, y0 + 1.05f, -0.76f, "blueGrey");
        m.Box("Hob", w, 0.3f, 1.3f, 0, y0 + 1.73f, 0, "stone");
        m.Box("Splash", w, 0.5f, 0.3f, 0, y0 + 2.1f, 0.5f, m.Tone("cream", "sky"));
        m.Cylinder("Pan", 0.8f, 0.3f, -w / 4, y0 + 2.02f, -0.15f, "blueGrey");
        // The pan's radius is 0.4 and this handle starts 0.35 from its centre, which joins them.
        // Both move with w / 4, as does the kettle on the other side.
        m.Box("PanHandle", 0.6f, 0.08f, 0.1f, -w / 4 - 0.65f, y0 + 2.1f, -0.15f, "stone");
        m.Cylinder("Kettle", 0.6f, 0.55f, w / 4, y0 + 2.15f, -0.15f, "peach");
        m.Sphere("KettleLid", 0.36f, w / 4, y0 + 2.45f, -0.15f, "peach");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Window", w * 0.5f, 0.35f, 0.06f, 0, y0 + 0.65f, -0.74f, "sky");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Box("Towel", 0.4f, 0.5f, 0.06f, w / 2 - 0.35f, y0 + 0.85f, -0.77f, "lilac");
        }
    }
}
