namespace Skedra.Desktop.Tests;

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
}
