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

    /// <summary><c>shows TEXT</c>: an active text label shows exactly that text (a toast, a popup's message).</summary>
    Shows,

    /// <summary><c>coins&gt;=N</c>: the player holds at least N coins.</summary>
    CoinsAtLeast,

    /// <summary><c>pins&lt;=N</c>: at most N pins are left on the board (not yet pulled).</summary>
    PinsAtMost,
}
