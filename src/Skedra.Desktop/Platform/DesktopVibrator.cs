using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Desktop.Platform;

/// <summary>
/// The desktop's stand-in for a phone vibrator: it takes the same calls, logs each pulse or pattern,
/// and gives the main camera a small, quickly settling nudge for strong ones so a player feels it.
/// </summary>
public sealed class DesktopVibrator : IVibrator
{
    /// <summary>Pulses from this amplitude (of 255) up move the camera.</summary>
    public const int NUDGE_THRESHOLD = 150;

    private TweenCase? nudge;
    private Transform? nudged;
    private Vector3 restPosition;

    /// <summary>Behaves like a device with amplitude control.</summary>
    public int SdkVersion => 26;

    public List<string> Journal { get; } = new();

    public void VibrateOneShot(long milliseconds, int amplitude)
    {
        Write($"one-shot {milliseconds} ms, amplitude {amplitude}");
        Nudge(amplitude, milliseconds);
    }

    public void VibrateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        Write($"waveform [{string.Join(", ", timings)}] ms, amplitudes [{string.Join(", ", amplitudes)}], repeat {repeat}");
        Nudge(amplitudes.Length > 0 ? amplitudes.Max() : 0, timings.Sum());
    }

    public void Vibrate(long milliseconds)
    {
        Write($"vibrate {milliseconds} ms");
        Nudge(255, milliseconds);
    }

    public void Vibrate(long[] pattern, int repeat)
    {
        Write($"pattern [{string.Join(", ", pattern)}] ms, repeat {repeat}");
        Nudge(255, pattern.Sum());
    }

    private void Write(string line)
    {
        Journal.Add(line);
        if (Journal.Count > 64) Journal.RemoveAt(0);
        Log.Info("[Vibrator]: " + line);
    }

    /// <summary>A damped side-to-side wobble of the main camera, back to where it was.</summary>
    private void Nudge(int amplitude, long milliseconds)
    {
        if (amplitude < NUDGE_THRESHOLD || !EngineHost.Exists) return;
        var camera = Camera.Main;
        if (camera == null) return;
        Settle();
        var transform = camera.Transform;
        nudged = transform;
        restPosition = transform.Position;
        var strength = 0.012f + 0.028f * Math.Clamp((amplitude - NUDGE_THRESHOLD) / (255f - NUDGE_THRESHOLD), 0f, 1f);
        var seconds = Math.Clamp(milliseconds / 1000f, 0.08f, 0.35f);
        var right = transform.Right;
        var up = transform.Up;
        nudge = Tween.DoFloat(0f, 1f, seconds, v =>
        {
            if (transform.SceneObject.IsDestroyed) return;
            var fade = 1f - v;
            transform.Position = restPosition + (right * MathF.Sin(v * MathF.PI * 6f) + up * 0.5f * MathF.Sin(v * MathF.PI * 9f)) * (strength * fade);
        }, unscaledTime: true).OnComplete(Settle);
    }

    private void Settle()
    {
        nudge.KillActive();
        nudge = null;
        if (nudged != null && !nudged.SceneObject.IsDestroyed) nudged.Position = restPosition;
        nudged = null;
    }
}
