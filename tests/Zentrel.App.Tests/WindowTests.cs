using Raylib_cs;

namespace Zentrel.App.Tests;

/// <summary>The real app in a real window: the gallery is drawn, saved and the app ends cleanly.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xunit builds the class anew for each test, so the random name gives every test its own
    /// folder, and no saved game leaks from one into another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that cannot be removed, say because a file in it is still in use, does not turn
        // a finished test into a failed one.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void Gallery_is_drawn_in_the_window_and_saved_at_the_end()
    {
        string shot = Path.Combine(folder, "gallery.png");
        var run = WindowRun.Run(TimeSpan.FromSeconds(120), "--scene", "gallery", "--frames", "150", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        // The app runs in another process, so its output is put into the message; otherwise a
        // failure would show only the exit code.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.Contains("summary: state=", run.Stdout);
        Assert.Contains("frames=150", run.Stdout);
        Assert.DoesNotContain("ERROR", run.Stdout + run.Stderr);

        var stats = Picture.Read(shot);
        Assert.Equal((540, 1170), (stats.Width, stats.Height));
        // A flat or nearly flat frame means nothing was drawn.
        Assert.True(stats.DistinctColours > 500, $"only {stats.DistinctColours} colours");
        // The toolkit's white panels and the dark backdrop are both on screen.
        Assert.True(stats.BrightShare > 0.1 && stats.DarkShare > 0.05, $"bright {stats.BrightShare:P0}, dark {stats.DarkShare:P0}");
    }

    [WindowFact]
    public void A_script_clicks_through_the_window_and_saves_a_wide_frame()
    {
        string shot = Path.Combine(folder, "wide.png");
        string script = Path.Combine(folder, "shot.txt");
        // The overlay has to go first, since a covered button cannot be clicked. The pause before
        // the screenshot gives the clicks time to show, and quit ends the run, as no frame count
        // is given.
        File.WriteAllText(script, $"until not exists [BootOverlay] 60\nwait 0.5\nclick Shop Button\nclick Locked Button\nwait 0.2\nscreenshot {shot}\nquit\n");
        var run = WindowRun.Run(TimeSpan.FromSeconds(120), "--scene", "gallery", "--size", "1080x1170", "--script", script, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        // The click went through the window's input path to the button; the disabled one ignored its click.
        Assert.Contains("[Gallery] Shop clicked", run.Stdout + run.Stderr);
        // The exit code of 0 above shows that the click on the locked button was carried out, so
        // the missing message comes from the button and not from a skipped line.
        Assert.DoesNotContain("[Gallery] Locked clicked", run.Stdout + run.Stderr);
        var stats = Picture.Read(shot);
        Assert.Equal((1080, 1170), (stats.Width, stats.Height));
        Assert.True(stats.DistinctColours > 500, $"only {stats.DistinctColours} colours");
    }

    [WindowFact]
    public void A_wide_window_shows_the_home_menu_across_its_whole_width()
    {
        string shot = Path.Combine(folder, "home-wide.png");
        string script = Path.Combine(folder, "home.txt");
        File.WriteAllText(script, $"until not exists [BootOverlay] 60\nuntil state=Home 10\nwait 0.5\nscreenshot {shot}\nquit\n");
        var run = WindowRun.Run(TimeSpan.FromSeconds(120), "--size", "1600x1170", "--script", script, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.Contains("[WideFit] widened menus by", run.Stdout + run.Stderr);
        var px = Pixels.Read(shot);
        Assert.Equal((1600, 1170), (px.Width, px.Height));
        // The 1290-unit column is at least 540 pixels wide at this height (more on a landscape window, whose menus
        // scale with its height); just inside it the menu's own background shows.
        int inside = px.Width / 2 - 270 + 12;
        int far = px.Width - 2;
        // Bars: the top bar and the tab bar reach both edges (the top one is see-through over a softly lit backdrop),
        // looked at well inside their height, clear of the tab bar's rounded corners.
        foreach (int y in new[] { 60, px.Height - 60 })
        {
            Assert.True(Pixels.Distance(px[1, y], px[inside, y]) < 30, $"left edge {px[1, y]} vs bar {px[inside, y]} at y {y}");
            Assert.True(Pixels.Distance(px[far, y], px[inside, y]) < 30, $"right edge {px[far, y]} vs bar {px[inside, y]} at y {y}");
        }
        // Backgrounds: at the edges the menu's backdrop (softly lit near the middle), not the board's lighter one;
        // looked at above and below the home tab's preview board, which a landscape window puts left of the middle.
        double total = 0;
        foreach (double fy in new[] { 0.3, 0.7, 0.75 })
        {
            int y = (int)(fy * px.Height);
            total += Pixels.Distance(px[1, y], px[inside, y]) + Pixels.Distance(px[far, y], px[inside, y]);
        }
        Assert.True(total / 6 < 90, $"edges differ from the menu's background by {total / 6:F0} on average");
    }

    /// <summary>The pixels of a screenshot, top row first.</summary>
    private sealed class Pixels
    {
        private readonly Color[] colors;

        private Pixels(int width, int height, Color[] colors)
        {
            Width = width;
            Height = height;
            this.colors = colors;
        }

        public int Width { get; }

        public int Height { get; }

        public (int R, int G, int B) this[int x, int y]
        {
            get
            {
                // Rows lie one after another, so x = 1, y = 30 in a picture 1600 wide is entry 30
                // x 1600 + 1 = 48001.
                var c = colors[y * Width + x];
                return (c.R, c.G, c.B);
            }
        }

        /// <summary>
        /// Ranges from 0 for equal colours to 765 between black and white.
        /// </summary>
        public static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
            Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

        public static unsafe Pixels Read(string path)
        {
            Assert.True(File.Exists(path), $"no screenshot at {path}");
            var image = Raylib.LoadImage(path);
            try
            {
                var colors = Raylib.LoadImageColors(image);
                try
                {
                    // The colours are copied into a managed array because the native block is
                    // freed before the caller reads them.
                    var copy = new Color[image.Width * image.Height];
                    for (int i = 0; i < copy.Length; i++)
                    {
                        copy[i] = colors[i];
                    }
                    return new Pixels(image.Width, image.Height, copy);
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
}
