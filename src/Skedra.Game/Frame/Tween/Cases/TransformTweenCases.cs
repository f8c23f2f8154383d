/*
 * Holds the factories that animate a transform, the geometry helpers they need and the case
 * classes that do the work. A factory constructs a case, whose constructor stores its start and
 * target at once, and passes it to Begin with delay, duration, clock and phase. Invoke then writes
 * a value on each pass, and DefaultComplete writes the end value where there is one. Interpolating
 * cases work from the stored start, so other changes to the same property are overwritten, whereas
 * RotateConstant and Follow step on from the transform's current state.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>Moves, rotations, scales, shakes, curves and follows of a transform.</summary>
public static class TransformTweenCases
{
    // ---- factories ----

    public static TweenCase DOMove(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new Move(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>Moves towards another object's position, re-read every pass.</summary>
    public static TweenCase DOMove(this Transform tweenObject, Transform target, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new MoveToTarget(tweenObject, target).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOLocalMove(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new LocalMove(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>
    /// Axis numbers are 0 for x, 1 for y and 2 for z, as Get and With read them. The other
    /// components stay free, so DOMoveX can run together with a DOMoveY or DOMoveZ on the same
    /// transform.
    /// </summary>
    public static TweenCase DOMoveX(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new MoveAxis(tweenObject, resultValue, 0, local: false).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOMoveY(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new MoveAxis(tweenObject, resultValue, 1, local: false).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOMoveZ(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new MoveAxis(tweenObject, resultValue, 2, local: false).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOLocalMoveX(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new MoveAxis(tweenObject, resultValue, 0, local: true).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOLocalMoveY(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new MoveAxis(tweenObject, resultValue, 1, local: true).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOLocalMoveZ(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new MoveAxis(tweenObject, resultValue, 2, local: true).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>
    /// Height is left alone, so this pairs with a DOMoveY, for a jump for instance. The Vector2
    /// carries z in its Y component.
    /// </summary>
    public static TweenCase DOMoveXZ(this Transform tweenObject, float resultX, float resultZ, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new MoveXZ(tweenObject, new Vector2(resultX, resultZ)).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>World Euler angles in degrees, interpolated per angle.</summary>
    public static TweenCase DORotate(this Transform tweenObject, Vector3 resultEulerAngles, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new RotateEuler(tweenObject, resultEulerAngles, local: false).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOLocalRotate(this Transform tweenObject, Vector3 resultEulerAngles, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new RotateEuler(tweenObject, resultEulerAngles, local: true).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DORotate(this Transform tweenObject, Quaternion resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new RotateQuaternion(tweenObject, resultValue, local: false).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOLocalRotate(this Transform tweenObject, Quaternion resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new RotateQuaternion(tweenObject, resultValue, local: true).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>Spins by <paramref name="rotationVector"/> degrees per second of game time, for <paramref name="time"/> seconds.</summary>
    public static TweenCase DORotateConstant(this Transform tweenObject, Vector3 rotationVector, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new RotateConstant(tweenObject, rotationVector).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOScale(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new Scale(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOScale(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new Scale(tweenObject, new Vector3(resultValue)).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>
    /// The factory returns the base type, so code that wants TryRestart has to hold the case as a
    /// ScaleAxis.
    /// </summary>
    public static TweenCase DOScaleX(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new ScaleAxis(tweenObject, resultValue, 0).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOScaleY(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new ScaleAxis(tweenObject, resultValue, 1).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOScaleZ(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new ScaleAxis(tweenObject, resultValue, 2).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>Scales to <paramref name="firstScale"/>, then on to <paramref name="secondScale"/> (a pop).</summary>
    public static TweenCase DOPushScale(this Transform tweenObject, Vector3 firstScale, Vector3 secondScale, float firstScaleTime, float secondScaleTime,
        Ease.Type firstScaleEasing = Ease.Type.Linear, Ease.Type secondScaleEasing = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new PushScale(tweenObject, firstScale, secondScale, firstScaleTime, secondScaleTime, firstScaleEasing, secondScaleEasing)
            .Begin(delay, firstScaleTime + secondScaleTime, unscaledTime, updateMethod);

    public static TweenCase DOPushScale(this Transform tweenObject, float firstScale, float secondScale, float firstScaleTime, float secondScaleTime,
        Ease.Type firstScaleEasing = Ease.Type.Linear, Ease.Type secondScaleEasing = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => tweenObject.DOPushScale(new Vector3(firstScale), new Vector3(secondScale), firstScaleTime, secondScaleTime, firstScaleEasing, secondScaleEasing, delay, unscaledTime, updateMethod);

    /// <summary>Uniform scale from min up to max and back within <paramref name="time"/>; always in the per-frame phase.</summary>
    public static TweenCase DOPingPongScale(this Transform tweenObject, float minValue, float maxValue, float time,
        Ease.Type positiveScaleEasing, Ease.Type negativeScaleEasing, float delay = 0f, bool unscaledTime = false)
        => new PingPongScale(tweenObject, minValue, maxValue, time, positiveScaleEasing, negativeScaleEasing)
            .Begin(delay, time, unscaledTime, UpdateMethod.Update);

    /// <summary>Jitters around the position at creation, returning there at the end.</summary>
    public static TweenCase DOShake(this Transform tweenObject, float magnitude, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new Shake(tweenObject, magnitude).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>Quadratic Bézier path through one control point.</summary>
    public static TweenCase DOBezierMove(this Transform tweenObject, Vector3 resultValue, Vector3 controlPoint, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new BezierMove(tweenObject, resultValue, controlPoint, null).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>Cubic Bézier path through two control points.</summary>
    public static TweenCase DOBezierMove(this Transform tweenObject, Vector3 resultValue, Vector3 controlPoint1, Vector3 controlPoint2, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new BezierMove(tweenObject, resultValue, controlPoint1, controlPoint2).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>Quadratic Bézier whose control point lies off the midpoint by the given offsets (an arc).</summary>
    public static TweenCase DOBezierMove(this Transform tweenObject, Vector3 resultValue, float upOffset, float rightOffset, float forwardOffset, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        // Computed from the position now, which is the same one the constructor samples next as
        // the curve's start. At its middle a quadratic curve lies halfway between the chord's
        // midpoint and its control point, so an upOffset of 4 raises the middle of the path by 2.
        var control = BezierControlPoint(tweenObject.Position, resultValue, upOffset, rightOffset, forwardOffset);
        return new BezierMove(tweenObject, resultValue, control, null).Begin(delay, time, unscaledTime, updateMethod);
    }

    /// <summary>Chases another object at <paramref name="speed"/> units per second until within <paramref name="minimumDistance"/>.</summary>
    public static TweenCase DoFollow(this Transform tweenObject, Transform followed, float speed, float minimumDistance, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new Follow(tweenObject, followed, speed, minimumDistance).Begin(delay, float.MaxValue, unscaledTime, updateMethod);

    public static TweenCase DOLookAt(this Transform tweenObject, Vector3 point, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new LookAt(tweenObject, point).Begin(delay, time, unscaledTime, updateMethod);

    // ---- helpers ----

    public static Vector3 BezierControlPoint(Vector3 start, Vector3 result, float upOffset, float rightOffset, float forwardOffset)
    {
        // The control point starts from the chord's midpoint and is shifted along world up, the
        // chord's own right and its direction. From (0, 0, 0) to (0, 0, 10) with offsets of 2 up,
        // 1 right and 3 forward it is (1, 2, 8).
        var d = result - start;
        // Right is the x axis turned by the rotation that takes z onto the chord. A zero chord
        // gives the identity, so right falls back to world x.
        var right = Vector3.Transform(Vector3.UnitX, FromToRotation(Vector3.UnitZ, d));
        // Normalising a zero vector would give NaN and spread it into the position, hence the
        // length test; the forward offset then has no effect.
        var normalized = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        return start + d / 2f + Vector3.UnitY * upOffset + right * rightOffset + normalized * forwardOffset;
    }

    /// <summary>The shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var f = Mathx.Normalized(from);
        var t = Mathx.Normalized(to);
        if (f == Vector3.Zero || t == Vector3.Zero) return Quaternion.Identity;
        var dot = Vector3.Dot(f, t);
        // Nearly parallel directions need no turn. The dot product is the cosine of the angle, so
        // this cuts off at roughly 0.08 degrees.
        if (dot >= 0.999999f) return Quaternion.Identity;
        // For opposite directions the formula at the end breaks down: the cross product and 1 +
        // dot both go to zero, and normalising would divide by zero. Any axis perpendicular to f
        // will do for the half turn.
        if (dot <= -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            // If f lies along x, its cross product with x vanishes, so y is used instead; f cannot
            // lie along both.
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        // The cross product has the sine of the angle as its length and 1 + dot is one plus the
        // cosine, which together are a multiple of the half-angle quaternion, so normalising is
        // enough and no trigonometry is needed. Turning z onto x gives a cross product of (0, 1,
        // 0) and a dot of 0, so (0, 1, 0, 1) normalised, a quarter turn about y.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>
    /// Picks points evenly over the sphere: the height z is uniform between -1 and 1, and equal
    /// slices of height cover equal areas of a sphere.
    /// </summary>
    internal static Vector3 OnUnitSphere()
    {
        var z = Random.Shared.NextSingle() * 2f - 1f;
        var angle = Random.Shared.NextSingle() * MathF.Tau;
        // Radius of the circle at that height; at z = 0.6 it is 0.8. Max keeps rounding from
        // putting a negative number under the root, which would give NaN.
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    internal static Vector2 InsideUnitCircle()
    {
        var angle = Random.Shared.NextSingle() * MathF.Tau;
        // The square root evens out the density: a quarter of the samples falls within half the
        // radius, which is a quarter of the area. Without it points would crowd at the centre.
        var r = MathF.Sqrt(Random.Shared.NextSingle());
        return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        // v is a copy, as Vector3 is a struct, so the caller has to assign the result back.
        return v;
    }

    // ---- cases ----

    /// <summary>Base of the transform cases: the target's scene object decides validity.</summary>
    public abstract class TransformCase<TValue> : TweenCaseFunction<Transform, TValue>
    {
        protected TransformCase(Transform tweenObject, TValue resultValue) : base(tweenObject, resultValue)
            => parentObject = tweenObject.SceneObject;
    }

    public sealed class Move : TransformCase<Vector3>
    {
        public Move(Transform tweenObject, Vector3 resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.Position;
        /// <summary>
        /// Vector3.Lerp does not clamp, so eases that overshoot move the object past the target and
        /// back.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.Position = Vector3.Lerp(startValue, resultValue, Interpolate(state));
        public override void DefaultComplete() => tweenObject.Position = resultValue;
    }

    public sealed class LocalMove : TransformCase<Vector3>
    {
        public LocalMove(Transform tweenObject, Vector3 resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.LocalPosition;
        public override void Invoke(float deltaTime) => tweenObject.LocalPosition = Vector3.Lerp(startValue, resultValue, Interpolate(state));
        public override void DefaultComplete() => tweenObject.LocalPosition = resultValue;
    }

    public sealed class MoveToTarget : TransformCase<Transform>
    {
        /// <summary>
        /// Kept as a vector because startValue is typed as the Transform itself and would give the
        /// moving object's current position, not the one it began at.
        /// </summary>
        private readonly Vector3 startPosition;

        public MoveToTarget(Transform tweenObject, Transform target) : base(tweenObject, target)
        {
            startValue = tweenObject;
            startPosition = tweenObject.Position;
        }

        /// <summary>
        /// The end point is re-read, the start is not: if the target has moved from x = 10 to x =
        /// 20 by half progress, an object that began at 0 is put at 10.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.Position = Vector3.Lerp(startPosition, resultValue.Position, Interpolate(state));
        public override void DefaultComplete() => tweenObject.Position = resultValue.Position;
    }

    /// <summary>One component of the world or local position; the others are read live each pass.</summary>
    public sealed class MoveAxis : TransformCase<float>
    {
        private readonly int axis;
        private readonly bool local;

        public MoveAxis(Transform tweenObject, float resultValue, int axis, bool local) : base(tweenObject, resultValue)
        {
            this.axis = axis;
            this.local = local;
            startValue = Get(local ? tweenObject.LocalPosition : tweenObject.Position, axis);
        }

        public override void Invoke(float deltaTime) => Write(startValue + (resultValue - startValue) * Interpolate(state));
        public override void DefaultComplete() => Write(resultValue);

        private void Write(float value)
        {
            if (local) tweenObject.LocalPosition = With(tweenObject.LocalPosition, axis, value);
            else tweenObject.Position = With(tweenObject.Position, axis, value);
        }
    }

    public sealed class MoveXZ : TransformCase<Vector2>
    {
        public MoveXZ(Transform tweenObject, Vector2 resultValue) : base(tweenObject, resultValue)
        {
            var p = tweenObject.Position;
            startValue = new Vector2(p.X, p.Z);
        }

        public override void Invoke(float deltaTime) => Write(Vector2.Lerp(startValue, resultValue, Interpolate(state)));
        public override void DefaultComplete() => Write(resultValue);

        private void Write(Vector2 xz)
        {
            var p = tweenObject.Position;
            tweenObject.Position = new Vector3(xz.X, p.Y, xz.Y);
        }
    }

    /// <summary>
    /// Each angle goes straight from its start to its target number, so from 350 to 10 degrees it
    /// passes 180 at half progress instead of crossing zero. By the same rule, going from 0 to 720
    /// makes two full turns.
    /// </summary>
    public sealed class RotateEuler : TransformCase<Vector3>
    {
        private readonly bool local;

        public RotateEuler(Transform tweenObject, Vector3 resultValue, bool local) : base(tweenObject, resultValue)
        {
            this.local = local;
            startValue = local ? tweenObject.LocalEulerAngles : tweenObject.EulerAngles;
        }

        public override void Invoke(float deltaTime) => Write(Vector3.Lerp(startValue, resultValue, Interpolate(state)));
        public override void DefaultComplete() => Write(resultValue);

        private void Write(Vector3 euler)
        {
            if (local) tweenObject.LocalEulerAngles = euler;
            else tweenObject.EulerAngles = euler;
        }
    }

    /// <summary>
    /// Goes the shorter way round, because Quaternion.Lerp flips one side when the two have a
    /// negative dot product. A full spin cannot be expressed with this case; RotateEuler or
    /// RotateConstant can do one.
    /// </summary>
    public sealed class RotateQuaternion : TransformCase<Quaternion>
    {
        private readonly bool local;

        public RotateQuaternion(Transform tweenObject, Quaternion resultValue, bool local) : base(tweenObject, resultValue)
        {
            this.local = local;
            startValue = local ? tweenObject.LocalRotation : tweenObject.Rotation;
        }

        // Normalised linear interpolation, not clamped, so overshooting eases overshoot the turn too.
        public override void Invoke(float deltaTime) => Write(Quaternion.Lerp(startValue, resultValue, Interpolate(state)));
        public override void DefaultComplete() => Write(resultValue);

        private void Write(Quaternion rotation)
        {
            if (local) tweenObject.LocalRotation = rotation;
            else tweenObject.Rotation = rotation;
        }
    }

    /// <summary>
    /// Adds a small turn to the current rotation on each pass, with neither ease nor stored start.
    /// At 90 degrees per second and a frame of 0.02 seconds it adds 1.8 degrees.
    /// </summary>
    public sealed class RotateConstant : TransformCase<Vector3>
    {
        public RotateConstant(Transform tweenObject, Vector3 rotationVector) : base(tweenObject, rotationVector) => startValue = rotationVector;
        /// <summary>
        /// The step comes from Time.DeltaTime and not from the argument, so the spin rate follows
        /// game time whichever clock measures the duration.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.Rotate(resultValue * Time.DeltaTime);
        public override void DefaultComplete() { }
    }

    public sealed class Scale : TransformCase<Vector3>
    {
        public Scale(Transform tweenObject, Vector3 resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.LocalScale;
        public override void Invoke(float deltaTime) => tweenObject.LocalScale = Vector3.Lerp(startValue, resultValue, Interpolate(state));
        public override void DefaultComplete() => tweenObject.LocalScale = resultValue;
    }

    public sealed class ScaleAxis : TransformCase<float>
    {
        private readonly int axis;

        public ScaleAxis(Transform tweenObject, float resultValue, int axis) : base(tweenObject, resultValue)
        {
            this.axis = axis;
            startValue = Get(tweenObject.LocalScale, axis);
        }

        public override void Invoke(float deltaTime) => tweenObject.LocalScale = With(tweenObject.LocalScale, axis, startValue + (resultValue - startValue) * Interpolate(state));
        public override void DefaultComplete() => tweenObject.LocalScale = With(tweenObject.LocalScale, axis, resultValue);

        /// <summary>
        /// Scales again from the axis's value now to <paramref name="to"/>, as a new case would, so an animation run
        /// often (a door's leaves) allocates nothing; false while the case is not idle (then make a new one).
        /// </summary>
        public bool TryRestart(float to, float time, float delay)
        {
            // Changing start and target in mid-run would make the scale jump, so a busy case is
            // left untouched and the caller decides.
            if (!IsIdle) return false;
            resultValue = to;
            // Sampled again, because the last run left the axis at its own target and other code
            // may have scaled it since.
            startValue = Get(tweenObject.LocalScale, axis);
            // Rearm takes the delay first, the reverse of this method's parameters; both are
            // floats, so a swap would compile unnoticed. StartTween comes last, once the case is
            // fully set.
            Rearm(delay, time);
            StartTween();
            return true;
        }
    }

    /// <summary>Two scale phases in one case; the case's own ease is not used.</summary>
    public sealed class PushScale : TransformCase<Vector3>
    {
        private readonly Vector3 firstScale;
        private readonly float firstScaleTime;
        private readonly IEasingFunction firstScaleEasing;
        private readonly IEasingFunction secondScaleEasing;
        private float relativeState;

        public PushScale(Transform tweenObject, Vector3 firstScale, Vector3 secondScale, float firstScaleTime, float secondScaleTime,
            Ease.Type firstScaleEasing, Ease.Type secondScaleEasing) : base(tweenObject, secondScale)
        {
            startValue = tweenObject.LocalScale;
            this.firstScale = firstScale;
            this.firstScaleTime = firstScaleTime;
            this.firstScaleEasing = Ease.GetFunction(firstScaleEasing);
            this.secondScaleEasing = Ease.GetFunction(secondScaleEasing);
            // Invoke turns state into seconds with this value and takes the second phase's length
            // from it, so it has to stay the sum of both times.
            duration = firstScaleTime + secondScaleTime;
        }

        public float RelativeState => relativeState;

        public override void Invoke(float deltaTime)
        {
            // Uses the raw state and not Interpolate, since each phase applies an ease of its own.
            // With times of 0.2 and 0.3 a state of 0.7 is 0.35 seconds in, thus 0.15 into the
            // second phase and halfway through it.
            relativeState = duration * state;
            if (relativeState > firstScaleTime)
            {
                var t = Phase(relativeState - firstScaleTime, duration - firstScaleTime);
                tweenObject.LocalScale = Vector3.Lerp(firstScale, resultValue, secondScaleEasing.Interpolate(t));
            }
            else
            {
                var t = Phase(relativeState, firstScaleTime);
                tweenObject.LocalScale = Vector3.Lerp(startValue, firstScale, firstScaleEasing.Interpolate(t));
            }
        }

        public override void DefaultComplete() => tweenObject.LocalScale = resultValue;

        private static float Phase(float elapsed, float length)
        {
            // A phase without length would divide by zero; it counts as not begun, so the value
            // stays at the phase's first scale.
            if (length == 0f) return 0f;
            var t = elapsed / length;
            return t < 0f ? 0f : MathF.Min(t, 1f);
        }
    }

    /// <summary>
    /// Goes from minValue to maxValue in the first half and back in the second, each half with its
    /// own ease. The scale begins at minValue and not at the object's current scale. With 1, 2 and
    /// a time of 1 second under linear eases, 0.75 seconds is halfway back, which gives 1.5.
    /// </summary>
    public sealed class PingPongScale : TransformCase<float>
    {
        private readonly float maxValue;
        private readonly float halfTime;
        private readonly IEasingFunction positiveEasing;
        private readonly IEasingFunction negativeEasing;
        /// <summary>
        /// Summed by the case itself from the deltaTime of each pass, since Invoke works in
        /// seconds. It starts at 0 and is not reset, so a case serves one run.
        /// </summary>
        private float totalTime;

        public PingPongScale(Transform tweenObject, float minValue, float maxValue, float time, Ease.Type positiveScaleEasing, Ease.Type negativeScaleEasing)
            : base(tweenObject, minValue)
        {
            startValue = minValue;
            this.maxValue = maxValue;
            // Fixed here, so time has to equal the duration given to Begin, as the factory
            // ensures.
            halfTime = time / 2f;
            positiveEasing = Ease.GetFunction(positiveScaleEasing);
            negativeEasing = Ease.GetFunction(negativeScaleEasing);
        }

        public override void Invoke(float deltaTime)
        {
            totalTime += deltaTime;
            float value;
            // A half of zero length counts as finished, which avoids a division by zero in both
            // branches.
            if (totalTime <= halfTime)
                value = startValue + (maxValue - startValue) * positiveEasing.Interpolate(halfTime > 0f ? totalTime / halfTime : 1f);
            else
                value = maxValue + (startValue - maxValue) * negativeEasing.Interpolate(halfTime > 0f ? (totalTime - halfTime) / halfTime : 1f);
            tweenObject.LocalScale = new Vector3(value);
        }

        public override void DefaultComplete() => tweenObject.LocalScale = new Vector3(resultValue);
    }

    public sealed class Shake : TransformCase<Vector3>
    {
        private readonly float magnitude;

        public Shake(Transform tweenObject, float magnitude) : base(tweenObject, tweenObject.Position)
        {
            startValue = tweenObject.Position;
            this.magnitude = magnitude;
        }

        /// <summary>
        /// Each offset has a length of magnitude times eased progress, in a random direction: with
        /// magnitude 0.4 and a linear ease it is 0.2 at half time. Working from the sampled
        /// position keeps the jitter centred, and DefaultComplete removes the last offset.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.Position = startValue + OnUnitSphere() * (magnitude * Interpolate(state));
        public override void DefaultComplete() => tweenObject.Position = startValue;
    }

    /// <summary>Quadratic (one control point) or cubic (two) Bézier path by repeated interpolation.</summary>
    public sealed class BezierMove : TransformCase<Vector3>
    {
        private readonly Vector3 control1;
        private readonly Vector3? control2;

        public BezierMove(Transform tweenObject, Vector3 resultValue, Vector3 control1, Vector3? control2) : base(tweenObject, resultValue)
        {
            startValue = tweenObject.Position;
            this.control1 = control1;
            this.control2 = control2;
        }

        /// <summary>
        /// Progress is clamped because outside 0 to 1 the formula runs on beyond the end points, so
        /// an overshooting ease stops at the target here, unlike in Move.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.Position = Evaluate(Mathx.Clamp01(Interpolate(state)));
        public override void DefaultComplete() => tweenObject.Position = resultValue;

        public Vector3 Evaluate(float t)
        {
            if (control2 is not { } c2)
            {
                var a = Vector3.Lerp(startValue, control1, t);
                var b = Vector3.Lerp(control1, resultValue, t);
                // From (0, 0, 0) over (5, 10, 0) to (10, 0, 0) at t = 0.5, a is (2.5, 5, 0) and b
                // is (7.5, 5, 0), giving (5, 5, 0), half the control point's height.
                return Vector3.Lerp(a, b, t);
            }
            var p01 = Vector3.Lerp(startValue, control1, t);
            var p12 = Vector3.Lerp(control1, c2, t);
            var p23 = Vector3.Lerp(c2, resultValue, t);
            // Same scheme with one level more: three points on the legs, two between them, then
            // the one on the curve.
            return Vector3.Lerp(Vector3.Lerp(p01, p12, t), Vector3.Lerp(p12, p23, t), t);
        }
    }

    /// <summary>
    /// Steps from the current position at constant speed, so the time it takes depends on the
    /// distance and on how the followed object moves; no ease is used.
    /// </summary>
    public sealed class Follow : TransformCase<Transform>
    {
        private readonly float speed;
        private readonly float minimumDistanceSquared;

        public Follow(Transform tweenObject, Transform followed, float speed, float minimumDistance) : base(tweenObject, followed)
        {
            startValue = tweenObject;
            this.speed = speed;
            // Squared once so that Invoke can compare without a square root.
            minimumDistanceSquared = minimumDistance * minimumDistance;
        }

        public override void Invoke(float deltaTime)
        {
            var target = resultValue.Position;
            var position = Mathx.MoveTowards(tweenObject.Position, target, speed * deltaTime);
            tweenObject.Position = position;
            // The distance is taken after the step, so the case ends on the pass that arrives.
            // With a minimum of 0.5 the limit is 0.25, and a remaining distance of 0.4 gives 0.16
            // and completes.
            if ((target - position).LengthSquared() <= minimumDistanceSquared) Complete();
        }

        /// <summary>
        /// The object stays where it stopped; it is not snapped onto the followed one.
        /// </summary>
        public override void DefaultComplete() { }
    }

    /// <summary>
    /// The target rotation is worked out once, from the position at creation, so a later move of
    /// the object does not change where it ends up facing. Slerp turns at an even rate for even
    /// progress and takes the shorter way.
    /// </summary>
    public sealed class LookAt : TransformCase<Quaternion>
    {
        public LookAt(Transform tweenObject, Vector3 point) : base(tweenObject, Mathx.LookRotation(point - tweenObject.Position))
            => startValue = tweenObject.Rotation;

        public override void Invoke(float deltaTime) => tweenObject.Rotation = Quaternion.Slerp(startValue, resultValue, Interpolate(state));
        public override void DefaultComplete() => tweenObject.Rotation = resultValue;
    }
}
