/*
 * Times the search on boards made from the loaded levels and adds a states-per-second column to
 * the report. ShippedSet feeds both sides: its first use loads the content and solves every level
 * once to learn the state counts, Setup takes the content and hardest index from it, and the
 * column divides its counts by the measured mean.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Solver;

namespace Skedra.Benchmarks.Solver;

/// <summary>
/// The level solver on the shipped set: the hardest level (the one whose search explores the most states)
/// and the whole set one level after another, on one thread. The goal is every level under one second.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(StatesColumnConfig))]
public class SolverBenchmarks
{
    private BoardContent content = null!;
    private SolverBoard hardest = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        content = ShippedSet.Content;
        // Built outside the timed method, so Hardest measures only the search, whereas EveryLevel
        // also pays for building each board.
        hardest = SolverBoard.Build(content.LevelDatabase.GetLevel(ShippedSet.HardestIndex)!, content.Visuals.FindFigure);
    }

    [Benchmark(Description = "Solve the hardest shipped level")]
    public SolveResult Hardest() => new LevelSolver(hardest).Solve();

    [Benchmark(Description = "Solve every shipped level")]
    public int EveryLevel()
    {
        int moves = 0;
        for (int i = 0; i < content.LevelDatabase.AmountOfLevels; i++)
        {
            moves += new LevelSolver(SolverBoard.Build(content.LevelDatabase.GetLevel(i)!, content.Visuals.FindFigure)).Solve().FewestMoves;
        }

        return moves;
    }

    /// <summary>The shipped content and the state counts of its searches, worked out once per process.</summary>
    private static class ShippedSet
    {
        /// <summary>
        /// Static fields initialise in textual order: States needs Content and HardestIndex needs
        /// States, so this order must stay.
        /// </summary>
        public static readonly BoardContent Content = BoardContentLoader.Load(
            ContentPaths.Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content")).Value!;

        public static readonly long[] States = [.. Enumerable.Range(0, Content.LevelDatabase.AmountOfLevels)
            .Select(i => LevelSolver.Solve(Content.LevelDatabase.GetLevel(i)!, Content.Visuals.FindFigure).StatesExplored)];

        /// <summary>
        /// On a tie the lowest index wins; with no levels Max throws.
        /// </summary>
        public static readonly int HardestIndex = Array.IndexOf(States, States.Max());
    }

    private sealed class StatesColumnConfig : ManualConfig
    {
        public StatesColumnConfig() => AddColumn(new StatesPerSecondColumn());
    }

    /// <summary>States the search explored per second of the measured mean.</summary>
    private sealed class StatesPerSecondColumn : IColumn
    {
        public string Id => nameof(StatesPerSecondColumn);

        public string ColumnName => "States/s";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "search states explored per second (the hardest level, or all levels together)";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // A case without results, such as one that failed, has no statistics to divide by.
            if (summary[benchmarkCase]?.ResultStatistics is not { } statistics)
            {
                return "-";
            }

            // BenchmarkDotNet fills columns in the host process, while by default the benchmarks
            // run in a child process, so ShippedSet is worked out again here. Any method other
            // than Hardest gets the total for all levels, so a new benchmark needs its own branch.
            long states = benchmarkCase.Descriptor.WorkloadMethod.Name == nameof(Hardest)
                ? ShippedSet.States[ShippedSet.HardestIndex]
                : ShippedSet.States.Sum();
            // Mean is in nanoseconds: 2,000,000 states at a mean of 500,000,000 ns (0.5 s) give
            // 4,000,000 states/s.
            double perSecond = states / (statistics.Mean / 1e9);
            // The bracketed part describes the hardest level on both rows, even where the rate
            // covers all levels.
            return $"{perSecond:N0} (level {ShippedSet.HardestIndex}: {ShippedSet.States[ShippedSet.HardestIndex]} states)";
        }
    }
}
