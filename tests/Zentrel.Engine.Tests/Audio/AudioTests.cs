/*
 * Checks audio sources, the log of started sounds and the rules for valid clips, without a sound
 * device. The constructor installs FakeBackend as the static audio backend, and the tests then
 * drive sources through a host with frames of 0.1 s. What a source does is read from two sides:
 * its own state and the Played log on one, the voices held by the fake on the other.
 */
using System.Numerics;
using Zentrel.Engine.Audio;

namespace Zentrel.Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly FakeBackend backend = new();

    public AudioTests()
    {
        Zentrel.Engine.Audio.Audio.Backend = backend;
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Mono at 8000 Hz, so 0.25 s becomes 2000 silent samples; only the length matters to these
    /// tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// Steps the host once after adding the source, so a test's first sound starts in frame 1.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        host.Step();
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_unless_it_loops()
    {
        var s = Source(Clip("dig", 0.25f));
        s.Play();
        Assert.True(s.IsPlaying);
        // 0.2 s is still inside the 0.25 s clip; the third step reaches 0.3 s and ends it.
        host.Steps(2);
        Assert.True(s.IsPlaying);
        host.Step();
        Assert.False(s.IsPlaying);

        s.Loop = true;
        s.Play();
        host.Steps(10);
        Assert.True(s.IsPlaying);
        // After a full second the position must have wrapped into the clip instead of growing on.
        Assert.InRange(s.Time, 0f, 0.25f);
        s.Stop();
        Assert.False(s.IsPlaying);
        // The fake drops a voice only on Stop, so zero means that the clip that ran out was
        // stopped at the backend too, not just the looping one.
        Assert.Equal(0, backend.Live);
    }

    [Fact]
    public void Playback_runs_on_the_unscaled_clock()
    {
        var s = Source(Clip("music", 0.25f));
        host.World.Time.TimeScale = 0f;
        s.Play();
        host.Steps(3);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Every_start_is_recorded_with_kind_volume_and_place()
    {
        var click = Clip("click", 0.05f);
        var s = Source(Clip("tune", 1f));
        s.Volume = 0.5f;
        s.Loop = true;
        s.Play();
        s.PlayOneShot(click, 0.6f);
        s.Transform.Position = new Vector3(1, 2, 3);
        Zentrel.Engine.Audio.Audio.PlayClipAtPoint(click, new Vector3(4, 5, 6), 0.7f);
        // A null clip is ignored: it adds nothing to the three records expected below.
        Zentrel.Engine.Audio.Audio.PlayClipAtPoint(null, Vector3.Zero);

        var played = Zentrel.Engine.Audio.Audio.Played;
        Assert.Equal(3, played.Count);
        Assert.Equal(("tune", PlayKind.Play, 0.5f, true), (played[0].ClipName, played[0].Kind, played[0].Volume, played[0].Loop));
        // A one-shot's volume is multiplied by that of its source: 0.5 * 0.6 = 0.3. The clip
        // played at a point keeps its own 0.7.
        Assert.Equal(("click", PlayKind.OneShot, 0.3f, "speaker"), (played[1].ClipName, played[1].Kind, played[1].Volume, played[1].SourceName));
        Assert.Equal((PlayKind.AtPoint, 0.7f), (played[2].Kind, played[2].Volume));
        Assert.Equal(new Vector3(4, 5, 6), played[2].Position);
        Assert.Equal(1, played[0].Frame);
        Assert.Equal(3, backend.Started.Count);
    }

    [Fact]
    public void Mute_and_volume_reach_the_playing_voice_and_disabling_stops_it()
    {
        var s = Source(Clip("tune", 1f));
        s.Play();
        s.Mute = true;
        // Voice 1 is the first sound started on this backend, here the tune.
        Assert.Equal(0f, backend.VolumeOf(1));
        s.Mute = false;
        s.Volume = 2f; // clamped
        Assert.Equal(1f, backend.VolumeOf(1));
        s.PlayOneShot(Clip("muted?", 0.1f));
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.False(backend.IsPlaying(1));
    }

    /// <summary>
    /// The last row has 3 samples for 2 channels, which leaves half a frame over.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 3, "channels")]
    [InlineData(1, 100, 3, "sample rate")]
    [InlineData(2, 44100, 3, "whole number")]
    public void Unusable_clips_are_refused(int channels, int rate, int samples, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => new AudioClip("bad", new float[samples], channels, rate));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Clip_length_counts_frames_not_samples()
    {
        // 44100 samples over 2 channels are 22050 frames, which last 1 s at 22050 Hz.
        var clip = new AudioClip("stereo", new float[44100], 2, 22050);
        Assert.Equal(22050, clip.Frames);
        Assert.Equal(1f, clip.Length);
        Assert.Throws<ArgumentException>(() => new AudioClip("nan", [0f, float.NaN]));
    }

    /// <summary>
    /// Keeps the volume of each live voice by number. A voice never ends by itself here, so the end
    /// of a clip has to come from the source's own timing.
    /// </summary>
    private sealed class FakeBackend : IAudioBackend
    {
        private readonly Dictionary<int, float> live = new();

        public List<string> Started { get; } = new();

        public int Live => live.Count;

        public float VolumeOf(int voice) => live[voice];

        public int Play(AudioClip clip, float volume, bool loop, float startTime)
        {
            Started.Add(clip.Name);
            live[Started.Count] = volume;
            // Started only grows, so numbers begin at 1 and are not reused after a Stop.
            return Started.Count;
        }

        public void Stop(int voice) => live.Remove(voice);

        public void SetVolume(int voice, float volume) => live[voice] = volume;

        public void SetLoop(int voice, bool loop)
        {
        }

        public bool IsPlaying(int voice) => live.ContainsKey(voice);
    }
}
