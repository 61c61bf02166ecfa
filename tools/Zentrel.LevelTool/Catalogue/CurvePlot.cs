using Zentrel.LevelTool.Preview;

namespace Zentrel.LevelTool.Catalogue;

/// <summary>
/// The catalogue's curve as a chart: each player model's win share (0 to 1, up) against the level index (right),
/// block ends marked with a dot on the look-around line and a tick on the axis, the band block ends aim for
/// shaded, a legend in the corner.
/// </summary>
public static class CurvePlot
{
    private static readonly (byte, byte, byte)[] Palette = [(150, 150, 160), (40, 110, 220), (235, 130, 30), (60, 170, 90)];

    /// <summary>Draws the curve; the models in the order given, the look-around one's block ends marked.</summary>
    public static PngImage Draw(IReadOnlyList<LevelPlay> levels, IReadOnlyList<string> models)
    {
        const int left = 70, right = 30, top = 40, bottom = 60;
        int width = Math.Max(800, left + right + levels.Count * 4), height = 560;
        var img = new PngImage(width, height, (255, 255, 255));
        int plotW = width - left - right, plotH = height - top - bottom;
        float X(int i) => left + (levels.Count <= 1 ? 0 : plotW * i / (float)(levels.Count - 1));
        float Y(double share) => top + plotH * (float)(1 - share);
        // The band a block's end aims for.
        img.Fill(left, (int)Y(CurveTargets.EndHigh), plotW, (int)(Y(CurveTargets.EndLow) - Y(CurveTargets.EndHigh)), (236, 242, 255));
        for (int g = 0; g <= 4; g++)
        {
            float y = Y(g / 4.0);
            img.Line(left, y, left + plotW, y, (225, 225, 225));
            img.Text(left - 40, (int)y - 5, $"{g * 25}%", (90, 90, 90));
        }
        for (int i = 0; i < levels.Count; i++)
        {
            if ((i + 1) % CatalogueGenerator.Block == 0)
            {
                img.Line(X(i), top + plotH, X(i), top + plotH + 6, (90, 90, 90));
                img.Line(X(i), top, X(i), top + plotH, (243, 243, 243));
                if ((i + 1) % 50 == 0)
                {
                    img.Text((int)X(i) - 10, top + plotH + 12, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), (90, 90, 90));
                }
            }
        }
        img.Line(left, top, left, top + plotH, (60, 60, 60), 2);
        img.Line(left, top + plotH, left + plotW, top + plotH, (60, 60, 60), 2);
        for (int m = 0; m < models.Count; m++)
        {
            var colour = Palette[m % Palette.Length];
            for (int i = 1; i < levels.Count; i++)
            {
                img.Line(X(i - 1), Y(levels[i - 1].WinShare[models[m]]), X(i), Y(levels[i].WinShare[models[m]]), colour, models[m] == "lookaround" ? 2 : 1);
            }
            img.Fill(left + 20 + m * 170, 12, 14, 14, colour);
            img.Text(left + 40 + m * 170, 14, models[m], (40, 40, 40));
        }
        if (models.Contains("lookaround"))
        {
            for (int i = CatalogueGenerator.Block - 1; i < levels.Count; i += CatalogueGenerator.Block)
            {
                img.Fill((int)X(i) - 3, (int)Y(levels[i].LookAround) - 3, 7, 7, (200, 30, 60));
            }
        }
        img.Text(left + plotW / 2 - 40, height - 22, "level", (60, 60, 60));
        img.Text(left + 20 + models.Count * 170, 14, "block ends", (200, 30, 60));
        img.Fill(left + 8 + models.Count * 170, 16, 7, 7, (200, 30, 60));
        return img;
    }
}
