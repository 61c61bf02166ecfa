namespace Zentrel.Engine.Audio;

/// <summary>How a recorded sound was started.</summary>
public enum PlayKind
{
    /// <summary><see cref="AudioSource.Play"/> of the source's clip.</summary>
    Play,

    /// <summary><see cref="AudioSource.PlayOneShot"/>.</summary>
    OneShot,

    /// <summary><see cref="Audio.PlayClipAtPoint"/>.</summary>
    AtPoint,
}
