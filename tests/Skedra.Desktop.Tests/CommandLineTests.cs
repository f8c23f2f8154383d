/*
 * Pins down how the desktop program reads its command line and guesses software rendering. Parse
 * returns a pair: options with a null error on success, or null options with a message on failure,
 * and the tests check both halves. Most cases are written as one string and split on blanks, so no
 * value in them can itself contain a blank.
 */
namespace Skedra.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void DefaultsAreAnInteractivePortraitWindow()
    {
        // No arguments at all is valid input. Frames, screenshot path and data directory stay
        // null, which keeps "not given" distinct from a real value.
        var (o, error) = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(error);
        Assert.Equal((540, 960), (o!.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.DataDirectory);
        Assert.False(o.Offline);
    }

    /// <summary>
    /// The two switches write the same setting and are read left to right, so "--offline --online"
    /// ends with Offline false.
    /// </summary>
    [Theory]
    [InlineData("--offline", true)]
    [InlineData("--online", false)]
    [InlineData("--offline --online", false)]
    [InlineData("--online --offline", true)]
    public void TheLastOfOfflineAndOnlineCounts(string args, bool offline)
        => Assert.Equal(offline, CommandLine.Parse(args.Split(' ')).Options!.Offline);

    [Fact]
    public void EveryOptionIsReadInBothSpellings()
    {
        // Mixes "--name value" and "--name=value" in one call, so a parser that consumed one
        // argument too many or too few would misread the options after it.
        var (o, error) = CommandLine.Parse(new[] { "--frames", "120", "--screenshot=shots/a.png", "--size", "720x1280", "--data-dir=/tmp/d", "--scene", "test", "--no-msaa", "--remote-config=cfg/remote.json", "--clean-save" });
        Assert.Null(error);
        Assert.Equal(120, o!.Frames);
        Assert.Equal("shots/a.png", o.ScreenshotPath);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("/tmp/d", o.DataDirectory);
        Assert.Equal("test", o.Scene);
        Assert.True(o.NoMsaa);
        Assert.Equal("cfg/remote.json", o.RemoteConfigPath);
        Assert.True(o.CleanSave);
    }

    /// <summary>
    /// The cases separate faults that look alike: "--screenshot" has no value, "--data-dir=" has an
    /// empty one, and "--size 10x10" is well formed but below the lower limit of 64.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "positive whole number")]
    [InlineData("--frames -3", "positive whole number")]
    [InlineData("--frames ten", "positive whole number")]
    [InlineData("--size 540", "WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "from 64 to 16384")]
    [InlineData("--size 540x960x2", "WIDTHxHEIGHT")]
    [InlineData("--screenshot", "needs a value (FILE)")]
    [InlineData("--no-msaa=yes", "takes no value")]
    [InlineData("--data-dir=", "non-empty")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("frames", "unknown option 'frames'")]
    public void FaultyArgumentsAreNamed(string args, string expected)
    {
        var (o, error) = CommandLine.Parse(args.Split(' '));
        Assert.Null(o);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// On Linux a card or render node counts as a GPU, while the by-path entry alone does not. A
    /// forced value of "1" wins even when card0 is present.
    /// </summary>
    [Theory]
    [InlineData(true, null, new string[0], true)]                              // no GPU device at all
    [InlineData(true, null, new[] { "/dev/dri/by-path" }, true)]
    [InlineData(true, null, new[] { "/dev/dri/card0", "/dev/dri/renderD128" }, false)]
    [InlineData(true, null, new[] { "/dev/dri/renderD128" }, false)]
    [InlineData(true, "1", new[] { "/dev/dri/card0" }, true)]                  // Mesa told to draw in software
    [InlineData(false, null, new string[0], false)]                            // other systems: trust the driver
    public void SoftwareRenderingIsGuessedFromTheGpuDevices(bool linux, string? forced, string[] dri, bool expected)
        => Assert.Equal(expected, SoftwareRenderer.Likely(linux, forced, dri));

    [Fact]
    public void UsageListsEveryOption()
    {
        // The pattern below needs at least two blanks between the option, with its placeholder if
        // any, and the help text. It allows only lowercase letters and hyphens in option names, so
        // a name with a digit would fail it.
        var usage = CommandLine.Usage();
        foreach (var name in new[] { "--frames N", "--screenshot FILE", "--size WxH", "--data-dir DIR", "--scene NAME", "--bench" })
            Assert.Contains(name, usage);
        // The widest option still leaves a gap before its help text.
        foreach (var line in usage.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)))
            Assert.Matches(@"^  --[a-z-]+( [A-Za-z]+)?  +\S", line);
    }
}
