/*
 * Checks AudioSource without a sound device, by handing the engine a backend that writes each call
 * down as text. The engine keeps its own clock for a source: tests step the host in 10 ms frames
 * and watch when IsPlaying turns false, then compare the recorded calls. The constructor installs
 * the backend and Dispose resets the static audio state, so nothing carries over to the next test.
 * Calls made while a source is being set up are cleared by NewSource, so the expected lists begin
 * with the test's own actions.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Engine.Tests.Audio;

/// <summary>Writes down every backend call as text.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// Numbers are written with at most three decimals, which keeps small float errors out of the
    /// text comparisons.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Kept apart because the text written by Play leaves out the start position.
    /// </summary>
    public float LastStart;
    public void Play(AudioSource s, AudioClip c, float start, float volume, float pitch, bool loop)
    {
        LastStart = start;
        Calls.Add($"Play {c.Name} v={volume:0.###} p={pitch:0.###} loop={loop}");
    }
    public void PlayOneShot(AudioSource s, AudioClip c, float scale, float volume, float pitch) => Calls.Add($"OneShot {c.Name} x{scale:0.###} v={volume:0.###}");
    public void Stop(AudioSource s) => Calls.Add("Stop");
    public void Pause(AudioSource s) => Calls.Add("Pause");
    public void Resume(AudioSource s) => Calls.Add("Resume");
    public void SetVolume(AudioSource s, float volume) => Calls.Add($"Volume {volume:0.###}");
    public void SetPitch(AudioSource s, float pitch) => Calls.Add($"Pitch {pitch:0.###}");
    public void SetLooping(AudioSource s, bool loop) => Calls.Add($"Loop {loop}");
    public void Seek(AudioSource s, float seconds) => Calls.Add($"Seek {seconds:0.###}");
    public void Release(AudioSource s) => Calls.Add("Release");
    public void SetListenerVolume(float volume) => Calls.Add($"Listener {volume:0.###}");
}

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the host exists by the time the
    /// backend is installed.
    /// </summary>
    private readonly EngineHost host = TestHost.Create();
    private readonly RecordingAudioBackend backend = new();

    public AudioSourceTests() => Engine.Audio.Init(backend);
    public void Dispose() => Engine.Audio.Reset();

    private static AudioClip Clip(string name, float seconds) => AudioClip.Synthesize(name, seconds, 8000, t => MathF.Sin((float)(t * 440 * 2 * Math.PI)));

    /// <summary>
    /// The setup runs before the frame, so Start already sees the clip and settings. Sources that
    /// need a clip must set it there or before playing.
    /// </summary>
    private AudioSource NewSource(Action<AudioSource>? setup = null)
    {
        var source = new SceneObject("Speaker").AddComponent(new AudioSource());
        setup?.Invoke(source);
        host.Frame(0.01f); // Start runs
        backend.Calls.Clear();
        return source;
    }

    /// <summary>Frames of 10 ms until the source stops; the real time it played, or null when it still plays after 3 s.</summary>
    private float? PlayedFor(AudioSource source)
    {
        var start = host.Time.RealTime;
        for (var i = 0; i < 300; i++)
        {
            host.Frame(0.01f);
            if (!source.IsPlaying) return host.Time.RealTime - start;
        }
        return null;
    }

    /// <summary>
    /// The expected time is the clip's 0.5 s divided by the pitch, and by the time scale too when
    /// game time is used: pitch 2 gives 0.25 s, while game time at half speed gives 1 s. Null means
    /// it never ends within the 3 s watched.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(2f, 1f, false, 0.25f)]
    [InlineData(0.5f, 1f, false, 1f)]
    [InlineData(1f, 0f, false, 0.5f)]   // real-time sources ignore a paused game
    [InlineData(1f, 0.5f, true, 1f)]    // game-time sources follow the time scale
    [InlineData(1f, 0f, true, null)]    // ... and stand still while the game is paused
    public void ClipPlaysForItsLengthOverPitchThenStops(float pitch, float timeScale, bool useGameTime, float? expectedSeconds)
    {
        var source = NewSource(s => { s.Clip = Clip("pick", 0.5f); s.Pitch = pitch; s.UseGameTime = useGameTime; });
        host.Time.TimeScale = timeScale;
        source.Play();
        Assert.True(source.IsPlaying);
        var played = PlayedFor(source);
        // The end is only noticed at a frame, so the tolerance is one 10 ms frame plus a little
        // rounding.
        if (expectedSeconds == null) Assert.Null(played);
        else Assert.InRange(played!.Value, expectedSeconds.Value - 0.011f, expectedSeconds.Value + 0.011f);
        Assert.StartsWith("Play pick", backend.Calls[0]);
        // A game-time source passes the time scale on as pitch, so pitch 1 at half speed reaches
        // the backend as 0.5.
        if (useGameTime) Assert.Contains($"p={pitch * timeScale:0.###}", backend.Calls[0]);
        // With time stopped the voice is started and then paused at once, rather than played at
        // pitch 0.
        if (useGameTime && timeScale == 0f) Assert.Equal("Pause", backend.Calls[1]);
    }

    [Fact]
    public void PositionSetBeforePlayIsWhereThePlayStartsOnce()
    {
        var source = NewSource(s => s.Clip = Clip("jingle", 0.5f));
        source.Time = 0.3f;
        source.Play();
        Assert.Equal(0.3f, backend.LastStart);
        // Starting at 0.3 s leaves 0.2 s of the 0.5 s clip.
        Assert.InRange(PlayedFor(source)!.Value, 0.19f, 0.211f);
        source.Play(); // the next play starts from the top again
        Assert.Equal(0f, backend.LastStart);
    }

    [Fact]
    public void LoopingClipWrapsUntilStopped()
    {
        var source = NewSource(s => { s.Clip = Clip("music", 0.2f); s.Loop = true; s.IsMusic = true; });
        source.Play();
        // Null here is the wanted result: still playing after 3 s, or about fifteen passes of the
        // 0.2 s clip.
        Assert.Null(PlayedFor(source));
        Assert.InRange(source.Time, 0f, 0.2f);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // No further Play or Seek between the two calls: the backend loops by itself, and the
        // source only wraps its own Time.
        Assert.Equal(new[] { "Play music v=1 p=1 loop=True", "Stop" }, backend.Calls);
    }

    [Fact]
    public void OneShotsOverlapAndKeepTheSourcePlayingUntilTheLongestEnds()
    {
        var source = NewSource(s => s.Volume = 0.5f);
        source.PlayOneShot(Clip("short", 0.1f), 0.4f);
        source.PlayOneShot(Clip("long", 0.3f));
        Assert.Null(source.Clip);
        // The per-shot scale and the source's volume arrive as separate numbers; the source does
        // not multiply them.
        Assert.Equal(new[] { "OneShot short x0.4 v=0.5", "OneShot long x1 v=0.5" }, backend.Calls);
        // The shots overlap, so the source plays for the longer 0.3 s and not for the 0.4 s sum.
        Assert.InRange(PlayedFor(source)!.Value, 0.29f, 0.311f);
    }

    [Fact]
    public void VolumeMuteAndDistanceReachTheBackendOnlyWhenTheOutputChanges()
    {
        var listener = new SceneObject("Ears").AddComponent(new AudioListener());
        var source = NewSource(s =>
        {
            s.Clip = Clip("hum", 5f);
            s.SpatialBlend = 1f;
            s.RolloffMode = AudioRolloffMode.Linear;
            s.MinDistance = 1f;
            s.MaxDistance = 11f;
        });
        // Linear rolloff gives (11 - 6) / (11 - 1) = 0.5, with the listener at the origin.
        source.Transform.Position = new Vector3(6f, 0f, 0f); // halfway between min and max
        source.Play();
        host.Frame(0.01f);
        source.Volume = 0.8f;
        source.Volume = 0.8f;
        source.Mute = true;
        source.Mute = false;
        source.Transform.Position = new Vector3(20f, 0f, 0f); // beyond the maximum distance
        host.Frame(0.01f);
        host.Frame(0.01f);
        // Volume 0.8 at half attenuation is 0.4. Setting 0.8 again and the second frame out of
        // range add no call, because the output stays the same.
        Assert.Equal(new[] { "Play hum v=0.5 p=1 loop=False", "Volume 0.4", "Volume 0", "Volume 0.4", "Volume 0" }, backend.Calls);

        listener.Enabled = false; // no listener: nothing is attenuated
        host.Frame(0.01f);
        // The source is still 20 units away, so the full 0.8 shows that distance no longer counts.
        Assert.Equal("Volume 0.8", backend.Calls[^1]);
    }

    [Fact]
    public void DisabledObjectStopsItsSourceAndCannotPlay()
    {
        var source = NewSource(s => s.Clip = Clip("click", 1f));
        source.Play();
        using var log = Log.Capture();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        source.PlayOneShot(Clip("other", 1f));
        Assert.Equal(new[] { "Play click v=1 p=1 loop=False", "Stop" }, backend.Calls);
        // One warning for Play and one for PlayOneShot; neither reaches the backend.
        Assert.Equal(2, log.Warnings.Count());

        source.PlayOnAwake = true;
        // Activating the object again starts the clip through PlayOnAwake, without a call to Play
        // here.
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
        SceneObject.Destroy(source.SceneObject);
        host.Frame(0.01f);
        // The playing voice is stopped before it is released.
        Assert.Equal(new[] { "Stop", "Release" }, backend.Calls.TakeLast(2));
    }

    [Fact]
    public void ListenerVolumeIsClampedAndSentOnce()
    {
        // Init already told the backend "1"; clamping 1.5 to 1 changes nothing.
        Engine.Audio.ListenerVolume = 1.5f;
        Engine.Audio.ListenerVolume = 0.25f;
        Engine.Audio.ListenerVolume = 0.25f;
        Engine.Audio.ListenerVolume = -2f;
        // The repeated 0.25 is not sent again, and -2 arrives clamped to 0.
        Assert.Equal(new[] { "Listener 1", "Listener 0.25", "Listener 0" }, backend.Calls.Where(c => c.StartsWith("Listener")));
        Assert.Equal(0f, Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void ClipsKnowTheirLengthAndConvertToPcm16WithClamping()
    {
        var stereo = new AudioClip("stereo", new float[] { 0f, 1f, -1f, 2f, -3f, float.NaN, 0.5f, -0.5f }, 2, 8000);
        // Eight samples over two channels make four frames, and Length counts frames: 4 / 8000 s.
        Assert.Equal(4, stereo.FrameCount);
        Assert.Equal(4f / 8000f, stereo.Length);
        // Samples are clamped to -1..1 and scaled by 32767, so -1 becomes -32767 and 0.5 rounds
        // from 16383.5 to 16384. NaN becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 0, 16384, -16384 }, stereo.ToPcm16());
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 2, 8000));
        // Six samples divide evenly into six channels, so it is the channel count itself that is
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("surround", new float[6], 6, 8000));
        Assert.Equal(0.25f, AudioClip.Synthesize("tone", 0.25f, 44100, _ => 0f).Length, 4);
    }
}
