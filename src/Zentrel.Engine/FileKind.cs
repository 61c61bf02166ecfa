namespace Zentrel.Engine;

/// <summary>What a path names, as far as reading it is concerned.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (a link to nothing counts as nothing).</summary>
    Missing,

    /// <summary>A regular file: the only kind that is ever opened for reading.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>Anything else: a named pipe, a device, a socket. Opening one may block for ever or never end.</summary>
    Other,
}
