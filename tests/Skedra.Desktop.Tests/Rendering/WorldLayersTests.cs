/*
 * Checks WorldLayers.Signature, a number for the still part of the world's picture, together with
 * MotionTracker, which decides which renderers belong to that part. Given a tracker, the signature
 * leaves moving renderers out, so it changes when one starts to move and again when it has
 * settled, but not in between. Given null, a moved block simply changes the signature. A result of
 * 0 means there is no still picture to keep. The tracker notices movement in Update, so a test
 * calls it after each change of position.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Desktop.Tests.Rendering;

/// <summary>The kept still picture may only be shown again when nothing that stands still in it changed.</summary>
public class WorldLayersTests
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
    /// These cases pass no tracker, so even a moved block counts as part of the still picture. A
    /// name without a case in the switch would change nothing and fail the last assertion.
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
        // Attaching comes before the first signature, because changing the parent afterwards would
        // blur which change was noticed.
        block.Transform.SetParent(parent.Transform);
        var before = WorldLayers.Signature(cam, Layout, null);
        Assert.Equal(before, WorldLayers.Signature(cam, Layout, null)); // nothing changed: the cache holds
        // Equal signatures prove nothing if both are 0, so the scene must also be one that can be
        // kept.
        Assert.NotEqual(0, before);

        switch (change)
        {
            case "move block": block.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "move parent": parent.Transform.Position += new Vector3(0, 0, 0.5f); break;
            case "tint": block.Tint = new Color(1, 1, 1, 0.5f); break;
            case "material colour": block.Material!.Color = Color.Blue; break;
            // An equal box in a new Mesh object must still count as a change.
            case "swap mesh": block.Mesh = MeshBuilder.Box(Vector3.One); break;
            // The contents stay the same here, so the edit can only be noticed through the call to
            // Set.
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
        Assert.NotEqual(before, WorldLayers.Signature(cam, Layout, null));
    }

    [Fact]
    public void TextureCamerasDrawWholeAndParticlesLeaveTheStillPictureAlone()
    {
        var (cam, _, _) = Scene();
        var rt = new SceneObject("preview").AddComponent<Camera>();
        rt.IsMain = false;
        rt.TargetTexture = new RenderTexture(64, 64);
        // An enabled camera with a target texture rules out the still picture; disabling it two
        // lines below brings a usable signature back.
        Assert.Equal(0, WorldLayers.Signature(cam, Layout, null));
        rt.Enabled = false;
        Assert.NotEqual(0, WorldLayers.Signature(cam, Layout, null));

        var ps = new SceneObject("sparks").AddComponent<ParticleSystem>();
        ps.RateOverTime = 100f;
        EngineHost.Current.Frames(10);
        // The signature is taken while the system is already running, so the two frames that
        // follow change only the particles.
        var before = WorldLayers.Signature(cam, Layout, null);
        EngineHost.Current.Frames(2);
        // This keeps the test from passing merely because no particle was ever born.
        Assert.True(ps.ParticleCount > 0);
        // Particles are drawn over the still picture each frame; they never make it draw afresh.
        Assert.Equal(before, WorldLayers.Signature(cam, Layout, null));
    }

    [Fact]
    public void AMovingRendererLeavesTheStillPictureUntilItHasSettled()
    {
        var (cam, block, _) = Scene();
        var motion = new MotionTracker();
        // The first Update records where the block starts, and a renderer seen for the first time
        // does not count as moving.
        motion.Update();
        Assert.False(motion.IsMoving(block));
        var still = WorldLayers.Signature(cam, Layout, motion);

        block.Transform.Position += Vector3.UnitX;
        motion.Update();
        Assert.True(motion.IsMoving(block));
        // This signature is the yardstick for the loop below: the block goes on moving by 0.1 each
        // time, and the value must not follow it.
        var moving = WorldLayers.Signature(cam, Layout, motion);
        Assert.NotEqual(still, moving); // the still picture is drawn once without it
        for (var i = 0; i < 5; i++)
        {
            block.Transform.Position += new Vector3(0.1f, 0, 0);
            motion.Update();
            Assert.Equal(moving, WorldLayers.Signature(cam, Layout, motion)); // and not again while it moves
        }

        // Nothing moves during these SettleFrames + 1 updates, which is long enough for the block
        // to count as still again.
        for (var i = 0; i <= MotionTracker.SettleFrames; i++) motion.Update();
        Assert.False(motion.IsMoving(block));
        // The block has ended at x = 1.5 instead of 0, so the value is compared with the moving
        // one and not with the first still one.
        Assert.NotEqual(moving, WorldLayers.Signature(cam, Layout, motion)); // settled: back in the still picture

        // A clipped renderer (a block leaving through a gate) always moves.
        block.SetFloat("_ClippingEnabled", 1f);
        // No Update runs between setting the value and asking, so IsMoving reads clipping directly
        // from the renderer, even one that has settled.
        Assert.True(motion.IsMoving(block));
    }

    [Fact]
    public void AResizedPictureDrawsAfresh()
    {
        var (cam, _, _) = Scene();
        // The shape of the picture is the same at twice the size, so a kept picture must depend on
        // pixels and not only on proportions.
        Assert.NotEqual(WorldLayers.Signature(cam, Layout, null), WorldLayers.Signature(cam, ViewportLayout.Fit(1080, 1920), null));
    }
}
