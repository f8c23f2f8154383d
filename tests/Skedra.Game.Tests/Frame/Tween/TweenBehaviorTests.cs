/*
 * Tests components and helpers that start tweens on their own: a looping scale behaviour and a
 * curve-driven bounce. AddScale builds the behaviour under a parent, and the tests step it with
 * Pass and read the scale back. They also check that disabling the object or destroying the
 * transform ends the running case.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;
using static Skedra.Game.Tests.Frame.Tweening.TransformTweenCasesTests;
using static Skedra.Game.Tests.Frame.Tweening.TweenTestHost;

namespace Skedra.Game.Tests.Frame.Tweening;

public class TweenBehaviorTests
{
    private static ScaleTweenBehavior AddScale(SceneObject obj, LoopType loop, int loops, TweenBehaviorType type = TweenBehaviorType.To)
    {
        // The scale is set to 1 before the component is added, and the settings are made inside
        // the callback, so they are complete when Build returns.
        var behavior = TemplateRegistry.Build("pulse", o =>
        {
            o.Transform.LocalScale = Vector3.One;
            var b = o.AddComponent<ScaleTweenBehavior>();
            b.Duration = 0.5f;
            b.Target = new Vector3(2f);
            b.LoopType = loop;
            b.LoopAmount = loops;
            b.Type = type;
        }, obj.Transform).GetComponent<ScaleTweenBehavior>()!;
        return behavior;
    }

    [Theory]
    // Four passes per loop; the next loop starts inside the pass that ends the previous one and
    // takes its first step there.
    [InlineData(LoopType.Repeat, new[] { 1.25f, 1.5f, 1.75f, 1.25f, 1.5f, 1.75f, 1.25f })]
    [InlineData(LoopType.Yoyo, new[] { 1.25f, 1.5f, 1.75f, 1.75f, 1.5f, 1.25f, 1.25f })]
    [InlineData(LoopType.Increment, new[] { 1.25f, 1.5f, 1.75f, 2.25f, 2.5f, 2.75f, 3.25f })]
    public void Loops_repeat_swap_or_extend(LoopType loop, float[] expected)
    {
        // A step is a quarter of the 0.5 s loop. On the fourth pass Yoyo reaches 2 and at once
        // steps back to 1.75, so the turning value itself is not seen.
        Create();
        var root = new SceneObject("root");
        var behavior = AddScale(root, loop, loops: 0); // 0 loops for ever
        var seen = new List<float>();
        for (var i = 0; i < expected.Length; i++)
        {
            Pass(0.125f);
            seen.Add(behavior.Transform.LocalScale.X);
        }
        Assert.Equal(expected, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_limited_loop_stops_and_disabling_kills_the_running_loop()
    {
        Create();
        var root = new SceneObject("root");
        var limited = AddScale(root, LoopType.Yoyo, loops: 2);
        // The second loop takes its first step in pass two and ends in pass three; the remaining
        // passes would expose a third loop.
        for (var i = 0; i < 8; i++) Pass();
        Assert.Equal(1f, limited.Transform.LocalScale.X, 3); // up, then back down, then nothing

        var from = AddScale(new SceneObject("other"), LoopType.Repeat, loops: 0, TweenBehaviorType.From);
        Pass();
        Assert.Equal(1.5f, from.Transform.LocalScale.X, 3); // from the target back to the value at creation
        // Held in a local so that the check after disabling looks at the case that was running.
        var running = from.TweenCase!;
        from.SceneObject.SetActive(false);
        Assert.False(running.IsActive);
        Pass();
        Assert.Equal(1.5f, from.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Bounce_applies_its_curves_and_stops_with_a_destroyed_transform()
    {
        var host = Create();
        var button = new SceneObject("button");
        var bounce = new SimpleBounce
        {
            BounceDuration = 0.5f,
            BounceScaleX = AnimationCurve.Linear(0f, 1f, 1f, 2f),
            BounceScaleY = AnimationCurve.Linear(0f, 1f, 1f, 0.5f),
            BounceScaleZ = AnimationCurve.Constant(0f, 1f, 1f),
        };
        bounce.Init(button.Transform);
        var done = 0;
        bounce.Bounce(() => done++);
        AssertClose(V3(1, 1, 1), button.Transform.LocalScale);
        Pass();
        // Half of the 0.5 s puts the curves at 0.5: x = 1.5 and y = 0.75.
        AssertClose(V3(1.5f, 0.75f, 1), button.Transform.LocalScale);
        Pass();
        AssertClose(V3(2, 0.5f, 1), button.Transform.LocalScale);
        Assert.Equal(1, done);

        bounce.Bounce(() => done++);
        SceneObject.Destroy(button);
        host.Frames(1);
        // Two passes would finish the second bounce if it were still alive, so done staying at 1
        // proves the callback was dropped.
        Pass();
        Pass();
        Assert.Equal(1, done);
        Assert.False(bounce.BounceCase!.IsActive);
    }

    private static Vector3 V3(float x, float y, float z) => new(x, y, z);
}
