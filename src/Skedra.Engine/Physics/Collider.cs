using System.Numerics;

namespace Skedra.Engine;

/// <summary>A shape that rays can hit. Registered with the physics world while active and enabled.</summary>
public abstract class Collider : Component
{
    protected internal override void OnEnable() => EngineHost.Current.Physics.Add(this);
    protected internal override void OnDisable() => EngineHost.Current.Physics.Remove(this);

    /// <summary>Intersects a world ray with the shape; distance along the ray and the world normal on a hit.</summary>
    public bool Raycast(Ray worldRay, float maxDistance, out float distance, out Vector3 normal)
    {
        var toLocal = Transform.WorldToLocal;
        var localOrigin = Vector3.Transform(worldRay.Origin, toLocal);
        var localDir = Vector3.TransformNormal(worldRay.Direction, toLocal);
        distance = 0f;
        normal = default;
        if (!RaycastLocal(localOrigin, localDir, out var t, out var localNormal)) return false;
        // t is in units of the world direction because localDir is its transformed image.
        if (t < 0f || t > maxDistance) return false;
        distance = t;
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        normal = Mathx.Normalized(n);
        return true;
    }

    protected abstract bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);
}

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        normal = Vector3.Zero;
        var enterNormal = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) { t = 0; return false; }
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            var n = Vector3.Zero;
            n[axis] = -MathF.Sign(d);
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; enterNormal = n; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { t = 0; return false; }
        }
        if (tMax < 0f) { t = 0; return false; }
        // A ray starting inside the box hits its far side.
        t = tMin >= 0f ? tMin : tMax;
        normal = tMin >= 0f ? enterNormal : -enterNormal;
        return true;
    }
}

/// <summary>A flat rectangle in the local XZ plane facing +Y; an infinite plane when <see cref="Size"/> is null.</summary>
public sealed class PlaneCollider : Collider
{
    public Vector2? Size { get; set; }

    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        t = 0;
        if (MathF.Abs(direction.Y) < 1e-12f) return false;
        t = -origin.Y / direction.Y;
        if (t < 0f) return false;
        if (Size is { } s)
        {
            var p = origin + direction * t;
            if (MathF.Abs(p.X) > s.X * 0.5f || MathF.Abs(p.Z) > s.Y * 0.5f) return false;
        }
        if (direction.Y > 0f) normal = -Vector3.UnitY;
        return true;
    }
}

/// <summary>A sphere in the object's local space.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var oc = origin - Center;
        var a = Vector3.Dot(direction, direction);
        var b = 2f * Vector3.Dot(oc, direction);
        var c = Vector3.Dot(oc, oc) - Radius * Radius;
        var disc = b * b - 4 * a * c;
        normal = default;
        t = 0;
        if (disc < 0 || a < 1e-12f) return false;
        var sq = MathF.Sqrt(disc);
        var t0 = (-b - sq) / (2 * a);
        var t1 = (-b + sq) / (2 * a);
        t = t0 >= 0 ? t0 : t1;
        if (t < 0) return false;
        normal = Mathx.Normalized(oc + direction * t);
        return true;
    }
}
