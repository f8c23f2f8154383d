using System.Text.RegularExpressions;

namespace Skedra.Desktop.Tests.Window;

/// <summary>
/// The real program signs in at start by default: its own server on loopback, the login screen on a first
/// start, silently after; "--offline" starts without any of it.
/// </summary>
public class OnlineStartWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-online-" + Guid.NewGuid().ToString("N"));

    public OnlineStartWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Run(string script, params string[] extra)
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, script);
        var result = DesktopProcess.Run(new[] { "--script", path, "--data-dir", Path.Combine(dir, "data") }.Concat(extra), VirtualScreen.Display(), TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");
        return result.Output;
    }

    private static string UserIdOf(string log)
    {
        var match = Regex.Match(log, "/auth/google success=True .*\"user_id\":\"(u_[0-9a-f]+)\"");
        Assert.True(match.Success, "no successful sign-in in the log:\n" + log);
        return match.Groups[1].Value;
    }

    [WindowFact]
    public void The_default_start_signs_in_first_on_the_login_screen_then_silently_and_offline_sends_nothing()
    {
        // "--online" only undoes the test helper's "--offline": this is what a plain start does.
        var first = Run("click AgreementToggle 1200\nclick GoogleSignInButton\nclick Add-Account-Name 600\ntype Ann\nclick Add-Account\nwait-scene Menu 1200\nquit\n", "--online");
        Assert.Contains("DesktopOnline: embedded game server on http://127.0.0.1:", first);
        Assert.Contains("opening interactive legal/login gateway", first);
        var user = UserIdOf(first);

        // The next start signs the same account in without the screen: a script that clicks nothing reaches the menu.
        var second = Run("wait-scene Menu 1200\nquit\n", "--online");
        Assert.DoesNotContain("opening interactive legal/login gateway", second);
        Assert.Equal(user, UserIdOf(second));

        var offline = Run("wait-scene Menu 1200\nquit\n", "--online", "--offline");
        Assert.DoesNotContain("DesktopOnline: embedded", offline);
        Assert.DoesNotContain("GameServerApi", offline);
    }
}
