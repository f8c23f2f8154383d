/*
 * Exercises both directions of NativeBridge. SendMessage queues a message for a scene object found
 * by name, and the next host frame delivers it on the main thread to the receivers on that object.
 * CallStatic goes the other way: it runs a method of a class registered by name at once and
 * returns a result that holds either a value or an error. The queue and the registrations are
 * static, so tests must not run side by side or leave registrations behind.
 */
using Skedra.Engine;

namespace Skedra.Engine.Tests.Bridge;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps them from sharing the
/// bridge's static state at the same moment.
/// </summary>
[Collection(ProcessServices.Name)]
public class NativeBridgeTests
{
    private sealed class Recorder : Component, IMessageReceiver
    {
        public readonly List<(string Method, string Argument, int Thread, int Frame)> Got = new();
        /// <summary>
        /// Runs after the message is recorded and still inside the delivery, so a test can send
        /// another message from there.
        /// </summary>
        public Action<string>? OnReceive;

        public bool ReceiveMessage(string method, string argument)
        {
            // Returning false refuses the message; when no other receiver on the object takes it,
            // the bridge logs it as a stray.
            if (method == "Unknown") return false;
            // Thread and frame are noted at delivery, to be compared with those of the test.
            Got.Add((method, argument, Environment.CurrentManagedThreadId, EngineHost.Current.Time.FrameCount));
            OnReceive?.Invoke(argument);
            return true;
        }
    }

    [Fact]
    public void MessagesFromAnyThreadArriveOnTheMainThreadAtTheNextFrameInOrder()
    {
        var host = TestHost.Create();
        var recorder = new SceneObject("GoogleIdSignInBridge").AddComponent(new Recorder());
        var mainThread = Environment.CurrentManagedThreadId;
        host.Frame(0.02f);

        NativeBridge.SendMessage("GoogleIdSignInBridge", "OnResult", "main-0");
        var worker = new Thread(() =>
        {
            for (var i = 1; i <= 200; i++) NativeBridge.SendMessage("GoogleIdSignInBridge", "OnResult", $"worker-{i}");
        });
        worker.Start();
        // Joining before the last send fixes the order: main-0, then worker-1 to worker-200, then
        // main-201.
        worker.Join();
        NativeBridge.SendMessage("GoogleIdSignInBridge", "OnResult", "main-201");
        Assert.Empty(recorder.Got); // nothing is delivered outside a frame

        // A message sent while delivering waits for the frame after.
        recorder.OnReceive = arg => { if (arg == "main-201") NativeBridge.SendMessage("GoogleIdSignInBridge", "Later", "echo"); };
        host.Frame(0.02f);
        var frame = host.Time.FrameCount;
        // 1 + 200 + 1 messages. The echo sent during this delivery would make it 203 if the bridge
        // drained its queue until empty.
        Assert.Equal(202, recorder.Got.Count);
        Assert.Equal(new[] { "main-0" }.Concat(Enumerable.Range(1, 200).Select(i => $"worker-{i}")).Append("main-201"),
            recorder.Got.Select(g => g.Argument));
        Assert.All(recorder.Got, g => Assert.Equal(mainThread, g.Thread));
        Assert.All(recorder.Got, g => Assert.Equal(frame, g.Frame));

        host.Frame(0.02f);
        Assert.Equal(("Later", "echo"), (recorder.Got[^1].Method, recorder.Got[^1].Argument));
        // The echo arrives exactly one frame after the message that caused it.
        Assert.Equal(frame + 1, recorder.Got[^1].Frame);
    }

    [Fact]
    public void MessagesReachEveryReceiverOfTheNamedObjectAndStraysAreLoggedWithoutTheirArgument()
    {
        var host = TestHost.Create();
        var target = new SceneObject("Target");
        var recorder = target.AddComponent(new Recorder());
        var byName = new List<string>();
        target.AddComponent(new MessageReceiver()).On("OnSignOut", byName.Add);
        var hidden = new SceneObject("Hidden");
        var hiddenRecorder = hidden.AddComponent(new Recorder());
        hidden.SetActive(false);
        new SceneObject("Plain");
        using var log = Log.Capture();

        // Only this message finds a taker. The next four fail in different ways: no receiver
        // accepts the method, no object has the name, the object is inactive, or it has no
        // receiver.
        NativeBridge.SendMessage("Target", "OnSignOut", "{\"success\":true}");
        NativeBridge.SendMessage("Target", "Unknown", "secret-token-1");
        NativeBridge.SendMessage("Nobody", "OnSignOut", "secret-token-2");
        NativeBridge.SendMessage("Hidden", "OnSignOut", "secret-token-3");
        NativeBridge.SendMessage("Plain", "OnSignOut", "secret-token-4");
        host.Frame(0.02f);

        Assert.Equal(new[] { "{\"success\":true}" }, byName);
        Assert.Equal(new[] { "OnSignOut" }, recorder.Got.Select(g => g.Method)); // the recorder accepts it too
        Assert.Empty(hiddenRecorder.Got);
        var warnings = log.Warnings.ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'Target'") && w.Contains("'Unknown'"));
        Assert.Contains(warnings, w => w.Contains("'Nobody'"));
        Assert.Contains(warnings, w => w.Contains("'Hidden'"));
        Assert.Contains(warnings, w => w.Contains("'Plain'"));
        // Arguments can carry sign-in tokens, so a warning names the object but must not show what
        // was sent. The search covers all captured lines, not just the warnings.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void CallStaticReachesRegisteredClassesAndReportsEveryFailureAsAnError()
    {
        // Reset here and in the finally block, because registrations are static and would
        // otherwise leak between tests, even after a failed assertion.
        NativeBridge.Reset();
        try
        {
            var calls = new List<object?[]>();
            // A class can be registered as a table of named methods, as here, or as one delegate
            // that receives each method name, as with Echo below.
            NativeBridge.RegisterClass("com.example.Bridge", new NativeClass()
                .Method("signIn", args => { calls.Add(args); return "started"; })
                .Method("explode", _ => throw new InvalidOperationException("credential manager unavailable")));
            NativeBridge.RegisterClass("com.example.Echo", (method, args) => $"{method}:{args.Length}");

            var ok = NativeBridge.CallStatic("com.example.Bridge", "signIn", NativeBridge.CurrentActivity, "GoogleIdSignInBridge", "client", "nonce", true);
            Assert.True(ok.Success);
            Assert.Equal("started", ok.ValueAs<string>());
            // The arguments arrive unchanged and in order, with CurrentActivity as the host's own
            // activity object.
            Assert.Equal(new object?[] { HostActivity.Instance, "GoogleIdSignInBridge", "client", "nonce", true }, Assert.Single(calls));
            // A call without arguments hands over an empty array, so reading its length gives 0.
            Assert.Equal("clear:0", NativeBridge.CallStatic("com.example.Echo", "clear").ValueAs<string>());

            var thrown = NativeBridge.CallStatic("com.example.Bridge", "explode");
            // The exception does not reach the caller; its message becomes the error of a failed
            // result.
            Assert.Equal(NativeCallResult.Fail("credential manager unavailable"), thrown);

            var noMethod = NativeBridge.CallStatic("com.example.Bridge", "signOut");
            Assert.False(noMethod.Success);
            Assert.Contains("signOut", noMethod.Error);

            var noClass = NativeBridge.CallStatic("com.example.Missing", "signIn");
            Assert.False(noClass.Success);
            Assert.Contains("com.example.Missing", noClass.Error);

            NativeBridge.Reset();
            // Echo answered a moment ago, so this failure shows that Reset removed its
            // registration.
            Assert.False(NativeBridge.CallStatic("com.example.Echo", "clear").Success);
        }
        finally { NativeBridge.Reset(); }
    }
}
