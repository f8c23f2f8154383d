using Skedra.Engine;

namespace Skedra.Game.Frame.Audio;

/// <summary>
/// Builds every clip of the game in code at start-up, soft and short: struck mallet and bell tones on
/// a C major pentatonic palette, sine voices with small glides, and filtered noise for whooshes,
/// crackle and impacts. Nothing is a bare square or saw wave. Built once per process and shared.
/// </summary>
public static class GameSounds
{
    public const string BUTTON = "buttonSound";
    public const string BLOCK_PICK = "blockPick";
    public const string BLOCK_DROP = "blockDrop";
    public const string BLOCK_DESTROY = "blockDestroy";
    public const string WIN = "win";
    public const string LOSE = "lose";
    public const string REVIVE = "revive";
    public const string ACTION_DONE = "actionDone";
    public const string COINS_APPEAR = "coinsAppear";
    public const string COIN_COLLECT = "coinCollect";
    public const string LIFE_RECEIVED = "lifeReceived";
    public const string ICE_TURN = "iceTurn";
    public const string ICE_BREAK = "iceBreak";
    public const string KEY_COLLECT = "keyCollect";
    public const string CHAIN_OPEN = "chainOpen";
    public const string BOMB_TICK = "bombTick";
    public const string BOMB_EXPLOSION = "bombExplosion";
    public const string HAMMER_HIT = "hammerHit";
    public const string ROPE_CUT = "ropeCut";
    public const string DOORS_OPEN = "doorsOpen";
    public const string DOORS_CLOSE = "doorsClose";
    public const string MAGNET = "magnet";
    public const string POWER_UP_ACTIVATE = "powerUpActivate";
    public const string FREEZE_TIMER = "freezeTimer";
    public const string STAR_COLLECT = "starCollect";
    public const string GROUP_SPLIT = "groupSplit";
    public const string OBSTACLE_OPEN = "obstacleOpen";
    public const string POPUP_OPEN = "popupOpen";
    public const string POPUP_CLOSE = "popupClose";
    public const string MENU_MUSIC = "menuMusic";
    public const string GAME_MUSIC = "gameMusic";

    private static readonly Lazy<AudioClips> shared = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The synthesised set, built on first use.</summary>
    public static AudioClips Shared => shared.Value;

    /// <summary>Every recipe by clip name (the clip is built when called).</summary>
    public static IReadOnlyDictionary<string, Func<AudioClip>> Recipes { get; } = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal)
    {
        [BUTTON] = Button,
        [BLOCK_PICK] = BlockPick,
        [BLOCK_DROP] = BlockDrop,
        [BLOCK_DESTROY] = BlockDestroy,
        [WIN] = Win,
        [LOSE] = Lose,
        [REVIVE] = Revive,
        [ACTION_DONE] = ActionDone,
        [COINS_APPEAR] = CoinsAppear,
        [COIN_COLLECT] = CoinCollect,
        [LIFE_RECEIVED] = LifeReceived,
        [ICE_TURN] = IceTurn,
        [ICE_BREAK] = IceBreak,
        [KEY_COLLECT] = KeyCollect,
        [CHAIN_OPEN] = ChainOpen,
        [BOMB_TICK] = BombTick,
        [BOMB_EXPLOSION] = BombExplosion,
        [HAMMER_HIT] = HammerHit,
        [ROPE_CUT] = RopeCut,
        [DOORS_OPEN] = DoorsOpen,
        [DOORS_CLOSE] = DoorsClose,
        [MAGNET] = Magnet,
        [POWER_UP_ACTIVATE] = PowerUpActivate,
        [FREEZE_TIMER] = FreezeTimer,
        [STAR_COLLECT] = StarCollect,
        [GROUP_SPLIT] = GroupSplit,
        [OBSTACLE_OPEN] = ObstacleOpen,
        [POPUP_OPEN] = PopupOpen,
        [POPUP_CLOSE] = PopupClose,
        [MENU_MUSIC] = MenuMusic,
        [GAME_MUSIC] = GameMusic,
    };

    public static AudioClips Build()
    {
        // The recipes are independent pure computations: build them side by side, add them in order.
        var recipes = Recipes.Values.ToArray();
        var built = new AudioClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => built[i] = recipes[i]());
        var clips = new AudioClips();
        foreach (var clip in built) clips.Add(clip);
        return clips;
    }

    private static float N(int midi) => SoundSynth.Note(midi);

    private static AudioClip Clip(string name, SoundSynth synth, float peak) => new(name, synth.Finish(peak), 1, SoundSynth.SAMPLE_RATE);

    // ---- interface ----

    /// <summary>A soft wooden "tock": a short high tick over a rounder body, with a breath of noise.</summary>
    public static AudioClip Button() => Clip(BUTTON, new SoundSynth(0.09f)
        .Tone(0f, 0.08f, 1400f, 1150f, 0.35f, 0.0008f, 0.010f)
        .Tone(0f, 0.08f, 560f, 500f, 0.7f, 0.0015f, 0.028f, second: 0.12f)
        .Noise(0f, 0.025f, 3200f, 2200f, 0.25f, 0.001f, 1.1f), 0.5f);

    /// <summary>A light rising swish for a page or panel opening.</summary>
    public static AudioClip PopupOpen() => Clip(POPUP_OPEN, new SoundSynth(0.22f)
        .Noise(0f, 0.2f, 600f, 2200f, 0.5f, 0.08f, 0.8f, 5000f)
        .Tone(0.02f, 0.16f, 520f, 880f, 0.18f, 0.01f, 0.07f), 0.4f);

    /// <summary>The same swish falling, for closing.</summary>
    public static AudioClip PopupClose() => Clip(POPUP_CLOSE, new SoundSynth(0.2f)
        .Noise(0f, 0.18f, 2000f, 600f, 0.5f, 0.05f, 0.8f, 5000f)
        .Tone(0f, 0.14f, 800f, 480f, 0.16f, 0.01f, 0.06f), 0.38f);

    // ---- board ----

    /// <summary>Picking a block up: a quick rounded "bloop" that rises, with a small marimba glint.</summary>
    public static AudioClip BlockPick() => Clip(BLOCK_PICK, new SoundSynth(0.18f)
        .Tone(0f, 0.16f, 430f, 720f, 0.8f, 0.003f, 0.055f, second: 0.15f)
        .Marimba(0.005f, N(81), 0.22f, 0.05f), 0.52f);

    /// <summary>Putting a block down: a soft low thud settling downwards.</summary>
    public static AudioClip BlockDrop() => Clip(BLOCK_DROP, new SoundSynth(0.2f)
        .Tone(0f, 0.18f, 230f, 140f, 0.9f, 0.002f, 0.05f, second: 0.2f)
        .Noise(0f, 0.06f, 700f, 300f, 0.35f, 0.002f, 1f, 1200f), 0.5f);

    /// <summary>A block leaving through its gate: an airy whoosh that rises and ends in two glassy sparkles.</summary>
    public static AudioClip BlockDestroy() => Clip(BLOCK_DESTROY, new SoundSynth(0.55f)
        .Noise(0f, 0.42f, 320f, 2600f, 0.9f, 0.13f, 0.7f, 7000f)
        .Glass(0.2f, N(88), 0.14f, 0.11f)
        .Glass(0.27f, N(95), 0.09f, 0.09f)
        .Room(0.12f), 0.55f);

    // ---- results ----

    /// <summary>The win jingle: a bright marimba run up the C major chord that blooms into a soft bell chord.</summary>
    public static AudioClip Win()
    {
        var s = new SoundSynth(2.4f);
        int[] run = { 72, 76, 79, 84 };
        for (var i = 0; i < run.Length; i++) s.Marimba(i * 0.11f, N(run[i]), 0.55f, 0.3f);
        s.Bell(0.48f, N(84), 0.35f, 0.55f).Bell(0.48f, N(88), 0.28f, 0.5f).Bell(0.5f, N(91), 0.24f, 0.5f);
        s.Tone(0.46f, 1.4f, N(60), N(60), 0.16f, 0.05f, 0.6f, second: 0.25f);
        return Clip(WIN, s.Room(0.22f, 1.2f), 0.68f);
    }

    /// <summary>Losing: three gentle falling notes (G, E-flat, C) with a little vibrato on the last; sad, not harsh.</summary>
    public static AudioClip Lose() => Clip(LOSE, new SoundSynth(1.5f)
        .Tone(0f, 0.32f, N(67), N(67), 0.6f, 0.01f, 0.2f, second: 0.12f)
        .Tone(0.24f, 0.32f, N(63), N(63), 0.6f, 0.01f, 0.2f, second: 0.12f)
        .Tone(0.48f, 0.95f, N(60), N(59), 0.65f, 0.012f, 0.45f, second: 0.12f, vibratoHz: 5f, vibratoDepth: 0.006f)
        .Room(0.2f, 1.1f), 0.5f);

    /// <summary>A second chance: a quick upward glass arpeggio over a swelling tone.</summary>
    public static AudioClip Revive()
    {
        var s = new SoundSynth(1.1f);
        int[] run = { 72, 79, 84, 88, 91 };
        for (var i = 0; i < run.Length; i++) s.Glass(i * 0.06f, N(run[i]), 0.35f, 0.2f);
        s.Tone(0f, 0.9f, N(60), N(72), 0.22f, 0.25f, 0.5f, second: 0.2f);
        return Clip(REVIVE, s.Room(0.2f), 0.58f);
    }

    /// <summary>Something finished (a key in its lock): a two-note marimba "ding-ding".</summary>
    public static AudioClip ActionDone() => Clip(ACTION_DONE, new SoundSynth(0.5f)
        .Marimba(0f, N(88), 0.5f, 0.14f)
        .Marimba(0.075f, N(95), 0.45f, 0.16f)
        .Room(0.1f), 0.52f);

    // ---- rewards ----

    /// <summary>Coins bursting out: a scatter of tiny glass notes on the pentatonic scale.</summary>
    public static AudioClip CoinsAppear()
    {
        var s = new SoundSynth(0.65f, seed: 12345);
        int[] notes = { 88, 91, 93, 96, 98, 100, 91, 96 };
        for (var i = 0; i < notes.Length; i++) s.Glass(i * 0.045f + (i % 3) * 0.007f, N(notes[i]), 0.28f - i * 0.018f, 0.08f);
        s.Noise(0f, 0.3f, 3000f, 6000f, 0.08f, 0.05f, 0.6f);
        return Clip(COINS_APPEAR, s.Room(0.15f), 0.48f);
    }

    /// <summary>One coin arriving at the counter: a small two-note bell (B, then E above).</summary>
    public static AudioClip CoinCollect() => Clip(COIN_COLLECT, new SoundSynth(0.4f)
        .Bell(0f, N(83), 0.45f, 0.07f)
        .Bell(0.06f, N(88), 0.5f, 0.13f), 0.45f);

    /// <summary>A life granted: a soft pop and a warm marimba arpeggio (F, A, C).</summary>
    public static AudioClip LifeReceived()
    {
        var s = new SoundSynth(0.95f);
        s.Tone(0f, 0.1f, 300f, 620f, 0.45f, 0.002f, 0.035f);
        int[] run = { 77, 81, 84, 89 };
        for (var i = 0; i < run.Length; i++) s.Marimba(0.06f + i * 0.08f, N(run[i]), 0.45f, 0.22f);
        return Clip(LIFE_RECEIVED, s.Room(0.18f), 0.55f);
    }

    public static AudioClip StarCollect() => Clip(STAR_COLLECT, new SoundSynth(0.6f)
        .Bell(0f, N(84), 0.4f, 0.15f)
        .Bell(0.07f, N(91), 0.45f, 0.22f)
        .Glass(0.14f, N(96), 0.18f, 0.12f)
        .Room(0.18f), 0.5f);

    // ---- mechanics ----

    /// <summary>Ice thawing by one step: a tiny crackle and a glassy ping.</summary>
    public static AudioClip IceTurn() => Clip(ICE_TURN, new SoundSynth(0.3f, seed: 777)
        .Crackle(0f, 0.14f, 450f, 0.16f, 4200f)
        .Glass(0.005f, N(96), 0.35f, 0.08f), 0.45f);

    /// <summary>Ice breaking: a burst of crackle, a bright hiss and scattered glass shards.</summary>
    public static AudioClip IceBreak()
    {
        var s = new SoundSynth(0.75f, seed: 4242);
        s.Crackle(0f, 0.42f, 1600f, 0.28f, 3800f);
        s.Noise(0f, 0.3f, 4500f, 2200f, 0.35f, 0.004f, 0.8f);
        int[] shards = { 98, 101, 96, 103, 100 };
        for (var i = 0; i < shards.Length; i++) s.Glass(0.01f + i * 0.035f, N(shards[i]), 0.3f, 0.07f);
        return Clip(ICE_BREAK, s.Room(0.12f), 0.55f);
    }

    /// <summary>A key flying into its lock: a small bright jingle.</summary>
    public static AudioClip KeyCollect() => Clip(KEY_COLLECT, new SoundSynth(0.5f)
        .Bell(0f, N(91), 0.35f, 0.12f)
        .Bell(0.05f, N(98), 0.28f, 0.1f)
        .Bell(0.1f, N(96), 0.2f, 0.12f), 0.45f);

    /// <summary>A lock springing open: two soft metallic clanks, the second lighter.</summary>
    public static AudioClip ChainOpen()
    {
        float[] ratios = { 1f, 2.41f, 3.87f, 5.31f };
        float[] weights = { 1f, 0.55f, 0.35f, 0.2f };
        return Clip(CHAIN_OPEN, new SoundSynth(0.65f)
            .Mallet(0f, 410f, 0.55f, 0.12f, ratios, weights, 1.4f)
            .Noise(0f, 0.05f, 2500f, 1500f, 0.25f, 0.001f, 1f)
            .Mallet(0.13f, 560f, 0.35f, 0.1f, ratios, weights, 1.4f)
            .Room(0.14f), 0.5f);
    }

    /// <summary>The bomb's countdown tick: a dry wooden click.</summary>
    public static AudioClip BombTick() => Clip(BOMB_TICK, new SoundSynth(0.07f)
        .Tone(0f, 0.06f, 1700f, 1600f, 0.4f, 0.0008f, 0.008f)
        .Marimba(0f, 700f, 0.35f, 0.02f), 0.4f);

    /// <summary>The bomb going off: a deep, rounded boom (low-passed rumble over a falling sub tone), no hard edge.</summary>
    public static AudioClip BombExplosion() => Clip(BOMB_EXPLOSION, new SoundSynth(1.25f, seed: 99)
        .Noise(0f, 1.15f, 900f, 110f, 1f, 0.006f, 0.6f, 1600f)
        .Tone(0f, 0.8f, 95f, 38f, 0.9f, 0.003f, 0.22f, second: 0.3f)
        .Crackle(0.04f, 0.6f, 260f, 0.25f, 1300f)
        .Room(0.16f, 1.3f), 0.68f);

    /// <summary>The hammer landing: a firm, padded thump with a wooden knock on top.</summary>
    public static AudioClip HammerHit() => Clip(HAMMER_HIT, new SoundSynth(0.4f)
        .Tone(0f, 0.32f, 170f, 75f, 1f, 0.001f, 0.075f, second: 0.25f)
        .Noise(0f, 0.07f, 1800f, 600f, 0.45f, 0.001f, 1f, 3000f)
        .Marimba(0f, 330f, 0.3f, 0.06f), 0.62f);

    /// <summary>Scissors cutting a rope: two quick airy snips and a few fibre crackles.</summary>
    /// <summary>Combined blocks coming apart: a soft wooden unclick, two knocks a fifth apart falling away.</summary>
    public static AudioClip GroupSplit() => Clip(GROUP_SPLIT, new SoundSynth(0.35f, seed: 17)
        .Marimba(0f, N(74), 0.4f, 0.08f)
        .Marimba(0.06f, N(67), 0.45f, 0.12f)
        .Noise(0f, 0.04f, 1800f, 900f, 0.25f, 0.002f, 1f, 2600f)
        .Room(0.1f), 0.45f);

    /// <summary>A matching block picked up near its colour's obstacle: a faint glassy shimmer as the pane clears.</summary>
    public static AudioClip ObstacleOpen() => Clip(OBSTACLE_OPEN, new SoundSynth(0.45f)
        .Glass(0f, N(88), 0.16f, 0.18f)
        .Glass(0.05f, N(93), 0.12f, 0.2f)
        .Noise(0f, 0.3f, 2400f, 5200f, 0.12f, 0.08f, 0.8f, 7000f)
        .Room(0.15f), 0.32f);

    public static AudioClip RopeCut() => Clip(ROPE_CUT, new SoundSynth(0.26f, seed: 31)
        .Noise(0f, 0.045f, 6000f, 4200f, 0.6f, 0.002f, 0.6f)
        .Noise(0.075f, 0.055f, 5200f, 3600f, 0.5f, 0.002f, 0.6f)
        .Crackle(0.01f, 0.16f, 500f, 0.12f, 4800f), 0.42f);

    /// <summary>Doors sliding open: a short rising metal hiss that ends in a light latch click.</summary>
    public static AudioClip DoorsOpen() => Clip(DOORS_OPEN, new SoundSynth(0.5f, seed: 43)
        .Noise(0f, 0.3f, 900f, 2400f, 0.45f, 0.05f, 0.7f, 4000f)
        .Tone(0f, 0.28f, 180f, 240f, 0.22f, 0.04f, 0.2f, second: 0.2f)
        .Marimba(0.3f, N(79), 0.22f, 0.08f)
        .Room(0.1f), 0.45f);

    /// <summary>Doors sliding shut: the hiss falling, then a soft low thud as the leaves meet.</summary>
    public static AudioClip DoorsClose() => Clip(DOORS_CLOSE, new SoundSynth(0.55f, seed: 47)
        .Noise(0f, 0.28f, 2200f, 800f, 0.45f, 0.03f, 0.7f, 4000f)
        .Tone(0.27f, 0.2f, 150f, 95f, 0.8f, 0.003f, 0.08f, second: 0.2f)
        .Noise(0.27f, 0.06f, 900f, 400f, 0.3f, 0.002f, 1f, 1500f)
        .Room(0.1f), 0.5f);

    // ---- power-ups ----

    /// <summary>The magnet pulling: a rising, gently wobbling hum with a few sparkles.</summary>
    public static AudioClip Magnet() => Clip(MAGNET, new SoundSynth(0.85f)
        .Tone(0f, 0.8f, 170f, 360f, 0.55f, 0.12f, 0.7f, second: 0.3f, third: 0.1f, vibratoHz: 9f, vibratoDepth: 0.025f)
        .Glass(0.35f, N(93), 0.14f, 0.1f)
        .Glass(0.5f, N(98), 0.12f, 0.1f)
        .Room(0.15f), 0.5f);

    /// <summary>A power-up chosen: an upward sweep that lands on a bell.</summary>
    public static AudioClip PowerUpActivate() => Clip(POWER_UP_ACTIVATE, new SoundSynth(0.65f)
        .Tone(0f, 0.3f, 380f, 1150f, 0.4f, 0.01f, 0.25f, second: 0.18f)
        .Noise(0f, 0.25f, 800f, 3000f, 0.15f, 0.1f, 0.8f)
        .Bell(0.24f, N(91), 0.35f, 0.18f)
        .Room(0.18f), 0.52f);

    /// <summary>The timer frozen: glassy notes falling through an airy shimmer.</summary>
    public static AudioClip FreezeTimer()
    {
        var s = new SoundSynth(1.0f, seed: 2024);
        int[] notes = { 103, 100, 98, 96, 93 };
        for (var i = 0; i < notes.Length; i++) s.Glass(i * 0.07f, N(notes[i]), 0.22f, 0.14f);
        s.Noise(0f, 0.85f, 6500f, 3200f, 0.14f, 0.08f, 0.4f);
        return Clip(FREEZE_TIMER, s.Room(0.25f, 1.2f), 0.5f);
    }

    // ---- music ----

    /// <summary>The menu's loop: soft pads on C, A minor, F and G under a slow marimba arpeggio (9.6 s, loops seamlessly).</summary>
    public static AudioClip MenuMusic() => Music(MENU_MUSIC,
        new[] { new[] { 48, 60, 64, 67 }, new[] { 45, 57, 60, 64 }, new[] { 41, 57, 60, 65 }, new[] { 43, 55, 59, 62 } },
        new[] { 0, 2, 3, 1, 2, 3, 1, 2 }, 0.22f, seed: 5);

    /// <summary>The level's loop: the same voices on F, G, E minor and A minor, a little sparser so the board sounds stay in front.</summary>
    public static AudioClip GameMusic() => Music(GAME_MUSIC,
        new[] { new[] { 41, 57, 60, 65 }, new[] { 43, 55, 59, 62 }, new[] { 40, 55, 59, 64 }, new[] { 45, 57, 60, 64 } },
        new[] { 0, 2, 1, 3, 0, 2, 3, 1 }, 0.16f, seed: 6);

    private static AudioClip Music(string name, int[][] chords, int[] arpeggio, float arpeggioGain, uint seed)
    {
        const float beat = 0.6f;
        const int beatsPerChord = 4;
        var loop = chords.Length * beatsPerChord * beat;
        var s = new SoundSynth(loop + 2.5f, seed);
        for (var c = 0; c < chords.Length; c++)
        {
            var at = c * beatsPerChord * beat;
            var chord = chords[c];
            // Pads: slow attack, long release, low register soft.
            s.Tone(at, beatsPerChord * beat + 0.8f, N(chord[0]), N(chord[0]), 0.22f, 0.25f, 2.6f, second: 0.15f);
            for (var v = 1; v < chord.Length; v++)
                s.Tone(at + 0.02f * v, beatsPerChord * beat + 0.8f, N(chord[v]) * (1f + 0.0012f * v), N(chord[v]) * (1f + 0.0012f * v), 0.085f, 0.4f, 2.2f, second: 0.08f);
            // Eighth-note arpeggio of the chord tones, an octave up.
            for (var e = 0; e < beatsPerChord * 2; e++)
            {
                var tone = chord[1 + arpeggio[e % arpeggio.Length] % (chord.Length - 1)] + 12;
                var accent = e % 4 == 0 ? 1f : 0.7f;
                s.Marimba(at + e * beat / 2f, N(tone), arpeggioGain * accent, 0.3f);
            }
        }
        s.Room(0.3f, 1.4f);
        // Fold the tail past the loop point back onto the start so the loop is seamless.
        var samples = s.Samples;
        var loopSamples = (int)(loop * SoundSynth.SAMPLE_RATE);
        var folded = new SoundSynth(loop, seed);
        var target = folded.Samples;
        for (var i = 0; i < samples.Length; i++) target[i % loopSamples] += samples[i];
        return new AudioClip(name, FinishLoop(target, 0.42f), 1, SoundSynth.SAMPLE_RATE);
    }

    // A loop must not fade in or out at its ends: only normalise and round off the peaks.
    private static float[] FinishLoop(float[] samples, float peak)
    {
        var mean = 0.0;
        foreach (var x in samples) mean += x;
        mean /= samples.Length;
        var max = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= (float)mean;
            max = MathF.Max(max, MathF.Abs(samples[i]));
        }
        if (max <= 1e-9f) return samples;
        var scale = peak * 1.1f / max;
        var knee = MathF.Tanh(1.1f);
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i] * scale / peak) / knee * peak;
        return samples;
    }
}
