/*
 * Checks floating texts from registration to their return to the pool. The constructor registers
 * three templates: a plain text, a rising one and a label with no behaviour. CreateController
 * turns cases naming them into an initialised controller, and the tests spawn by case name through
 * static methods and step frames. Pools are static, so they are cleared at both ends of a test.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Frame.Pools;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Tests.Frame.Particles;

public class FloatingTextTests : IDisposable
{
    private readonly EngineHost host;
    private readonly LogCapture log;

    public FloatingTextTests()
    {
        Log.ConsoleEnabled = false;
        host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        PoolManager.UnloadStatic();
        Tween.Init(300, 30, 0, false);
        host.Templates.Register("PlainText", o => o.AddComponent<FloatingTextBaseBehavior>().TextRef = o.AddComponent<Text>());
        host.Templates.Register("RisingText", o =>
        {
            var b = o.AddComponent<FloatingTextBehavior>();
            b.TextRef = o.AddComponent<Text>();
            b.Offset = new Vector3(0f, 2f, 0f);
            b.Time = 0.5f;
            b.Easing = Ease.Type.Linear;
            b.ScaleTime = 0.25f;
        });
        host.Templates.Register("Label", o => o.AddComponent<Text>());
        // Capturing starts last, so that the messages compared in the tests come from the test
        // body and not from this set-up.
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        PoolManager.UnloadStatic();
    }

    private FloatingTextController CreateController(params FloatingTextCase[] cases)
    {
        // The cases are assigned while the object is being built, so they are in place when Init
        // reads them.
        var controller = TemplateRegistry.Build("Texts", o => o.AddComponent<FloatingTextController>().FloatingTextCases = cases)
            .GetComponent<FloatingTextController>()!;
        controller.Init();
        return controller;
    }

    [Fact]
    public void Faulty_cases_are_reported_and_skipped()
    {
        // The case without a name and the case without a behaviour log one error each. The good
        // one comes last, which shows that a fault does not stop the cases after it.
        CreateController(new FloatingTextCase("", "PlainText"), new FloatingTextCase("NoBehaviour", "Label"), new FloatingTextCase("Plain", "PlainText"));
        Assert.Equal(new[]
        {
            "[Floating Text]: Floating Text initialization failed. A unique name (ID) must be provided. Please ensure the 'name' field is not empty before proceeding.",
            "Floating Text (NoBehaviour) initialization failed. No Floating Text Behavior linked. Please assign a valid Floating Text Behavior before proceeding.",
        }, log.Errors);
        Assert.Null(FloatingTextController.GetFloatingText("NoBehaviour"));
        Assert.NotNull(FloatingTextController.GetFloatingText("Plain"));
        Assert.Null(FloatingTextController.SpawnFloatingText("Unknown", Vector3.Zero));
        Assert.Equal(2, log.Errors.Count()); // unknown keys log nothing
    }

    [Fact]
    public void A_spawned_text_is_placed_coloured_and_reports_completion()
    {
        CreateController(new FloatingTextCase("Plain", "PlainText"));
        var completed = 0;
        var text = FloatingTextController.GetFloatingText("Plain")!;
        // Switching the fetched copy off makes it free for the pool again, so the spawn below
        // returns this same object with the callback already attached.
        text.SceneObject.SetActive(false);
        text.OnAnimationCompleted = () => completed++;

        var spawned = FloatingTextController.SpawnFloatingText("Plain", "+5", new Vector3(1f, 2f, 3f), Quaternion.Identity, 1f, new Color(1f, 0.8f, 0f))!;
        Assert.Same(text, spawned);
        Assert.True(spawned.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), spawned.Transform.Position);
        Assert.Equal("+5", spawned.TextRef!.Value);
        Assert.Equal(new Color(1f, 0.8f, 0f), spawned.TextRef.Color);
        // The plain behaviour has nothing to animate and reports completion during the spawn,
        // before a frame has run.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_rising_text_pops_drifts_by_its_offset_and_hides()
    {
        var controller = CreateController(new FloatingTextCase("Rise", "RisingText"));
        var completed = 0;
        var text = FloatingTextController.SpawnFloatingText("Rise", "Nice!", new Vector3(0f, 1f, 0f), Quaternion.Identity, 2f, Color.White)!;
        // Attaching the callback after the spawn is early enough here, because this text completes
        // only when its drift ends.
        text.OnAnimationCompleted = () => completed++;
        Assert.Equal(Vector3.Zero, text.Transform.LocalScale);
        host.Frames(5, 0.05f);
        Assert.Equal(new Vector3(2f), text.Transform.LocalScale); // default scale × multiplier after 0.25 s
        // The drift is linear and 0.25 of its 0.5 s have passed, so the height is 1 + 2 × 0.5 = 2.
        Assert.Equal(2f, text.Transform.Position.Y, 3);
        // Brings the total to 0.55 s, one frame past the end of the drift, where the height is 1 +
        // 2 = 3.
        host.Frames(6, 0.05f);
        Assert.Equal(1, completed);
        Assert.False(text.SceneObject.ActiveSelf);
        Assert.Equal(3f, text.Transform.Position.Y, 3);

        var again = FloatingTextController.SpawnFloatingText("Rise", "Again", Vector3.Zero)!;
        Assert.Same(text, again); // reused from the pool
        // No frame has run since the spawn, so this shows that Unload also hides a text that is
        // still on its way.
        controller.Unload();
        Assert.False(again.SceneObject.ActiveSelf);

        SceneObject.Destroy(controller.SceneObject);
        host.Frames(1);
        Assert.False(PoolManager.HasPool("RisingText"));
        Assert.Null(FloatingTextController.Live);
    }
}
