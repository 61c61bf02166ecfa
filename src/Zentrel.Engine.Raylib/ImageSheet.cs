using Raylib_cs;

namespace Zentrel.Engine.Raylib;

/// <summary>Puts PNG pictures side by side on one PNG, in rows, each cell scaled to a size and captioned below.</summary>
public static class ImageSheet
{
    /// <summary>
    /// Writes the sheet; a picture that cannot be read leaves its cell grey. Returns false when the sheet
    /// cannot be written. Needs no window.
    /// </summary>
    public static bool Compose(IReadOnlyList<(string Path, string Caption)> cells, int columns, int cellSize, string output)
    {
        columns = Math.Max(1, columns);
        int rows = (cells.Count + columns - 1) / columns;
        const int captionHeight = 22;
        int cellHeight = cellSize + captionHeight;
        var sheet = Raylib_cs.Raylib.GenImageColor(columns * cellSize, Math.Max(1, rows) * cellHeight, new Raylib_cs.Color(40, 30, 56, 255));
        try
        {
            for (int i = 0; i < cells.Count; i++)
            {
                var (path, caption) = cells[i];
                int x = i % columns * cellSize, y = i / columns * cellHeight;
                var target = new Rectangle(x, y, cellSize, cellSize);
                if (File.Exists(path))
                {
                    var picture = Raylib_cs.Raylib.LoadImage(path);
                    if (picture.Width > 0 && picture.Height > 0)
                    {
                        Raylib_cs.Raylib.ImageDraw(ref sheet, picture, new Rectangle(0, 0, picture.Width, picture.Height), target, Raylib_cs.Color.White);
                    }
                    Raylib_cs.Raylib.UnloadImage(picture);
                }
                else
                {
                    Raylib_cs.Raylib.ImageDrawRectangleRec(ref sheet, target, Raylib_cs.Color.Gray);
                }
                Raylib_cs.Raylib.ImageDrawText(ref sheet, caption, x + 4, y + cellSize + 4, 14, Raylib_cs.Color.White);
            }
            string full = Path.GetFullPath(output);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }
            return Raylib_cs.Raylib.ExportImage(sheet, full);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(sheet);
        }
    }
}
