/*
 * Checks the haptics by what reaches a recording vibrator. Start puts a wrapper around the
 * recorder, installs it in Haptic.WRAPPER and initialises Haptic; the tests then play presets,
 * patterns or a handler and compare the recorded strings. The SDK version and the EffectsFail
 * switch steer playback to the plain calls. The audio environment supplies the engine, the save
 * and clean statics, and the log capture holds the messages that some tests read.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Audio;

/// <summary>A vibrator that records the calls it gets and can be told to refuse effects.</summary>
internal sealed class RecordingVibrator(int sdkVersion = 30) : IVibrator
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Makes only the amplitude-aware calls throw. Both Vibrate overloads go on recording, so a
    /// fallback shows up in Calls.
    /// </summary>
    public bool EffectsFail;
    public int SdkVersion => sdkVersion;

    public void VibrateOneShot(long milliseconds, int amplitude)
    {
        if (EffectsFail) throw new InvalidOperationException("effect refused");
        Calls.Add($"oneShot {milliseconds} {amplitude}");
    }

    public void VibrateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        if (EffectsFail) throw new InvalidOperationException("effect refused");
        Calls.Add($"waveform [{string.Join(",", timings)}] [{string.Join(",", amplitudes)}] {repeat}");
    }

    public void Vibrate(long milliseconds) => Calls.Add($"vibrate {milliseconds}");
    public void Vibrate(long[] pattern, int repeat) => Calls.Add($"pattern [{string.Join(",", pattern)}] {repeat}");
}

public class HapticTests : IDisposable
{
    private readonly AudioTestEnvironment env = new();
    private readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        env.Dispose();
    }

    private RecordingVibrator Start(int sdk = 30)
    {
        var vibrator = new RecordingVibrator(sdk);
        // The wrapper has to be in place before Init, because Init without one only reports an
        // unsupported platform.
        Haptic.WRAPPER = new VibratorHapticWrapper(vibrator);
        Haptic.Init();
        return vibrator;
    }

    [Fact]
    public void Presets_become_one_shots_of_their_length_and_amplitude()
    {
        var vibrator = Start();
        Haptic.Play(Haptic.HAPTIC_LIGHT);
        Haptic.Play(Haptic.HAPTIC_MEDIUM);
        Haptic.Play(Haptic.HAPTIC_HARD);
        Haptic.Play(Haptic.PATTERN_LIGHT);
        // Amplitudes are intensities scaled to 255, so 102, 153 and 204 stand for 0.4, 0.6 and
        // 0.8.
        Assert.Equal(new[] { "oneShot 140 102", "oneShot 140 153", "oneShot 140 204", "waveform [300] [255] -1" }, vibrator.Calls);
        Assert.True(Haptic.IsInitialized);
    }

    [Fact]
    public void Patterns_convert_pauses_and_intensities()
    {
        // The first event runs from 0 to 0.1 s and the second starts at 0.2 s, so the gap becomes
        // a 100 ms pause with amplitude 0. Intensity 0.5 gives 127.5, which is rounded to 128.
        var converted = VibratorHapticWrapper.Convert(new HapticPattern("double",
            new HapticEvent(1f, 0f, 0f, 0.1f), new HapticEvent(0.5f, 0f, 0.2f, 0.1f)));
        Assert.Equal(new long[] { 100, 100, 100 }, converted.Pattern);
        Assert.Equal(new[] { 255, 0, 128 }, converted.Amplitudes);
    }

    [Fact]
    public void Switched_off_nothing_reaches_the_vibrator_and_the_switch_is_saved()
    {
        var vibrator = Start();
        var states = new List<bool>();
        Haptic.StateChanged += states.Add;
        // The change raises StateChanged once and marks the save as needed; the preset, the plain
        // intensity and the named pattern played after it are each dropped.
        Haptic.IsActive = false;
        Haptic.Play(Haptic.HAPTIC_HARD);
        Haptic.Play(0.5f);
        Haptic.Play("light");
        Assert.Empty(vibrator.Calls);
        Assert.Equal(new[] { false }, states);
        Assert.True(SaveController.IsSaveRequired);

        // Saving without threads finishes before the next line, so the restart below finds the
        // switch on disk.
        SaveController.Save(forceSave: true, useThreads: false);
        Assert.Equal("{\"IsActive\":false}", SaveJson.Serialize(SaveController.GetSaveObject<HapticSave>("haptic")!));
        env.Save.Restart();
        // Drops the switch held in memory, so the false read after the second Start can only come
        // from the save.
        Haptic.UnloadStatic();
        Start();
        Assert.False(Haptic.IsActive);
    }

    [Fact]
    public void Old_devices_and_refused_effects_use_the_plain_calls()
    {
        // Android's vibration effects begin at SDK 26. At 25 the plain calls are used, which carry
        // the timing but lose the amplitude.
        var old = Start(sdk: 25);
        Haptic.Play(Haptic.HAPTIC_MEDIUM);
        Haptic.Play(Haptic.PATTERN_LIGHT);
        Assert.Equal(new[] { "vibrate 140", "pattern [300] -1" }, old.Calls);

        // Here the version allows effects but the device refuses them: each refusal is logged and
        // the same plain calls still arrive.
        Haptic.UnloadStatic();
        var refusing = Start();
        refusing.EffectsFail = true;
        Haptic.Play(Haptic.HAPTIC_HARD);
        Haptic.Play("light");
        Assert.Equal(new[] { "vibrate 140", "pattern [300] -1" }, refusing.Calls);
        Assert.Contains(log.Errors, e => e.StartsWith("[Haptic]: Failed to play haptic!"));
        Assert.Contains(log.Errors, e => e.StartsWith("[Haptic]: Failed to play pattern with ID: light!"));
    }

    [Fact]
    public void Without_a_wrapper_the_platform_is_reported_and_plays_are_ignored()
    {
        // No wrapper is set, so Init leaves IsInitialized false and the Play after it returns
        // quietly instead of throwing.
        Haptic.Init();
        Haptic.Play(Haptic.HAPTIC_HARD);
        Assert.False(Haptic.IsInitialized);
        Assert.Contains("[Haptic]: Unsupported platform", log.Warnings);
    }

    [Fact]
    public void A_vibrator_that_cannot_be_obtained_silences_vibration()
    {
        // The wrapper takes a factory here, so the exception surfaces during Init, where it is
        // logged rather than passed on. The later Play must not throw either.
        Haptic.WRAPPER = new VibratorHapticWrapper(() => throw new InvalidOperationException("no service"));
        Haptic.Init();
        Haptic.Play(Haptic.HAPTIC_HARD);
        Assert.Contains(log.Errors, e => e.StartsWith("[Haptic]: Failed to Initialize haptic module!"));
    }

    [Fact]
    public void Verbose_state_changes_are_logged()
    {
        Start();
        Haptic.EnableVerboseLogging();
        Haptic.IsActive = false;
        Haptic.IsActive = true;
        Assert.Contains("[Haptic]: Haptic state changed: Disabled", log.Lines.Select(l => l.Message));
        Assert.Contains("[Haptic]: Haptic state changed: Active", log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_handler_waits_its_minimum_delay_and_steps_its_intensity_up()
    {
        var vibrator = Start();
        var handler = new HapticHandler
        {
            Duration = 0.05f,
            AdvancedSettings = true,
            MinDelay = 0.1f,
            DynamicIntensity = true,
            IntensityRange = new DuoFloat(0.2f, 1f),
            IntensitySteps = 2,
            IntensityResetTime = 1f,
        };
        // Counted from the first play, the calls come at 0, 0.05, 0.15, 0.3 and 0.45 s. The second
        // falls inside the 0.1 s delay and is dropped without using up a step. Two steps across
        // 0.2 to 1 are 0.4 each, giving 0.2, 0.6, 1 and then 1 again, or 51, 153, 255 and 255. The
        // gaps stay below the 1 s reset time, so the intensity does not start over.
        env.Host.Frame(0.2f);
        handler.Play();
        env.Host.Frame(0.05f);
        handler.Play(); // too soon
        env.Host.Frame(0.1f);
        handler.Play();
        env.Host.Frame(0.15f);
        handler.Play();
        env.Host.Frame(0.15f);
        handler.Play();
        Assert.Equal(new[] { "oneShot 50 51", "oneShot 50 153", "oneShot 50 255", "oneShot 50 255" }, vibrator.Calls);
    }
}
