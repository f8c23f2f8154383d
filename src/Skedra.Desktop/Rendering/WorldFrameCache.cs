using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skedra.Engine;
using RlColor = Raylib_cs.Color;

namespace Skedra.Desktop;

/// <summary>
/// Keeps the last drawn world (background, meshes, shadow) as a picture and shows it again while nothing in it
/// changed: a puzzle board stands still most of the time, so most frames then cost a copy and the interface.
/// Anything that could change the picture makes it draw afresh: the camera, lights, any renderer's presence,
/// placement, mesh, material, tint or clip plane, the picture's size, living particles, cameras drawing into
/// textures. The copy resolves the multisampled window into a plain texture, so it looks the same.
/// Where the copy call is not available (a GL without glBlitFramebuffer) the cache stays off.
/// </summary>
internal sealed unsafe class WorldFrameCache : IDisposable
{
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000, GlNearest = 0x2600;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    private RenderTexture2D target;
    private int signature;
    private bool valid;

    public WorldFrameCache()
    {
        blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlProc("glBlitFramebuffer");
        if (blit == null) Log.Info("Frame cache: glBlitFramebuffer not found; the world is drawn every frame.");
    }

    /// <summary>Off: the world is drawn every frame (the benchmark's worst case, a moving board).</summary>
    public bool Enabled { get; set; } = true;
    public int Hits { get; private set; }

    /// <summary>Shows the cached world when it still holds for this frame's signature; the caller draws afresh otherwise.</summary>
    public bool TryShow(int frameSignature, ViewportLayout layout)
    {
        if (!Enabled || blit == null || !valid || frameSignature != signature) return false;
        if (target.Texture.Width != layout.Width || target.Texture.Height != layout.Height) return false;
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, layout.Width, -layout.Height), new Rectangle(0, 0, layout.Width, layout.Height), Vector2.Zero, 0f, RlColor.White);
        Hits++;
        return true;
    }

    /// <summary>Copies the world just drawn into the picture's viewport.</summary>
    public void Capture(int frameSignature, ViewportLayout layout)
    {
        valid = false;
        if (!Enabled || blit == null || frameSignature == 0) return;
        if (target.Texture.Width != layout.Width || target.Texture.Height != layout.Height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(layout.Width, layout.Height);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Id);
        blit(layout.X, layout.BottomY, layout.X + layout.Width, layout.BottomY + layout.Height, 0, 0, layout.Width, layout.Height, GlColorBufferBit, GlNearest);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        signature = frameSignature;
        valid = true;
    }

    /// <summary>
    /// What the world's picture depends on; 0 means "do not cache" (particles, render-texture cameras).
    /// </summary>
    public static int Signature(Camera cam, ViewportLayout layout)
    {
        foreach (var ps in ParticleSystem.All) if (ps.ParticleCount > 0 && ps.IsActiveAndEnabled) return 0;
        foreach (var c in Camera.AllCameras) if (c.TargetTexture != null && c.IsActiveAndEnabled) return 0;
        var h = new HashCode();
        h.Add(layout);
        h.Add(RuntimeHelpers.GetHashCode(cam));
        h.Add(cam.Transform.Version);
        h.Add(cam.FieldOfView); h.Add(cam.NearClip); h.Add(cam.FarClip); h.Add(cam.Orthographic); h.Add(cam.OrthographicSize);
        h.Add(cam.BackgroundColor); h.Add(cam.Aspect); h.Add(cam.CullingMask);
        foreach (var l in Light.All)
        {
            h.Add(RuntimeHelpers.GetHashCode(l)); h.Add(l.Transform.Version); h.Add(l.Type); h.Add(l.Color); h.Add(l.Intensity); h.Add(l.CastsShadows); h.Add(l.Enabled);
        }
        foreach (var r in MeshRenderer.All)
        {
            h.Add(RuntimeHelpers.GetHashCode(r));
            h.Add(r.Transform.Version);
            h.Add(r.SceneObject.Layer);
            h.Add(r.Enabled);
            h.Add(r.Tint);
            h.Add(r.CastShadows);
            h.Add(r.SortingOrder);
            if (r.Mesh is { } mesh) { h.Add(RuntimeHelpers.GetHashCode(mesh)); h.Add(mesh.Version); }
            if (r.Material is { } m)
            {
                h.Add(RuntimeHelpers.GetHashCode(m)); h.Add(m.Color); h.Add(m.Shader); h.Add(m.Blend); h.Add(m.Smoothness); h.Add(m.Emission);
                if (m.Texture is { } t) { h.Add(RuntimeHelpers.GetHashCode(t)); h.Add(t.Version); }
            }
            var p = r.Properties;
            h.Add(p.GetFloat("_ClippingEnabled"));
            h.Add(p.GetVector("_ClipPlanePosition"));
            h.Add(p.GetVector("_ClipPlaneNormal"));
        }
        var s = h.ToHashCode();
        return s == 0 ? 1 : s;
    }

    private static IntPtr GlProc(string name)
    {
        try
        {
            if (OperatingSystem.IsLinux()) return glXGetProcAddress(name);
            if (OperatingSystem.IsWindows()) return wglGetProcAddress(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return IntPtr.Zero;
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr glXGetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("opengl32.dll")]
    private static extern IntPtr wglGetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
    }
}
