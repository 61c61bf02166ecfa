namespace Zentrel.App;

/// <summary>What an <c>until</c> line waits for.</summary>
public enum ScriptConditionKind
{
    /// <summary><c>state=NAME</c>: the game is in that state.</summary>
    State,

    /// <summary><c>exists NAME</c>: an active object of that name is in the scene.</summary>
    Exists,

    /// <summary><c>frames&gt;=N</c>: at least N frames have run.</summary>
    FramesAtLeast,
}
