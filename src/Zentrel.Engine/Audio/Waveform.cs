namespace Zentrel.Engine.Audio;

/// <summary>Basic oscillator shapes of the synth.</summary>
public enum Waveform
{
    /// <summary>Pure and soft.</summary>
    Sine,

    /// <summary>Soft with odd overtones (a flute-like tone).</summary>
    Triangle,

    /// <summary>Hollow and bright.</summary>
    Square,

    /// <summary>Buzzy, all overtones.</summary>
    Saw,
}
