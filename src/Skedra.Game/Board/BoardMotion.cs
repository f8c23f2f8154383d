using System.Collections;
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>A running board animation that can be stopped early.</summary>
public interface IBoardTween
{
    bool IsActive { get; }

    void Kill();
}

/// <summary>
/// The two animations the board itself plays: the shake of a block that cannot be picked and the slide
/// of a leaving block. Kept behind this seam so the board does not care which tween engine runs them.
/// </summary>
public static class BoardMotion
{
    /// <summary>Shakes a transform around its current local position and puts it back.</summary>
    public static IBoardTween Shake(Transform transform, float magnitude, float duration)
    {
        var tween = new RoutineTween();
        tween.Run(ShakeRoutine(transform, magnitude, duration, tween));
        return tween;
    }

    /// <summary>Moves a transform to a world position with quadratic ease-in, then calls back.</summary>
    public static IBoardTween MoveQuadIn(Transform transform, Vector3 target, float duration, Action? onComplete)
    {
        var tween = new RoutineTween();
        tween.Run(MoveRoutine(transform, target, duration, onComplete, tween));
        return tween;
    }

    private static IEnumerator ShakeRoutine(Transform transform, float magnitude, float duration, RoutineTween tween)
    {
        var origin = transform.LocalPosition;
        tween.OnKill = () => { if (!transform.SceneObject.IsDestroyed) transform.LocalPosition = origin; };
        float elapsed = 0f;
        var random = new Random(transform.GetHashCode());
        while (elapsed < duration)
        {
            float fade = 1f - elapsed / duration;
            var jitter = new Vector3((float)(random.NextDouble() * 2 - 1), 0f, (float)(random.NextDouble() * 2 - 1));
            transform.LocalPosition = origin + jitter * magnitude * fade;
            yield return null;
            elapsed += Time.DeltaTime;
        }

        transform.LocalPosition = origin;
        tween.OnKill = null;
    }

    private static IEnumerator MoveRoutine(Transform transform, Vector3 target, float duration, Action? onComplete, RoutineTween tween)
    {
        var start = transform.Position;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float t = elapsed / duration;
            transform.Position = Vector3.Lerp(start, target, t * t);
            yield return null;
            elapsed += Time.DeltaTime;
        }

        transform.Position = target;
        tween.Completed = true;
        onComplete?.Invoke();
    }

    private sealed class RoutineTween : IBoardTween
    {
        private Routine? routine;

        public Action? OnKill { get; set; }

        public bool Completed { get; set; }

        public bool IsActive => routine is { IsRunning: true };

        public void Run(IEnumerator body) => routine = Routines.Start(body);

        public void Kill()
        {
            if (routine is { IsRunning: true })
            {
                routine.Stop();
                OnKill?.Invoke();
            }
        }
    }
}
