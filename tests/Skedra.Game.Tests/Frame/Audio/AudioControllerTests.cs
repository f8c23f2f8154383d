/*
 * Tests the static AudioController with a recording backend and a test save: volumes and their
 * storage, the pool of sources, positional sound, the listener and error reports. Each test calls
 * Init itself, because pool size, clips and 3D settings differ between them. Volumes are read from
 * the backend, where the clip's own volume and the type's volume are already combined.
 */
using System.Numerics;
using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Audio;

public class AudioControllerTests : IDisposable
{
    private readonly AudioTestEnvironment env = new();
    private readonly AudioClips clips = new AudioClips().Add(AudioTestEnvironment.Clip("buttonSound")).Add(AudioTestEnvironment.Clip("win", 2f));

    public void Dispose() => env.Dispose();

    [Fact]
    public void Only_a_volume_of_exactly_one_counts_as_on()
    {
        AudioController.Init(clips, 4);
        Assert.Equal(1f, AudioController.GetVolume(AudioType.Sound));
        Assert.True(AudioController.IsAudioTypeActive(AudioType.Music));
        // Half volume is still audible but counts as not active, since only 1 is taken as on.
        AudioController.SetVolume(AudioType.Sound, 0.5f);
        Assert.False(AudioController.IsAudioTypeActive(AudioType.Sound));
        AudioController.SetVolume(AudioType.Sound, 1f);
        Assert.True(AudioController.IsAudioTypeActive(AudioType.Sound));
    }

    [Fact]
    public void Overlapping_sounds_grow_the_pool_and_the_pool_keeps_its_sources()
    {
        AudioController.Init(clips, 4);
        Assert.Equal(4, AudioController.Sources.Count);
        // The clip lasts 2 seconds and no frame runs in between, so the four pooled sources are
        // all busy when the fifth sound asks for one.
        for (var i = 0; i < 5; i++) AudioController.PlaySound(clips.win);
        Assert.Equal(5, AudioController.Sources.Count);
        Assert.Equal(5, env.Backend.Plays.Select(p => p.Source).Distinct().Count());
        Assert.All(AudioController.Sources, s => Assert.Equal(AudioSourceCase.OBJECT_NAME, s.SceneObject.Name));

        // 150 frames at 60 a second make 2.5 seconds, longer than the clip. The next sound then
        // reuses a source and the count stays at 5.
        env.Host.Frames(150, 1f / 60f); // all finished
        AudioController.PlaySound(clips.buttonSound);
        Assert.Equal(5, AudioController.Sources.Count);
    }

    [Fact]
    public void Changing_the_sound_volume_reaches_sounds_that_are_playing()
    {
        AudioController.Init(clips, 4);
        var changes = new List<(AudioType, float)>();
        AudioController.VolumeChanged += (t, v) => changes.Add((t, v));
        var source = AudioController.PlaySound(clips.win, 0.7f)!;
        Assert.Equal(0.7f, env.Backend.Volumes[source.AudioSource], 4);

        AudioController.SetVolume(AudioType.Sound, 0f);
        Assert.Equal(0f, env.Backend.Volumes[source.AudioSource]);
        // The sound's own 0.7 is kept apart from the type volume, so muting does not lose it and
        // full volume brings it back.
        AudioController.SetVolume(AudioType.Sound, 1f);
        Assert.Equal(0.7f, env.Backend.Volumes[source.AudioSource], 4);
        Assert.Equal(new[] { (AudioType.Sound, 0f), (AudioType.Sound, 1f) }, changes);
        Assert.True(SaveController.IsSaveRequired);

        // A music change leaves sounds alone.
        AudioController.SetVolume(AudioType.Music, 0f);
        Assert.Equal(0.7f, env.Backend.Volumes[source.AudioSource], 4);
    }

    [Fact]
    public void Volumes_are_kept_in_the_audio_record()
    {
        AudioController.Init(clips, 2);
        AudioController.SetVolume(AudioType.Sound, 0f);
        // Forced and without threads, so the write is finished before the test goes on to restart
        // the save.
        SaveController.Save(forceSave: true, useThreads: false);

        var record = SaveController.GetSaveObject<AudioSave>("audio")!;
        using var json = JsonDocument.Parse(SaveJson.Serialize(record));
        var entries = json.RootElement.GetProperty("VolumeDatas").EnumerateArray()
            .Select(e => (e.GetProperty("AudioType").GetInt32(), e.GetProperty("Volume").GetSingle())).ToArray();
        // Music is stored as 0 and Sound as 1, so these numbers are part of the save format. Music
        // is written as well, though it was never changed.
        Assert.Equal(new[] { (0, 1f), (1, 0f) }, entries);

        env.Save.Restart();
        // The controller's static state is dropped as well, so the volumes read after Init can
        // only come from the stored record.
        AudioController.UnloadStatic();
        AudioController.Init(clips, 2);
        Assert.Equal(0f, AudioController.GetVolume(AudioType.Sound));
        Assert.Equal(1f, AudioController.GetVolume(AudioType.Music));
    }

    [Fact]
    public void Positional_sounds_fade_with_distance_and_flat_ones_do_not()
    {
        // Set before Init so that the pool's sources get these settings. The curve falls in a
        // straight line from 1 to 0 over the range, so a sound 15 away out of 30 plays at 0.5.
        AudioController.OverrideDefault3DAudioSettings(30f, 180f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        AudioController.Init(clips, 2);
        AudioController.AttachAudioListener(new SceneObject("camera").Transform);
        var far = AudioController.PlaySound(clips.win, new Vector3(15f, 0f, 0f))!;
        var flat = AudioController.PlaySound(clips.win)!;
        Assert.Equal(0.5f, env.Backend.Volumes[far.AudioSource], 3);
        Assert.Equal(1f, env.Backend.Volumes[flat.AudioSource], 3);
        Assert.Equal(30f, far.AudioSource.MaxDistance);
        Assert.Equal(180f, far.AudioSource.Spread);
    }

    [Fact]
    public void The_listener_survives_scene_loads_once_reset_from_its_parent()
    {
        env.Host.Scenes.Register("Menu", _ => { });
        AudioController.Init(clips, 1);
        var listener = AudioController.Listener!;
        Assert.Equal(AudioController.LISTENER_OBJECT_NAME, listener.SceneObject.Name);
        AudioController.AttachAudioListener(new SceneObject("camera").Transform);
        // Attached to the camera, the listener would be destroyed along with it when the next
        // scene loads; resetting its parent first is what keeps it alive.
        AudioController.ResetAudioLisenerParent();
        env.Host.Scenes.LoadSceneImmediate("Menu");
        Assert.Same(listener, AudioController.Listener);
        Assert.False(listener.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Missing_clips_are_reported()
    {
        using var log = Log.Capture();
        // A null clip set is logged and leaves the controller uninitialised, and the Init after it
        // still succeeds.
        AudioController.Init(null, 4);
        Assert.False(AudioController.IsInitialized);
        AudioController.Init(clips, 1);
        // The cast picks the overload that takes a clip, as a bare null would also fit the one
        // that takes a name.
        Assert.Null(AudioController.PlaySound((AudioClip?)null));
        Assert.Equal(new[]
        {
            "[AudioController]: Audio Clips is NULL! Please assign audio clips scriptable on Audio Controller script.",
            "[AudioController]: Audio clip is null",
        }, log.Errors);
        AudioController.PlaySound("buttonSound");
        // One play in total: the name was resolved to its clip, and the null clip before it never
        // reached the backend.
        Assert.Single(env.Backend.Plays);
    }

    [Fact]
    public void Release_stops_every_playing_source()
    {
        AudioController.Init(clips, 2);
        AudioController.PlaySound(clips.win);
        AudioController.PlaySound(clips.win);
        // No frame has run since the two 2-second sounds began, so both are still playing and it
        // is the release that stops them.
        AudioController.ReleaseSources();
        Assert.All(AudioController.Sources, s => Assert.False(s.AudioSource.IsPlaying));
    }
}
