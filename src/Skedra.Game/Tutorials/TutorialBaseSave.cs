using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tutorials;

/// <summary>A tutorial's saved record, key "TUTORIAL:{id}". The tutorials read <see cref="isFinished"/>; the other two are kept for the save's readers.</summary>
public sealed class TutorialBaseSave : ISaveObject
{
    public const string SAVE_IDENTIFIER = "TUTORIAL:{0}";

    public bool isActive;
    public bool isFinished;
    public int progress;

    public static string KeyFor(TutorialID id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, SAVE_IDENTIFIER, id);

    public void Flush() { }
}
