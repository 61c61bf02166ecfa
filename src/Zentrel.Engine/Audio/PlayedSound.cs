using System.Numerics;

namespace Zentrel.Engine.Audio;

/// <summary>One recorded start of a sound: what, how, how loud, when (game time and frame) and from where.</summary>
public readonly record struct PlayedSound(
    AudioClip Clip,
    PlayKind Kind,
    float Volume,
    bool Loop,
    float Time,
    long Frame,
    string? SourceName,
    Vector3? Position)
{
    /// <summary>Name of the clip.</summary>
    public string ClipName => Clip.Name;
}
