/*
 * Checks the values that transform, camera, renderer and material tweens write at known moments of
 * their run. A test calls Create first, because that sets up the holders new tweens register with,
 * then starts a tween and steps it with Pass, 0.25 s unless told otherwise. The theory takes its
 * rows from Factories and compares a middle and an end value. The facts cover what two values
 * cannot show, such as restarts, live targets and logged errors.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;
using static Skedra.Game.Tests.Frame.Tweening.TweenTestHost;

namespace Skedra.Game.Tests.Frame.Tweening;

public class TransformTweenCasesTests
{
    /// <summary>
    /// Setup runs before Start, so the start value is in place when the tween is created. Middle is
    /// expected after 0.5 s and End after 1 s, so a row must give its tween a total length of 1 s.
    /// </summary>
    public sealed record FactoryCase(string Name, Action<Transform> Setup, Func<Transform, TweenCase> Start, Func<Transform, Vector3> Read, Vector3 Middle, Vector3 End)
    {
        public override string ToString() => Name;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The DOMoveY row starts at x = 1 and z = 3 so that a write to those axes would show. In the
    /// parent row the parent stands at x = 10, so mixing up world and local space would miss x = 1.
    /// The cubic row at t = 0.5 gives y = 3/8 × (4 + 4) = 3.
    /// </summary>
    public static TheoryData<FactoryCase> Factories => new()
    {
        new("DOMove", t => { }, t => t.DOMove(V(4, 8, 0), 1f), t => t.Position, V(2, 4, 0), V(4, 8, 0)),
        new("DOLocalMove under a parent", t => t.SetParent(new SceneObject("parent") { }.Transform, false),
            t => { t.Parent!.Position = V(10, 0, 0); return t.DOLocalMove(V(2, 0, 0), 1f); }, t => t.LocalPosition, V(1, 0, 0), V(2, 0, 0)),
        new("DOMoveY keeps x and z", t => t.Position = V(1, 0, 3), t => t.DOMoveY(4f, 1f), t => t.Position, V(1, 2, 3), V(1, 4, 3)),
        new("DOMoveXZ keeps y", t => t.Position = V(0, 5, 0), t => t.DOMoveXZ(2f, 4f, 1f), t => t.Position, V(1, 5, 2), V(2, 5, 4)),
        new("DOLocalMoveZ", t => t.LocalPosition = V(1, 1, 0), t => t.DOLocalMoveZ(-2f, 1f), t => t.LocalPosition, V(1, 1, -1), V(1, 1, -2)),
        new("DOScale uniform", t => { }, t => t.DOScale(3f, 1f), t => t.LocalScale, V(2, 2, 2), V(3, 3, 3)),
        new("DOScaleZ", t => { }, t => t.DOScaleZ(5f, 1f), t => t.LocalScale, V(1, 1, 3), V(1, 1, 5)),
        new("DORotate Euler", t => { }, t => t.DORotate(V(0, 90, 0), 1f), t => t.EulerAngles, V(0, 45, 0), V(0, 90, 0)),
        new("DOLocalRotate rotation", t => { }, t => t.DOLocalRotate(Mathx.Euler(0, 0, 90), 1f), t => t.LocalEulerAngles, V(0, 0, 45), V(0, 0, 90)),
        new("DOPushScale", t => { }, t => t.DOPushScale(2f, 0.5f, 0.5f, 0.5f), t => t.LocalScale, V(2, 2, 2), V(0.5f, 0.5f, 0.5f)),
        new("DOPingPongScale", t => { }, t => t.DOPingPongScale(1f, 2f, 1f, Ease.Type.Linear, Ease.Type.Linear), t => t.LocalScale, V(2, 2, 2), V(1, 1, 1)),
        new("DOBezierMove arc", t => { }, t => t.DOBezierMove(V(4, 0, 0), 2f, 0f, 0f, 1f), t => t.Position, V(2, 1, 0), V(4, 0, 0)),
        new("DOBezierMove side arc", t => { }, t => t.DOBezierMove(V(4, 0, 0), 0f, 1f, 0f, 1f), t => t.Position, V(2, 0, -0.5f), V(4, 0, 0)),
        new("DOBezierMove cubic", t => { }, t => t.DOBezierMove(V(3, 0, 0), V(0, 4, 0), V(3, 4, 0), 1f), t => t.Position, V(1.5f, 3, 0), V(3, 0, 0)),
    };

    [Theory]
    [MemberData(nameof(Factories))]
    public void Factories_write_their_property_and_end_on_the_result(FactoryCase c)
    {
        Create();
        var target = new SceneObject("target").Transform;
        c.Setup(target);
        var tween = c.Start(target);
        Pass();
        Pass();
        AssertClose(c.Middle, c.Read(target));
        Pass();
        Pass();
        AssertClose(c.End, c.Read(target));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void An_axis_scale_starts_again_from_where_it_stands_only_once_idle_and_then_allocates_nothing()
    {
        Create();
        var door = new SceneObject("leaf").Transform;
        var leaf = (TransformTweenCases.ScaleAxis)door.DOScaleZ(0.2f, 0.5f);
        Assert.False(leaf.TryRestart(1f, 0.5f, 0f)); // still running
        Pass();
        Pass();
        Pass();
        AssertClose(V(1, 1, 0.2f), door.LocalScale);
        Assert.True(leaf.IsIdle);

        // Only TryRestart sits between the two readings, and the counter is per thread, so
        // allocations by other threads do not disturb the zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var restarted = leaf.TryRestart(1f, 1f, 0.25f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Pass(); // the delay
        Pass();
        Pass();
        // The restart begins at the present 0.2: one pass goes to the 0.25 s delay and two cover
        // half of the 1 s, giving 0.2 + 0.8 × 0.5 = 0.6.
        AssertClose(V(1, 1, 0.6f), door.LocalScale);
        Pass();
        Pass();

        Assert.True(restarted);
        Assert.Equal(0, allocated);
        AssertClose(V(1, 1, 1f), door.LocalScale);
        Assert.True(leaf.IsIdle);
        Assert.False(leaf.IsActive);
    }

    [Fact]
    public void Push_scale_runs_its_two_phases_with_their_own_eases()
    {
        Create();
        var t = new SceneObject("pop").Transform;
        // BounceOut on the case as a whole must leave the phases alone: half of the 0.25 s first
        // phase is linear, 1 + (2 − 1) × 0.5 = 1.5.
        t.DOPushScale(2f, 1f, 0.25f, 0.75f, Ease.Type.Linear, Ease.Type.QuadIn).SetEasing(Ease.Type.BounceOut);
        Pass(0.125f);
        AssertClose(V(1.5f, 1.5f, 1.5f), t.LocalScale);
        Pass(0.125f);
        Pass(0.375f); // second phase at t = 0.5, eased QuadIn 0.25: 2 + (1 − 2) × 0.25
        AssertClose(V(1.75f, 1.75f, 1.75f), t.LocalScale);
    }

    [Fact]
    public void Moving_to_an_object_follows_it_while_it_moves()
    {
        Create();
        var t = new SceneObject("coin").Transform;
        var counter = new SceneObject("counter").Transform;
        counter.Position = V(4, 0, 0);
        t.DOMove(counter, 1f);
        Pass();
        Pass();
        AssertClose(V(2, 0, 0), t.Position);
        // The end is read live while the start stays at 0, so the next pass gives 8 × 0.75 = 6; an
        // end captured at creation would give 3.
        counter.Position = V(8, 0, 0);
        Pass();
        AssertClose(V(6, 0, 0), t.Position);
        Pass();
        AssertClose(V(8, 0, 0), t.Position);
    }

    [Fact]
    public void Shake_stays_within_the_growing_magnitude_and_returns_to_the_start()
    {
        Create();
        var t = new SceneObject("camera").Transform;
        t.Position = V(1, 2, 3);
        t.DOShake(0.5f, 1f);
        for (var i = 1; i <= 3; i++)
        {
            Pass();
            // Only the distance is checked, not the direction: 0.125, 0.25, then 0.375. The fourth
            // pass lands on the start position instead of at the full 0.5.
            var offset = (t.Position - V(1, 2, 3)).Length();
            Assert.Equal(0.5f * 0.25f * i, offset, 4); // on the unit sphere × magnitude × progress
        }
        Pass();
        AssertClose(V(1, 2, 3), t.Position);
    }

    [Fact]
    public void Follow_chases_at_its_speed_and_stops_within_the_minimum_distance()
    {
        Create();
        var t = new SceneObject("follower").Transform;
        var leader = new SceneObject("leader").Transform;
        leader.Position = V(3, 0, 0);
        var completions = 0;
        var tween = t.DoFollow(leader, 4f, 0.5f).OnComplete(() => completions++);
        // One pass covers 4 × 0.25 = 1 unit. After two the gap is still 1, above the 0.5 limit, so
        // the case must stay active until the third.
        Pass();
        AssertClose(V(1, 0, 0), t.Position);
        Pass();
        Assert.True(tween.IsActive);
        Pass(); // 3 units moved; within 0.5 of the leader
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Look_at_ends_facing_the_point()
    {
        Create();
        var t = new SceneObject("eye").Transform;
        t.DOLookAt(V(5, 0, 0), 0.5f);
        Pass();
        Pass();
        AssertClose(V(1, 0, 0), t.Forward);
    }

    [Fact]
    public void Constant_rotation_spins_with_the_game_clock_for_its_time()
    {
        var host = Create();
        var t = new SceneObject("wheel").Transform;
        t.DORotateConstant(V(0, 90, 0), 0.5f);
        // Host frames advance the game clock, which Pass does not; two of them turn 90° per second
        // × 0.5 s = 45°.
        host.Frames(2, 0.25f);
        Assert.Equal(45f, t.EulerAngles.Y, 3);
        host.Frames(4, 0.25f);
        Assert.Equal(45f, t.EulerAngles.Y, 3); // done after 0.5 s, no end value
    }

    [Fact]
    public void Camera_renderer_and_material_values_are_tweened()
    {
        Create();
        var obj = new SceneObject("view");
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.DOFieldOfView(40f, 1f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material("block") { Color = new Color(1, 0, 0) };
        // The tint starts from the material's red, so half way to blue is (0.5, 0, 0.5).
        // Smoothness is expected at 0.75 half way to 1, which means a new material begins at 0.5.
        renderer.DOPropertyBlockColor("_Tint", new Color(0, 0, 1), 1f);
        renderer.DOPropertyBlockFloat("_ClipHeight", 2f, 1f);
        var shared = new Material("gate") { Color = Color.Black };
        shared.DOColor("_Color", Color.White, 1f);
        shared.DoFloat("Smoothness", 1f, 1f);

        Pass();
        Pass();
        Assert.Equal(50f, camera.FieldOfView, 4);
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0f, 0.5f, 1f), renderer.Properties.GetVector("_Tint"));
        Assert.Equal(1f, renderer.Properties.GetFloat("_ClipHeight"), 4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), shared.Color);
        Assert.Equal(0.75f, shared.Smoothness, 4);
    }

    [Fact]
    public void Unknown_material_property_is_reported_and_left_alone()
    {
        Create();
        var shared = new Material("gate");
        // Capture begins before the tween is created, so an error logged at creation or in the
        // pass is caught. The single pass covers the whole 0.25 s, so a working write would show
        // as black.
        using var log = Log.Capture();
        shared.DOColor("_Sparkle", Color.Black, 0.25f);
        Pass();
        Assert.Equal(Color.White, shared.Color);
        Assert.Contains(log.Errors, e => e.Contains("_Sparkle"));
    }

    /// <summary>
    /// Compares by distance, so one tolerance covers the three components together.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
