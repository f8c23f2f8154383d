/*
 * Runs the level editor from opening the content to closing the window. Run checks the content
 * folder, the levels file and any input script before it opens a window, then hands over to Loop,
 * which polls input, ticks the session, updates and draws once per frame. Update is in one of
 * three modes, chosen by two fields: waiting while playTest is set, showing a solution while
 * playback is set, and editing otherwise. PlaySolution and PlayTest enter the first two modes from
 * the latest check report, and Update leaves them. Dispose ends a running game, removes the
 * scratch folder and closes the window.
 */
using System.Diagnostics;
using Raylib_cs;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Game.Editor;
using Skedra.Solver;

namespace Skedra.Desktop.Editor;

/// <summary>
/// The level editor's window: loads the levels file, runs the editing session frame by frame (input, checks,
/// drawing), plays the solver's solution on its board, and play-tests the level in the real game as a child
/// process on a copy of the content, coming back when the game window closes.
/// </summary>
internal sealed class EditorApp : IDisposable
{
    public const string Title = "Skedra level editor";

    private readonly DesktopOptions options;
    private readonly EditorSession session;
    private readonly EditorInput input;
    private readonly ScriptRunner? script;
    private readonly FontLibrary fonts;
    private readonly EditorView view;
    /// <summary>
    /// Non-null while a solution is being shown; playbackTime is the position in it, in seconds.
    /// </summary>
    private SolutionPlayback? playback;
    private float playbackTime;
    private Process? playTest;
    /// <summary>
    /// Scratch folder made at the first play-test, reused by later ones and deleted in Dispose.
    /// </summary>
    private string? playTestRoot;

    private EditorApp(DesktopOptions options, EditorLevelFile file, ScriptRunner? script)
    {
        this.options = options;
        this.script = script;
        var figures = file.Content.Visuals.FindFigure;
        session = new EditorSession(file, BoardRuleSet.Default, level => EditorSolve.Solve(level, figures));
        input = new EditorInput(script);
        fonts = FontLibrary.Load();
        // The drawing helper shares this input object, so its buttons test the same pointer state
        // that Loop polls.
        view = new EditorView(session, new EditorDraw(fonts, file.Content.Visuals) { Input = input });
    }

    /// <summary>
    /// Returns the process exit code: 2 when the content, levels file or script cannot be used, 1
    /// when the window fails to open or the run fails, 0 on success, or the child's own code when
    /// the window was retried in a child process.
    /// </summary>
    public static int Run(DesktopOptions options, string[] args)
    {
        string? root = options.ContentDirectory ?? ContentPaths.Find(AppContext.BaseDirectory);
        if (root == null)
        {
            Console.Error.WriteLine("Skedra: no content folder found; name one with --content DIR");
            return 2;
        }

        // The option counts levels from 1 and the file from 0, so --level 3 opens index 2. Without
        // the option the subtraction stays null.
        var file = EditorLevelFile.Open(root, options.Level - 1, out string? error);
        if (file == null)
        {
            Console.Error.WriteLine($"Skedra: the editor cannot open {root}: {error}");
            return 2;
        }

        ScriptRunner? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = new ScriptRunner(InputScript.Load(options.ScriptPath));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Skedra: {e.Message}");
                return 2;
            }
        }

        // A desktop tool's window, landscape, unless a size was asked for.
        if (options.Width == DesktopOptions.DefaultWidth && options.Height == DesktopOptions.DefaultHeight)
        {
            (options.Width, options.Height) = (1280, 820);
        }

        // This must come before the EditorApp is built, since its Dispose closes the window; the
        // early returns here leave without one.
        switch (WindowHost.Open(options, args, out int childExit, Title))
        {
            case WindowHost.OpenResult.RetriedInChild: return childExit;
            case WindowHost.OpenResult.Failed: return 1;
        }

        using var app = new EditorApp(options, file, script);
        return app.Loop();
    }

    private int Loop()
    {
        // Escape is raylib's default exit key; clearing it keeps that key from counting as a
        // request to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Zero removes the frame limit. Scripted and counted runs go as fast as they can, while
        // Update still gets 1/60 s per frame, so their timing does not depend on the machine.
        Raylib.SetTargetFPS(script != null || options.Frames != null ? 0 : 60);
        int frames = 0;
        bool ok = true;
        while (!closing)
        {
            // The window's close button: with unsaved changes the editor asks first (raylib reports the
            // request once, so saying "keep editing" keeps the window).
            if (Raylib.WindowShouldClose() && playTest == null && session.RequestClose())
            {
                break;
            }

            if (script?.PendingResize is { } size)
            {
                Raylib.SetWindowSize(size.Width, size.Height);
                // Cleared so that the resize is applied once and not on every frame.
                script.PendingResize = null;
            }

            // While the game plays the level the editor only waits; its input (and a script) waits with it.
            if (playTest == null)
            {
                input.Poll();
            }
            else
            {
                // Keeps the loop from spinning during the wait, above all in scripted runs, which
                // have no frame limit. Frames are still drawn and counted meanwhile.
                Thread.Sleep(15);
            }

            session.Tick();
            LogChecks();
            Update(script != null || options.Frames != null ? 1f / 60f : Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            view.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), playback == null ? null : playback.At(playbackTime), playTest != null);
            frames++;
            // The run ends on whichever comes first: the frame count, the end of the script or its
            // request to quit. With --frames 10 the tenth pass is the last, because frames was
            // just incremented.
            bool last = options.Frames is { } n && frames >= n || script is { Finished: true } || script is { QuitRequested: true };
            if (script != null)
            {
                // Pictures are taken before EndDrawing, which swaps the buffers, so they show the
                // frame just drawn. A failed write does not stop the run but makes its exit code
                // 1.
                foreach (var shot in script.PendingScreenshots)
                    if (!Screenshot.Write(shot)) ok = false;
                script.PendingScreenshots.Clear();
            }

            if (last && options.ScreenshotPath != null && !Screenshot.Write(options.ScreenshotPath)) ok = false;
            Raylib.EndDrawing();
            if (last) break;
        }

        if (script?.Failure != null) ok = false;
        return ok ? 0 : 1;
    }

    private EditorCheckReport? loggedReport;

    /// <summary>Each new answer of the checks goes to the log too (designers' scripts and tests read it there).</summary>
    private void LogChecks()
    {
        // Comparing with the last logged report keeps an unchanged answer from being logged again
        // every frame.
        if (session.CurrentReport is { } report && report != loggedReport)
        {
            loggedReport = report;
            // Only the first problem is logged; the solver's description appears when there are
            // none.
            Log.Info(report.Problems.Count > 0 ? $"Editor: checks: {report.Problems[0]}" : $"Editor: checks: {report.Solve?.Describe()}");
        }
    }

    private void Update(float dt)
    {
        if (playTest != null)
        {
            // The game has the player; the editor waits for it to close.
            if (playTest.HasExited)
            {
                session.Report(playTest.ExitCode == 0 ? null : $"the play-test ended with exit code {playTest.ExitCode}", "back from the play-test");
                Log.Info($"Editor: play-test ended with exit code {playTest.ExitCode}.");
                playTest.Dispose();
                playTest = null;
            }

            return;
        }

        if (playback != null)
        {
            playbackTime += dt;
            // The finished board stays for half a second: a solution of 3 s ends once the time
            // passes 3.5 s. A key or press ends it sooner, and the return below keeps that input
            // from also acting on the level.
            if (playbackTime > playback.Duration + 0.5f || input.Keys.Count > 0 || input.Pressed)
            {
                playback = null;
            }

            return;
        }

        // Keys are handled before the pointer, and both can raise the same three requests.
        foreach (var key in input.Keys)
        {
            switch (session.Handle(key))
            {
                case EditorRequest.PlaySolution: PlaySolution(); break;
                case EditorRequest.PlayTest: PlayTest(); break;
                case EditorRequest.Close: Close(); break;
            }
        }

        switch (view.Pointer(input))
        {
            case EditorRequest.PlaySolution: PlaySolution(); break;
            case EditorRequest.PlayTest: PlayTest(); break;
            case EditorRequest.Close: Close(); break;
        }
    }

    /// <summary>
    /// Loop tests this only at the top, so the frame in which Close is called is still drawn in
    /// full.
    /// </summary>
    private bool closing;

    private void Close()
    {
        closing = true;
        Log.Info(session.File.HasWorkToLose ? "Editor: closed, unsaved changes discarded." : "Editor: closed.");
    }

    private void PlaySolution()
    {
        // A missing report means the checks have not answered yet; a report without a solvable
        // result means there is nothing to show. The message tells the two apart.
        if (session.CurrentReport?.Solve is not { Solvable: true } solve)
        {
            session.Report(session.CurrentReport == null ? "the solver is still at work" : "there is no solution to play", "");
            return;
        }

        playback = new SolutionPlayback(session.Editor.Level, solve.Steps);
        playbackTime = 0f;
        session.Report(null, $"playing the solution: {solve.FewestMoves} moves (any key stops it)");
    }

    /// <summary>
    /// Plays the level as it stands in the real game: a copy of the content with this level in its place (the
    /// levels file itself is not touched), a scratch data folder, the game in a child process.
    /// </summary>
    private void PlayTest()
    {
        // The pattern also refuses a null report, so a level is played only after its checks have
        // answered without problems.
        if (session.CurrentReport is not { Problems.Count: 0 })
        {
            session.Report("mend the checks' faults first", "");
            return;
        }

        try
        {
            playTestRoot ??= Directory.CreateTempSubdirectory("skedra-playtest-").FullName;
            string content = Path.Combine(playTestRoot, "content");
            // The previous copy is removed first, or files since deleted from the content would
            // linger in it.
            if (Directory.Exists(content)) Directory.Delete(content, recursive: true);
            CopyFolder(session.File.ContentRoot, content);
            // A new list, so that adding or replacing the level leaves the loaded database's own
            // list alone.
            var levels = new List<LevelData>(session.File.Content.LevelDatabase.Levels);
            // A level without an index is not in the file yet and goes at the end. With 12 levels
            // it gets index 12 and is started as --level 13; an existing level at index 4 is
            // replaced and started as --level 5.
            int index = session.File.Index ?? levels.Count;
            if (index == levels.Count) levels.Add(session.Editor.Level);
            else levels[index] = session.Editor.Level;
            if (LevelsFileWriter.Write(Path.Combine(content, BoardContentLoader.LevelsFile), levels, session.Editor.Figures) is { } problem)
            {
                session.Report(problem, "");
                return;
            }

            var args = new List<string> { "--content", content, "--level", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--offline", "--clean-save", "--data-dir", Path.Combine(playTestRoot, "data") };
            if (script != null || options.Frames != null)
            {
                // A scripted run plays the level for a moment and comes back on its own.
                // Its last picture goes beside the script, for whoever wrote the script to look at.
                string shot = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.ScriptPath ?? "."))!, "play-test.png");
                // 240 frames of 1/60 s are four seconds of game time, after which the child exits
                // by itself.
                args.AddRange(["--frames", "240", "--screenshot", shot]);
            }

            // Setting the field switches Update and Loop to waiting; nothing blocks here, and
            // Update polls for the exit.
            playTest = StartGame(args);
            Log.Info($"Editor: play-testing level {index + 1} in the game ({content}).");
            session.Report(null, "play-testing: close the game window to come back");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            session.Report($"the play-test could not start: {e.Message}", "");
        }
    }

    private static Process StartGame(IEnumerable<string> args)
    {
        // Under the dotnet host the running executable is dotnet itself, which needs the
        // assembly's path as its first argument. Otherwise the executable is the program and takes
        // the options directly.
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(EditorApp).Assembly.Location);
        // ArgumentList passes each item as one argument, so paths with spaces need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new IOException("the game process did not start");
    }

    /// <summary>
    /// Copies files at every depth under their relative paths. Folders are created only for the
    /// files in them, so empty ones are not carried over.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public void Dispose()
    {
        // The game goes first, because it works on files in the scratch folder deleted below.
        if (playTest is { HasExited: false })
        {
            playTest.Kill(entireProcessTree: true);
        }

        playTest?.Dispose();
        session.Dispose();
        fonts.Dispose();
        if (playTestRoot != null)
        {
            // A folder that cannot be deleted for an I/O error is left behind, so that the window
            // is still closed.
            try { Directory.Delete(playTestRoot, recursive: true); } catch (IOException) { }
        }

        Raylib.CloseWindow();
    }
}
