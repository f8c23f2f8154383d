using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Audio;

/// <summary>One stored volume.</summary>
public sealed class VolumeData
{
    public int AudioType;
    public float Volume;

    public VolumeData() { }

    public VolumeData(int audioType, float volume)
    {
        AudioType = audioType;
        Volume = volume;
    }
}

/// <summary>The save record "audio": the player's volume per audio type.</summary>
public sealed class AudioSave : ISaveObject
{
    public const string KEY = "audio";

    public VolumeData[]? VolumeDatas;

    // Where the live volumes come from; not stored.
    internal Func<AudioType, float>? volumeSource;

    /// <summary>One entry per audio type, in enumeration order, from the current volumes.</summary>
    public void Flush()
    {
        if (volumeSource == null) return;
        var types = Enum.GetValues<AudioType>();
        var data = new VolumeData[types.Length];
        for (var i = 0; i < types.Length; i++) data[i] = new VolumeData((int)types[i], volumeSource(types[i]));
        VolumeDatas = data;
    }
}
