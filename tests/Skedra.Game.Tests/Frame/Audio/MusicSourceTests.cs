/*
 * Follows music volume and the one active source through stepped frames. Music is created directly
 * or by SceneMusic on a scene load, and the frames move its fades along. Activation replaces the
 * shared static MusicSource.ActiveMusicSource and silences the source that held it, while the
 * recording backend shows how often a clip really started.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Audio;

namespace Skedra.Game.Tests.Frame.Audio;

public class MusicSourceTests : IDisposable
{
    private readonly AudioTestEnvironment env = new();

    /// <summary>
    /// Field initialisers run first, so env has already cleared the controller's statics; in the
    /// other order this Init would be wiped.
    /// </summary>
    public MusicSourceTests() => AudioController.Init(new AudioClips(), 1);

    public void Dispose() => env.Dispose();

    [Fact]
    public void Activating_fades_in_and_silences_the_previous_music()
    {
        var menu = MusicSource.Create(AudioTestEnvironment.Clip("menu", 5f), volume: 0.8f);
        env.Host.Frame(0.1f); // Start: init and activate
        var source = menu.AudioSource!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.True(source.Volume < 0.8f * 0.5f); // swelling in
        env.Host.Frames(4, 0.1f);
        Assert.Equal(0.8f, source.Volume, 3);
        Assert.Same(menu, MusicSource.ActiveMusicSource);

        AudioController.SetVolume(AudioType.Music, 0.5f);
        // The music setting multiplies the source's own volume: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, source.Volume, 3);

        var other = MusicSource.Create(AudioTestEnvironment.Clip("game", 5f), activateAutomatically: false);
        other.Activate();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
        Assert.Same(other, MusicSource.ActiveMusicSource);
        other.Activate(); // already active: nothing restarts
        Assert.Single(env.Backend.Plays, p => p.Clip == "game");
    }

    [Fact]
    public void Each_scene_gets_its_music_faded_in()
    {
        env.Host.Scenes.Register("Menu", _ => { });
        env.Host.Scenes.Register("Game", _ => { });
        SceneMusic.Set("Menu", AudioTestEnvironment.Clip("menuMusic", 5f));
        SceneMusic.Set("Game", AudioTestEnvironment.Clip("gameMusic", 5f));
        SceneMusic.Install();
        // Installing twice must not hook the scene loads twice, which is why two loads may give
        // only two plays below.
        SceneMusic.Install();

        env.Host.Scenes.LoadSceneImmediate("Menu");
        env.Host.Frames(5, 0.1f);
        var menu = MusicSource.ActiveMusicSource!;
        Assert.Equal("menuMusic", menu.AudioSource!.Clip!.Name);

        env.Host.Scenes.LoadSceneImmediate("Game");
        env.Host.Frames(5, 0.1f);
        Assert.True(menu.IsDestroyed);
        Assert.Equal("gameMusic", MusicSource.ActiveMusicSource!.AudioSource!.Clip!.Name);
        Assert.Equal(2, env.Backend.Plays.Count);
    }

    [Fact]
    public void Fading_reaches_its_value_and_calls_back()
    {
        var music = MusicSource.Create(AudioTestEnvironment.Clip("menu", 5f), volume: 1f, activateAutomatically: false);
        // No frame has run Start yet, so the source is initialised by hand.
        music.Init();
        music.Activate();
        env.Host.Frames(4, 0.1f);
        var done = 0;
        music.Fade(0.25f, 0.2f, onComplete: () => done++);
        // Three frames are 0.3 s against a fade of 0.2 s, and the spare frame would expose a
        // callback that ran twice.
        env.Host.Frames(3, 0.1f);
        Assert.Equal(0.25f, music.AudioSource!.Volume, 3);
        Assert.Equal(1, done);
    }
}
