/*
 * Turns a progress value into an eased one, either by a built-in formula or by a registered curve.
 * Built-in lookups go through a table indexed by Type, whose entries call back into Evaluate.
 * Custom lookups hash the name, find an array index in a dictionary and return the curve stored
 * there, or log an error and return the default line. The table is static, while the custom array,
 * dictionary and default live in the current game context, and Init replaces all three together.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>
/// The ease functions of the tween engine. Every built-in type has one shared, stateless function
/// object; custom curves are registered by name at start-up. All arithmetic is single precision and
/// branch tests are strict, so p = 0.5 takes the second half of the in-out functions.
/// </summary>
public static class Ease
{
    /// <summary>
    /// Fetched on every access, so the custom curve members follow whichever context is current.
    /// </summary>
    private static TweensState State => GameContext.Current.Tweens;

    /// <summary>
    /// The numbers are table indexes and must stay contiguous from 0. A new member also needs a
    /// higher TypeCount and its own branch in Evaluate; without them it eases as a straight line.
    /// </summary>
    public enum Type
    {
        Linear = 0,
        QuadIn = 1,
        QuadOut = 2,
        QuadOutIn = 3,
        CubicIn = 4,
        CubicOut = 5,
        CubicInOut = 6,
        QuartIn = 7,
        QuartOut = 8,
        QuartInOut = 9,
        QuintIn = 10,
        QuintOut = 11,
        QuintInOut = 12,
        SineIn = 13,
        SineOut = 14,
        SineInOut = 15,
        CircIn = 16,
        CircOut = 17,
        CircInOut = 18,
        ExpoIn = 19,
        ExpoOut = 20,
        ExpoInOut = 21,
        ElasticIn = 22,
        ElasticOut = 23,
        ElastinInOut = 24,
        BackIn = 25,
        BackOut = 26,
        BackInOut = 27,
        BounceIn = 28,
        BounceOut = 29,
        BounceInOut = 30,
    }

    public const int TypeCount = 31;

    public const float HALF_PI = 1.5707964f;
    public const float THIRTEEN_HALF_PI = 20.420353f;
    private const float PI = 3.1415927f;

    private static readonly IEasingFunction[] easingFunctions = CreateTable();

    private static CustomEasingFunction[] customEasingFunctions { get => State.customEasingFunctions; set => State.customEasingFunctions = value; }
    private static Dictionary<int, int> customEasingFunctionsLink { get => State.customEasingFunctionsLink; set => State.customEasingFunctionsLink = value; }
    private static CustomEasingFunction defaultEasingFunction { get => State.defaultEasingFunction; set => State.defaultEasingFunction = value; }

    /// <summary>The straight line from (0, 0) to (1, 1), returned for unknown custom names.</summary>
    public static CustomEasingFunction DefaultEasingFunction => defaultEasingFunction;

    /// <summary>
    /// Exposes the registered array itself, in which null entries keep their places.
    /// </summary>
    public static IReadOnlyList<CustomEasingFunction> CustomEasingFunctions => customEasingFunctions;

    /// <summary>Registers the designers' named curves; of two equal names the first wins.</summary>
    public static void Init(CustomEasingFunction[]? customEasingFunctions)
    {
        // Starting from an empty dictionary drops names from an earlier call, whose indexes would
        // point into the replaced array.
        customEasingFunctionsLink = new Dictionary<int, int>();
        Ease.customEasingFunctions = customEasingFunctions ?? Array.Empty<CustomEasingFunction>();
        for (var i = 0; i < Ease.customEasingFunctions.Length; i++)
        {
            var function = Ease.customEasingFunctions[i];
            // A null entry is skipped but not removed, so the stored indexes still match array
            // positions.
            if (function == null) continue;
            // Must run before the curve is used: until then its length counts as 1, and a curve
            // whose last key is at 2 would play only its first half.
            function.Init();
            // Only the hash is the key, so the first entry also wins when two different names hash
            // alike.
            customEasingFunctionsLink.TryAdd(NameHash(function.Name), i);
        }
        defaultEasingFunction = CreateDefault();
    }

    public static IEasingFunction GetFunction(Type type)
    {
        var index = (int)type;
        // The unsigned cast rejects negative and too large values in one test: -1 becomes
        // 4294967295, fails the comparison and gets the linear entry.
        return (uint)index < TypeCount ? easingFunctions[index] : easingFunctions[0];
    }

    public static float Interpolate(float p, Type type) => Evaluate(type, p);

    public static IEasingFunction GetCustomEasingFunction(string name)
    {
        // NameHash would throw on null, so a null name is looked up as an empty one.
        if (customEasingFunctionsLink.TryGetValue(NameHash(name ?? string.Empty), out var index))
            return customEasingFunctions[index];
        Log.Error(string.Format("[Tween]: Custom easing {0} is missing!", name));
        return defaultEasingFunction;
    }

    /// <summary>
    /// Takes a key already computed by NameHash, which saves hashing the name on each lookup; a
    /// miss can log only the number.
    /// </summary>
    public static IEasingFunction GetCustomEasingFunction(int hash)
    {
        if (customEasingFunctionsLink.TryGetValue(hash, out var index))
            return customEasingFunctions[index];
        Log.Error(string.Format("[Tween]: Custom easing {0} is missing!", hash));
        return defaultEasingFunction;
    }

    /// <summary>The key under which a custom curve is registered; stable for the whole run.</summary>
    public static int NameHash(string name)
    {
        // FNV-1a over the UTF-16 code units: cheap and the same on every run.
        unchecked
        {
            // The constant exceeds int.MaxValue, so the cast needs the unchecked block and gives
            // -2128831035; the multiplication below relies on wrapping too.
            var hash = (int)2166136261;
            foreach (var c in name) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    /// <summary>The value of a built-in ease at progress p (p is not clamped).</summary>
    public static float Evaluate(Type type, float p)
    {
        // Up to rounding, each formula gives 0 at p = 0 and 1 at p = 1. Keep that when editing, or
        // tweens will jump at their ends.
        switch (type)
        {
            case Type.Linear: return p;
            case Type.QuadIn: return p * p;
            case Type.QuadOut: return -p * (p - 2f);
            // Slow at both ends and fastest in the middle: 0.25 gives 0.125 and 0.75 gives 0.875.
            case Type.QuadOutIn: return p < 0.5f ? 2f * p * p : -2f * p * p + 4f * p - 1f;
            case Type.CubicIn: return p * p * p;
            case Type.CubicOut: { var f = p - 1f; return f * f * f + 1f; }
            case Type.CubicInOut:
                // The halves meet at 0.5. In the second, f runs from -1 to 0, so p = 0.75 gives f
                // = -0.5 and a result of 0.9375.
                if (p < 0.5f) return 4f * p * p * p;
                else { var f = 2f * p - 2f; return 0.5f * f * f * f + 1f; }
            case Type.QuartIn: return p * p * p * p;
            case Type.QuartOut: { var f = p - 1f; return 1f - f * f * f * f; }
            case Type.QuartInOut:
                if (p < 0.5f) return 8f * p * p * p * p;
                else { var f = p - 1f; return 1f - 8f * f * f * f * f; }
            case Type.QuintIn: return p * p * p * p * p;
            case Type.QuintOut: { var f = p - 1f; return f * f * f * f * f + 1f; }
            case Type.QuintInOut:
                if (p < 0.5f) return 16f * p * p * p * p * p;
                else { var f = 2f * p - 2f; return 0.5f * f * f * f * f * f + 1f; }
            case Type.SineIn: return MathF.Sin((p - 1f) * HALF_PI) + 1f;
            case Type.SineOut: return MathF.Sin(p * HALF_PI);
            case Type.SineInOut: return 0.5f * (1f - MathF.Cos(p * PI));
            // Needs p within -1..1; beyond that the root's argument is negative and the result is
            // NaN.
            case Type.CircIn: return 1f - MathF.Sqrt(1f - p * p);
            case Type.CircOut: return MathF.Sqrt((2f - p) * p);
            case Type.CircInOut:
                if (p < 0.5f) return 0.5f * (1f - MathF.Sqrt(1f - 4f * (p * p)));
                else return 0.5f * (MathF.Sqrt(-(2f * p - 3f) * (2f * p - 1f)) + 1f);
            // The power alone would give about 0.001 at p = 0, so zero is returned explicitly;
            // ExpoOut does the same at its far end.
            case Type.ExpoIn: return p == 0f ? 0f : MathF.Pow(2f, 10f * (p - 1f));
            case Type.ExpoOut: return p == 1f ? 1f : 1f - MathF.Pow(2f, -10f * p);
            case Type.ExpoInOut:
                if (p == 0f || p == 1f) return p;
                if (p < 0.5f) return 0.5f * MathF.Pow(2f, 20f * p - 10f);
                return 1f - 0.5f * MathF.Pow(2f, 10f - 20f * p);
            // The sine reaches 1 at p = 1 while the power grows from about 0.001 to 1, so the
            // swings widen towards the end and some go below 0.
            case Type.ElasticIn: return MathF.Sin(THIRTEEN_HALF_PI * p) * MathF.Pow(2f, 10f * (p - 1f));
            case Type.ElasticOut: return MathF.Sin(-THIRTEEN_HALF_PI * (p + 1f)) * MathF.Pow(2f, -10f * p) + 1f;
            case Type.ElastinInOut:
                if (p < 0.5f) return 0.5f * MathF.Sin(THIRTEEN_HALF_PI * (2f * p)) * MathF.Pow(2f, 10f * (2f * p - 1f));
                return 0.5f * (MathF.Sin(-THIRTEEN_HALF_PI * (2f * p)) * MathF.Pow(2f, -10f * (2f * p - 1f)) + 2f);
            // Dips below zero before rising: p = 0.5 gives 0.125 - 0.5 = -0.375. BackOut is its
            // mirror image and overshoots to 1.375 there.
            case Type.BackIn: return p * p * p - p * MathF.Sin(p * PI);
            case Type.BackOut: { var f = 1f - p; return 1f - (f * f * f - f * MathF.Sin(f * PI)); }
            case Type.BackInOut:
                if (p < 0.5f) { var f = 2f * p; return 0.5f * (f * f * f - f * MathF.Sin(f * PI)); }
                else { var f = 2f - 2f * p; return 0.5f * (1f - (f * f * f - f * MathF.Sin(f * PI))) + 0.5f; }
            case Type.BounceIn: return BounceIn(p);
            case Type.BounceOut: return BounceOut(p);
            // Each half replays a full bounce at double speed and half height, the second raised
            // by 0.5.
            case Type.BounceInOut: return p < 0.5f ? 0.5f * BounceIn(p * 2f) : 0.5f * BounceOut(p * 2f - 1f) + 0.5f;
            default: return p;
        }
    }

    /// <summary>
    /// Mirrors BounceOut in both time and value, so the small bounces come first.
    /// </summary>
    private static float BounceIn(float p) => 1f - BounceOut(1f - p);

    /// <summary>
    /// Four parabolas that meet at a value of about 1, where the bounces touch. The second, for
    /// example, falls from 1 at p = 4/11 to 0.7 at 6/11 and is back at 1 by 8/11. Changing a limit
    /// or coefficient alone breaks the joins.
    /// </summary>
    private static float BounceOut(float p)
    {
        if (p < 4f / 11f) return 121f * p * p / 16f;
        if (p < 8f / 11f) return 363f / 40f * p * p - 99f / 10f * p + 17f / 5f;
        if (p < 9f / 10f) return 4356f / 361f * p * p - 35442f / 1805f * p + 16061f / 1805f;
        return 54f / 5f * p * p - 513f / 25f * p + 268f / 25f;
    }

    private static IEasingFunction[] CreateTable()
    {
        var table = new IEasingFunction[TypeCount];
        // Slot i must hold the function for type i, because GetFunction indexes by the enum's
        // number.
        for (var i = 0; i < TypeCount; i++) table[i] = new BuiltInEasingFunction((Type)i);
        return table;
    }

    /// <summary>
    /// Builds a new object per call; its last key is at time 1, so progress reaches the curve
    /// unscaled.
    /// </summary>
    internal static CustomEasingFunction CreateDefault()
    {
        var function = new CustomEasingFunction("default", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        function.Init();
        return function;
    }

    /// <summary>One of the shared table entries; it only remembers which formula it is.</summary>
    private sealed class BuiltInEasingFunction(Type type) : IEasingFunction
    {
        public float Interpolate(float p) => Evaluate(type, p);
        public override string ToString() => type.ToString();
    }
}
