namespace Skedra.Engine;

/// <summary>Where the ears are: sources with a spatial blend are attenuated by their distance to the first enabled listener.</summary>
public sealed class AudioListener : Component
{
    private static List<AudioListener> all => EngineHost.Current.Registry.AudioListeners;

    /// <summary>The listener distances are measured from, or null (then nothing is attenuated).</summary>
    public static AudioListener? Current
    {
        get
        {
            for (var i = 0; i < all.Count; i++)
                if (all[i].IsActiveAndEnabled) return all[i];
            return null;
        }
    }

    protected internal override void OnEnable() => SceneObject.host.Registry.AudioListeners.Add(this);
    protected internal override void OnDisable() => SceneObject.host.Registry.AudioListeners.Remove(this);
    protected internal override void OnDestroy() => SceneObject.host.Registry.AudioListeners.Remove(this);
}
