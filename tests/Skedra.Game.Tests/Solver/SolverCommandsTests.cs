/*
 * Runs the level commands in process through ToolApp and checks what a user would see: exit code,
 * normal output and error text. The report table is the exception, formatted straight from checks
 * that are already solved.
 */
using Skedra.Game.Tests.Board;
using Skedra.Tools;

namespace Skedra.Game.Tests.Solver;

public class SolverCommandsTests
{
    private static (int Code, string Out, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The content option goes first, so each test passes only the command and its own options.
        int code = ToolApp.Run(["--content", ShippedContent.Root, .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Solve_prints_the_fewest_moves_and_each_move_of_one_solution()
    {
        var (code, output, error) = Run("level", "solve", "--index", "2");

        Assert.True(code == 0, error);
        Assert.Contains("fewest moves 3,", output);
        // Move lines are those whose first visible character is a digit. Blank lines are dropped
        // before that character is read, as there would be none.
        var moves = output.Split('\n').Where(line => line.TrimStart().Length > 0 && char.IsDigit(line.TrimStart()[0])).ToList();
        Assert.Equal(3, moves.Count);
        Assert.Contains("then out", moves[^1]);
    }

    [Fact]
    public void The_report_table_has_a_row_per_level_with_its_fewest_moves()
    {
        // What `level report` prints, from the checks the level-set tests already ran.
        string output = Skedra.Solver.LevelSetCheck.FormatTable(ShippedLevelSetTests.Checks);

        // The digit test leaves out the heading row, which also starts with a bar.
        var rows = output.Split('\n').Where(line => line.StartsWith("| ") && char.IsDigit(line[2])).ToList();
        Assert.Equal(ShippedContent.Value.LevelDatabase.AmountOfLevels, rows.Count);
        Assert.StartsWith("| 0 | Normal | 6 x 6 | 2 | 2 | 2 |", rows[0]);
    }

    /// <summary>
    /// Code 2 goes with arguments that are missing or out of range, code 1 with an index that has
    /// no level.
    /// </summary>
    [Theory]
    [InlineData(new[] { "level", "solve" }, 2, "give --index N")]
    [InlineData(new[] { "level", "solve", "--index", "500" }, 1, "there is no level 500")]
    [InlineData(new[] { "level", "generate", "--only", "999" }, 2, "there are recipes 0 to")]
    public void Solver_commands_refuse_bad_arguments(string[] args, int expectedCode, string message)
    {
        var (code, _, error) = Run(args);

        Assert.Equal(expectedCode, code);
        Assert.Contains(message, error);
    }
}
