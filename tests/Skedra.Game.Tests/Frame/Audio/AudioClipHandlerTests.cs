/*
 * Drives AudioClipHandler against a recording audio backend, with time moved by hand through the
 * host's frames. The tests cover the minimum delay between plays, the pitch that rises over quick
 * repeats, and the volume of a caller's own source.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Audio;

namespace Skedra.Game.Tests.Frame.Audio;

public class AudioClipHandlerTests : IDisposable
{
    private readonly AudioTestEnvironment env = new();
    private readonly AudioClip clip = AudioTestEnvironment.Clip("pop", 0.05f);

    public AudioClipHandlerTests() => AudioController.Init(new AudioClips().Add(clip), 4);

    public void Dispose() => env.Dispose();

    [Fact]
    public void A_minimum_delay_swallows_quick_repeats()
    {
        var handler = new AudioClipHandler(AudioType.Sound, 1f, minDelay: 0.1f);
        env.Host.Frame(0.5f);
        handler.Play(clip);
        env.Host.Frame(0.02f);
        // Only 0.02 and then 0.04 seconds after the first play, so both repeats are dropped; the
        // later one comes 0.14 seconds after it and passes the 0.1 limit.
        handler.Play(clip);
        env.Host.Frame(0.02f);
        handler.Play(clip);
        Assert.Single(env.Backend.Plays);
        env.Host.Frame(0.1f);
        handler.Play(clip);
        Assert.Equal(2, env.Backend.Plays.Count);
    }

    [Fact]
    public void Dynamic_pitch_climbs_over_quick_repeats_and_starts_again_after_a_pause()
    {
        // Five steps from 1 to 1.5 raise the pitch by 0.1 a play, and the seventh stays at the
        // top. The pause before the last play is 0.1 + 0.3 + 0.3 = 0.7 seconds, over the 0.5
        // limit, so it starts again at 1.
        var handler = new AudioClipHandler(AudioType.Sound, 1f, 0f, new DuoFloat(1f, 1.5f), 5, 0.5f);
        env.Host.Frame(0.1f);
        for (var i = 0; i < 7; i++)
        {
            handler.Play(clip);
            env.Host.Frame(0.1f);
        }
        env.Host.Frame(0.3f);
        env.Host.Frame(0.3f);
        handler.Play(clip);

        Assert.Equal(new[] { 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.5f, 1f }, env.Backend.Plays.Select(p => MathF.Round(p.Pitch, 3)));
    }

    [Fact]
    public void A_custom_source_follows_the_type_volume_and_its_own_fade()
    {
        handlerSource = new SceneObject("voice").AddComponent<AudioSource>();
        var handler = new AudioClipHandler(AudioType.Sound, 0.5f, 0f, handlerSource);
        handler.Init();
        handler.Play(clip);
        Assert.Equal(0.5f, env.Backend.Volumes[handlerSource], 3);
        AudioController.SetVolume(AudioType.Sound, 0.5f);
        // The handler's 0.5 times the type's 0.5.
        Assert.Equal(0.25f, env.Backend.Volumes[handlerSource], 3);

        handler.DoVolume(1f, 0.2f);
        // Three frames make 0.3 seconds, enough to finish the 0.2-second fade. The clip volume is
        // then 1, and the type's 0.5 still halves it.
        env.Host.Frames(3, 0.1f);
        Assert.Equal(1f, handler.ClipVolume);
        Assert.Equal(0.5f, handlerSource.Volume, 3);

        handler.Unload();
        AudioController.SetVolume(AudioType.Sound, 1f);
        // A handler still listening would have moved the source to 1.
        Assert.Equal(0.5f, handlerSource.Volume, 3); // no longer listening
    }

    private AudioSource handlerSource = null!;
}
