using Skedra.Game.Frame.Save;

namespace Skedra.Game.Progression.Skins;

/// <summary>"Skin Controller Save": the hash of each database's selected skin, in database order.</summary>
public sealed class SkinControllerSave : ISaveObject
{
    public const string KEY = "Skin Controller Save";

    public int[] selectedSkins = Array.Empty<int>();

    public void Flush() { }
}
