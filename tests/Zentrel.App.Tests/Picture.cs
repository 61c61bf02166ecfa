/*
 * Loads an image file through Raylib and boils its pixels down in one pass to figures a test can
 * assert on, freeing both native buffers even when an assertion throws.
 */
using Raylib_cs;

namespace Zentrel.App.Tests;

/// <summary>What a screenshot shows: its size, how many colours, and its shares of bright and dark pixels.</summary>
internal sealed record Picture(int Width, int Height, int DistinctColours, double BrightShare, double DarkShare)
{
    public static unsafe Picture Read(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot is not a readable PNG");
            var colors = Raylib.LoadImageColors(image);
            try
            {
                int n = image.Width * image.Height;
                var distinct = new HashSet<int>();
                int bright = 0, dark = 0;
                for (int i = 0; i < n; i++)
                {
                    var c = colors[i];
                    // Packs the three channels into one int and leaves alpha out, so pixels that
                    // differ only in alpha count as one colour.
                    distinct.Add(c.R << 16 | c.G << 8 | c.B);
                    // Integer luma from 0 to 255, as the weights add up to 10000; pure green gives
                    // 255 * 7152 / 10000 = 182, neither bright nor dark.
                    int luma = (c.R * 2126 + c.G * 7152 + c.B * 722) / 10000;
                    if (luma > 200)
                    {
                        bright++;
                    }
                    else if (luma < 90)
                    {
                        dark++;
                    }
                }
                return new Picture(image.Width, image.Height, distinct.Count, bright / (double)n, dark / (double)n);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
