using System.Globalization;

namespace Zentrel.App;

/// <summary>The app's command line, parsed and checked. Options may be given as "--name value" or "--name=value".</summary>
public sealed class AppOptions
{
    /// <summary>Window width when --size is not given (portrait).</summary>
    public const int DefaultWidth = 540;

    /// <summary>Window height when --size is not given.</summary>
    public const int DefaultHeight = 1170;

    /// <summary>Frame time of the headless loop when --dt is not given.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>
    /// Shortest frame time --dt accepts: a millisecond. Much shorter frames no longer move the game clock in
    /// any useful way (a wait of a second would take billions of frames).
    /// </summary>
    public const float MinFrameTime = 0.001f;

    /// <summary>The help text.</summary>
    public const string Usage =
        "usage: Zentrel [options]\n" +
        "  --headless            no window: fixed frame time, as fast as possible\n" +
        "  --frames N            stop after N frames\n" +
        "  --dt S                fixed frame time in seconds, 0.001 to 1 (default 1/60)\n" +
        "  --size WxH            window size in pixels (default 540x1170)\n" +
        "  --screenshot FILE     save a PNG of the last frame (window only)\n" +
        "  --data-dir DIR        persistent data folder\n" +
        "  --level N             start in play at catalogue index N\n" +
        "  --autoplay [hint]     let the player bot play (hint: it pulls what the hint names)\n" +
        "  --script FILE         run the actions in FILE (see README, \"Command line\")\n" +
        "  --sdk-config FILE     another local-SDK configuration\n" +
        "  --scene NAME          start in the scene of that name instead of scene 0\n" +
        "  --help                this text";

    /// <summary>No window: fixed frame time, as fast as possible.</summary>
    public bool Headless { get; private set; }

    /// <summary>Frames to run before stopping, or null to run until quit.</summary>
    public int? Frames { get; private set; }

    /// <summary>Fixed frame time in seconds.</summary>
    public float FrameTime { get; private set; } = DefaultFrameTime;

    /// <summary>True when --dt was given.</summary>
    public bool FrameTimeGiven { get; private set; }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; private set; } = DefaultWidth;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Where to save a PNG of the last frame, or null.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>The persistent data folder, or null for the default.</summary>
    public string? DataDir { get; private set; }

    /// <summary>Catalogue index to start in play, or null.</summary>
    public int? Level { get; private set; }

    /// <summary>Start with the player bot on.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>The bot pulls what the hint names instead of choosing greedily.</summary>
    public bool AutoplayHints { get; private set; }

    /// <summary>Script file to run, or null.</summary>
    public string? ScriptPath { get; private set; }

    /// <summary>Local-SDK configuration file, or null for the shipped one.</summary>
    public string? SdkConfigPath { get; private set; }

    /// <summary>Name of the scene to start in, or null for scene 0.</summary>
    public string? SceneName { get; private set; }

    /// <summary>--help was asked for.</summary>
    public bool Help { get; private set; }

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what is wrong in one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            if (name is "-h")
            {
                name = "--help";
            }
            if (!name.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument '{arg}'";
                return false;
            }
            if (!Known.Contains(name))
            {
                error = $"unknown option '{name}'";
                return false;
            }
            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }
            if (name == "--autoplay")
            {
                // An optional mode: "--autoplay", "--autoplay hint" or "--autoplay=hint".
                string? mode = inlineValue ?? (i + 1 < args.Count && args[i + 1] == "hint" ? args[++i] : null);
                if (mode is not null && mode != "hint")
                {
                    error = $"--autoplay takes no value or 'hint', got '{mode}'";
                    return false;
                }
                options.Autoplay = true;
                options.AutoplayHints = mode is not null;
                continue;
            }
            bool takesValue = !Flags.Contains(name);
            if (!takesValue)
            {
                if (inlineValue is not null)
                {
                    error = $"{name} takes no value";
                    return false;
                }
                options.SetFlag(name);
                continue;
            }
            string? value = inlineValue;
            if (value is null)
            {
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                {
                    error = $"{name} needs a value";
                    return false;
                }
                value = args[++i];
            }
            if (!options.SetValue(name, value, out error))
            {
                return false;
            }
        }
        return true;
    }

    private static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "--headless", "--autoplay", "--help" };

    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "--headless", "--autoplay", "--help", "--frames", "--dt", "--size", "--screenshot", "--data-dir",
        "--level", "--script", "--sdk-config", "--scene",
    };

    private void SetFlag(string name)
    {
        switch (name)
        {
            case "--headless": Headless = true; break;
            case "--autoplay": Autoplay = true; break;
            case "--help": Help = true; break;
        }
    }

    private bool SetValue(string name, string value, out string error)
    {
        error = "";
        switch (name)
        {
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
                {
                    error = $"--frames expects a whole number of frames (0 or more), got '{value}'";
                    return false;
                }
                Frames = frames;
                return true;
            case "--dt":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !float.IsFinite(dt) || dt < MinFrameTime || dt > 1f)
                {
                    error = $"--dt expects a frame time in seconds from 0.001 to 1, got '{value}'";
                    return false;
                }
                FrameTime = dt;
                FrameTimeGiven = true;
                return true;
            case "--size":
                if (!TryParseSize(value, out int w, out int h))
                {
                    error = $"--size expects WIDTHxHEIGHT in pixels (each 1 to 16384), got '{value}'";
                    return false;
                }
                Width = w;
                Height = h;
                return true;
            case "--level":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                {
                    error = $"--level expects a catalogue index (0 or more), got '{value}'";
                    return false;
                }
                Level = level;
                return true;
        }
        if (string.IsNullOrWhiteSpace(value))
        {
            error = $"{name} needs a non-empty value";
            return false;
        }
        switch (name)
        {
            case "--screenshot": ScreenshotPath = value; break;
            case "--data-dir": DataDir = value; break;
            case "--script": ScriptPath = value; break;
            case "--sdk-config": SdkConfigPath = value; break;
            case "--scene": SceneName = value; break;
        }
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= 16384
            && height is >= 1 and <= 16384;
    }
}
