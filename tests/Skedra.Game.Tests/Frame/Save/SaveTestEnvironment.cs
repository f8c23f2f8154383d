/*
 * Isolates one test from the next by resetting the static state of the save classes, Storage and
 * Log, which outlives any test object. The constructor clears leftovers before pointing Storage at
 * a new folder, and Dispose clears again before deleting it. Tests that use it must not run at the
 * same time, as they would share those statics.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Save;

/// <summary>A fresh data directory, a clean save system and captured log lines for one test.</summary>
public sealed class SaveTestEnvironment : IDisposable
{
    private readonly LogCapture log;
    private readonly bool consoleWasEnabled;

    public SaveTestEnvironment()
    {
        Directory = Path.Combine(Path.GetTempPath(), "skedra-save-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        SaveController.UnloadStatic();
        BaseSaveWrapper.ResetForTests();
        Serializer.ResetForTests();
        Storage.Init(Directory);
        consoleWasEnabled = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        log = Log.Capture();
    }

    /// <summary>
    /// Hides the System.IO class of the same name, hence the full names in this class.
    /// </summary>
    public string Directory { get; }

    public string SavePath => Path.Combine(Directory, SaveController.SAVE_FILE_NAME);

    public IEnumerable<string> Errors => log.Errors;

    public IEnumerable<string> Messages => log.Lines.Select(l => l.Message);

    /// <summary>Ends the current run and starts a new one on the same directory, as a restart would.</summary>
    public void Restart(bool clearSave = false)
    {
        // Without the wait, the new run could read the file before the last write landed.
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        SaveController.UnloadStatic();
        SaveController.Init(0f, clearSave);
    }

    public void Dispose()
    {
        SaveController.UnloadStatic();
        BaseSaveWrapper.ResetForTests();
        Serializer.ResetForTests();
        Storage.Reset();
        log.Dispose();
        Log.ConsoleEnabled = consoleWasEnabled;
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
