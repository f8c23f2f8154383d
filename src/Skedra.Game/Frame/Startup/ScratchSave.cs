using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// Points the storage at a scratch directory holding a copy of the player's save, and removes it when the
/// process ends. As a start-up task it runs after the save module, so its exit hook comes after the save
/// system's own (which waits for the last write).
/// </summary>
public sealed class ScratchSave : LoadingTask
{
    private readonly string directory;

    private ScratchSave(string directory) => this.directory = directory;

    public string Directory => directory;

    /// <summary>Copies the save and switches the storage over; call before the save module starts.</summary>
    public static ScratchSave Use()
    {
        var source = Path.Combine(Storage.PersistentDataPath, SaveController.SAVE_FILE_NAME);
        var scratch = System.IO.Directory.CreateTempSubdirectory("skedra-scratch-").FullName;
        if (File.Exists(source)) File.Copy(source, Path.Combine(scratch, SaveController.SAVE_FILE_NAME));
        Storage.Init(scratch);
        return new ScratchSave(scratch);
    }

    protected override void OnTaskActivated()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { System.IO.Directory.Delete(directory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        CompleteTask(CompleteStatus.Completed);
    }
}
