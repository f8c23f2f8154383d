/*
 * Starts the lives system by turning the content name in livesData into settings and passing them
 * to LivesSystem.Init.
 */
using Skedra.Engine;
using Skedra.Game.Content;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Progression.Lives;

[RegisterModule(LivesSystemInitModule.NAME, core: false, order: 0)]
public sealed class LivesSystemInitModule : InitModule
{
    public const string NAME = "Lives System";

    /// <summary>Name of the lives data in content.</summary>
    public string? livesData;

    public override void CreateComponent()
    {
        if (string.IsNullOrEmpty(livesData))
        {
            // Init given null logs an error and returns before it touches any state.
            LivesSystem.Init(null);
            return;
        }
        LivesSystem.Init(ReadLivesData(livesData));
    }

    private static LivesData? ReadLivesData(string fileName)
    {
        // Only the path lookup sits in the try block: a missing content directory throws there,
        // whereas TryRead returns null and describes an unreadable or invalid file in error.
        string path;
        try
        {
            path = ContentPaths.File(fileName);
        }
        catch (DirectoryNotFoundException e)
        {
            Log.Error($"{fileName}: the lives data cannot be read: {e.Message}");
            return null;
        }
        var data = LivesData.TryRead(path, out string? error);
        if (data is null)
        {
            Log.Error($"{error}; using the built-in lives settings.");
        }
        return data;
    }

    public override string ModuleName => NAME;
}
