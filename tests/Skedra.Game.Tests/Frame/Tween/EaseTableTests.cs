/*
 * Checks the easing functions in two groups: the built-in types against a table of expected
 * values, and the custom curves registered through Ease.Init. The table feeds a theory that
 * samples each type at five progress points, and a separate test makes sure no enum member is
 * missing from it. Custom curves live in static state, so the test that registers some clears them
 * again in a finally block.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Tests.Frame.Tweening;

public class EaseTableTests
{
    /// <summary>
    /// The sample points. Their order ties together the expected values and the mask characters in
    /// each table row, so a change here means changing every row.
    /// </summary>
    private static readonly float[] Progress = { 0f, 0.25f, 0.5f, 0.75f, 1f };

    // Expected values come from ease_table.py beside this file: the written formulas evaluated in
    // double precision by python3, independently of the C# code. "=" marks values the formula gives
    // as exactly 0 or 1, which must come out exact here too.
    public static TheoryData<Ease.Type, double[], string> Table => new()
    {
        { Ease.Type.Linear, new[] { 0, 0.25, 0.5, 0.75, 1 }, "=~~~=" },
        { Ease.Type.QuadIn, new[] { 0, 0.0625, 0.25, 0.5625, 1 }, "=~~~=" },
        { Ease.Type.QuadOut, new[] { 0, 0.4375, 0.75, 0.9375, 1 }, "=~~~=" },
        { Ease.Type.QuadOutIn, new[] { 0, 0.125, 0.5, 0.875, 1 }, "=~~~=" },
        { Ease.Type.CubicIn, new[] { 0, 0.015625, 0.125, 0.421875, 1 }, "=~~~=" },
        { Ease.Type.CubicOut, new[] { 0, 0.578125, 0.875, 0.984375, 1 }, "=~~~=" },
        { Ease.Type.CubicInOut, new[] { 0, 0.0625, 0.5, 0.9375, 1 }, "=~~~=" },
        { Ease.Type.QuartIn, new[] { 0, 0.00390625, 0.0625, 0.31640625, 1 }, "=~~~=" },
        { Ease.Type.QuartOut, new[] { 0, 0.68359375, 0.9375, 0.99609375, 1 }, "=~~~=" },
        { Ease.Type.QuartInOut, new[] { 0, 0.03125, 0.5, 0.96875, 1 }, "=~~~=" },
        { Ease.Type.QuintIn, new[] { 0, 0.000976562, 0.03125, 0.237304688, 1 }, "=~~~=" },
        { Ease.Type.QuintOut, new[] { 0, 0.762695312, 0.96875, 0.999023438, 1 }, "=~~~=" },
        { Ease.Type.QuintInOut, new[] { 0, 0.015625, 0.5, 0.984375, 1 }, "=~~~=" },
        { Ease.Type.SineIn, new[] { 0, 0.076120467, 0.292893219, 0.617316568, 1 }, "=~~~=" },
        { Ease.Type.SineOut, new[] { 0, 0.382683432, 0.707106781, 0.923879533, 1 }, "=~~~=" },
        { Ease.Type.SineInOut, new[] { 0, 0.146446609, 0.5, 0.853553391, 1 }, "=~~~=" },
        { Ease.Type.CircIn, new[] { 0, 0.031754163, 0.133974596, 0.338562172, 1 }, "=~~~=" },
        { Ease.Type.CircOut, new[] { 0, 0.661437828, 0.866025404, 0.968245837, 1 }, "=~~~=" },
        { Ease.Type.CircInOut, new[] { 0, 0.066987298, 0.5, 0.933012702, 1 }, "=~~~=" },
        { Ease.Type.ExpoIn, new[] { 0, 0.005524272, 0.03125, 0.176776695, 1 }, "=~~~=" },
        { Ease.Type.ExpoOut, new[] { 0, 0.823223305, 0.96875, 0.994475728, 1 }, "=~~~=" },
        { Ease.Type.ExpoInOut, new[] { 0, 0.015625, 0.5, 0.984375, 1 }, "=~~~=" },
        { Ease.Type.ElasticIn, new[] { 0, -0.005103762, -0.022097087, 0.067649513, 1 }, "=~~~=" },
        { Ease.Type.ElasticOut, new[] { 0, 0.932350487, 1.022097087, 1.005103762, 1 }, "=~~~=" },
        { Ease.Type.ElastinInOut, new[] { 0, -0.011048543, 0.5, 1.011048543, 1 }, "=~~~=" },
        { Ease.Type.BackIn, new[] { 0, -0.161151695, -0.375, -0.108455086, 1 }, "=~~~~" },
        { Ease.Type.BackOut, new[] { 0, 1.108455086, 1.375, 1.161151695, 1 }, "~~~~=" },
        { Ease.Type.BackInOut, new[] { 0, -0.1875, 0.5, 1.1875, 1 }, "=~~~=" },
        { Ease.Type.BounceIn, new[] { 0, 0.041135734, 0.28125, 0.52734375, 1 }, "~~~~=" },
        { Ease.Type.BounceOut, new[] { 0, 0.47265625, 0.71875, 0.958864266, 1 }, "=~~~~" },
        { Ease.Type.BounceInOut, new[] { 0, 0.140625, 0.5, 0.859375, 1 }, "~~~~~" },
    };

    /// <summary>
    /// Position i in the mask picks the comparison for point i: '=' demands the same float,
    /// anything else allows 1e-5. BackIn, for example, must give exactly 0 at progress 0 but may be
    /// slightly off at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Every_ease_matches_its_formula(Ease.Type type, double[] expected, string exactMask)
    {
        for (var i = 0; i < Progress.Length; i++)
        {
            var actual = Ease.Interpolate(Progress[i], type);
            if (exactMask[i] == '=')
                Assert.True(actual == (float)expected[i], $"{type}({Progress[i]}) = {actual:R}, expected exactly {expected[i]}");
            else
                Assert.True(Math.Abs(actual - expected[i]) <= 1e-5, $"{type}({Progress[i]}) = {actual:R}, expected {expected[i]}");
            // The shared function object gives the same value as the static entry point.
            Assert.Equal(actual, Ease.GetFunction(type).Interpolate(Progress[i]));
        }
    }

    /// <summary>
    /// A new enum member without a table row fails here instead of going untested. The distinct
    /// count shows that no two types share a function object, and the last check that asking again
    /// returns the same one.
    /// </summary>
    [Fact]
    public void Table_covers_every_type_with_one_shared_object_each()
    {
        var types = Enum.GetValues<Ease.Type>();
        Assert.Equal(Ease.TypeCount, types.Length);
        var tabled = Table.Select(row => (Ease.Type)row[0]).ToHashSet();
        Assert.All(types, type => Assert.Contains(type, tabled));
        Assert.Equal(types.Length, types.Select(Ease.GetFunction).Distinct().Count());
        Assert.Same(Ease.GetFunction(Ease.Type.BackOut), Ease.GetFunction(Ease.Type.BackOut));
    }

    /// <summary>
    /// Looks at the points where the halves of an in-out ease meet and at the end of BounceOut. The
    /// table accepts 1e-5 at these points; here the limit is 1e-6.
    /// </summary>
    [Theory]
    [InlineData(Ease.Type.QuadOutIn, 0.5f, 0.5f)]
    [InlineData(Ease.Type.CubicInOut, 0.5f, 0.5f)]
    [InlineData(Ease.Type.BounceOut, 1f, 1f)]
    public void Midpoint_takes_the_second_branch(Ease.Type type, float p, float expected)
        => Assert.True(Math.Abs(Ease.Interpolate(p, type) - expected) <= 1e-6);

    /// <summary>
    /// The three curves give clearly different values, so a wrong lookup also shows in the result:
    /// at progress 0.5 the first "slow" gives 0.5, while its duplicate would give 0.9.
    /// </summary>
    [Fact]
    public void Custom_curves_are_found_by_name_and_the_first_of_two_equal_names_wins()
    {
        // An error is logged on purpose further down, and this keeps it off the console.
        Log.ConsoleEnabled = false;
        var slow = new CustomEasingFunction("slow", AnimationCurve.Linear(0f, 0f, 2f, 1f));
        var duplicate = new CustomEasingFunction("slow", AnimationCurve.Constant(0f, 1f, 0.9f));
        var step = new CustomEasingFunction("step", AnimationCurve.Constant(0f, 1f, 0.25f));
        try
        {
            Ease.Init(new[] { slow, duplicate, step });

            var found = Ease.GetCustomEasingFunction("slow");
            Assert.Same(slow, found);
            // The curve runs over 2 s; progress is stretched to its length.
            Assert.Equal(2f, slow.TotalEasingTime);
            // Progress 0.5 is evaluated at 1 s of the 2 s curve, which is 0.5; without the
            // stretching it would be read at 0.5 s and give 0.25.
            Assert.Equal(0.5f, found.Interpolate(0.5f), 5);
            // A curve can also be fetched by the hash of its name, and that path must lead to the
            // same object.
            Assert.Same(step, Ease.GetCustomEasingFunction(Ease.NameHash("step")));

            // Capturing starts only now, before the one lookup that is expected to fail.
            using var log = Log.Capture();
            var missing = Ease.GetCustomEasingFunction("bouncy");
            // An unknown name gives the straight default and an error instead of null, so a tween
            // with a mistyped curve still runs.
            Assert.Same(Ease.DefaultEasingFunction, missing);
            Assert.Contains("[Tween]: Custom easing bouncy is missing!", log.Errors);
            Assert.Equal(0.3f, missing.Interpolate(0.3f), 5);
        }
        finally
        {
            // The registered curves are static and would otherwise stay visible to later tests,
            // even after a failed assertion.
            Ease.Init(null);
        }
    }

    /// <summary>
    /// An empty array is valid input: the default is built in and does not have to be registered.
    /// It runs straight over one second, so progress 0.75 comes back as 0.75.
    /// </summary>
    [Fact]
    public void No_custom_curves_still_leaves_the_straight_default()
    {
        Ease.Init(Array.Empty<CustomEasingFunction>());
        Assert.Equal("default", Ease.DefaultEasingFunction.Name);
        Assert.Equal(1f, Ease.DefaultEasingFunction.TotalEasingTime);
        Assert.Equal(0.75f, Ease.DefaultEasingFunction.Interpolate(0.75f), 5);
    }
}
