using System.Globalization;
using System.Text;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Tests.Boosters;

/// <summary>
/// Level files made of one plate with free pins on its face, written as a level author would, read by the real
/// level reader and built into models. Colours are listed in the order the board meets them.
/// </summary>
internal static class PlateLevels
{
    /// <summary>A level with three free pins of each colour given.</summary>
    public static LevelDefinition Level(string model, params PinColor[] colours) => Level(model, [], colours);

    /// <summary>
    /// Three free pins of each colour on the plate, and below them a small tile in front of the plate for each tile
    /// colour, held by one pin of that colour: pulling it throws the tile off.
    /// </summary>
    public static LevelDefinition Level(string model, PinColor[] tiles, params PinColor[] colours)
    {
        var json = new StringBuilder();
        json.Append("{ \"name\": \"").Append(model).Append("\", \"difficulty\": 1, \"rewardCoins\": 20, \"model\": \"").Append(model).Append("\",\n");
        json.Append("  \"parts\": [ { \"name\": \"Plate\", \"shape\": \"box\", \"size\": [4.2, 3.2, 0.4], \"position\": [0, 0, 0], \"color\": \"cream\" }");
        for (int t = 0; t < tiles.Length; t++)
        {
            json.Append(CultureInfo.InvariantCulture,
                $",\n    {{ \"name\": \"Tile{t}\", \"shape\": \"box\", \"size\": [0.6, 0.6, 0.2], \"position\": [{-1.2f + t * 0.8f}, -1.1, -0.3], \"color\": \"cream\" }}");
        }
        json.Append(" ],\n");
        json.Append("  \"pins\": [\n");
        int n = 0;
        foreach (var colour in colours)
        {
            for (int i = 0; i < 3; i++, n++)
            {
                float x = -1.25f + (n % 6) * 0.5f;
                float y = 1.0f - (n / 6) * 0.5f;
                json.Append(n == 0 ? "    " : ",\n    ");
                json.Append(CultureInfo.InvariantCulture, $"{{ \"part\": \"Plate\", \"color\": \"{colour}\", \"position\": [{x}, {y}, -0.2], \"pull\": [0, 0, -1] }}");
            }
        }
        for (int t = 0; t < tiles.Length; t++)
        {
            json.Append(CultureInfo.InvariantCulture,
                $",\n    {{ \"part\": \"Tile{t}\", \"color\": \"{tiles[t]}\", \"position\": [{-1.2f + t * 0.8f}, -1.1, -0.45], \"pull\": [0, 0, -1] }}");
        }
        json.Append("\n  ]\n}\n");
        return FromJson(model, json.ToString());
    }

    /// <summary>
    /// A level with three pins of one colour in a row across the plate at <paramref name="y"/> and <paramref name="z"/>,
    /// pulled out along <paramref name="pull"/>: on the back or the underside only a turned model shows them.
    /// </summary>
    public static LevelDefinition Hidden(string model, PinColor colour, float y, float z, string pull)
    {
        var json = new StringBuilder();
        json.Append("{ \"name\": \"").Append(model).Append("\", \"difficulty\": 1, \"rewardCoins\": 20, \"model\": \"").Append(model).Append("\",\n");
        json.Append("  \"parts\": [ { \"name\": \"Plate\", \"shape\": \"box\", \"size\": [4.2, 3.2, 0.4], \"position\": [0, 0, 0], \"color\": \"cream\" } ],\n");
        json.Append("  \"pins\": [\n");
        for (int i = 0; i < 3; i++)
        {
            json.Append(i == 0 ? "    " : ",\n    ");
            json.Append(CultureInfo.InvariantCulture,
                $"{{ \"part\": \"Plate\", \"color\": \"{colour}\", \"position\": [{(i - 1) * 0.5f}, {y}, {z}], \"pull\": [{pull}] }}");
        }
        json.Append("\n  ]\n}\n");
        return FromJson(model, json.ToString());
    }

    private static LevelDefinition FromJson(string model, string json)
    {
        Assert.True(LevelParser.TryParse(model + ".json", json, out var level, out var error), error);
        return new LevelDefinition
        {
            displayName = model,
            puzzlePrefab = PuzzleModelBuilder.Build(level!),
            difficultyLevel = level!.Difficulty,
            rewardCoins = level.RewardCoins,
        };
    }

    public static LevelDatabase Catalogue(params LevelDefinition[] levels)
    {
        var db = new LevelDatabase();
        db.levels!.AddRange(levels);
        return db;
    }
}
