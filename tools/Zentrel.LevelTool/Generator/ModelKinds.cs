/*
 * Lists the object kinds that levels can be built from, and finds a kind again from a model's
 * name. Each row of the table pairs a name stem and a display noun with the part stems its models
 * must have and a recipe delegate, so nothing is laid out until a caller runs that delegate on a
 * ModelDraft. LevelGenerator.Build picks a row by its place in the table, which makes the order of
 * rows part of what a kind number means: a row put in the middle shifts every later kind, while
 * one added at the end leaves the earlier numbers alone. The lookup goes the other way, by stem
 * alone, and relies on the stems being distinct and not ending in a digit.
 */
using Zentrel.LevelTool.Generator.Recipes;

namespace Zentrel.LevelTool.Generator;

/// <summary>
/// The kinds of object the generator builds, each a small recipe over the part shapes. A recipe draws its
/// proportions, counts, tones, details and its build (a saloon or a pickup, a square or a round keep) from the
/// draft's seed, so two models of one kind differ in outline, not only in size. Models stand about 3.5 units
/// tall and wide around the origin, like the hand-made ones, each on its wheels, legs or a patch of ground.
/// </summary>
public static class ModelKinds
{
    /// <summary>Every kind: its model-name stem, its display noun, the parts it is not without, and its recipe.</summary>
    public static readonly IReadOnlyList<ModelKind> All =
    [
        new("Cottage", "Cottage", ["Garden", "Walls", "Door", "Window", "Fence"], Buildings.Cottage),
        new("Car", "Car", ["Body", "Cabin", "Hood", "Windscreen", "Bumper", "Wheel"], Vehicles.Car),
        new("Truck", "Truck", ["Chassis", "Cab", "Window", "Bumper", "Wheel"], Vehicles.Truck),
        new("Bus", "Bus", ["Body", "Roof", "Window", "Door", "Wheel"], Vehicles.Bus),
        new("Locomotive", "Engine", ["Frame", "Cab", "CabRoof", "Wheel"], Vehicles.Locomotive),
        new("Boat", "Boat", ["Water", "Hull", "Bow", "Cabin", "Flag"], Vehicles.Boat),
        new("Rocket", "Rocket", ["Pad", "Body", "Window", "Nose", "Tip", "Fin"], Vehicles.Rocket),
        new("Lighthouse", "Lighthouse", ["Rock", "Tower", "Gallery", "Lamp", "Cap", "Door"], Buildings.Lighthouse),
        new("Tree", "Tree", ["Ground", "Trunk", "Leaves"], Nature.Tree),
        new("Snowman", "Snowman", ["Base", "Middle", "Head", "Hat", "Nose", "Scarf"], Nature.Snowman),
        new("Robot", "Robot", ["Body", "Panel", "Arm", "Head", "Antenna"], Things.Robot),
        new("Table", "Table", ["Top"], Household.Table),
        new("Chair", "Chair", ["Seat", "Leg", "Stretcher"], Household.Chair),
        new("Cake", "Cake", ["Plate", "Tier", "Icing", "Candle", "Flame", "Cherry"], Food.Cake),
        new("Duck", "Duck", ["Pond", "Body", "Head", "Beak", "Tail", "Wing"], Animals.Duck),
        new("Turtle", "Turtle", ["Shell", "Belly", "Head", "Leg", "Tail"], Animals.Turtle),
        new("Cactus", "Cactus", ["Pot", "Stem", "Top", "ArmBase", "Arm"], Nature.Cactus),
        new("Mushroom", "Mushroom", ["Moss", "Stem", "Cap", "Dome", "Spot"], Nature.Mushroom),
        new("Tower", "Tower", ["Keep", "Gate", "Turret", "TurretRoof", "TurretTop", "Pole", "Flag"], Buildings.CastleTower),
        new("Tractor", "Tractor", ["Hood", "Cab", "CabRoof", "Exhaust", "BigWheel", "Wheel"], Vehicles.Tractor),
        new("Lamp", "Lamp", ["Foot", "Pole", "Shade", "Finial"], Household.Lamp),
        new("Bookshelf", "Bookshelf", ["Back", "SideLeft", "SideRight", "Shelf", "Book"], Household.Bookshelf),
        new("Plane", "Plane", ["Fuselage", "Nose", "Wing", "TailWing", "Fin", "Strut", "Gear"], Vehicles.Plane),
        new("Bridge", "Bridge", ["River", "Deck", "Pier", "Rail", "Lamp"], Things.Bridge),
        new("FireEngine", "Fire Engine", ["Chassis", "Cab", "Body", "Siren", "Ladder", "Wheel"], Vehicles.FireEngine),
        new("IceCreamVan", "Van", ["Body", "Hatch", "Awning", "Scoop", "Wheel"], Vehicles.IceCreamVan),
        new("Tram", "Tram", ["Track", "Bogie", "Body", "Roof", "Window", "Pantograph"], Vehicles.Tram),
        new("Digger", "Digger", ["Track", "House", "Cab", "Boom", "Arm", "Bucket"], Vehicles.Digger),
        new("Helicopter", "Helicopter", ["Skid", "Cabin", "Tail", "TailFin", "TailRotor", "Rotor"], Vehicles.Helicopter),
        new("Submarine", "Submarine", ["Hull", "Bow", "Tower", "Periscope", "Fin", "Propeller"], Vehicles.Submarine),
        new("Balloon", "Balloon", ["Basket", "Rope", "Burner", "Envelope", "Stripe"], Vehicles.Balloon),
        new("Windmill", "Windmill", ["Hill", "Tower", "Cap", "Hub", "Sail", "Door"], Buildings.Windmill),
        new("Barn", "Barn", ["Yard", "Walls", "RoofLeft", "RoofRight", "BigDoor", "Loft"], Buildings.Barn),
        new("Chapel", "Chapel", ["Nave", "RoofLeft", "Steeple", "Spire", "Clock", "Door"], Buildings.Chapel),
        new("Skyscraper", "Skyscraper", ["Plaza", "Tier", "Crown", "Antenna", "Lobby"], Buildings.Skyscraper),
        new("Igloo", "Igloo", ["Ice", "Dome", "Tunnel", "Door", "Chimney"], Buildings.Igloo),
        new("Tent", "Tent", ["Meadow", "Left", "Right", "Flap", "Pole", "Fire"], Buildings.Tent),
        new("Pagoda", "Pagoda", ["Base", "Floor", "Eave", "Finial", "Door"], Buildings.Pagoda),
        new("Well", "Well", ["Wall", "Post", "Winch", "RoofLeft", "Bucket"], Buildings.Well),
        new("Fountain", "Fountain", ["Basin", "Pool", "Column", "Bowl", "Spout"], Buildings.Fountain),
        new("Kennel", "Kennel", ["Lawn", "House", "RoofLeft", "Opening", "Bowl"], Buildings.Kennel),
        new("Treehouse", "Treehouse", ["Trunk", "Platform", "Hut", "Crown", "Ladder"], Buildings.Treehouse),
        new("PineTree", "Pine", ["Trunk", "Layer", "Needles", "Star"], Nature.PineTree),
        new("PalmTree", "Palm", ["Island", "Trunk", "Top", "Leaf", "Coconut"], Nature.PalmTree),
        new("Volcano", "Volcano", ["Land", "Slope", "Crater", "Smoke", "Lava"], Nature.Volcano),
        new("Pumpkin", "Pumpkin", ["Lobe", "Core", "Stalk", "Leaf"], Nature.Pumpkin),
        new("FlowerPot", "Flower Pot", ["Pot", "Rim", "Stem", "Bloom", "Leaf"], Nature.FlowerPot),
        new("Cat", "Cat", ["Body", "Head", "Ear", "Nose", "Tail"], Animals.Cat),
        new("Pig", "Pig", ["Body", "Head", "Snout", "Ear", "Leg", "Tail"], Animals.Pig),
        new("Owl", "Owl", ["Branch", "Body", "Head", "Eye", "Beak", "Wing"], Animals.Owl),
        new("Penguin", "Penguin", ["Foot", "Body", "Belly", "Head", "Beak", "Flipper"], Animals.Penguin),
        new("Elephant", "Elephant", ["Leg", "Body", "Head", "Ear", "Trunk", "Tusk"], Animals.Elephant),
        new("Snail", "Snail", ["Foot", "Head", "Feeler", "Shell", "Swirl"], Animals.Snail),
        new("Crab", "Crab", ["Leg", "Shell", "Arm", "Claw", "Eye"], Animals.Crab),
        new("Frog", "Frog", ["LilyPad", "Body", "Head", "Eye", "Thigh"], Animals.Frog),
        new("Sofa", "Sofa", ["Base", "Backrest", "Arm", "Cushion", "Foot"], Household.Sofa),
        new("Bed", "Bed", ["Frame", "Leg", "Mattress", "Headboard", "Pillow", "Blanket"], Household.Bed),
        new("Teapot", "Teapot", ["Pot", "Lid", "Knob", "Spout", "Handle"], Household.Teapot),
        new("Piano", "Piano", ["Case", "KeyBed", "Keys", "Leg", "Bench"], Household.Piano),
        new("Stove", "Stove", ["Body", "OvenDoor", "Hob", "Pan", "Kettle"], Household.Stove),
        new("Burger", "Burger", ["Board", "Bun", "Patty", "Cheese", "Lettuce", "TopBun"], Food.Burger),
        new("IceCream", "Ice Cream", ["Stand", "Cone", "Scoop", "Cherry"], Food.IceCream),
        new("Cupcake", "Cupcake", ["Case", "Frosting", "Swirl", "Cherry"], Food.Cupcake),
        new("Sandwich", "Sandwich", ["Board", "Bread", "Ham", "Cheese", "Lettuce", "Pick"], Food.Sandwich),
        new("GiftBox", "Gift", ["Box", "Lid", "Ribbon", "Bow"], Things.GiftBox),
        new("TreasureChest", "Treasure", ["Chest", "Lid", "Band", "Lock", "Coin"], Things.TreasureChest),
        new("SandCastle", "Sand Castle", ["Beach", "Wall", "Tower", "Keep", "Flag"], Things.SandCastle),
        new("Bench", "Bench", ["Side", "Seat", "Back", "LampPost"], Things.Bench),
        new("Drum", "Drum", ["Rim", "Shell", "Head", "Stick"], Things.Drum),
        new("Trophy", "Trophy", ["Plinth", "Stem", "Cup", "Handle", "Label"], Things.Trophy),
        new("Lantern", "Lantern", ["Foot", "Glow", "Frame", "Top", "Ring"], Things.Lantern),
        new("Radio", "Radio", ["Case", "Speaker", "Handle", "Aerial"], Things.Radio),
        new("Telescope", "Telescope", ["TripodLeg", "Mount", "Tube", "Lens", "Eyepiece"], Things.Telescope),
    ];

    /// <summary>The kind a generated model's name was made from (its stem and place number), or null.</summary>
    public static ModelKind? ForModel(string modelName)
    {
        // Cuts the place number off the end, however many digits it has: "Car12" gives "Car" and
        // "FireEngine3" gives "FireEngine". Only the trailing run of 0 to 9 goes, so a digit
        // followed by a letter stays, and a name with no number passes through unchanged. A stem
        // that itself ended in a digit would lose it here and could not be found, which is why a
        // new row's stem has to end in something else. A name made only of digits comes out empty
        // and matches no row.
        string stem = modelName.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        // Walks the table from the top and stops at the first hit. The stems are all different, so
        // the order does not affect the answer; a second row with a stem already in use would be
        // unreachable from here, though still buildable by its index.
        foreach (var kind in All)
        {
            // The whole stem has to match, case included, because several stems begin or end with
            // another one: "IceCreamVan2" must not land on "IceCream", nor "PineTree4" on "Tree".
            // A prefix or suffix test would depend on row order. The noun is not compared, since
            // it can differ from the stem: "Locomotive5" is found, while "Engine5" is not.
            if (kind.Stem == stem)
            {
                // Hands back the table's own row, not a copy, so its required part stems and
                // recipe are the same ones the generator uses for that kind.
                return kind;
            }
        }
        // Reached when no stem equals the trimmed name, as with a board built from a caller's own
        // recipe under a name outside the table. Callers have to expect null and do without a
        // kind's required parts in that case.
        return null;
    }
}
