using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Raylib;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Content.Levels;

namespace Zentrel.LevelTool.Preview;

/// <summary>
/// Draws each level's model as it stands at the start (every part and pin, under the board's camera light and
/// backdrop, seen from the board's side) through the window backend into a PNG per level, then a contact sheet
/// of them all. Needs a display (under Xvfb on a machine without one).
/// </summary>
public static class ModelPreview
{
    /// <summary>Side of one preview in pixels.</summary>
    public const int Size = 360;

    private const int PageSize = 50;

    /// <summary>Renders every level file of a folder; returns the faults (unreadable files, pictures not written).</summary>
    public static List<string> Render(string folder, string output, Action<string>? progress = null)
    {
        var faults = new List<string>();
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        Directory.CreateDirectory(output);
        var cells = new List<(string, string)>();
        using var window = new WindowHost(new WindowOptions { Width = Size, Height = Size, Resizable = false, Audio = false, Title = "Zentrel previews" });
        foreach (var file in files)
        {
            string name = Path.GetFileName(file);
            var parse = LevelParser.Parse(name, File.ReadAllText(file), out var level);
            if (level is null)
            {
                faults.AddRange(parse);
                continue;
            }
            string png = Path.Combine(output, Path.ChangeExtension(name, ".png"));
            if (!Shoot(window, level, png))
            {
                faults.Add($"{name}: the preview could not be written to {png}");
                continue;
            }
            cells.Add((png, $"{name[..Math.Min(3, name.Length)]} {level.DisplayName}"));
            progress?.Invoke(png);
        }
        string sheet = Path.Combine(output, "contact_sheet.png");
        if (!ImageSheet.Compose(cells, 10, 180, sheet))
        {
            faults.Add($"the contact sheet could not be written to {sheet}");
        }
        // The same in pages of fifty, large enough to judge each model.
        for (int page = 0; page * PageSize < cells.Count; page++)
        {
            string path = Path.Combine(output, $"contact_sheet_{page + 1}.png");
            if (!ImageSheet.Compose(cells.Skip(page * PageSize).Take(PageSize).ToList(), 10, 180, path))
            {
                faults.Add($"the contact sheet could not be written to {path}");
            }
        }
        return faults;
    }

    private static bool Shoot(WindowHost window, LevelFile level, string png)
    {
        using var world = new World(window.Clock);
        window.Attach(world);
        world.MakeCurrent();
        var camera = BoardBuilder.BuildCamera(null);
        // Nearer than on the board, so the model fills the picture.
        camera.Transform.Position = new Vector3(0f, 2.8f, -8.0f);
        camera.Transform.LookAt(new Vector3(0f, 0.1f, 0f));
        var template = PuzzleModelBuilder.Build(level);
        var model = SceneObject.Instantiate(template, null);
        // A quarter turn toward the viewer's left shows the model's front and one side, as a player first turns it.
        model.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 25f * MathF.PI / 180f);
        world.Step(1f / 60f);
        bool ok = false;
        window.Renderer.RequestScreenshot(png, (_, saved) => ok = saved);
        window.Renderer.Render(world);
        return ok;
    }
}
