using Raylib_cs;
using Skedra.Engine;
using Texture2D = Raylib_cs.Texture2D;

namespace Skedra.Desktop;

/// <summary>
/// The kept still picture: a colour texture and a depth texture (raylib's render textures keep depth in a buffer that
/// cannot be read back), so its depth can be written into the window's under the moving things and they are hidden
/// behind what stands still.
/// </summary>
internal sealed class KeptTarget : IDisposable
{
    public RenderTexture2D Target { get; private set; }
    public uint Id => Target.Id;
    public uint DepthTexture => Target.Depth.Id;

    /// <summary>Makes the target at this size; false (and nothing made) when the driver refuses it.</summary>
    public unsafe bool Create(int width, int height)
    {
        Dispose();
        var fbo = Rlgl.LoadFramebuffer();
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        };
        if (color != 0 && depth != 0 && Rlgl.FramebufferComplete(fbo)) return true;
        Log.Info("World layers: the kept picture's framebuffer was refused; the world is drawn whole every frame.");
        Dispose();
        return false;
    }

    public bool Fits(int width, int height) => Target.Id != 0 && Target.Texture.Width == width && Target.Texture.Height == height;

    public void Dispose()
    {
        if (Target.Id == 0) return;
        Rlgl.UnloadTexture(Target.Texture.Id);
        Rlgl.UnloadFramebuffer(Target.Id); // deletes the attached depth texture too
        Target = default;
    }
}
