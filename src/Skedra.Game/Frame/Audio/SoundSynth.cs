/*
 * Renders a mono sound into one float buffer whose length the constructor fixes. The voice methods
 * add their samples to what is already there, so voices can overlap, and they return the synth for
 * chaining. Call Room after the voices that should ring in it, because it rewrites the whole
 * buffer and later voices stay dry. Finish comes last: it shapes the buffer in place and hands
 * back that same array. Noise and Crackle draw from one shared random state, so their order
 * changes the result even with the same seed.
 */
namespace Skedra.Game.Frame.Audio;

/// <summary>
/// The small synthesiser behind the game's sounds: sine and soft-triangle voices with pitch glides,
/// struck "mallet" tones built from decaying partials, filtered noise, a light room and a finishing
/// pass (DC removal, short fades, gentle saturation, normalisation). Deterministic: noise is seeded.
/// </summary>
public sealed class SoundSynth
{
    public const int SAMPLE_RATE = 44100;

    private readonly float[] buffer;
    private uint noiseState;

    public SoundSynth(float seconds, uint seed = 0x9E3779B9u)
    {
        // At least one sample is kept, even for zero seconds, so that Index has a valid range to
        // clamp to; 0.5 s gives 22050 samples.
        buffer = new float[Math.Max(1, (int)Math.Round(seconds * SAMPLE_RATE))];
        // A zero state would stay zero through the shifts and xors of NextUnit, so seed 0 is
        // replaced by 1.
        noiseState = seed == 0 ? 1u : seed;
    }

    public int Length => buffer.Length;
    public float[] Samples => buffer;
    public float Seconds => (float)buffer.Length / SAMPLE_RATE;

    // ---- voices ----

    /// <summary>A sine (plus optional soft overtones) gliding exponentially from one frequency to another.</summary>
    public SoundSynth Tone(float start, float duration, float fromHz, float toHz, float gain, float attack = 0.004f, float decay = 0.1f,
        float second = 0f, float third = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var phase = 0.0;
        // A start past the end lands on the last sample. A voice that runs over the end is cut
        // there, before its own end fade.
        var first = Index(start);
        var count = Math.Min(buffer.Length - first, (int)(duration * SAMPLE_RATE));
        if (count <= 0) return this;
        // Exponential glide and decay, stepped multiplicatively per sample.
        var glide = Math.Pow(toHz / fromHz, 1.0 / count);
        // The level falls to 1/e after decay seconds: 0.1 s takes 4410 samples. The floor keeps a
        // zero decay from dividing by zero.
        var fall = Math.Exp(-1.0 / (Math.Max(1e-4, decay) * SAMPLE_RATE));
        var freq = (double)fromHz;
        var level = 1.0;
        if (fromHz == toHz && vibratoDepth <= 0f)
        {
            // Steady pitch: rotate a phasor instead of calling the sine per sample (long music pads).
            var w = 2 * Math.PI * fromHz / SAMPLE_RATE;
            double stepSin = Math.Sin(w), stepCos = Math.Cos(w), sn = 0, cs = 1;
            for (var i = 0; i < count; i++)
            {
                var t = (double)i / SAMPLE_RATE;
                // The overtones come from the same phasor by identity: sin 2x = 2 sin x cos x, and
                // sin 3x = 3 sin x - 4 sin³ x.
                var v = sn;
                if (second != 0f) v += second * 2 * sn * cs;
                if (third != 0f) v += third * (3 * sn - 4 * sn * sn * sn);
                buffer[first + i] += (float)(v * gain * Attack(t, attack) * level * EndFade(t, duration));
                level *= fall;
                // Angle addition turns the phasor by w. The new sine waits in next because the
                // cosine update still needs the old one.
                var next = sn * stepCos + cs * stepSin;
                cs = cs * stepCos - sn * stepSin;
                sn = next;
                // Rounding slowly changes the phasor's length, and with it the loudness, so it is
                // scaled back to 1 every 1024 samples.
                if ((i & 1023) == 1023)
                {
                    var m = Math.Sqrt(sn * sn + cs * cs);
                    sn /= m;
                    cs /= m;
                }
            }
            return this;
        }
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SAMPLE_RATE;
            var f = vibratoDepth > 0f ? freq * (1.0 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t)) : freq;
            // The phase is accumulated, not computed as frequency times time, so a changing pitch
            // never makes the wave jump.
            phase += 2 * Math.PI * f / SAMPLE_RATE;
            var v = Math.Sin(phase);
            if (second != 0f) v += second * Math.Sin(2 * phase);
            if (third != 0f) v += third * Math.Sin(3 * phase);
            buffer[first + i] += (float)(v * gain * Attack(t, attack) * level * EndFade(t, duration));
            // Equal times cover equal musical intervals: gliding from 440 to 880 Hz passes about
            // 622 Hz halfway. The ratio divides by fromHz, which must not be zero.
            freq *= glide;
            level *= fall;
        }
        return this;
    }

    /// <summary>A struck tone: partials at the given ratios, each decaying faster the higher it is (marimba, bell, glass).</summary>
    public SoundSynth Mallet(float start, float hz, float gain, float decay, float[] ratios, float[] weights, float brightness = 1.6f)
    {
        var first = Index(start);
        // After six decay times a partial of ratio 1 is down to about 0.25 % (e^-6), so stopping
        // there is barely audible.
        var duration = decay * 6f;
        var count = Math.Min(buffer.Length - first, (int)(duration * SAMPLE_RATE));
        if (count <= 0) return this;
        // The ratios set the number of partials; weights needs at least as many entries.
        var n = ratios.Length;
        var levels = new double[n];
        var falls = new double[n];
        var sin = new double[n];
        var cos = new double[n];
        var stepSin = new double[n];
        var stepCos = new double[n];
        for (var k = 0; k < n; k++)
        {
            // A larger brightness lets high partials ring longer: at ratio 4 and brightness 2 the
            // decay is halved, at brightness 1 it is quartered.
            var partialDecay = decay / Math.Pow(ratios[k], 1.0 / brightness);
            levels[k] = weights[k];
            falls[k] = Math.Exp(-1.0 / (partialDecay * SAMPLE_RATE));
            // The limit below is 19845 Hz. A partial over it gets level 0 after its weight was
            // stored, and stays silent since levels are only multiplied.
            var w = 2 * Math.PI * hz * ratios[k] / SAMPLE_RATE;
            // Partials above the audible band are left out rather than folded back.
            if (hz * ratios[k] > SAMPLE_RATE * 0.45) levels[k] = 0;
            stepSin[k] = Math.Sin(w);
            stepCos[k] = Math.Cos(w);
            cos[k] = 1;
        }
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SAMPLE_RATE;
            var v = 0.0;
            for (var k = 0; k < n; k++)
            {
                v += levels[k] * sin[k];
                levels[k] *= falls[k];
                // Rotate the phasor one sample on.
                var s = sin[k] * stepCos[k] + cos[k] * stepSin[k];
                cos[k] = cos[k] * stepCos[k] - sin[k] * stepSin[k];
                sin[k] = s;
            }
            buffer[first + i] += (float)(v * gain * Attack(t, 0.0015) * EndFade(t, duration));
        }
        return this;
    }

    /// <summary>
    /// The low brightness makes the overtones die quickly: the 9.2 partial decays about 6.4 times
    /// as fast as the fundamental.
    /// </summary>
    public SoundSynth Marimba(float start, float hz, float gain, float decay = 0.25f)
        => Mallet(start, hz, gain, decay, new[] { 1f, 3.93f, 9.2f }, new[] { 1f, 0.22f, 0.06f }, 1.2f);

    public SoundSynth Bell(float start, float hz, float gain, float decay = 0.5f)
        => Mallet(start, hz, gain, decay, new[] { 1f, 2.0f, 2.76f, 5.4f }, new[] { 1f, 0.35f, 0.25f, 0.08f }, 1.8f);

    public SoundSynth Glass(float start, float hz, float gain, float decay = 0.18f)
        => Mallet(start, hz, gain, decay, new[] { 1f, 2.32f, 4.25f, 6.63f }, new[] { 1f, 0.5f, 0.3f, 0.15f }, 2.2f);

    /// <summary>
    /// Noise through a resonant band-pass whose centre moves from one frequency to another (whooshes,
    /// swishes, crackle beds); the envelope rises over <paramref name="attack"/> and falls over the rest.
    /// </summary>
    public SoundSynth Noise(float start, float duration, float fromHz, float toHz, float gain, float attack, float q = 0.9f, float lowPassHz = 0f)
    {
        var first = Index(start);
        var count = Math.Min(buffer.Length - first, (int)(duration * SAMPLE_RATE));
        double low = 0, band = 0, smooth = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SAMPLE_RATE;
            var u = Math.Min(1.0, t / duration);
            // The centre moves geometrically: from 200 to 800 Hz it is at 400 Hz halfway through.
            var centre = fromHz * Math.Pow(toHz / fromHz, u);
            // The cap at 7350 Hz holds the filter coefficient at 1 or below (2 sin 30° = 1), since
            // this filter becomes unstable when it grows too large.
            var f = 2 * Math.Sin(Math.PI * Math.Min(centre, SAMPLE_RATE / 6.0) / SAMPLE_RATE);
            var input = NextNoise();
            // The order matters: low uses the previous band, high uses the new low, and band then
            // takes in the new high. A smaller q damps less, so the band is narrower and rings
            // more.
            low += f * band;
            var high = input - low - q * band;
            band += f * high;
            var v = band;
            if (lowPassHz > 0f)
            {
                var a = 1 - Math.Exp(-2 * Math.PI * lowPassHz / SAMPLE_RATE);
                smooth += a * (v - smooth);
                v = smooth;
            }
            // A quarter sine rises to 1 at attack, then a power curve falls to 0 at duration. With
            // attack 0.2 and duration 1, t = 0.6 gives 0.5^2.2, about 0.22. Zero attack skips the
            // first branch and its division.
            var env = t < attack ? Math.Sin(0.5 * Math.PI * t / attack) : Math.Pow(Math.Max(0, 1 - (t - attack) / Math.Max(1e-4, duration - attack)), 2.2);
            buffer[first + i] += (float)(v * gain * env);
        }
        return this;
    }

    /// <summary>Tiny random clicks through a high band: the crackle of ice or a snapping fibre.</summary>
    public SoundSynth Crackle(float start, float duration, float density, float gain, float centreHz = 3500f)
    {
        var first = Index(start);
        var count = Math.Min(buffer.Length - first, (int)(duration * SAMPLE_RATE));
        double low = 0, band = 0;
        var f = 2 * Math.Sin(Math.PI * centreHz / SAMPLE_RATE);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SAMPLE_RATE;
            // On average density clicks fall in a second. The second random draw happens only when
            // a click does.
            var impulse = NextUnit() < density / SAMPLE_RATE ? NextNoise() * 6.0 : 0.0;
            low += f * band;
            var high = impulse - low - 0.35 * band;
            band += f * high;
            var env = Math.Pow(Math.Max(0, 1 - t / duration), 1.5);
            buffer[first + i] += (float)(band * gain * env);
        }
        return this;
    }

    // ---- finishing ----

    /// <summary>A light room: a few damped feedback delays mixed in quietly, so struck tones ring naturally.</summary>
    public SoundSynth Room(float wet = 0.18f, float size = 1f)
    {
        // At size 1 the echoes return after about 23 to 42 ms; the unequal lengths keep them from
        // piling up on the same beat.
        int[] delays = { (int)(1031 * size), (int)(1327 * size), (int)(1553 * size), (int)(1871 * size) };
        var dry = (float[])buffer.Clone();
        var wetBuffer = new double[buffer.Length];
        foreach (var d in delays)
        {
            var line = new double[Math.Max(1, d)];
            var index = 0;
            double damp = 0;
            for (var i = 0; i < buffer.Length; i++)
            {
                // The slot is read before it is overwritten, so it holds the value from one full
                // line length ago.
                var delayed = line[index];
                damp = delayed * 0.6 + damp * 0.4;
                // The feedback of 0.72 is below 1, so the echoes die out; the smoothing in damp
                // makes them duller on each pass.
                line[index] = dry[i] + damp * 0.72;
                index = (index + 1) % line.Length;
                wetBuffer[i] += delayed / delays.Length;
            }
        }
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (float)(dry[i] * (1 - wet * 0.5) + wetBuffer[i] * wet * 2.2);
        return this;
    }

    /// <summary>DC removal, 1.5 ms fade-in and 8 ms fade-out, gentle saturation, then peak normalisation.</summary>
    public float[] Finish(float peak = 0.7f)
    {
        double previousIn = 0, previousOut = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            // A constant offset cancels in x - previousIn, and what remains shrinks by 0.9995 per
            // sample. This runs before the fades so that they end at true zero.
            var y = x - previousIn + 0.9995 * previousOut;
            previousIn = x;
            previousOut = y;
            buffer[i] = (float)y;
        }
        var fadeIn = (int)(0.0015f * SAMPLE_RATE);
        var fadeOut = (int)(0.008f * SAMPLE_RATE);
        for (var i = 0; i < buffer.Length; i++)
        {
            // The fades last 66 and 352 samples, and the first and last samples become exactly 0,
            // which avoids clicks at the edges.
            var g = 1f;
            if (i < fadeIn) g *= (float)i / fadeIn;
            var fromEnd = buffer.Length - 1 - i;
            if (fromEnd < fadeOut) g *= (float)fromEnd / fadeOut;
            buffer[i] *= g;
        }
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        // A practically silent buffer is returned as it is, because scaling it would divide by
        // almost zero.
        if (max <= 1e-9f) return buffer;
        // Pre-scale to 1.1 × peak, then a soft knee: loud transients round off instead of clipping.
        var scale = peak * 1.1f / max;
        // Dividing by tanh(1.1) puts the loudest sample exactly at peak. A sample at half the
        // maximum ends near 63 % of peak, so quiet parts are lifted.
        var knee = MathF.Tanh(1.1f);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * scale / peak) / knee * peak;
        return buffer;
    }

    // ---- helpers ----

    private int Index(float seconds) => Math.Clamp((int)(seconds * SAMPLE_RATE), 0, buffer.Length - 1);

    /// <summary>
    /// With zero attack the first test already holds at t = 0, so the division is never reached.
    /// </summary>
    private static double Attack(double t, double attack) => t >= attack ? 1.0 : Math.Sin(0.5 * Math.PI * t / attack);

    private static double EndFade(double t, double duration)
    {
        // The last 10 ms fall linearly: 5 ms before the end the factor is 0.5.
        var left = duration - t;
        return left >= 0.01 ? 1.0 : Math.Max(0, left / 0.01);
    }

    private double NextNoise() => NextUnit() * 2.0 - 1.0;

    /// <summary>
    /// A xorshift step: a nonzero state never becomes zero, so the result lies strictly between 0
    /// and 1.
    /// </summary>
    private double NextUnit()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / 4294967296.0;
    }

    /// <summary>
    /// Twelve steps double the frequency: 69 gives 440 Hz, 81 gives 880 Hz.
    /// </summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
