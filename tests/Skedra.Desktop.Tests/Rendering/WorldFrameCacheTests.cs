/*
 * Checks WorldFrameCache.Signature, a number for everything the world's picture depends on: an
 * equal value lets the old picture stand, and 0 means that nothing may be cached. Each test builds
 * a scene with a camera, a red box and a light, then compares signatures taken before and after a
 * change.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Desktop.Tests.Rendering;

/// <summary>The frame cache may only show an old picture when nothing that draws into it changed.</summary>
public class WorldFrameCacheTests
{
    private static readonly ViewportLayout Layout = ViewportLayout.Fit(540, 960);

    private static (Camera Cam, MeshRenderer Block, Light Key) Scene()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Create(new EngineOptions { RethrowExceptions = true, ScreenWidth = 540, ScreenHeight = 960 });
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var block = new SceneObject("block").AddComponent<MeshRenderer>();
        block.Mesh = MeshBuilder.Box(Vector3.One);
        block.Material = new Material { Color = Color.Red };
        var key = new SceneObject("key").AddComponent<Light>();
        return (cam, block, key);
    }

    /// <summary>
    /// Each name needs its own case in the switch below. There is no default, so a misspelt name
    /// changes nothing and fails the last assertion.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move block", "move parent", "tint", "material colour", "swap mesh", "mesh edited", "clip plane", "hide block",
        "new renderer", "light intensity", "turn light", "camera move", "camera field of view", "background",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeToTheWorldMakesItDrawAfresh(string change)
    {
        var (cam, block, key) = Scene();
        var parent = new SceneObject("parent");
        // The parent is attached before the first signature, so moving it later is the only
        // change. The block's local position then stays the same, and the signature has to follow
        // its place in the world.
        block.Transform.SetParent(parent.Transform);
        var before = WorldFrameCache.Signature(cam, Layout);
        Assert.Equal(before, WorldFrameCache.Signature(cam, Layout)); // nothing changed: the cache holds
        // Two zeros would pass the equality check above while meaning "not cacheable", so zero is
        // ruled out here.
        Assert.NotEqual(0, before);

        switch (change)
        {
            case "move block": block.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "move parent": parent.Transform.Position += new Vector3(0, 0, 0.5f); break;
            case "tint": block.Tint = new Color(1, 1, 1, 0.5f); break;
            case "material colour": block.Material!.Color = Color.Blue; break;
            // The new box has the same shape as the old one, so comparing vertex data or sizes
            // would not notice the swap.
            case "swap mesh": block.Mesh = MeshBuilder.Box(Vector3.One); break;
            // The same arrays are set again; the call to Set must itself count as an edit.
            case "mesh edited": var m = block.Mesh!; m.Set(m.Vertices, m.Normals, m.UVs, m.Indices); break;
            case "clip plane": block.SetVector("_ClipPlanePosition", new Vector4(0.2f, 0, 0, 0)); break;
            case "hide block": block.SceneObject.SetActive(false); break;
            case "new renderer": new SceneObject("other").AddComponent<MeshRenderer>().Mesh = block.Mesh; break;
            case "light intensity": key.Intensity = 0.3f; break;
            case "turn light": key.Transform.Rotation = Mathx.Euler(30, 0, 0); break;
            case "camera move": cam.Transform.Position += Vector3.UnitY; break;
            case "camera field of view": cam.FieldOfView = 45f; break;
            case "background": cam.BackgroundColor = Color.Black; break;
        }
        Assert.NotEqual(before, WorldFrameCache.Signature(cam, Layout));
    }

    [Fact]
    public void LivingParticlesAndTextureCamerasAreNeverCached()
    {
        var (cam, _, _) = Scene();
        var rt = new SceneObject("preview").AddComponent<Camera>();
        // With IsMain off, the scene's first camera keeps its role and this one only draws into
        // its texture.
        rt.IsMain = false;
        rt.TargetTexture = new RenderTexture(64, 64);
        Assert.Equal(0, WorldFrameCache.Signature(cam, Layout));
        rt.Enabled = false;
        Assert.NotEqual(0, WorldFrameCache.Signature(cam, Layout));

        var ps = new SceneObject("sparks").AddComponent<ParticleSystem>();
        ps.RateOverTime = 100f;
        EngineHost.Current.Frames(10);
        // Without a living particle the zero below would not be explained by particles.
        Assert.True(ps.ParticleCount > 0);
        Assert.Equal(0, WorldFrameCache.Signature(cam, Layout));
    }

    [Fact]
    public void AResizedPictureDrawsAfresh()
    {
        var (cam, _, _) = Scene();
        // Both sizes have the ratio 9 to 16, so only the pixel size tells them apart.
        Assert.NotEqual(WorldFrameCache.Signature(cam, Layout), WorldFrameCache.Signature(cam, ViewportLayout.Fit(1080, 1920)));
    }
}
