/*
 * Lets a caller place a copy in one expression: each setter writes to the copy's Transform and
 * returns the same copy, so calls run left to right and a later one can overwrite an earlier one.
 * The setters dereference the copy, so a null from a pool must be handled before the chain starts.
 * The last two methods forward to PoolManager.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Frame.Pools;

/// <summary>Chainable placement of a copy straight after taking it from a pool.</summary>
public static class PoolExtensions
{
    public static SceneObject SetPosition(this SceneObject copy, Vector3 position) { copy.Transform.Position = position; return copy; }
    public static SceneObject SetPositionAndRotation(this SceneObject copy, Vector3 position, Quaternion rotation) { copy.Transform.SetPositionAndRotation(position, rotation); return copy; }
    public static SceneObject SetLocalPosition(this SceneObject copy, Vector3 position) { copy.Transform.LocalPosition = position; return copy; }
    public static SceneObject SetScale(this SceneObject copy, Vector3 scale) { copy.Transform.LocalScale = scale; return copy; }
    public static SceneObject SetEulerAngles(this SceneObject copy, Vector3 angles) { copy.Transform.EulerAngles = angles; return copy; }
    public static SceneObject SetLocalEulerAngles(this SceneObject copy, Vector3 angles) { copy.Transform.LocalEulerAngles = angles; return copy; }
    public static SceneObject SetRotation(this SceneObject copy, Quaternion rotation) { copy.Transform.Rotation = rotation; return copy; }
    public static SceneObject SetLocalRotation(this SceneObject copy, Quaternion rotation) { copy.Transform.LocalRotation = rotation; return copy; }
    public static SceneObject SetParent(this SceneObject copy, Transform? parent, bool worldPositionStays = true) { copy.Transform.SetParent(parent, worldPositionStays); return copy; }

    /// <summary>
    /// An unknown name gives null and an error in the log, as PoolManager.GetPoolByName does.
    /// </summary>
    public static IPool? GetPool(this string name) => PoolManager.GetPoolByName(name);
    /// <summary>
    /// Destroys the copies as well as removing the pool from the registry.
    /// </summary>
    public static void Destroy(this IPool pool) => PoolManager.DestroyPool(pool);
}
