/*
 * Keeps the list of colliders that register while enabled, and answers a ray cast by scanning that
 * whole list for the nearest hit on the wanted layers. The static Physics class forwards to the
 * current host's world.
 */
namespace Skedra.Engine;

/// <summary>Ray casts against the colliders of active objects.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = new();

    /// <summary>
    /// Remove takes out one entry, so a duplicate here would outlive its collider being disabled.
    /// </summary>
    internal void Add(Collider c) { if (!colliders.Contains(c)) colliders.Add(c); }
    internal void Remove(Collider c) => colliders.Remove(c);

    public int ColliderCount => colliders.Count;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers)
    {
        hit = default;
        var best = float.PositiveInfinity;
        // Unit length puts hit distances in world units, comparable with maxDistance.
        var dir = Mathx.Normalized(ray.Direction);
        if (dir == System.Numerics.Vector3.Zero) return false;
        var unitRay = new Ray(ray.Origin, dir);
        var found = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var layer = c.SceneObject.Layer;
            // Layer 2 is skipped even when the mask includes it; layer 8 tests bit 256.
            if (layer == Layers.IgnoreRaycastLayer || ((1 << layer) & layerMask) == 0) continue;
            // On equal distances the collider added first wins.
            if (!c.Raycast(unitRay, maxDistance, out var d, out var n) || d >= best) continue;
            best = d;
            hit = new RaycastHit(c, unitRay.GetPoint(d), n, d);
            found = true;
        }
        return found;
    }
}

public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers)
        => EngineHost.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);
}
