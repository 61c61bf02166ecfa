using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.App;

/// <summary>One parsed script line.</summary>
public sealed class ScriptCommand
{
    /// <summary>Line number in the script, from 1.</summary>
    public int Line { get; init; }

    /// <summary>The line as written (trimmed), for messages.</summary>
    public string Text { get; init; } = "";

    /// <summary>The action.</summary>
    public ScriptCommandKind Kind { get; init; }

    /// <summary>Seconds: the wait, the drag's length, or the until's timeout.</summary>
    public float Seconds { get; init; }

    /// <summary>Object name or NAME/CHILD path (click, exists), state name, typed text or file path.</summary>
    public string Argument { get; init; } = "";

    /// <summary>Screen fractions of a tap, or where a drag starts.</summary>
    public Vector2 From { get; init; }

    /// <summary>Screen fractions where a drag ends.</summary>
    public Vector2 To { get; init; }

    /// <summary>The key of a key line.</summary>
    public Key Key { get; init; }

    /// <summary>On or off for autoplay.</summary>
    public bool On { get; init; }

    /// <summary>The condition of an until line.</summary>
    public ScriptConditionKind Condition { get; init; }

    /// <summary>An until line waits for its condition to stop holding (<c>until not ...</c>).</summary>
    public bool Negate { get; init; }

    /// <summary>The frame count of a frames&gt;=N condition.</summary>
    public long Count { get; init; }
}
