namespace Skedra.Desktop.Tests;

[Collection(ProcessServices.Name)]
public class ProgramTests
{
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--size", "needs a value")]
    [InlineData("--scene nowhere", "unknown scene 'nowhere'")]
    public void BadCommandLinesExitWithCode2AndSayWhy(string args, string message)
    {
        var result = DesktopProcess.Run(args.Split(' '), display: null, TimeSpan.FromSeconds(60));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Error);
    }

    /// <summary>A data directory that is a file once aborted the program; now it plays and says progress is not kept.</summary>
    [WindowFact]
    public void ADataDirectoryThatIsAFileStillStartsAndSaysProgressIsNotKept()
    {
        string file = Path.Combine(Path.GetTempPath(), "skedra-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "x");
        try
        {
            var result = DesktopProcess.Run(new[] { "--data-dir", file, "--frames", "120" }, VirtualScreen.Display(), TimeSpan.FromSeconds(120));

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
            Assert.Contains($"Progress will not be kept: \"{file}\" is a file, not a folder for the data.", result.Error);
            Assert.Equal("x", File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Without a display the window library crashes the process; the program must say so and exit with 3 first.</summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "cannot connect to the display ':987'")]
    public void NoDisplayExitsWithCode3AndSaysWhy(string? display, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var result = DesktopProcess.Run(new[] { "--frames", "5" }, display, TimeSpan.FromSeconds(60));
        Assert.Equal(3, result.ExitCode);
        Assert.Contains(message, result.Error);
    }
}
