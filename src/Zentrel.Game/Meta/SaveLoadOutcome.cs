namespace Zentrel.Game.Meta;

/// <summary>What a load of the save found.</summary>
public enum SaveLoadOutcome
{
    /// <summary>The record read as written (or there was none yet).</summary>
    Clean,

    /// <summary>The newest file was damaged: what read was kept, the rest has fresh values.</summary>
    Repaired,

    /// <summary>The newest file could not be read at all: the one before it was loaded.</summary>
    LostLatest,

    /// <summary>No file could be read at all: a fresh record.</summary>
    LostAll,
}
