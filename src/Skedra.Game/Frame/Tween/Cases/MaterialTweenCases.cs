/*
 * Tweens a material's main colour, emission or smoothness, chosen by property name. The
 * constructors resolve the name once, through the name helpers, and keep the outcome in flags that
 * are consulted before each write. An unknown name is logged, and the case still runs its time
 * without touching the material, so whatever waits for its completion still gets it. Because the
 * material is shared, the change shows on everything drawn with it and stays after the tween.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>
/// A shared material's colour or float. The engine's material has fixed members rather than a table
/// of named properties, so the names map onto them: "Color"/"_Color", "Emission"/"_EmissionColor",
/// "Smoothness"/"_Smoothness"/"_Glossiness". Material cases are always valid.
/// </summary>
public static class MaterialTweenCases
{
    public static TweenCase DOColor(this Material tweenObject, string propertyName, Color resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new MaterialColor(tweenObject, propertyName, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DoFloat(this Material tweenObject, string propertyName, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new MaterialFloat(tweenObject, propertyName, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>
    /// Names are compared exactly, case included, and a null name matches none.
    /// </summary>
    internal static bool IsEmission(string name) => name is "Emission" or "_EmissionColor" or "_Emission";
    internal static bool IsMainColor(string name) => name is "Color" or "_Color" or "_BaseColor";
    internal static bool IsSmoothness(string name) => name is "Smoothness" or "_Smoothness" or "_Glossiness";

    public sealed class MaterialColor : TweenCaseFunction<Material, Color>
    {
        private readonly bool emission;
        private readonly bool known;

        public MaterialColor(Material tweenObject, string propertyName, Color resultValue) : base(tweenObject, resultValue)
        {
            // Since known covers both emission and the main colour, known without emission means
            // the main colour.
            emission = IsEmission(propertyName);
            known = emission || IsMainColor(propertyName);
            if (!known) Log.Error($"[Tween]: Material '{tweenObject.Name}' has no colour property '{propertyName}'.");
            // For an unknown name this takes the main colour, which is not written back, as Write
            // returns early.
            startValue = emission ? tweenObject.Emission : tweenObject.Color;
        }

        public override bool Validate() => true;
        public override void Invoke(float deltaTime) => Write(Color.LerpUnclamped(startValue, resultValue, Interpolate(state)));
        /// <summary>
        /// The blended and the final value both go through Write, so the name check holds for both.
        /// </summary>
        public override void DefaultComplete() => Write(resultValue);

        private void Write(Color value)
        {
            if (!known) return;
            if (emission) tweenObject.Emission = value;
            else tweenObject.Color = value;
        }
    }

    public sealed class MaterialFloat : TweenCaseFunction<Material, float>
    {
        private readonly bool known;

        public MaterialFloat(Material tweenObject, string propertyName, float resultValue) : base(tweenObject, resultValue)
        {
            known = IsSmoothness(propertyName);
            if (!known) Log.Error($"[Tween]: Material '{tweenObject.Name}' has no float property '{propertyName}'.");
            // Smoothness is the only float offered, so the name decides whether to write, not
            // where.
            startValue = tweenObject.Smoothness;
        }

        public override bool Validate() => true;
        public override void Invoke(float deltaTime) { if (known) tweenObject.Smoothness = startValue + (resultValue - startValue) * Interpolate(state); }
        public override void DefaultComplete() { if (known) tweenObject.Smoothness = resultValue; }
    }
}
