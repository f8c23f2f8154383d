using System.Diagnostics;
using System.Globalization;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Save;

/// <summary>
/// A real child process saves in a loop and is killed with SIGKILL at random moments; every
/// time, the file left behind must load whole, with one save's state throughout, no older than
/// the last save the child saw land.
/// </summary>
public class SaveKillTests : IDisposable
{
    private const int RecordCount = 40;
    private readonly SaveTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void AKilledWriterAlwaysLeavesTheLastOrThePreviousWholeSave()
    {
        var random = new Random(6);
        int previous = 0;
        for (int round = 0; round < 10; round++)
        {
            var (lastWritten, lastRequested) = RunChildAndKill(random.Next(20, 250));

            // Load exactly as the game does at start-up.
            env.Restart();
            Assert.Empty(env.Errors);
            Assert.Empty(Directory.GetFiles(env.Directory, "*" + Serializer.UnreadableSuffix + "*"));
            int counter = SaveController.GetSaveObject<SimpleIntSave>("counter")!.Value;
            for (int i = 0; i < RecordCount; i++)
            {
                string payload = SaveController.GetSaveObject<SimpleStringSave>("payload_" + i)!.Value!;
                Assert.Equal(counter, int.Parse(payload.TrimEnd('x'), CultureInfo.InvariantCulture));
            }

            Assert.InRange(counter, Math.Max(lastWritten, previous), Math.Max(lastRequested, previous));
            previous = counter;
            SaveController.UnloadStatic();
        }
        Assert.True(previous > 0, "the child never got a save to disk");
    }

    private (int LastWritten, int LastRequested) RunChildAndKill(int killAfterFirstWriteMs)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Skedra.SaveKillChild.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(env.Directory);
        start.ArgumentList.Add(RecordCount.ToString(CultureInfo.InvariantCulture));

        int lastWritten = 0;
        int lastRequested = 0;
        using var firstWrite = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            var parts = e.Data.Split(' ');
            int value = int.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] == "written")
            {
                Interlocked.Exchange(ref lastWritten, Math.Max(Volatile.Read(ref lastWritten), value));
                firstWrite.Set();
            }
            else if (parts[0] == "requested")
            {
                Volatile.Write(ref lastRequested, value);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                errors.Enqueue(e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        bool wrote = firstWrite.Wait(TimeSpan.FromSeconds(20));
        Thread.Sleep(wrote ? killAfterFirstWriteMs : 0);
        process.Kill(); // SIGKILL on Unix: no handler, no flush, no exit hook runs.
        process.WaitForExit();

        Assert.True(wrote, "the child never reported a write: " + string.Join(" | ", errors));
        Assert.Empty(errors);
        return (Volatile.Read(ref lastWritten), Volatile.Read(ref lastRequested));
    }
}
