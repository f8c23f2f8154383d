/*
 * Pins the order of component callbacks and the life cycle of scene objects: template building,
 * activation, deferred destruction, scene changes, transform parenting and application events.
 * Most tests attach Probe components that append tagged entries to a journal, step the host by
 * hand and check the journal afterwards. Probes whose callbacks must be ordered against each other
 * share one list. The physics tests use the AssertNear helper too.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Engine.Tests.Core;

public class SceneGraphTests
{
    [Fact]
    public void TemplateInstanceGetsAwakeOnlyAfterItIsBuiltThenStartBeforeFirstUpdate()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        host.Templates.Register("Pair", o =>
        {
            o.AddComponent(new Probe { Journal = journal, Tag = "a" });
            // Sits between two AddComponent calls on purpose: if Awake ran inside AddComponent,
            // a.Awake would come before this entry.
            journal.Add("built-a");
            o.AddComponent(new Probe { Journal = journal, Tag = "b" });
            new SceneObject("Child", o.Transform).AddComponent(new Probe { Journal = journal, Tag = "c" });
        });

        var obj = host.Templates.Instantiate("Pair", new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Equal(new[] { "built-a", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, journal);

        host.Frame(0.016f);
        // Skips the seven entries checked above; Start runs in the first frame, in the order the
        // components were added.
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start" }, journal.Skip(7));
        Assert.All(obj.GetComponentsInChildren<Probe>(), p => Assert.Equal(1, p.Updates));
    }

    [Fact]
    public void InactiveSubtreeGetsNoUpdatesUntilShownAgain()
    {
        var host = TestHost.Create();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Transform);
        var probe = child.AddComponent(new Probe());
        // A frame of 0.02 s holds one fixed step, hence the FixedUpdates value of 1 expected
        // below.
        host.Frame(0.02f);
        Assert.Equal(1, probe.Updates);

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Hiding the root changes the child's effective state but not its own flag, so showing the
        // root is enough to bring the child back.
        Assert.True(child.ActiveSelf);
        host.Frames(3, 0.02f);
        Assert.Equal(1, probe.Updates);
        Assert.Equal(1, probe.FixedUpdates);
        Assert.Null(SceneObject.Find("Child"));

        root.SetActive(true);
        host.Frame(0.02f);
        Assert.Equal(2, probe.Updates);
        // Showing the subtree again repeats OnEnable only; Awake and Start run once per component.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.OnDisable", "p.OnEnable" }, probe.Journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var host = TestHost.Create();
        var obj = new SceneObject("Doomed");
        var child = new SceneObject("Kid", obj.Transform);
        var probe = obj.AddComponent(new Probe());
        // Shares the parent's journal so that the teardown order of both objects can be read from
        // one list.
        var kidProbe = child.AddComponent(new Probe { Journal = probe.Journal, Tag = "k" });
        host.Frame(0.016f);

        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        // Until the frame ends, a destroyed object still counts as alive and can be found by name.
        Assert.Same(obj, SceneObject.Find("Doomed"));
        host.Frame(0.016f);
        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(kidProbe.IsDestroyed);
        Assert.Null(SceneObject.Find("Doomed"));
        // Skips Awake, OnEnable and Start of both probes, 2 × 3 = 6 entries. The child is torn
        // down before its parent.
        Assert.Equal(new[] { "k.OnDisable", "k.OnDestroy", "p.OnDisable", "p.OnDestroy" }, probe.Journal.Skip(6));
    }

    [Fact]
    public void SceneLoadKeepsPersistentObjectsAndDestroysTheRest()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        host.Scenes.Register("Menu", _ => new SceneObject("MenuRoot").AddComponent(new Probe { Journal = journal, Tag = "menu" }));
        host.Scenes.Register("Game", _ => new SceneObject("GameRoot"));
        host.Scenes.LoadSceneImmediate("Menu");

        var keeper = new SceneObject("Keeper");
        keeper.DontDestroyOnLoad();
        keeper.AddComponent(new Probe { Journal = journal, Tag = "keep" });

        var op = host.Scenes.LoadScene("Game");
        // LoadScene only queues the change; the next frame carries it out, unlike
        // LoadSceneImmediate above.
        Assert.False(op.IsDone);
        host.Frame(0.016f);
        Assert.True(op.IsDone);
        Assert.Equal("Game", host.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Keeper"));
        Assert.NotNull(SceneObject.Find("GameRoot"));
        Assert.Null(SceneObject.Find("MenuRoot"));
        Assert.Contains("menu.OnDestroy", journal);
        Assert.DoesNotContain("keep.OnDestroy", journal);
    }

    [Fact]
    public void WorldAndLocalTransformsCompose()
    {
        TestHost.Create();
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // A yaw of 90 degrees turns local +z into world +x and the parent's scale doubles it: 10 +
        // 2 × 1 = 12.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);

        child.Transform.Position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0); divided by the scale of 2 it gives 2, and
        // the yaw leaves y alone.
        AssertNear(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        // Detaching keeps the world pose, so the parent's scale and rotation pass into the child's
        // own local values.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(10, 4, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 90, 0), Round(Mathx.ToEuler(child.Transform.Rotation)));
    }

    [Fact]
    public void ApplicationEventsReachActiveComponents()
    {
        var host = TestHost.Create();
        var probe = new SceneObject("A").AddComponent(new Probe());
        var hidden = new SceneObject("B");
        var hiddenProbe = hidden.AddComponent(new Probe { Journal = probe.Journal, Tag = "h" });
        hidden.SetActive(false);
        host.SetFocus(false);
        host.Quit();
        Assert.Contains("p.Focus(False)", probe.Journal);
        Assert.Contains("p.Quit", probe.Journal);
        Assert.DoesNotContain("h.Quit", probe.Journal);
    }

    /// <summary>
    /// Removes float noise left by the Euler conversion, so that exact equality can be used on the
    /// angles.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>
    /// Compares by distance, so the tolerance bounds the combined error of the three axes rather
    /// than each one alone.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
