/*
 * Checks camera rays and raycasts against a ground plane and a scaled box, with expected values
 * worked out by hand. Each test calls TestHost.Create before it builds scene objects. The first
 * goes from screen to ground and back to the screen; the second reuses one downward ray and varies
 * the mask, the distance limit and the box's active state to see which collider answers.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Engine.Tests.Core;

public class PhysicsTests
{
    /// <summary>
    /// The x offset of 2 reaches the expected hit unchanged, because the pitch turns the view only
    /// within the y-z plane.
    /// </summary>
    private static Camera TiltedCamera()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(2, 10, -6);
        cam.Transform.Rotation = Mathx.Euler(60, 0, 0);
        cam.FieldOfView = 40f;
        return cam;
    }

    [Fact]
    public void RayThroughScreenCentreHitsTheGroundWhereTheCameraLooks()
    {
        TestHost.Create(1080, 1920);
        var cam = TiltedCamera();
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        ground.AddComponent<PlaneCollider>();

        // Half of 1080 by 1920, so the ray runs along the camera's forward axis.
        var ray = cam.ScreenPointToRay(new Vector2(540, 960));
        Assert.True(Physics.Raycast(ray, out var hit, 100f, Layers.GetMask("Ground")));
        // Looking down 60 degrees from height 10: the centre ray meets y = 0 at z = -6 + 10 / tan(60°).
        SceneGraphTests.AssertNear(new Vector3(2, 0, -6 + 10f / MathF.Tan(60f * Mathx.Deg2Rad)), hit.Point);
        Assert.Same(ground, hit.SceneObject);

        // The point projects back to the centre of the screen.
        var screen = cam.WorldToScreenPoint(hit.Point);
        Assert.Equal(540f, screen.X, 2);
        Assert.Equal(960f, screen.Y, 2);
    }

    [Fact]
    public void FirstHitMaskAndDistanceAreHonoured()
    {
        TestHost.Create();
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        ground.AddComponent<PlaneCollider>();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.Transform.LocalScale = new Vector3(2, 1, 2);
        box.AddComponent<BoxCollider>();

        var down = new Ray(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY);
        Assert.True(Physics.Raycast(down, out var first));
        Assert.Same(box, first.SceneObject);
        // The box is 1 high and centred at y = 0.5, so its top is at y = 1, 4 below the ray's
        // origin.
        Assert.Equal(4f, first.Distance, 4);
        SceneGraphTests.AssertNear(Vector3.UnitY, first.Normal);

        Assert.True(Physics.Raycast(down, out var groundOnly, 100f, Layers.GetMask("Ground")));
        Assert.Same(ground, groundOnly.SceneObject);
        // A limit of 3 ends the ray at y = 2, above the box top.
        Assert.False(Physics.Raycast(down, out _, 3f));

        // Outside the scaled box (half-width 1) only the ground is hit.
        Assert.True(Physics.Raycast(new Ray(new Vector3(1.2f, 5, 0), -Vector3.UnitY), out var beside));
        Assert.Same(ground, beside.SceneObject);

        // Hiding must take the collider out of the query at once, with no frame stepped.
        box.SetActive(false);
        Assert.True(Physics.Raycast(down, out var afterHide));
        Assert.Same(ground, afterHide.SceneObject);
    }
}
