using Skedra.Game.Frame.Audio;

namespace Skedra.Game.Tests.Frame.Audio;

public class GameSoundsTests
{
    public static TheoryData<string> ClipNames => new(GameSounds.Recipes.Keys);

    /// <summary>
    /// Every synthesised clip is a real, soft sound: finite samples, a peak well under full scale, not
    /// silent, no click at either end (one-shots start and end at rest), and not a square-ish tone that
    /// sits at its peak level most of the time.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clips_are_soft_finite_and_shaped(string name)
    {
        var clip = GameSounds.Shared.Get(name)!;
        var samples = clip.Samples.ToArray();
        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundSynth.SAMPLE_RATE, clip.SampleRate);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));

        var peak = samples.Max(MathF.Abs);
        var rms = MathF.Sqrt(samples.Average(s => s * s));
        Assert.InRange(peak, 0.3f, 0.72f);
        Assert.True(20 * MathF.Log10(rms) > -32f, $"{name} is almost silent ({20 * MathF.Log10(rms):0.0} dB)");
        var nearPeak = samples.Count(s => MathF.Abs(s) > 0.9f * peak) / (float)samples.Length;
        Assert.True(nearPeak < 0.03f, $"{name} sits at its peak {nearPeak:P1} of the time");

        var isLoop = name.EndsWith("Music", StringComparison.Ordinal);
        if (!isLoop)
        {
            Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, $"{name} clicks at an end");
            Assert.InRange(clip.Length, 0.05f, 2.5f);
        }
        else
        {
            // The loop point joins smoothly: the step across it is no bigger than steps inside.
            var largestStep = Enumerable.Range(1, samples.Length - 1).Max(i => MathF.Abs(samples[i] - samples[i - 1]));
            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep + 1e-4f);
            Assert.InRange(clip.Length, 8f, 12f);
        }
    }

    [Fact]
    public void The_set_holds_every_named_clip_and_builds_the_same_every_time()
    {
        var clips = GameSounds.Shared;
        foreach (var field in new[] { clips.buttonSound, clips.blockPick, clips.blockDestroy, clips.win, clips.lose, clips.revive, clips.actionDone, clips.menuMusic, clips.gameMusic })
            Assert.NotNull(field);
        Assert.Equal(GameSounds.Recipes.Count, clips.All.Count);
        Assert.Equal(GameSounds.Shared.blockPick!.Samples.ToArray(), GameSounds.BlockPick().Samples.ToArray());
    }
}
