/*
 * Plays a click sound for the Button found on the same object. Awake hooks PlaySound to that
 * button, and PlaySound uses the live audio source or else plays the clip at the world origin.
 */
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>Clicks whenever the button it sits next to is pressed; ignores the music mute switch.</summary>
public sealed class UIButtonSound : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? clickClip;
    public float volume = 1f;
    public Button? button;

    public void PlaySound()
    {
        if (clickClip is null)
        {
            return;
        }
        if (audioSource.Alive())
        {
            audioSource.PlayOneShot(clickClip, volume);
        }
        else
        {
            Zentrel.Engine.Audio.Audio.PlayClipAtPoint(clickClip, System.Numerics.Vector3.Zero, volume);
        }
    }

    protected override void Awake()
    {
        // Overwrites any value the field held before; when no Button is found, nothing is hooked
        // up.
        button = GetComponent<Button>();
        button?.OnClick.AddListener(PlaySound);
    }
}
