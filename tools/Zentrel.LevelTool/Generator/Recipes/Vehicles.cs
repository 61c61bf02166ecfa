/*
 * Builds toy-like vehicle models out of primitive parts: each recipe adds named boxes, cylinders,
 * spheres, wedges or plates to the ModelDraft it is given and returns nothing. Sizes come first
 * and then the centre position, with x running to the front, y up and z across. A recipe fixes a
 * low reference height, draws its sizes, style and tones from the draft, then derives each part's
 * position from the parts below it. Neighbouring parts usually overlap by a few hundredths so that
 * no gap shows. The class holds no changing state, so recipes can run in any order; the wheeled
 * ones share Axle.
 */
using System.Numerics;

namespace Zentrel.LevelTool.Generator.Recipes;

/// <summary>Things on wheels, rails, water and in the air. Each stands on its wheels, hull or stand at the bottom.</summary>
internal static class Vehicles
{
    /// <summary>
    /// Rotations are in degrees. A cylinder stands upright by default; a quarter turn about x lays
    /// its axis along z, which suits wheels, reels and portholes on the side of a body.
    /// </summary>
    internal static readonly Vector3 Flat = new(90, 0, 0);
    /// <summary>
    /// A quarter turn about z lays a cylinder's axis along x, the direction of travel, for tanks,
    /// boilers, hulls and fuselages.
    /// </summary>
    internal static readonly Vector3 Sideways = new(0, 0, 90);

    /// <summary>A pair of wheels across the body at x, their outer faces at ±<paramref name="halfWidth"/>.</summary>
    internal static void Axle(ModelDraft m, float x, float y, float halfWidth, float d, float thick = 0.32f, string name = "Wheel")
    {
        // The centre is pulled in by half the thickness to keep the outer face at the half width.
        // With halfWidth 0.85 and thick 0.32 the wheel centres are at ±0.69 and the rod below is
        // 1.38 long, so its ends stop hidden inside the wheels.
        m.Cylinder(name, d, thick, x, y, -halfWidth + thick / 2, "stone", Flat);
        m.Cylinder(name, d, thick, x, y, halfWidth - thick / 2, "stone", Flat);
        // The axle between them, reaching into the body above.
        m.Cylinder("Axle", 0.22f, 2 * halfWidth - thick, x, y, 0, "blueGrey", Flat);
    }

    /// <summary>
    /// Style 0 has a long cabin and perhaps a roof rack, style 1 a short cabin and a trunk, style 2
    /// a cabin set forward with a crate behind it. The styles are told apart only by the cabin
    /// ratios and the branch further down, so a new style needs both.
    /// </summary>
    internal static void Car(ModelDraft m)
    {
        int style = m.Count(0, 2);
        float l = m.Range(2.9f, 3.3f), w = m.Range(1.3f, 1.5f), d = m.Range(0.62f, 0.75f), y0 = -1.3f;
        // The body's underside lies at wheel-centre height, y0 + d / 2, so the upper half of the
        // 0.22 rod sits inside the body. Here top is the body's upper face, from which cabin, hood
        // and cargo are measured.
        float bodyH = m.Range(0.5f, 0.62f), bodyY = y0 + d / 2 + bodyH / 2, top = bodyY + bodyH / 2;
        string tone = m.Tone("sky", "peach", "lilac", "mintGrey");
        m.Box("Body", l, bodyH, w, 0, bodyY, 0, tone);
        float cabL = style == 0 ? l * 0.55f : l * 0.42f, cabH = m.Range(0.5f, 0.62f);
        float cabX = style == 0 ? -l * 0.12f : style == 1 ? -l * 0.02f : l * 0.1f;
        // Subtracting 0.02 sinks the cabin slightly into the body. The hood, trunk and crate
        // offsets do the same: a 0.3 high hood centred at top + 0.13 starts at top - 0.02.
        m.Box("Cabin", cabL, cabH, w * 0.9f, cabX, top + cabH / 2 - 0.02f, 0, "cream");
        m.Box("Hood", l * 0.24f, 0.3f, w * 0.92f, l / 2 - l * 0.12f - 0.03f, top + 0.13f, 0, tone);
        if (style == 1)
        {
            m.Box("Trunk", l * 0.2f, 0.28f, w * 0.92f, -l / 2 + l * 0.1f + 0.03f, top + 0.12f, 0, tone);
        }
        else if (style == 2)
        {
            m.Box("Crate", 0.7f, 0.55f, w * 0.6f, -l / 2 + 0.55f, top + 0.26f, 0, "paleWood");
        }
        else if (m.Count(0, 1) == 1)
        {
            m.Box("RoofRack", cabL * 0.7f, 0.1f, w * 0.6f, cabX, top + cabH + 0.03f, 0, "paleWood");
        }
        m.Box("Windscreen", 0.06f, cabH * 0.7f, w * 0.75f, cabX + cabL / 2 + 0.02f, top + cabH / 2, 0, "sky");
        m.Box("Bumper", 0.18f, 0.22f, w * 0.95f, l / 2 + 0.07f, bodyY - bodyH * 0.2f, 0, "stone");
        m.Box("Bumper", 0.18f, 0.22f, w * 0.95f, -l / 2 - 0.07f, bodyY - bodyH * 0.2f, 0, "stone");
        m.Sphere("Light", 0.2f, l / 2 + 0.02f, bodyY + 0.08f, w * 0.32f, "sand");
        m.Sphere("Light", 0.2f, l / 2 + 0.02f, bodyY + 0.08f, -w * 0.32f, "sand");
        // The extra 0.15 makes the wheels stand out from the body sides. At the default thickness
        // of 0.32 their inner 0.17 stays sunk in the body.
        Axle(m, l / 2 - 0.62f, y0 + d / 2, w / 2 + 0.15f, d);
        Axle(m, -l / 2 + 0.62f, y0 + d / 2, w / 2 + 0.15f, d);
    }

    /// <summary>
    /// The cab fills the front cabL of the chassis and the load the remaining loadL, so the total
    /// length is their sum and the two never share space. Style picks a closed box, a lying tank or
    /// a row of crates.
    /// </summary>
    internal static void Truck(ModelDraft m)
    {
        int style = m.Count(0, 2);
        float w = m.Range(1.3f, 1.5f), y0 = -1.4f, d = 0.7f;
        float cabL = m.Range(0.9f, 1.1f), loadL = m.Range(1.8f, 2.2f), l = cabL + loadL;
        float chassisY = y0 + d / 2 + 0.12f;
        m.Box("Chassis", l, 0.34f, w, 0, chassisY, 0, "stone");
        // Half the chassis height is 0.17, which makes top its upper face. Changing the 0.34
        // height means changing this too, or everything above will float or sink.
        float cabX = l / 2 - cabL / 2, top = chassisY + 0.17f;
        m.Box("Cab", cabL, 1.1f, w, cabX, top + 0.53f, 0, m.Tone("peach", "sky", "mintGrey"));
        m.Box("Window", 0.06f, 0.4f, w * 0.75f, cabX + cabL / 2 + 0.02f, top + 0.75f, 0, "sky");
        m.Box("Bumper", 0.16f, 0.24f, w * 0.95f, l / 2 + 0.07f, chassisY, 0, "blueGrey");
        float loadX = -l / 2 + loadL / 2;
        if (style == 0)
        {
            // Taking 0.08 off the length leaves a gap of 0.04 behind the cab and the same setback
            // at the tail.
            m.Box("Load", loadL - 0.08f, 1.3f, w, loadX, top + 0.63f, 0, m.Tone("cream", "sand", "lilac"));
        }
        else if (style == 1)
        {
            m.Cylinder("Tank", 1.1f, loadL - 0.15f, loadX, top + 0.55f, 0, m.Tone("cream", "blueGrey"), Sideways);
            // The round tank meets the chassis only along a line, so this block rises 0.18 above
            // the deck and wraps its lowest part to make it look supported.
            m.Box("Saddle", 0.3f, 0.2f, w * 0.7f, loadX, top + 0.08f, 0, "stone");
        }
        else
        {
            int crates = m.Count(2, 3);
            for (int i = 0; i < crates; i++)
            {
                // Splits the load bed into equal slots and puts a crate in the middle of each.
                // With loadL 2 and two crates the centres are 0.5 behind and 0.5 ahead of loadX.
                float cx = loadX - loadL / 2 + loadL * (i + 0.5f) / crates;
                float s = m.Range(0.55f, Math.Min(0.8f, loadL / crates - 0.06f));
                m.Box("Crate", s, s, w * 0.75f, cx, top + s / 2 - 0.02f, 0, m.Tone("paleWood", "sand", "cream"));
            }
        }
        int axles = m.Count(2, 3);
        for (int a = 0; a < axles; a++)
        {
            // Spreads the axles evenly between points 0.5 from either end. For l = 3 and three
            // axles x is 1, 0 and -1. At least two axles are required, since one would divide by
            // zero.
            float x = l / 2 - 0.5f - (l - 1.0f) * a / (axles - 1);
            Axle(m, x, y0 + d / 2, w / 2 + 0.15f, d);
        }
    }

    /// <summary>
    /// Stacks skirt, body, optional upper deck and roof, with top moving up as the stack grows. The
    /// windows go on the -z side and the door on the +z side.
    /// </summary>
    internal static void Bus(ModelDraft m)
    {
        bool decker = m.Count(0, 1) == 1;
        float l = m.Range(3.0f, 3.4f), w = m.Range(1.2f, 1.4f), y0 = -1.5f, d = 0.66f;
        // The skirt starts 0.05 above the wheel centres, low enough for the axle rod, whose radius
        // is 0.11, to reach into it.
        float lowH = decker ? 0.95f : m.Range(1.2f, 1.45f), y = y0 + d / 2 + 0.05f;
        string tone = m.Tone("sand", "peach", "sky");
        m.Box("Skirt", l, 0.3f, w, 0, y + 0.15f, 0, "stone");
        m.Box("Body", l, lowH, w, 0, y + 0.3f + lowH / 2 - 0.02f, 0, tone);
        float top = y + 0.3f + lowH - 0.02f;
        if (decker)
        {
            // Shortened by 4% and moved back by 2% of the length, the upper deck stays flush at
            // the rear and is set back only at the front.
            m.Box("Upper", l * 0.96f, 0.9f, w, -l * 0.02f, top + 0.45f - 0.02f, 0, tone);
            // The deck is 0.9 high but sunk by 0.02, so the new upper face is 0.88 higher. Roof
            // and windows use the updated value, which puts a double-decker's windows on the upper
            // deck.
            top += 0.88f;
        }
        m.Box("Roof", l * 0.92f, 0.32f, w * 0.9f, 0, top + 0.14f, 0, "cream");
        int windows = m.Count(3, 4);
        for (int i = 0; i < windows; i++)
        {
            // Each window is centred in an equal share of the length and is 0.2 narrower than that
            // share. With l = 3 and three windows they are 0.8 wide at x = -1, 0 and 1.
            float x = -l / 2 + l * (i + 0.5f) / windows;
            m.Box("Window", l / windows - 0.2f, 0.32f, 0.06f, x, top - 0.3f, -w / 2 - 0.02f, "sky");
        }
        m.Box("Door", 0.45f, lowH * 0.75f, 0.06f, l / 2 - 0.45f, y + 0.3f + lowH * 0.4f, w / 2 + 0.02f, "paleWood");
        m.Box("Front", 0.08f, 0.45f, w * 0.8f, l / 2 + 0.03f, y + 0.3f + lowH * 0.65f, 0, "sky");
        Axle(m, l / 2 - 0.62f, y0 + d / 2, w / 2 + 0.14f, d);
        Axle(m, -l / 2 + 0.62f, y0 + d / 2, w / 2 + 0.14f, d);
    }

    /// <summary>
    /// Both variants share the frame and three axles. Only a draw of 2 gives the diesel, with its
    /// box hood and grille; 0 and 1 give the steam engine.
    /// </summary>
    internal static void Locomotive(ModelDraft m)
    {
        bool diesel = m.Count(0, 2) == 2;
        float y0 = -1.4f, w = m.Range(1.1f, 1.3f), d = 0.62f;
        float frameY = y0 + d / 2 + 0.1f;
        m.Box("Frame", 3.1f, 0.34f, w, 0, frameY, 0, "stone");
        float top = frameY + 0.17f;
        string tone = m.Tone("blueGrey", "sage", "lilac", "peach");
        if (diesel)
        {
            m.Box("Hood", 2.0f, 0.9f, w * 0.8f, 0.45f, top + 0.43f, 0, tone);
            m.Box("Cab", 0.95f, 1.3f, w, -1.0f, top + 0.63f, 0, "cream");
            m.Box("CabRoof", 1.1f, 0.14f, w + 0.1f, -1.0f, top + 1.3f, 0, "stone");
            m.Box("Grille", 0.08f, 0.5f, w * 0.6f, 1.47f, top + 0.45f, 0, "stone");
        }
        else
        {
            float boilerD = m.Range(0.85f, 1.0f);
            m.Cylinder("Boiler", boilerD, 1.75f, 0.55f, top + boilerD / 2 - 0.03f, 0, tone, Sideways);
            m.Box("Cab", 1.0f, 1.3f, w, -0.95f, top + 0.63f, 0, m.Tone("peach", "cream"));
            m.Box("CabRoof", 1.2f, 0.14f, w + 0.15f, -0.95f, top + 1.3f, 0, "stone");
            // The funnel is placed by its centre, so a taller one also reaches deeper. Even at the
            // shortest, 0.55, its foot is 0.045 below the boiler's crown.
            m.Cylinder("Funnel", 0.34f, m.Range(0.55f, 0.8f), 1.05f, top + boilerD + 0.2f, 0, "stone");
            if (m.Count(0, 1) == 1)
            {
                m.Sphere("Dome", 0.44f, 0.3f, top + boilerD - 0.02f, 0, "sand");
            }
            // The quarter turn about y swaps length and width, so the first size, w * 0.8, ends up
            // across the track.
            m.Wedge("Cowcatcher", w * 0.8f, 0.3f, 0.35f, 1.68f, frameY - 0.05f, 0, "blueGrey", new Vector3(0, 90, 0));
        }
        for (int a = 0; a < 3; a++)
        {
            Axle(m, 1.1f - 1.1f * a, y0 + d / 2, w / 2 + 0.14f, d);
        }
    }

    /// <summary>
    /// Two wheel sizes share one ground height: each axle is raised by its own radius. The cab is
    /// measured from the big wheels and the hood from the small ones, so either can change size
    /// without lifting off the ground.
    /// </summary>
    internal static void Tractor(ModelDraft m)
    {
        bool trailer = m.Count(0, 1) == 1;
        float y0 = -1.4f, w = m.Range(1.2f, 1.4f), big = m.Range(1.15f, 1.3f), small = 0.72f;
        // Moves the whole tractor forward to make room behind it. The hitch and trailer use fixed
        // x values that belong to this 0.55, so they must be adjusted along with it.
        float shift = trailer ? 0.55f : 0f;
        float hoodY = y0 + small / 2 + 0.35f;
        m.Box("Hood", 1.4f, 0.7f, w * 0.62f, 0.65f + shift, hoodY, 0, m.Tone("sage", "peach", "sky"));
        m.Box("Cab", 1.0f, 1.15f, w * 0.8f, -0.55f + shift, y0 + big / 2 + 0.5f, 0, "cream");
        m.Box("CabRoof", 1.2f, 0.14f, w, -0.55f + shift, y0 + big / 2 + 1.13f, 0, "stone");
        m.Cylinder("Exhaust", 0.14f, 0.6f, 0.95f + shift, hoodY + 0.62f, 0.12f, "stone");
        Axle(m, -0.55f + shift, y0 + big / 2, w / 2 + 0.32f, big, 0.36f, "BigWheel");
        Axle(m, 0.9f + shift, y0 + small / 2, w / 2 + 0.22f, small, 0.3f);
        if (trailer)
        {
            m.Box("Hitch", 0.7f, 0.14f, 0.2f, -1.25f, y0 + 0.55f, 0, "stone");
            m.Box("Trailer", 1.3f, 0.3f, w, -2.0f, y0 + 0.55f, 0, "paleWood");
            m.Box("Bale", 0.9f, 0.62f, w * 0.75f, -2.0f, y0 + 1.0f, 0, "sand");
            // These wheels have no rod between them; each reaches 0.03 into the trailer's side
            // instead. The centre height of 0.3 equals the radius, which rests them on y0.
            m.Cylinder("TrailerWheel", 0.6f, 0.26f, -2.0f, y0 + 0.3f, -w / 2 - 0.1f, "stone", Flat);
            m.Cylinder("TrailerWheel", 0.6f, 0.26f, -2.0f, y0 + 0.3f, w / 2 + 0.1f, "stone", Flat);
        }
    }

    /// <summary>
    /// Dimensions are mostly fixed, with length, basket and third axle left to chance. The ladder's
    /// height and reach are fitted closely around the cab and siren.
    /// </summary>
    internal static void FireEngine(ModelDraft m)
    {
        float y0 = -1.4f, w = 1.35f, d = 0.68f, l = m.Range(3.1f, 3.4f);
        float chassisY = y0 + d / 2 + 0.1f, top = chassisY + 0.17f;
        m.Box("Chassis", l, 0.34f, w, 0, chassisY, 0, "stone");
        m.Box("Cab", 1.0f, 1.05f, w, l / 2 - 0.5f, top + 0.5f, 0, "peach");
        // The length and the -0.52 centre work together: for any l the body ends 0.005 short of
        // the chassis tail and 0.045 behind the cab.
        m.Box("Body", l - 1.05f, 0.85f, w, -0.52f, top + 0.4f, 0, "peach");
        m.Box("Window", 0.06f, 0.38f, w * 0.75f, l / 2 + 0.02f, top + 0.75f, 0, "sky");
        m.Box("Siren", 0.3f, 0.16f, 0.5f, l / 2 - 0.5f, top + 1.08f, 0, "sky");
        m.Box("LadderBase", 0.5f, 0.3f, 0.5f, -0.2f, top + 0.97f, 0, "stone");
        // The underside at top + 1.09 clears the cab roof at top + 1.025, and the front end at x =
        // 0.8 stops before the siren, which begins at 0.9 or further forward.
        m.Box("Ladder", 2.4f, 0.12f, 0.5f, -0.4f, top + 1.15f, 0, "cream");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Basket", 0.5f, 0.4f, 0.6f, 0.85f, top + 1.4f, 0, "stone");
        }
        m.Cylinder("Reel", 0.5f, 0.3f, -l / 2 + 0.45f, top + 0.45f, -w / 2 - 0.12f, "cream", Flat);
        Axle(m, l / 2 - 0.55f, y0 + d / 2, w / 2 + 0.14f, d);
        Axle(m, -l / 2 + 0.6f, y0 + d / 2, w / 2 + 0.14f, d);
        if (m.Count(0, 1) == 1)
        {
            // This axle sits 0.7 ahead of the rear one. With wheels 0.68 across only 0.02 remains
            // between them, so a larger d would make them overlap.
            Axle(m, -l / 2 + 1.3f, y0 + d / 2, w / 2 + 0.14f, d);
        }
    }

    /// <summary>
    /// The serving hatch and awning are on the -z side. The roof carries a sign and a cone with one
    /// or two scoops.
    /// </summary>
    internal static void IceCreamVan(ModelDraft m)
    {
        float y0 = -1.4f, w = 1.4f, d = 0.64f, l = m.Range(2.9f, 3.2f);
        float bodyY = y0 + d / 2 + 0.7f;
        m.Box("Body", l, 1.4f, w, 0, bodyY, 0, m.Tone("cream", "sky", "mintGrey"));
        m.Box("Bonnet", 0.6f, 0.6f, w * 0.95f, l / 2 + 0.28f, y0 + d / 2 + 0.3f, 0, "peach");
        m.Box("Hatch", 1.2f, 0.55f, 0.06f, -0.3f, bodyY + 0.15f, -w / 2 - 0.02f, "sky");
        m.Box("Awning", 1.4f, 0.08f, 0.45f, -0.3f, bodyY + 0.5f, -w / 2 - 0.2f, "peach", new Vector3(-12, 0, 0));
        // This is the roof's upper face, half the 1.4 body height above its centre. The cone and
        // scoops are stacked from here, each sunk into the one below.
        float coneY = bodyY + 0.7f;
        m.Cylinder("ConeBase", 0.5f, 0.3f, -0.4f, coneY + 0.13f, 0, "sand");
        m.Sphere("Scoop", 0.62f, -0.4f, coneY + 0.5f, 0, m.Tone("peach", "lilac", "mintGrey"));
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Scoop", 0.5f, -0.4f, coneY + 0.9f, 0, m.Tone("cream", "lilac"));
        }
        m.Box("Sign", 0.9f, 0.4f, 0.3f, 0.8f, coneY + 0.18f, 0, "lilac");
        Axle(m, l / 2 - 0.6f, y0 + d / 2, w / 2 + 0.14f, d);
        Axle(m, -l / 2 + 0.6f, y0 + d / 2, w / 2 + 0.14f, d);
    }

    /// <summary>
    /// Has no wheels: the track stands on y0 and the bogies fill the space up to the body,
    /// overlapping both by 0.015.
    /// </summary>
    internal static void Tram(ModelDraft m)
    {
        float y0 = -1.6f, w = 1.2f, l = m.Range(3.1f, 3.4f);
        m.Box("Track", l + 0.3f, 0.34f, 1.6f, 0, y0 + 0.17f, 0, "stone");
        m.Box("Bogie", 0.9f, 0.35f, w * 0.9f, l / 2 - 0.75f, y0 + 0.5f, 0, "blueGrey");
        m.Box("Bogie", 0.9f, 0.35f, w * 0.9f, -l / 2 + 0.75f, y0 + 0.5f, 0, "blueGrey");
        float bodyH = m.Range(1.3f, 1.55f), bodyY = y0 + 0.66f + bodyH / 2;
        m.Box("Body", l, bodyH, w, 0, bodyY, 0, m.Tone("peach", "sand", "mintGrey"));
        m.Box("Roof", l * 0.9f, 0.22f, w * 0.85f, 0, bodyY + bodyH / 2 + 0.1f, 0, "cream");
        int windows = m.Count(3, 5);
        for (int i = 0; i < windows; i++)
        {
            m.Box("Window", l / windows - 0.18f, bodyH * 0.32f, 0.06f, -l / 2 + l * (i + 0.5f) / windows, bodyY + bodyH * 0.15f, -w / 2 - 0.02f, "sky");
        }
        m.Box("PoleBase", 0.4f, 0.2f, 0.4f, 0, bodyY + bodyH / 2 + 0.3f, 0, "stone");
        // Tilted by 30 degrees, the 1.0 long bar drops 0.25 and reaches back 0.43 from its centre.
        // That puts its lower end inside the pole base, so moving the centre or changing the angle
        // can detach it.
        m.Box("Pantograph", 1.0f, 0.08f, 0.08f, 0.3f, bodyY + bodyH / 2 + 0.55f, 0, "stone", new Vector3(0, 0, 30));
    }

    internal static void Digger(ModelDraft m)
    {
        float y0 = -1.5f, w = 1.5f;
        m.Box("Track", 2.4f, 0.5f, 0.42f, 0, y0 + 0.25f, -w / 2 + 0.21f, "stone");
        m.Box("Track", 2.4f, 0.5f, 0.42f, 0, y0 + 0.25f, w / 2 - 0.21f, "stone");
        // The tracks' inner faces are 1.08 - 0.42 = 0.66 apart at most visually, while the deck is
        // 1.0 wide, so it runs into both.
        m.Box("Deck", 2.2f, 0.3f, w - 0.5f, 0, y0 + 0.5f, 0, "blueGrey");
        m.Cylinder("Turntable", 1.1f, 0.2f, 0, y0 + 0.72f, 0, "stone");
        string tone = m.Tone("sand", "peach");
        m.Box("House", 1.6f, 0.7f, w * 0.9f, -0.25f, y0 + 1.15f, 0, tone);
        m.Box("Cab", 0.8f, 0.8f, w * 0.5f, 0.35f, y0 + 1.85f, -0.3f, "cream");
        float lift = m.Range(20f, 40f);
        // The boom hinges at the house's front face, x = 0.55 and 1.4 above the ground. Its centre
        // lies 0.75 along the lifted direction; at 30 degrees that is 0.65 forward and 0.375 up.
        // MathF needs radians, while the part's rotation takes degrees.
        float boomX = 0.55f + 0.75f * MathF.Cos(lift * MathF.PI / 180f), boomY = y0 + 1.4f + 0.75f * MathF.Sin(lift * MathF.PI / 180f);
        m.Box("Boom", 1.6f, 0.32f, 0.34f, boomX, boomY, 0.3f, tone, new Vector3(0, 0, lift));
        // A point 1.5 along the same line, just short of the boom's tip. The arm and bucket hang
        // from it, so they follow the lift but stay upright.
        float endX = 0.55f + 1.5f * MathF.Cos(lift * MathF.PI / 180f), endY = y0 + 1.4f + 1.5f * MathF.Sin(lift * MathF.PI / 180f);
        m.Box("Arm", 0.3f, 1.2f, 0.3f, endX + 0.05f, endY - 0.5f, 0.3f, tone);
        m.Wedge("Bucket", 0.5f, 0.45f, 0.55f, endX + 0.25f, endY - 1.15f, 0.3f, "stone", new Vector3(0, -90, 0));
        m.Box("Counterweight", 0.4f, 0.55f, w * 0.8f, -1.2f, y0 + 1.12f, 0, "stone");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Blade", 0.3f, 0.5f, w + 0.1f, 1.35f, y0 + 0.3f, 0, "stone");
            m.Box("BladeArm", 0.5f, 0.2f, 0.3f, 1.05f, y0 + 0.45f, 0, "stone");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Sphere("Beacon", 0.3f, 0.35f, y0 + 2.3f, -0.3f, "peach");
        }
    }

    /// <summary>
    /// Everything is placed around the fuselage axis at y. A draw of 2 gives two engines under the
    /// wings; otherwise a propeller goes on the nose.
    /// </summary>
    internal static void Plane(ModelDraft m)
    {
        bool jet = m.Count(0, 2) == 2;
        float l = m.Range(2.9f, 3.3f), d = m.Range(0.72f, 0.85f), y = -0.5f;
        m.Cylinder("Fuselage", d, l, 0, y, 0, m.Tone("cream", "sky"), Sideways);
        m.Sphere("Nose", d * 0.98f, l / 2, y, 0, "peach");
        float span = m.Range(3.0f, 3.4f);
        // Each wing is a separate half. Its length and centre put the root 0.05 inside the
        // fuselage's widest point and the tip 0.05 beyond span / 2.
        m.Box("Wing", 0.9f, 0.24f, span / 2 - d / 2 + 0.1f, 0.2f, y - 0.15f, -(span / 4 + d / 4), m.Tone("blueGrey", "peach", "lilac"));
        m.Box("Wing", 0.9f, 0.24f, span / 2 - d / 2 + 0.1f, 0.2f, y - 0.15f, span / 4 + d / 4, m.Tone("blueGrey", "peach", "lilac"));
        m.Box("TailWing", 0.6f, 0.26f, 1.4f, -l / 2 + 0.3f, y + 0.1f, 0, "blueGrey");
        m.Box("Fin", 0.7f, 0.75f, 0.26f, -l / 2 + 0.3f, y + d / 2 + 0.3f, 0, "blueGrey");
        if (jet)
        {
            m.Cylinder("Engine", 0.42f, 0.8f, 0.25f, y - 0.45f, -0.95f, "stone", Sideways);
            m.Cylinder("Engine", 0.42f, 0.8f, 0.25f, y - 0.45f, 0.95f, "stone", Sideways);
        }
        else
        {
            m.Box("Propeller", 0.08f, 1.1f, 0.18f, l / 2 + d / 2 - 0.02f, y, 0, "stone");
            m.Sphere("Spinner", 0.26f, l / 2 + d / 2 - 0.06f, y, 0, "stone");
        }
        // Struts down from the fuselage to the gear, so the plane stands on its wheels.
        float gearY = -1.55f + 0.2f;
        foreach (float z in new[] { -0.45f, 0.45f })
        {
            m.Box("Strut", 0.1f, y - gearY, 0.1f, 0.45f, (y + gearY) / 2, z * 0.8f, "stone");
            m.Cylinder("Gear", 0.4f, 0.2f, 0.45f, gearY, z, "stone", Flat);
        }
        // Shorter by 0.1 and centred 0.05 higher than the main struts, so the top stays on the
        // fuselage axis and only the foot rises, to end within the smaller tail wheel.
        m.Box("Strut", 0.1f, y - gearY - 0.1f, 0.1f, -l / 2 + 0.4f, (y + gearY) / 2 + 0.05f, 0, "stone");
        m.Cylinder("TailGear", 0.25f, 0.14f, -l / 2 + 0.4f, gearY + 0.05f, 0, "stone", Flat);
    }

    /// <summary>
    /// Builds upward from the skids at y0. Body heights depend on the drawn cabin diameter, so a
    /// larger cabin also raises the tail, engine and rotor.
    /// </summary>
    internal static void Helicopter(ModelDraft m)
    {
        float y0 = -1.5f;
        m.Box("Skid", 2.2f, 0.3f, 0.3f, 0, y0 + 0.15f, -0.6f, "stone");
        m.Box("Skid", 2.2f, 0.3f, 0.3f, 0, y0 + 0.15f, 0.6f, "stone");
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            m.Box("Leg", 0.3f, 0.4f, 1.5f, x, y0 + 0.45f, 0, "stone");
        }
        string tone = m.Tone("peach", "sky", "mintGrey", "lilac");
        float bodyD = m.Range(1.4f, 1.6f);
        m.Sphere("Cabin", bodyD, 0.1f, y0 + 0.5f + bodyD / 2, 0, tone);
        m.Box("Bubble", 0.5f, 0.6f, 0.8f, 0.1f + bodyD * 0.38f, y0 + 0.65f + bodyD / 2, 0, "sky");
        if (m.Count(0, 1) == 1)
        {
            m.Box("Door", 0.5f, 0.6f, 0.06f, -0.1f, y0 + 0.45f + bodyD / 2, -bodyD * 0.5f, "cream");
        }
        if (m.Count(0, 1) == 1)
        {
            m.Box("Step", 0.6f, 0.3f, 0.5f, 0.1f, y0 + 0.45f, -0.9f, "stone");
        }
        // The tail's front end lies 0.2 inside the back of the cabin at any diameter, because both
        // are measured from bodyD / 2.
        m.Cylinder("Tail", 0.5f, 1.8f, -bodyD / 2 - 0.6f, y0 + 0.7f + bodyD / 2, 0, tone, Sideways);
        m.Box("TailFin", 0.5f, 0.8f, 0.3f, -bodyD / 2 - 1.35f, y0 + 1.05f + bodyD / 2, 0, tone);
        m.Box("TailRotor", 0.08f, 0.8f, 0.1f, -bodyD / 2 - 1.35f, y0 + 1.1f + bodyD / 2, 0.19f, "stone");
        float mastY = y0 + 0.5f + bodyD;
        m.Box("Engine", 0.9f, 0.45f, 0.7f, -0.1f, mastY - 0.1f, 0, "cream");
        m.Cylinder("Mast", 0.3f, 0.4f, 0.1f, mastY + 0.2f, 0, "stone");
        float blade = m.Range(3.0f, 3.5f);
        // The two bars cross to form four blades. Their angle ranges keep them at least 20 degrees
        // apart, so they never fall on one line, and at least 10 degrees off the body's axes.
        m.Box("Rotor", blade, 0.06f, 0.22f, 0.1f, mastY + 0.42f, 0, "stone", new Vector3(0, m.Range(10f, 80f), 0));
        m.Box("Rotor", blade, 0.06f, 0.22f, 0.1f, mastY + 0.42f, 0, "stone", new Vector3(0, m.Range(100f, 170f), 0));
    }

    /// <summary>
    /// The variable y climbs with the build: it marks the top of the body, then the top of each
    /// nose disc. Later parts depend on this order.
    /// </summary>
    internal static void Rocket(ModelDraft m)
    {
        float d = m.Range(0.95f, 1.15f), h = m.Range(1.6f, 1.9f), y0 = -1.4f;
        m.Plate("Pad", 2.6f, 0.3f, 2.6f, 0, y0 - 0.3f, 0, "stone");
        m.Cylinder("Engine", d * 0.62f, 0.3f, 0, y0 - 0.05f, 0, "stone");
        string body = m.Tone("cream", "sky", "stone");
        bool stages = m.Count(0, 1) == 1;
        // A staged rocket splits the same total height h into a 45% lower part and a narrower
        // upper part, with a band covering the joint.
        float lower = stages ? h * 0.45f : h;
        m.Cylinder("Body", d, lower, 0, y0 + 0.1f + lower / 2, 0, body);
        float y = y0 + 0.1f + lower;
        if (stages)
        {
            m.Cylinder("Band", d + 0.06f, 0.2f, 0, y, 0, "blueGrey");
            m.Cylinder("Upper", d * 0.85f, h - lower, 0, y + (h - lower) / 2, 0, body);
            y += h - lower;
        }
        // The window must sit on the surface of whichever cylinder is on top. The upper stage is
        // 0.85 d wide, hence the radius factor 0.425 in place of 0.5; for d = 1 the centre is at z
        // = -0.445 or -0.52.
        m.Cylinder("Window", 0.42f, 0.06f, 0, y - 0.45f, -d * (stages ? 0.425f : 0.5f) - 0.02f, "sky", Flat);
        string tone = m.Tone("peach", "lilac");
        float[] steps = [0.8f, 0.58f, 0.36f];
        foreach (float f in steps)
        {
            // Three shrinking discs imitate a cone. Each is 0.3 high but y rises by only 0.28, so
            // they overlap by 0.02.
            m.Cylinder("Nose", d * f, 0.3f, 0, y + 0.14f, 0, tone);
            y += 0.28f;
        }
        m.Sphere("Tip", d * 0.32f, 0, y + 0.04f, 0, tone);
        int fins = m.Count(3, 4);
        for (int i = 0; i < fins; i++)
        {
            // Fins are spaced evenly from +z. With four of them one lands on the window's side,
            // but it ends at y0 + 0.9, below the window.
            float a = MathF.PI * 2 * i / fins + MathF.PI / 2;
            float x = MathF.Cos(a) * (d / 2 + 0.28f), z = MathF.Sin(a) * (d / 2 + 0.28f);
            // Turning by -a points the fin's long side outward, as a positive turn about y carries
            // x towards -z. At 0.28 beyond the radius, a 0.62 long fin still reaches 0.03 into the
            // body.
            m.Box("Fin", 0.62f, 0.9f, 0.26f, x, y0 + 0.45f, z, "blueGrey", new Vector3(0, -a * 180 / MathF.PI, 0));
        }
    }

    /// <summary>
    /// Draws of 1 and 2 give a sailing boat, 0 a motor boat. The hull dips 0.025 into the water
    /// plate.
    /// </summary>
    internal static void Boat(ModelDraft m)
    {
        bool sail = m.Count(0, 2) > 0;
        float l = m.Range(2.6f, 3.0f), w = m.Range(1.15f, 1.3f), y = -1.0f;
        m.Plate("Water", l + 1.0f, 0.3f, w + 1.1f, 0.2f, y - 0.5f, 0, "sky");
        m.Box("Hull", l, 0.75f, w, 0, y, 0, m.Tone("blueGrey", "peach", "cream"));
        m.Wedge("Bow", 0.72f, 0.75f, w * 0.5f, l / 2 + 0.35f, y, -w / 4, "blueGrey", new Vector3(0, 180, 0));
        m.Wedge("Bow", 0.72f, 0.75f, w * 0.5f, l / 2 + 0.35f, y, w / 4, "blueGrey");
        float cabinL = m.Range(0.8f, 1.1f);
        // With a sail the cabin moves to 0.2 from the stern, which keeps it behind the mast;
        // without one it sits near the middle and carries the bridge and stack.
        float cabinX = sail ? -l / 2 + cabinL / 2 + 0.2f : -0.2f;
        m.Box("Cabin", cabinL, 0.65f, w * 0.72f, cabinX, y + 0.68f, 0, "cream");
        m.Box("Porthole", 0.3f, 0.26f, 0.06f, cabinX, y + 0.72f, -w * 0.36f - 0.02f, "sky");
        if (sail)
        {
            float mastH = m.Range(1.8f, 2.1f), mastX = m.Range(0.25f, 0.45f);
            m.Cylinder("Mast", 0.16f, mastH, mastX, y + 0.36f + mastH / 2, 0, "paleWood");
            float sailH = mastH * 0.75f;
            m.Box("Sail", 0.9f, sailH, 0.06f, mastX - 0.53f, y + 0.5f + sailH / 2, 0, m.Tone("cream", "peach"));
            m.Box("Jib", 0.7f, sailH * 0.7f, 0.06f, mastX + 0.42f, y + 0.45f + sailH * 0.35f, 0, "cream");
            m.Box("Flag", 0.4f, 0.22f, 0.04f, mastX + 0.28f, y + 0.36f + mastH - 0.12f, 0, "peach");
        }
        else
        {
            m.Box("Bridge", cabinL * 0.8f, 0.5f, w * 0.6f, cabinX - 0.05f, y + 1.25f, 0, m.Tone("peach", "sky"));
            m.Cylinder("Stack", 0.32f, 0.6f, cabinX - 0.15f, y + 1.75f, 0, "stone");
            m.Box("Flag", 0.35f, 0.2f, 0.04f, cabinX - 0.15f + 0.18f, y + 2.0f, 0, "peach");
            m.Box("Crate", 0.5f, 0.4f, 0.5f, l / 2 - 0.5f, y + 0.57f, 0, "paleWood");
        }
    }

    internal static void Submarine(ModelDraft m)
    {
        float y = -0.6f, l = m.Range(3.0f, 3.3f), d = m.Range(1.0f, 1.2f);
        m.Plate("Seabed", 3.4f, 0.3f, 2.2f, 0, -1.65f, 0, "sand");
        m.Box("Cradle", 0.5f, 0.7f, 0.8f, -0.7f, -1.2f, 0, "stone");
        m.Box("Cradle", 0.5f, 0.7f, 0.8f, 0.7f, -1.2f, 0, "stone");
        string tone = m.Tone("peach", "sand", "mintGrey");
        // The hull tube is shortened by d because the round ends add length. For l = 3.2 and d =
        // 1.1 it is 2.1 long, and the bow sphere, centred at x = 1.05, brings the front to 1.6.
        m.Cylinder("Hull", d, l - d, 0, y, 0, tone, Sideways);
        m.Sphere("Bow", d, (l - d) / 2, y, 0, tone);
        m.Sphere("Stern", d * 0.9f, -(l - d) / 2, y, 0, tone);
        m.Box("Tower", 0.9f, 0.6f, 0.5f, 0.1f, y + d / 2 + 0.22f, 0, "cream");
        m.Cylinder("Periscope", 0.1f, 0.6f, 0.3f, y + d / 2 + 0.75f, 0, "stone");
        m.Box("Fin", 0.5f, 0.08f, 1.5f, -(l - d) / 2 - 0.1f, y, 0, "stone");
        // The stern sphere is only 0.9 d wide, so the hull ends 0.05 d short of -l / 2. The
        // propeller follows that point and sits against the tip.
        m.Box("Propeller", 0.08f, 0.7f, 0.16f, -l / 2 + d * 0.05f - 0.02f, y, 0, "stone");
        int ports = m.Count(2, 3);
        for (int i = 0; i < ports; i++)
        {
            m.Cylinder("Porthole", 0.28f, 0.06f, -0.6f + i * 0.6f, y + 0.1f, -d / 2 - 0.01f, "sky", Flat);
        }
    }

    internal static void Balloon(ModelDraft m)
    {
        float y0 = -1.6f;
        m.Plate("Field", 2.6f, 0.3f, 2.2f, 0, y0 + 0.15f, 0, "sage");
        m.Box("Basket", 0.9f, 0.7f, 0.9f, 0, y0 + 0.65f, 0, "paleWood");
        // Puts the envelope's lowest point at y0 + 1.6 whatever its diameter, so the burner and
        // the fixed-length ropes below still reach into it.
        float d = m.Range(1.9f, 2.2f), cy = y0 + 1.0f + 0.6f + d / 2;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            m.Box("Rope", 0.06f, 0.85f, 0.06f, sx * 0.38f, y0 + 1.38f, sz * 0.38f, "stone");
        }
        m.Cylinder("Burner", 0.7f, 0.3f, 0, y0 + 1.65f, 0, "stone");
        string a = m.Tone("peach", "lilac", "sky"), b = m.Tone("sand", "mintGrey", "cream");
        m.Sphere("Envelope", d, 0, cy, 0, a);
        // At 0.18 d below the centre the sphere is about 0.93 d wide, so a 0.97 d cylinder shows
        // as a thin raised band. For d = 2 it stands out by roughly 0.035.
        m.Cylinder("Stripe", d * 0.97f, 0.35f, 0, cy - d * 0.18f, 0, b);
        if (m.Count(0, 1) == 1)
        {
            m.Box("Sandbag", 0.3f, 0.3f, 0.3f, 0.6f, y0 + 0.45f, -0.2f, "sand");
        }
    }
}
