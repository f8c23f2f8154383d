using System.Text;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Solver;

namespace Skedra.Desktop.Tests.Window;

/// <summary>The keyboard as the only input of the real program: Enter on the menu, a level carried cell by cell to a win, then the win page answered with Enter.</summary>
[Collection(ProcessServices.Name)]
public class KeyboardWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-keys-" + Guid.NewGuid().ToString("N"));

    public KeyboardWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    /// <summary>
    /// The keys that carry the first level's blocks, one after the other, along the solver's paths and out through
    /// their gates. With nothing selected, Space picks the lowest block on the board; the solution takes them in that order.
    /// </summary>
    private static string Keys()
    {
        var content = BoardContentLoader.Load(ContentPaths.Find(AppContext.BaseDirectory)!).Value!;
        var result = LevelSolver.Solve(content.LevelDatabase.GetLevel(0)!, content.Visuals.FindFigure);
        Assert.NotEmpty(result.Moves);
        Assert.Equal(result.Moves.OrderBy(m => m.Path[0].Y).ThenBy(m => m.Path[0].X), result.Moves);
        var script = new StringBuilder();
        foreach (var move in result.Moves)
        {
            script.Append("key Space\nwait 12\n");
            foreach (var (from, to) in move.Path.Zip(move.Path.Skip(1)))
            {
                script.AppendLine(KeyFor(to - from)).AppendLine("wait 10");
            }

            // One more push the way out, as a player would.
            script.AppendLine(KeyFor(GateDirection.Get(move.Side!.Value).PositionOffset)).AppendLine("wait 30");
        }
        return script.ToString();
    }

    private static string KeyFor(CellPosition step) => (step.X, step.Y) switch
    {
        (1, 0) => "key Right",
        (-1, 0) => "key A",
        (0, 1) => "key W",
        (0, -1) => "key Down",
        _ => throw new InvalidOperationException($"not a unit step: {step}"),
    };

    [WindowFact]
    public void The_first_level_is_won_by_keys_alone_and_Enter_goes_on_to_the_next()
    {
        // Only keys: Enter plays from the menu too.
        var script = new StringBuilder()
            .AppendLine("wait-scene Menu 1200")
            .AppendLine("wait 120")
            .AppendLine("key Enter")
            .AppendLine("wait-scene Game 600")
            .AppendLine("wait 90")
            .Append(Keys())
            .AppendLine("wait 150")
            .AppendLine($"screenshot {Shot("won")}")
            .AppendLine("key Enter")
            .AppendLine("wait 120")
            .AppendLine($"screenshot {Shot("next")}")
            .ToString();
        var path = Path.Combine(dir, "keys.txt");
        File.WriteAllText(path, script);
        string data = Path.Combine(dir, "data");
        var result = DesktopProcess.Run(["--data-dir", data, "--script", path], VirtualScreen.Display(), TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");

        // The play log tells what the game made of it: level 1 won, then level 2 begun from the win page.
        var levels = File.ReadAllLines(Path.Combine(data, "analytics", "events.jsonl"))
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "Level")
            .Select(e => $"{e.GetProperty("status").GetString()} {e.GetProperty("level").GetInt32()}")
            .ToList();
        Assert.Equal(["start 1", "complete 1", "start 2"], levels);
    }
}
