/*
 * Turns the text of one level file into a LevelFile, or into the list of faults that kept it from
 * becoming one. Parse calls Read, which opens the JSON and takes the root values, then the parts,
 * then the pins; the parts come first because pins are checked against their names. The small
 * readers record what is wrong in one Faults object passed down from Parse and hand back a
 * harmless default, so reading can go on to the next field. An empty fault list at the end is what
 * makes a level valid. No state is kept between calls, only read-only tables.
 */
using System.Numerics;
using System.Text.Json;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Content.Levels;

/// <summary>
/// Reads a level file. Every fault found is reported, each as "file: where: what", so an author can mend a
/// file in one go; a file with any fault yields no level.
/// </summary>
public static class LevelParser
{
    /// <summary>Lowest and highest difficulty a level may have.</summary>
    public const int MinDifficulty = 1;

    /// <inheritdoc cref="MinDifficulty"/>
    public const int MaxDifficulty = 6;

    /// <summary>Pins of one colour come in whole boxes of this many.</summary>
    public const int PinsPerBox = 3;

    /// <summary>
    /// Most parts a model may have. The largest generated levels have a few hundred; the limit only keeps a
    /// damaged or hostile file from making the game build and check tens of thousands.
    /// </summary>
    public const int MaxParts = 2000;

    /// <summary>Most pins a level may have (the largest generated levels have about 300).</summary>
    public const int MaxPins = 5000;

    /// <summary>Longest parent chain: a part at the model's top level is at depth 1, its child at 2, and so on.</summary>
    public const int MaxDepth = 64;

    /// <summary>Largest level file read (a level at the part and pin limits, written out generously, is about 3 MB).</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    /// <summary>
    /// CheckFields reports a field that is not in these lists, so a new field has to be added here
    /// as well as read below.
    /// </summary>
    private static readonly string[] RootFields = ["name", "difficulty", "rewardCoins", "model", "parts", "pins"];
    private static readonly string[] PartFields = ["name", "shape", "size", "position", "rotation", "parent", "color"];
    private static readonly string[] PinFields = ["part", "color", "position", "pull", "blockers", "hiddenBy"];

    /// <summary>
    /// The names are matched exactly, case included, and the unknown-shape fault lists them in this
    /// order.
    /// </summary>
    private static readonly (string Name, PartShape Shape)[] Shapes =
    [
        ("box", PartShape.Box),
        ("roundedPlate", PartShape.RoundedPlate),
        ("cylinder", PartShape.Cylinder),
        ("wedge", PartShape.Wedge),
        ("sphere", PartShape.Sphere),
    ];

    /// <summary>Parses a level; on failure <paramref name="error"/> lists every fault, one per line.</summary>
    public static bool TryParse(string fileName, string json, out LevelFile? level, out string error)
    {
        // Success is judged by the fault list alone, which agrees with the level: Parse returns a
        // level exactly when the list is empty.
        var faults = Parse(fileName, json, out level);
        error = string.Join("\n", faults);
        return faults.Count == 0;
    }

    /// <summary>Parses a level and returns its faults (empty when <paramref name="level"/> is set). Never throws for bad text.</summary>
    public static List<string> Parse(string fileName, string json, out LevelFile? level)
    {
        level = null;
        var faults = new Faults(fileName);
        try
        {
            level = Read(fileName, json, faults);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever the reader meets, the file is reported and left out rather than taking its caller down.
            level = null;
            // Faults recorded before the exception stay in the list; this one joins them with no
            // place given, as it concerns the whole file.
            faults.Add("", $"could not be read: {ex.Message}");
        }
        // Keeps the rule callers rely on: a level and faults never come back together.
        if (faults.List.Count > 0)
        {
            level = null;
        }
        return faults.List;
    }

    private static LevelFile? Read(string fileName, string json, Faults faults)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted because level files are edited by hand as
            // well as generated.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            faults.Add("", $"not valid JSON (line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1})");
            return null;
        }
        // The elements read from the document are unusable once it is disposed, so everything a
        // LevelFile keeps is taken out as strings, numbers and vectors inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                faults.Add("", "the file must hold one JSON object");
                return null;
            }
            // An unknown field does not stop the reading; the values below are still checked so
            // their faults appear in the same report.
            CheckFields(root, RootFields, "", faults);
            string? name = ReadText(root, "name", "", faults, required: true);
            int difficulty = ReadInt(root, "difficulty", "", faults, MinDifficulty, MaxDifficulty);
            int reward = ReadInt(root, "rewardCoins", "", faults, 0, int.MaxValue);
            string? model = ReadText(root, "model", "", faults, required: true);
            var parts = ReadParts(root, faults, out bool tooMany);
            if (tooMany)
            {
                // The pins of a model refused whole would only repeat that their parts are missing.
                return null;
            }
            var pins = ReadPins(root, parts, faults);
            // The name and model cannot be null here: for a required text, ReadText returns null
            // only after adding a fault, and then the count is not 0.
            return faults.List.Count == 0 ? new LevelFile(fileName, name!, difficulty, reward, model!, parts, pins) : null;
        }
    }

    /// <summary>
    /// Reads the parts in file order and then checks their parent links. A part with faults still
    /// joins the list if it has a name, so that pins and children naming it do not raise faults of
    /// their own.
    /// </summary>
    private static List<PartDefinition> ReadParts(JsonElement root, Faults faults, out bool tooMany)
    {
        tooMany = false;
        var parts = new List<PartDefinition>();
        if (!TryGetArray(root, "parts", "", faults, out var array))
        {
            return parts;
        }
        // The length is tested before any part is read: 2000 parts pass, 2001 are refused with a
        // single fault.
        if (array.GetArrayLength() > MaxParts)
        {
            faults.Add("parts", $"{array.GetArrayLength()} parts are more than the {MaxParts} a model may have");
            tooMany = true;
            return parts;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            // Faults name the part by its place, counted from 1, until its name is known; then the
            // name takes over, as it is easier to find in the file.
            string where = $"part {i + 1}";
            i++;
            if (e.ValueKind != JsonValueKind.Object)
            {
                faults.Add(where, "must be an object");
                continue;
            }
            string? name = ReadText(e, "name", where, faults, required: true);
            if (name is not null)
            {
                where = $"part '{name}'";
                if (!names.Add(name))
                {
                    faults.Add(where, "the name is used by another part");
                }
            }
            // Comes after the name is read, so that these faults carry the part's name too.
            CheckFields(e, PartFields, where, faults);
            // A missing or unknown shape leaves Box, which has no rule of its own below, so one
            // bad shape does not cause further size faults.
            var shape = PartShape.Box;
            string? shapeName = ReadText(e, "shape", where, faults, required: true);
            if (shapeName is not null && !TryShape(shapeName, out shape))
            {
                faults.Add(where, $"unknown shape '{shapeName}' (expected {string.Join(", ", Shapes.Select(s => s.Name))})");
            }
            // The default of 1, 1, 1 passes each size check below, so a missing or malformed size
            // is reported once only.
            var size = ReadVector(e, "size", where, faults, required: true) ?? Vector3.One;
            if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
            {
                faults.Add(where, "every size must be above 0");
            }
            // Height (y) is free; x and z may differ by up to 0.0001, to allow for rounding in
            // written numbers. Sizes 0.5 and 0.6 differ by 0.1 and are refused.
            if (shape == PartShape.Cylinder && MathF.Abs(size.X - size.Z) > 1e-4f)
            {
                faults.Add(where, "a cylinder's size x and z (its diameter) must be equal");
            }
            if (shape == PartShape.Sphere && (MathF.Abs(size.X - size.Y) > 1e-4f || MathF.Abs(size.X - size.Z) > 1e-4f))
            {
                faults.Add(where, "a sphere's size x, y and z (its diameter) must be equal");
            }
            var position = ReadVector(e, "position", where, faults, required: true) ?? Vector3.Zero;
            var rotation = ReadVector(e, "rotation", where, faults, required: false) ?? Vector3.Zero;
            string? parent = ReadText(e, "parent", where, faults, required: false);
            string? color = ReadText(e, "color", where, faults, required: true);
            if (color is not null && !PartPalette.TryGet(color, out _))
            {
                faults.Add(where, $"unknown part colour '{color}' (expected {string.Join(", ", PartPalette.Names)})");
            }
            // Parents and pins refer to parts by name, so a part without one cannot be linked to
            // anything. Its missing name is already a fault.
            if (name is not null)
            {
                parts.Add(new PartDefinition(name, shape, size, position, rotation, parent, color ?? ""));
            }
        }
        // Counts the entries met, not the parts kept: a list holding only faulty entries is not
        // also called empty.
        if (i == 0)
        {
            faults.Add("parts", "the model needs at least one part");
        }
        // Waits until the whole list is read, because a part may name a parent that stands later
        // in the file.
        CheckParents(parts, names, faults);
        return parts;
    }

    /// <summary>
    /// Every parent must be a part, no chain may lead back to its start, and none may be deeper than
    /// <see cref="MaxDepth"/>. Each part's depth is worked out once and remembered, so the check is linear in
    /// the number of parts however the chains run.
    /// </summary>
    private static void CheckParents(List<PartDefinition> parts, HashSet<string> names, Faults faults)
    {
        // Of parts sharing a name the first is kept; the repeat is already reported, and a plain
        // Add would throw on it.
        var byName = new Dictionary<string, PartDefinition>(StringComparer.Ordinal);
        foreach (var p in parts)
        {
            byName.TryAdd(p.Name, p);
        }
        // 0: not reached yet; -1: on the chain being followed; -2: on a cycle or under a missing parent; above 0: depth.
        var depth = new Dictionary<string, int>(StringComparer.Ordinal);
        var chain = new List<PartDefinition>();
        foreach (var start in parts)
        {
            // An earlier chain has passed through this part and settled its value, faults
            // included.
            if (depth.ContainsKey(start.Name))
            {
                continue;
            }
            chain.Clear();
            int known = 0;
            bool broken = false;
            for (var cur = start; ;)
            {
                // Meeting a part that already has a value ends the climb. Take A under B and B
                // under A: from A, both are marked -1, then A is met again and reported, and both
                // end as -2. B is then skipped as a start, and a part C under A finds -2 and adds
                // nothing, so a cycle gives one fault.
                if (depth.TryGetValue(cur.Name, out int d))
                {
                    if (d == -1)
                    {
                        faults.Add($"part '{cur.Name}'", "its parent chain leads back to itself");
                        broken = true;
                    }
                    else if (d == -2)
                    {
                        broken = true;
                    }
                    // The depth of the ancestor met, from which the parts on this chain count on.
                    // On a broken chain the value is not used.
                    known = d;
                    break;
                }
                // Must be set before moving to the parent. Without the mark a cycle would be
                // followed for ever; with it, even a part that is its own parent is caught on the
                // second look.
                depth[cur.Name] = -1;
                chain.Add(cur);
                if (cur.Parent is null)
                {
                    // This part is at the model's top level; counting from 0 gives it depth 1
                    // below.
                    known = 0;
                    break;
                }
                if (!byName.TryGetValue(cur.Parent, out var parent))
                {
                    if (!names.Contains(cur.Parent))
                    {
                        faults.Add($"part '{cur.Name}'", $"parent '{cur.Parent}' is not a part of the model");
                    }
                    broken = true;
                    break;
                }
                cur = parent;
            }
            // Depths from the top of the chain down: the last part met is the one nearest the model's root.
            for (int i = chain.Count - 1; i >= 0; i--)
            {
                // The whole chain shares the failure. Marking it keeps later parts that hang from
                // it from reporting the same cause again.
                if (broken)
                {
                    depth[chain[i].Name] = -2;
                    continue;
                }
                // With C under B under A and C listed first, the chain is C, B, A and the depths
                // become A 1, B 2, C 3. A later D under C meets the 3 and gets 4.
                known++;
                depth[chain[i].Name] = known;
                // Tests for equality, not for more, so a chain 70 deep is reported at its part of
                // depth 65 and not again for the parts below it.
                if (known == MaxDepth + 1)
                {
                    faults.Add($"part '{chain[i].Name}'", $"it is nested {known} parts deep; parts may be nested at most {MaxDepth} deep");
                }
            }
        }
    }

    /// <summary>
    /// Reads the pins against the names of the parts already read, then checks the count of each
    /// colour over the whole list.
    /// </summary>
    private static List<PinDefinition> ReadPins(JsonElement root, List<PartDefinition> parts, Faults faults)
    {
        var pins = new List<PinDefinition>();
        if (!TryGetArray(root, "pins", "", faults, out var array))
        {
            return pins;
        }
        if (array.GetArrayLength() > MaxPins)
        {
            faults.Add("pins", $"{array.GetArrayLength()} pins are more than the {MaxPins} a level may have");
            return pins;
        }
        // A set, as it is asked for each pin and for each name in the pins' lists.
        var partNames = new HashSet<string>(parts.Select(p => p.Name), StringComparer.Ordinal);
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            i++;
            string where = $"pin {i}";
            if (e.ValueKind != JsonValueKind.Object)
            {
                faults.Add(where, "must be an object");
                continue;
            }
            CheckFields(e, PinFields, where, faults);
            string? part = ReadText(e, "part", where, faults, required: true);
            if (part is not null)
            {
                where = $"pin {i} (on '{part}')";
                if (!partNames.Contains(part))
                {
                    faults.Add(where, $"part '{part}' is not a part of the model");
                }
            }
            var color = PinColor.Red;
            string? colorName = ReadText(e, "color", where, faults, required: true);
            if (colorName is not null && !TryPinColor(colorName, out color))
            {
                faults.Add(where, $"unknown pin colour '{colorName}' (expected {string.Join(", ", Enum.GetNames<PinColor>())})");
            }
            var position = ReadVector(e, "position", where, faults, required: true) ?? Vector3.Zero;
            var pull = ReadVector(e, "pull", where, faults, required: true) ?? Vector3.UnitY;
            // Normalising a vector of no length would give NaN, which would travel into the pin.
            // The limit applies to the squared length, so a pull shorter than 0.001 counts as
            // zero: (0, 0, 0.0005) squares to 0.00000025 and is refused.
            if (pull.LengthSquared() < 1e-6f)
            {
                faults.Add(where, "the pull direction must not be zero");
                pull = Vector3.UnitY;
            }
            var blockers = ReadNames(e, "blockers", where, part, partNames, faults);
            var hiddenBy = ReadNames(e, "hiddenBy", where, part, partNames, faults);
            // The index counts from 0 while the fault texts count from 1. Entries skipped above
            // would leave gaps, but they refuse the file, so in an accepted level the index equals
            // the pin's place in the list. The pull is stored with length 1.
            pins.Add(new PinDefinition(i - 1, part ?? "", color, position, Vector3.Normalize(pull), blockers, hiddenBy));
        }
        if (i == 0)
        {
            faults.Add("pins", "the model needs at least one pin");
        }
        // Groups exist only for colours in use, so a colour without pins passes. Six red pins fill
        // two boxes; seven leave 7 % 3 = 1 over and are reported.
        foreach (var group in pins.GroupBy(p => p.Color))
        {
            int n = group.Count();
            if (n % PinsPerBox != 0)
            {
                faults.Add("pins", $"{n} pins are {group.Key}; pins of a colour must come in multiples of {PinsPerBox}");
            }
        }
        return pins;
    }

    /// <summary>
    /// Reads an optional list of part names: a missing field means an empty list, while a null or
    /// any other non-list value is a fault. Each name gets at most one fault, from the first rule
    /// it breaks, and only names that pass are kept.
    /// </summary>
    private static List<string> ReadNames(JsonElement e, string field, string where, string? ownPart, HashSet<string> partNames, Faults faults)
    {
        var names = new List<string>();
        if (!e.TryGetProperty(field, out var array))
        {
            return names;
        }
        if (array.ValueKind != JsonValueKind.Array)
        {
            faults.Add(where, $"'{field}' must be a list of part names");
            return names;
        }
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || !TryText(item, out string name) || name.Length == 0)
            {
                faults.Add(where, $"'{field}' must hold part names (valid, non-empty texts)");
                continue;
            }
            if (!partNames.Contains(name))
            {
                faults.Add(where, $"{field} '{name}' is not a part of the model");
            }
            else if (name == ownPart)
            {
                // When the pin's own part could not be read, ownPart is null and no name can match
                // it.
                faults.Add(where, $"{field} names the pin's own part '{name}'");
            }
            else if (names.Contains(name))
            {
                faults.Add(where, $"{field} names '{name}' twice");
            }
            else
            {
                names.Add(name);
            }
        }
        return names;
    }

    /// <summary>
    /// Expects an object, which callers check first, as listing the fields of any other value
    /// throws.
    /// </summary>
    private static void CheckFields(JsonElement e, string[] known, string where, Faults faults)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (IsKnown(p, known))
            {
                continue;
            }
            string name;
            try
            {
                // Asking for the name throws when it holds a lone surrogate. Catching that here
                // lets the remaining fields be checked instead of ending the whole read in Parse.
                name = p.Name;
            }
            catch (InvalidOperationException)
            {
                faults.Add(where, "a field name is not valid text (it holds a lone surrogate escape such as \\ud800)");
                continue;
            }
            if (Array.IndexOf(known, name) < 0)
            {
                faults.Add(where, $"unknown field '{name}'");
            }
        }
    }

    // Compared where it stands in the file: no text is made for a field that is expected. A name that is not
    // valid text is no known field; the caller reports it.
    private static bool IsKnown(JsonProperty p, string[] known)
    {
        try
        {
            foreach (var k in known)
            {
                if (p.NameEquals(k))
                {
                    return true;
                }
            }
        }
        catch (InvalidOperationException)
        {
        }
        return false;
    }

    /// <summary>
    /// The array may be used only when this returns true; otherwise the fault is already recorded
    /// and the caller just returns what it has.
    /// </summary>
    private static bool TryGetArray(JsonElement e, string field, string where, Faults faults, out JsonElement array)
    {
        if (!e.TryGetProperty(field, out array))
        {
            faults.Add(where, $"'{field}' is missing");
            return false;
        }
        if (array.ValueKind != JsonValueKind.Array)
        {
            faults.Add(where, $"'{field}' must be a list");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Returns the text untrimmed, or null. For an optional field null may simply mean absent, and
    /// "parent": null reads the same as no parent at all; a value of the wrong kind is a fault even
    /// when the field is optional.
    /// </summary>
    private static string? ReadText(JsonElement e, string field, string where, Faults faults, bool required)
    {
        if (!e.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required)
            {
                faults.Add(where, $"'{field}' is missing");
            }
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            faults.Add(where, $"'{field}' must be a non-empty text");
            return null;
        }
        if (!TryText(v, out string text))
        {
            faults.Add(where, $"'{field}' is not valid text (it holds a lone surrogate escape such as \\ud800)");
            return null;
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            faults.Add(where, $"'{field}' must be a non-empty text");
            return null;
        }
        return text;
    }

    // The JSON reader takes a lone surrogate escape (\ud800) and only fails when the text is asked for.
    private static bool TryText(JsonElement v, out string text)
    {
        try
        {
            // Callers have checked that the value is a string, so the empty default only satisfies
            // the compiler's null check.
            text = v.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>
    /// Returns the lowest allowed value after any fault. Callers need not test for it, since the
    /// recorded fault already refuses the level.
    /// </summary>
    private static int ReadInt(JsonElement e, string field, string where, Faults faults, int min, int max)
    {
        if (!e.TryGetProperty(field, out var v))
        {
            faults.Add(where, $"'{field}' is missing");
            return min;
        }
        // Fractions such as 2.5 and numbers beyond the int range, such as 3000000000, fail the
        // conversion and are reported here rather than as out of range.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
        {
            faults.Add(where, $"'{field}' must be a whole number");
            return min;
        }
        if (n < min || n > max)
        {
            // An upper limit of int.MaxValue means no limit worth naming. Coins of -5 give "must
            // be at least 0, not -5"; a difficulty of 9 gives "must be 1 to 6, not 9".
            faults.Add(where, max == int.MaxValue ? $"'{field}' must be at least {min}, not {n}" : $"'{field}' must be {min} to {max}, not {n}");
            return min;
        }
        return n;
    }

    /// <summary>
    /// Null means absent or faulty, and each caller supplies its own default. Unlike ReadText, a
    /// JSON null is a fault here even for an optional field, because it is not a list.
    /// </summary>
    private static Vector3? ReadVector(JsonElement e, string field, string where, Faults faults, bool required)
    {
        if (!e.TryGetProperty(field, out var v))
        {
            if (required)
            {
                faults.Add(where, $"'{field}' is missing");
            }
            return null;
        }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
        {
            faults.Add(where, $"'{field}' must be three numbers [x, y, z]");
            return null;
        }
        // The length check above guarantees exactly three items, so the index stays within this
        // buffer.
        Span<float> xyz = stackalloc float[3];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The order matters: TryGetSingle writes the slot that IsFinite then reads. A number
            // too large for a float can be converted to infinity, which the last test refuses.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out xyz[i]) || !float.IsFinite(xyz[i]))
            {
                faults.Add(where, $"'{field}' must be three numbers [x, y, z]");
                return null;
            }
            i++;
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    /// <summary>
    /// On an unknown name the shape is set to Box, which lets the caller go on with its checks
    /// after reporting it.
    /// </summary>
    private static bool TryShape(string name, out PartShape shape)
    {
        foreach (var s in Shapes)
        {
            if (s.Name == name)
            {
                shape = s.Shape;
                return true;
            }
        }
        shape = PartShape.Box;
        return false;
    }

    /// <summary>A pin colour by its exact name ("Red" … "Black"); numbers are not accepted.</summary>
    public static bool TryPinColor(string name, out PinColor color)
    {
        // Enum.TryParse would also take a number as text, such as "3". Comparing names accepts
        // "Red" but neither "red" nor "3".
        foreach (var (n, c) in PinColors)
        {
            if (n == name)
            {
                color = c;
                return true;
            }
        }
        color = PinColor.Red;
        return false;
    }

    // Named once: a catalogue asks for thousands of pins' colours at start-up.
    private static readonly (string Name, PinColor Color)[] PinColors = Enum.GetValues<PinColor>().Select(c => (c.ToString(), c)).ToArray();

    /// <summary>
    /// Collects the faults of one file in the order they are found. The same object goes through
    /// all the readers, so its count tells whether the file is good.
    /// </summary>
    private sealed class Faults(string fileName)
    {
        public List<string> List { get; } = new();

        /// <summary>
        /// With the file "a.json", the place "pin 2" gives "a.json: pin 2: 'part' is missing"; an
        /// empty place, used for the root, gives "a.json: 'name' is missing".
        /// </summary>
        public void Add(string where, string what) =>
            List.Add(where.Length == 0 ? $"{fileName}: {what}" : $"{fileName}: {where}: {what}");
    }
}
