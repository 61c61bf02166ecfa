namespace Zentrel.App;

/// <summary>The actions a script line can hold.</summary>
public enum ScriptCommandKind
{
    Wait,
    Click,
    Tap,
    Move,
    Drag,
    Key,
    Type,
    Autoplay,
    Screenshot,
    Locate,
    Until,
    Quit,
}
