/*
 * Tests the input script from text to effect. InputScript.Parse turns lines into steps or throws a
 * FormatException naming the source and line; ScriptRunner then plays the steps as the host's
 * input source, advancing as the host runs frames. The runner tests build a small scene in code,
 * attach the runner before the first frame, and step the host by hand so that each assertion
 * belongs to a known frame. A step that cannot be carried out shows up in the runner's Failure,
 * not as an exception.
 */
using System.Numerics;
using Skedra.Desktop;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void ParsesEveryCommandAndSkipsCommentsAndBlankLines()
    {
        var script = InputScript.Parse("""
            # start
            wait 3
            wait-scene Menu 100
            press 10 20.5
            move-cell 2 3 4   # glide
            release

            click Play
            resize 600 800
            screenshot out.png
            type Ann  Lee
            quit
            """);
        // Comments and the blank line produce no steps, so the indexes used below count commands
        // only: the glide is step 3 and the resize step 6.
        Assert.Equal(
            new[] { ScriptVerb.Wait, ScriptVerb.WaitScene, ScriptVerb.Press, ScriptVerb.Move, ScriptVerb.Release, ScriptVerb.Click, ScriptVerb.Resize, ScriptVerb.Screenshot, ScriptVerb.Type, ScriptVerb.Quit },
            script.Steps.Select(s => s.Verb));
        // The trailing comment is dropped from the line, and move-cell becomes an ordinary Move
        // with the Cell flag set instead of a verb of its own.
        Assert.Equal(new ScriptStep(ScriptVerb.Move, 2, 3, 4, Cell: true), script.Steps[3]);
        Assert.Equal(100, script.Steps[1].Frames);
        Assert.Equal(new ScriptStep(ScriptVerb.Resize, 600, 800), script.Steps[6]);
        // Words are joined by one blank: the script's own spacing is not kept.
        Assert.Equal("Ann Lee", script.Steps[8].Name);
    }

    [Theory]
    [InlineData("jump 1 2", "line.txt:1: unknown command 'jump'")]
    [InlineData("wait", "line.txt:1: 'wait' takes 1 argument(s)")]
    [InlineData("wait 0", "line.txt:1: frames must be a positive whole number, not '0'")]
    [InlineData("\npress x 2", "line.txt:2: 'x' is not a number")]
    [InlineData("move 1 2 3 4", "line.txt:1: 'move' takes 2 to 3 argument(s)")]
    [InlineData("type", "line.txt:1: 'type' needs the text to type")]
    public void AFaultyLineIsNamedWithItsNumber(string text, string message)
        => Assert.Equal(message, Assert.Throws<FormatException>(() => InputScript.Parse(text, "line.txt")).Message);

    [Fact]
    public void DrivesThePointerFrameByFrameAndClicksButtonsByName()
    {
        Log.ConsoleEnabled = false;
        var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true, ScreenWidth = 1080, ScreenHeight = 1920 });
        new SceneObject("Events").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = new SceneObject("Play", canvas.Transform);
        // The button is 200 by 100 at the canvas centre, far from the pointer's path between (0,
        // 0) and (100, 50), so the scripted press and release cannot click it by accident.
        buttonObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        buttonObject.AddComponent<Image>();
        var clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.Add(() => clicks++);

        var runner = new ScriptRunner(InputScript.Parse("press 0 0\nmove 100 50 2\nrelease\nclick Play"));
        host.InputSource = runner;
        // The first frame carries out the press alone; the move starts on the next one.
        host.Frame(0.016f);
        Assert.True(host.Input.IsPressed);
        host.Frame(0.016f);
        // The move to (100, 50) is spread over 2 frames from (0, 0), so its first frame lands
        // halfway, at (50, 25), and its second on the target.
        Assert.Equal(new Vector2(50, 25), host.Input.PointerPosition);
        host.Frame(0.016f);
        Assert.Equal(new Vector2(100, 50), host.Input.PointerPosition);
        // Three frames leave room for the release and for the click by name. Exactly one click
        // also shows that the button did not fire twice.
        host.Frames(3, 0.016f);
        Assert.Equal(1, clicks);
        Assert.True(runner.Finished);
        Assert.Null(runner.Failure);
    }

    public enum Unreachable { PageHidden, CoveredByAnotherPage, OutsideTheScreen }

    /// <summary>A click on a button no press could reach must fail after its wait, not pass while doing nothing.</summary>
    [Theory]
    [InlineData(Unreachable.PageHidden)]
    [InlineData(Unreachable.CoveredByAnotherPage)]
    [InlineData(Unreachable.OutsideTheScreen)]
    public void AClickOnAButtonNoPressReachesFailsAfterItsWait(Unreachable how)
    {
        Log.ConsoleEnabled = false;
        var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true, ScreenWidth = 1080, ScreenHeight = 1920 });
        new SceneObject("Events").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Page");
        var canvas = canvasObject.AddComponent<Canvas>();
        var buttonObject = new SceneObject("Play", canvasObject.Transform);
        // An offset of 3000 from the centre puts the button wholly beyond a screen 1920 high,
        // while it stays active and enabled.
        var at = how == Unreachable.OutsideTheScreen ? new Vector2(0f, 3000f) : Vector2.Zero;
        buttonObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(200, 100));
        buttonObject.AddComponent<Image>();
        var clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.Add(() => clicks++);
        // Only the canvas is disabled; the button object itself stays active, so checking the
        // object alone would not reveal that it is hidden.
        if (how == Unreachable.PageHidden) canvas.Enabled = false;
        if (how == Unreachable.CoveredByAnotherPage)
        {
            // The cover sorts above the button's canvas and its stretched image fills the screen.
            // It holds no button, so the plain image has to be what blocks the press.
            var cover = new SceneObject("Cover");
            cover.AddComponent<Canvas>().SortingOrder = 10;
            var backdrop = new SceneObject("Backdrop", cover.Transform);
            backdrop.AddComponent<RectTransform>().Stretch();
            backdrop.AddComponent<Image>();
        }

        // The 5 is how many frames the click may wait for its button. Running 10 frames goes past
        // that limit, so the runner must have given up by the time it is checked.
        var runner = new ScriptRunner(InputScript.Parse("click Play 5"));
        host.InputSource = runner;
        host.Frames(10, 0.016f);
        Assert.Equal(0, clicks);
        Assert.Contains("no active button 'Play'", runner.Failure);
        // A failed step also asks the host program to quit, so a broken script ends the run
        // instead of leaving it open.
        Assert.True(runner.QuitRequested);
    }

    [Fact]
    public void EveryScreenshotOfOneFrameIsKept()
    {
        Log.ConsoleEnabled = false;
        var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        // Two frames cover the first wait and both screenshots. The names must queue in script
        // order; a single slot for the latest request would leave only b.png.
        var runner = new ScriptRunner(InputScript.Parse("wait 1\nscreenshot a.png\nscreenshot b.png\nwait 1"));
        host.InputSource = runner;
        host.Frame(0.016f);
        host.Frame(0.016f);
        Assert.Equal(new[] { "a.png", "b.png" }, runner.PendingScreenshots);
    }
}
