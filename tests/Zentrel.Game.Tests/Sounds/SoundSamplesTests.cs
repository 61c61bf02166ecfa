/*
 * Renders each listed sound by name and compares a short text fingerprint with the stored one.
 * Sounds supplies the pairs, Render maps a name to its score method, and Fingerprint reduces the
 * buffer to sample rate, sample count and three sums.
 */
using System.Globalization;
using Zentrel.Engine.Audio;
using Zentrel.Game.Content.Sounds;

namespace Zentrel.Game.Tests.Sounds;

/// <summary>
/// The game's sounds as rendered: each one's length and a fingerprint of its samples (the energy, the absolute sum
/// and every 101st sample, to four decimals), so any change to a voice or a score shows up here.
/// </summary>
public sealed class SoundSamplesTests
{
    /// <summary>
    /// Each name here needs a matching arm in Render, or its case fails with an ArgumentException.
    /// After an intended change to a sound, its string has to be replaced with the new fingerprint.
    /// </summary>
    public static TheoryData<string, string> Sounds => new()
    {
        { "BackgroundTune", "44100/846720 e=12875.9725 a=77643.7737 p=-12.3361" },
        { "WinJingle", "44100/83790 e=1474.1251 a=7234.6566 p=-1.4229" },
        { "LoseSting", "44100/57330 e=1721.1181 a=6968.7946 p=-1.6255" },
        { "Click", "44100/2646 e=39.3433 a=174.0165 p=-4.3690" },
        { "PinStart", "44100/9702 e=236.8016 a=979.2867 p=-0.9457" },
        { "PinInsert", "44100/8820 e=258.2445 a=875.3142 p=2.7499" },
        { "Blocked", "44100/11466 e=166.6039 a=711.3680 p=4.4999" },
        { "Coin", "44100/14112 e=159.3616 a=846.5915 p=-1.0495" },
        { "DrillAppear", "44100/18522 e=318.5662 a=1665.9196 p=11.3802" },
        { "DrillDigLoop", "44100/22050 e=367.6719 a=2206.8058 p=-5.6843" },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_renders_the_samples_it_always_has(string sound, string fingerprint)
    {
        Assert.Equal(fingerprint, Fingerprint(Render(sound)));
    }

    private static PcmBuffer Render(string sound) => sound switch
    {
        "BackgroundTune" => SoundScores.BackgroundTune(),
        "WinJingle" => SoundScores.WinJingle(),
        "LoseSting" => SoundScores.LoseSting(),
        "Click" => SoundScores.Click(),
        "PinStart" => SoundScores.PinStart(),
        "PinInsert" => SoundScores.PinInsert(),
        "Blocked" => SoundScores.Blocked(),
        "Coin" => SoundScores.Coin(),
        "DrillAppear" => BoosterScores.DrillAppear(),
        "DrillDigLoop" => BoosterScores.DrillDigLoop(),
        _ => throw new ArgumentException(sound),
    };

    /// <summary>
    /// The energy and the absolute sum stay the same when samples swap places or change sign. The
    /// signed, weighted picks can catch such changes, though only at the indices they visit.
    /// </summary>
    private static string Fingerprint(PcmBuffer buf)
    {
        var s = buf.Samples;
        double energy = 0, abs = 0, picks = 0;
        for (int i = 0; i < s.Length; i++)
        {
            energy += s[i] * (double)s[i];
            abs += Math.Abs(s[i]);
            if (i % 101 == 0)
            {
                // Indices 0, 101, 202 and 303 get weights 1, 4, 7 and 3, since 101 % 7 is 3.
                picks += s[i] * (1 + i % 7);
            }
        }
        // The invariant culture keeps the decimal point, so the text matches on machines with
        // other regional settings.
        return string.Create(CultureInfo.InvariantCulture, $"{buf.SampleRate}/{s.Length} e={energy:0.0000} a={abs:0.0000} p={picks:0.0000}");
    }
}
