/*
 * Plays haptics through a wrapper around a DesktopVibrator and checks two results: how far the
 * main camera is displaced, and what the vibrator writes in its journal. Haptic keeps static
 * state, so the constructor unloads it before each test and Dispose unloads it afterwards; the
 * test itself sets the wrapper before calling Init.
 */
using System.Numerics;
using Skedra.Desktop.Platform;
using Skedra.Engine;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Desktop.Tests.Platform;

public class DesktopVibratorTests : IDisposable
{
    private readonly EngineHost host;
    private readonly Camera camera;

    public DesktopVibratorTests()
    {
        Log.ConsoleEnabled = false;
        host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        Tween.Init(300, 30, 0, false);
        Haptic.UnloadStatic();
        camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, -6f);
    }

    public void Dispose() => Haptic.UnloadStatic();

    [Fact]
    public void Strong_pulses_nudge_the_camera_and_it_settles_back()
    {
        var vibrator = new DesktopVibrator();
        Haptic.WRAPPER = new VibratorHapticWrapper(vibrator);
        Haptic.Init();
        var rest = camera.Transform.Position;

        Haptic.Play(Haptic.HAPTIC_LIGHT);
        host.Frames(3, 1f / 60f);
        Assert.Equal(rest, camera.Transform.Position); // a light tap only logs

        Haptic.Play(Haptic.HAPTIC_HARD);
        // The nudge dies away by itself, so the largest distance over six frames is kept; a single
        // sampled frame could miss it.
        var moved = 0f;
        for (var i = 0; i < 6; i++)
        {
            host.Frame(1f / 60f);
            moved = MathF.Max(moved, Vector3.Distance(rest, camera.Transform.Position));
        }
        Assert.InRange(moved, 0.005f, 0.05f);
        host.Frames(30, 1f / 60f);
        Assert.Equal(rest, camera.Transform.Position);

        Haptic.Play(Haptic.PATTERN_LIGHT);
        // The journal also lists the light tap, which left the camera at rest.
        Assert.Equal(new[] { "one-shot 140 ms, amplitude 102", "one-shot 140 ms, amplitude 204", "waveform [300] ms, amplitudes [255], repeat -1" }, vibrator.Journal);
    }
}
