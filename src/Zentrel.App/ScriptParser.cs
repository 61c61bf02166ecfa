/*
 * Turns script text into a list of ScriptCommand objects, in script order, without touching the
 * world or the files it names. TryParse cuts the text into lines and hands them to TryParseLine,
 * which picks the case by the first word and checks the words after it; an until line goes on to
 * TryParseUntil, as its condition has a grammar of its own. The small Try helpers turn single
 * words into seconds, screen fractions or keys. A failure travels back as false with a reason, to
 * which TryParse adds the line number and text. Numbers are read with the invariant culture, so
 * "0.5" means the same under any system locale.
 */
using System.Globalization;
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.App;

/// <summary>
/// Reads a script: one action per line, blank lines and lines starting with # ignored. The whole script is
/// checked before anything runs, so a typo on line 40 does not surface after a minute of play.
/// </summary>
public static class ScriptParser
{
    /// <summary>Parses script text; on failure <paramref name="error"/> names the line and what is wrong.</summary>
    public static bool TryParse(string text, out List<ScriptCommand> commands, out string error)
    {
        commands = new List<ScriptCommand>();
        error = "";
        // Splitting on '\n' alone also handles Windows line ends, because the Trim below removes
        // the '\r'. Empty text gives one blank line, hence success with an empty list.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            // The test runs after trimming, so an indented # still marks a comment. A # later in a
            // line is ordinary text: "click Ok # now" looks for the name "Ok # now".
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            if (!TryParseLine(line, i + 1, out var command, out string why))
            {
                // Parsing stops at the first bad line, and the list then still holds the commands
                // before it, so a caller must go by the return value and not by the list.
                error = $"line {i + 1}: '{line}': {why}";
                return false;
            }
            commands.Add(command);
        }
        return true;
    }

    /// <summary>
    /// Parses one trimmed, non-empty line. The command is null whenever this returns false, so it
    /// may be used only after true.
    /// </summary>
    private static bool TryParseLine(string line, int number, out ScriptCommand command, out string error)
    {
        command = null!;
        error = "";
        int space = line.IndexOfAny([' ', '\t']);
        string verb = space < 0 ? line : line[..space];
        // The argument is kept in two forms. This one preserves inner spacing, so names, typed
        // text and file paths may contain blanks; the split words below drop empty entries, so
        // extra blanks between numbers do no harm.
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        string[] words = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        // The action word matches in any letter case, but words such as on, off, not and exists
        // are compared exactly.
        switch (verb.ToLowerInvariant())
        {
            case "wait":
                if (words.Length != 1 || !TrySeconds(words[0], out float wait))
                {
                    error = "expected 'wait SECONDS' with SECONDS 0 or more";
                    return false;
                }
                command = new ScriptCommand { Line = number, Text = line, Kind = ScriptCommandKind.Wait, Seconds = wait };
                return true;
            case "click":
                if (rest.Length == 0)
                {
                    error = "expected 'click NAME'";
                    return false;
                }
                command = new ScriptCommand { Line = number, Text = line, Kind = ScriptCommandKind.Click, Argument = rest };
                return true;
            case "tap":
                if (words.Length != 2 || !TryFraction(words[0], out float tx) || !TryFraction(words[1], out float ty))
                {
                    error = "expected 'tap X Y' with X and Y screen fractions from 0 to 1";
                    return false;
                }
                command = new ScriptCommand { Line = number, Text = line, Kind = ScriptCommandKind.Tap, From = new Vector2(tx, ty) };
                return true;
            case "move":
                if (words.Length != 2 || !TryFraction(words[0], out float mx) || !TryFraction(words[1], out float my))
                {
                    error = "expected 'move X Y' with X and Y screen fractions from 0 to 1";
                    return false;
                }
                command = new ScriptCommand { Line = number, Text = line, Kind = ScriptCommandKind.Move, From = new Vector2(mx, my) };
                return true;
            case "drag":
                // Order matters: four fractions, then the length. "drag 0.5 0.8 0.5 0.2 1" goes
                // from (0.5, 0.8) to (0.5, 0.2) in one second; a length of 0 is accepted too.
                if (words.Length != 5
                    || !TryFraction(words[0], out float x1) || !TryFraction(words[1], out float y1)
                    || !TryFraction(words[2], out float x2) || !TryFraction(words[3], out float y2)
                    || !TrySeconds(words[4], out float length))
                {
                    error = "expected 'drag X1 Y1 X2 Y2 SECONDS' with screen fractions from 0 to 1";
                    return false;
                }
                command = new ScriptCommand
                {
                    Line = number, Text = line, Kind = ScriptCommandKind.Drag,
                    From = new Vector2(x1, y1), To = new Vector2(x2, y2), Seconds = length,
                };
                return true;
            case "key":
                if (words.Length != 1 || !TryKey(words[0], out var key))
                {
                    error = "expected 'key NAME' with a key such as Escape, Enter, Space, A or 5";
                    return false;
                }
                command = new ScriptCommand { Line = number, Text = line, Kind = ScriptCommandKind.Key, Key = key };
                return true;
            case "type":
                if (rest.Length == 0)
                {
                    error = "expected 'type TEXT'";
                    return false;
                }
                command = new ScriptCommand { Line = number, Text = line, Kind = ScriptCommandKind.Type, Argument = rest };
                return true;
            case "autoplay":
                if (words.Length != 1 || (words[0] != "on" && words[0] != "off"))
                {
                    error = "expected 'autoplay on' or 'autoplay off'";
                    return false;
                }
                command = new ScriptCommand { Line = number, Text = line, Kind = ScriptCommandKind.Autoplay, On = words[0] == "on" };
                return true;
            case "screenshot":
                if (rest.Length == 0)
                {
                    error = "expected 'screenshot FILE'";
                    return false;
                }
                command = new ScriptCommand { Line = number, Text = line, Kind = ScriptCommandKind.Screenshot, Argument = rest };
                return true;
            case "locate":
                if (rest.Length == 0)
                {
                    error = "expected 'locate NAME' or 'locate pins'";
                    return false;
                }
                command = new ScriptCommand { Line = number, Text = line, Kind = ScriptCommandKind.Locate, Argument = rest };
                return true;
            case "until":
                return TryParseUntil(line, number, words, out command, out error);
            case "quit":
                if (words.Length != 0)
                {
                    error = "'quit' takes nothing after it";
                    return false;
                }
                command = new ScriptCommand { Line = number, Text = line, Kind = ScriptCommandKind.Quit };
                return true;
            default:
                error = "unknown action (expected wait, click, tap, move, drag, key, type, autoplay, screenshot, locate, until or quit)";
                return false;
        }
    }

    /// <summary>
    /// Parses what follows "until". For "not state=Play 10" it strips the "not", takes 10 as the
    /// timeout and keeps "Play" as the argument with Negate set.
    /// </summary>
    private static bool TryParseUntil(string line, int number, string[] words, out ScriptCommand command, out string error)
    {
        command = null!;
        // Set up front because every failure below shares this message. It is still set on
        // success, which is harmless since TryParse reads the reason only after false.
        error = "expected 'until [not] CONDITION TIMEOUT' with CONDITION state=NAME, exists NAME, shows TEXT, frames>=N, coins>=N or pins<=N";
        bool negate = words.Length > 0 && words[0] == "not";
        if (negate)
        {
            words = words[1..];
        }
        // The last word is always the timeout. In "until shows Level 3" the 3 is therefore the
        // timeout and the text is just "Level"; waiting for "Level 3" needs a further number after
        // it.
        if (words.Length < 2 || !TrySeconds(words[^1], out float timeout))
        {
            return false;
        }
        string first = words[0];
        ScriptConditionKind kind;
        string argument = "";
        long count = 0;
        if (first.StartsWith("state=", StringComparison.Ordinal) && words.Length == 2 && first.Length > "state=".Length)
        {
            kind = ScriptConditionKind.State;
            argument = first["state=".Length..];
        }
        else if (first == "exists" && words.Length >= 3)
        {
            kind = ScriptConditionKind.Exists;
            // Takes the words between "exists" and the timeout. They are rejoined with single
            // blanks, so a run of blanks or a tab inside the name becomes one blank.
            argument = string.Join(' ', words[1..^1]);
        }
        else if (first.StartsWith("frames>=", StringComparison.Ordinal) && words.Length == 2
            && long.TryParse(first.AsSpan("frames>=".Length), NumberStyles.None, CultureInfo.InvariantCulture, out count))
        {
            kind = ScriptConditionKind.FramesAtLeast;
        }
        else if (first == "shows" && words.Length >= 3)
        {
            kind = ScriptConditionKind.Shows;
            argument = string.Join(' ', words[1..^1]);
        }
        else if (first.StartsWith("coins>=", StringComparison.Ordinal) && words.Length == 2
            && long.TryParse(first.AsSpan("coins>=".Length), NumberStyles.None, CultureInfo.InvariantCulture, out count))
        {
            kind = ScriptConditionKind.CoinsAtLeast;
        }
        else if (first.StartsWith("pins<=", StringComparison.Ordinal) && words.Length == 2
            && long.TryParse(first.AsSpan("pins<=".Length), NumberStyles.None, CultureInfo.InvariantCulture, out count))
        {
            kind = ScriptConditionKind.PinsAtMost;
        }
        else
        {
            return false;
        }
        command = new ScriptCommand
        {
            Line = number, Text = line, Kind = ScriptCommandKind.Until, Seconds = timeout,
            Condition = kind, Argument = argument, Count = count, Negate = negate,
        };
        return true;
    }

    /// <summary>
    /// The finite check is needed because float parsing accepts "NaN" and "Infinity", and an
    /// endless wait would pass the &gt;= 0 test.
    /// </summary>
    private static bool TrySeconds(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds >= 0f;

    /// <summary>
    /// NaN needs no check of its own here, as it fails both range comparisons.
    /// </summary>
    private static bool TryFraction(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= 0f and <= 1f;

    /// <summary>
    /// Tries the aliases first, then single digits, then the names of the Key enum in any letter
    /// case. The name must not be empty, which holds because the caller passes a split word.
    /// </summary>
    private static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        switch (name.ToLowerInvariant())
        {
            case "back" or "esc":
                key = Key.Escape;
                return true;
            case "return":
                key = Key.Enter;
                return true;
        }
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            // Counts up from D0, so '5' gives D0 + 5; this relies on the digit keys having
            // consecutive values in Key.
            key = Key.D0 + (name[0] - '0');
            return true;
        }
        // Enum parsing would also take numbers; only names count here.
        if (!char.IsAsciiLetter(name[0]))
        {
            return false;
        }
        // "None" parses as a name but is no key to press, so it is refused. Enum parsing also
        // combines comma-separated names, and IsDefined rejects a result that matches no defined
        // key.
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
