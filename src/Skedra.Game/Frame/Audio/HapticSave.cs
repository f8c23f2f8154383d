using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Audio;

/// <summary>The save record "haptic": whether vibration is on.</summary>
public sealed class HapticSave : ISaveObject
{
    public const string KEY = "haptic";

    public bool IsActive = true;

    public void Flush() { }
}
