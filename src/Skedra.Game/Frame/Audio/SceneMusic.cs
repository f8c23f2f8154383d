using Skedra.Engine;

namespace Skedra.Game.Frame.Audio;

/// <summary>
/// Gives each scene its music: when a scene with a music clip has been built, a music source joins it
/// and fades in (the previous scene's went with its scene).
/// </summary>
public static class SceneMusic
{
    private static MusicState State => GameContext.Current.Music;

    private static Dictionary<string, AudioClip> clipsByScene => State.clipsByScene;
    private static EngineHost? installedOn { get => State.installedOn; set => State.installedOn = value; }

    public static void Set(string sceneName, AudioClip? clip)
    {
        if (clip == null) clipsByScene.Remove(sceneName);
        else clipsByScene[sceneName] = clip;
    }

    /// <summary>Starts watching scene loads on the current host (once per host).</summary>
    public static void Install()
    {
        if (!EngineHost.Exists) return;
        var host = EngineHost.Current;
        if (ReferenceEquals(installedOn, host)) return;
        installedOn = host;
        host.Scenes.SceneLoaded.Add(OnSceneLoaded);
    }

    private static void OnSceneLoaded(Scene scene)
    {
        if (!clipsByScene.TryGetValue(scene.Name, out var clip)) return;
        MusicSource.Create(clip, 0.8f).SceneObject.Name = "Music " + scene.Name;
    }

    public static void UnloadStatic()
    {
        clipsByScene.Clear();
        installedOn = null;
    }
}
