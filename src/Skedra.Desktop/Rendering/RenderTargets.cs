/*
 * Keeps one GPU target per engine render texture, made on the first Get and held until
 * FreeReleased finds the texture released or Dispose runs. RaylibBackend calls FreeReleased before
 * its cameras draw.
 */
using Raylib_cs;
using EngineRenderTexture = Skedra.Engine.RenderTexture;

namespace Skedra.Desktop;

/// <summary>GPU render targets for the engine's render textures (cameras drawing previews off screen).</summary>
internal sealed class RenderTargets : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two textures of equal size get separate targets.
    /// </summary>
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);

    public RenderTexture2D Get(EngineRenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var rt))
        {
            rt = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            targets.Add(texture, rt);
        }
        return rt;
    }

    /// <summary>
    /// False for a released texture even while its target awaits freeing; rt may then still be
    /// filled, so go by the result.
    /// </summary>
    public bool TryGet(EngineRenderTexture texture, out RenderTexture2D rt) => targets.TryGetValue(texture, out rt) && !texture.IsReleased;

    /// <summary>Frees the GPU targets of textures their owners have released (a closed preview).</summary>
    public void FreeReleased()
    {
        List<EngineRenderTexture>? done = null;
        foreach (var texture in targets.Keys)
            if (texture.IsReleased) (done ??= new()).Add(texture);
        if (done == null) return;
        foreach (var texture in done)
        {
            // Unloaded before the entry goes, as the entry holds the handle.
            Raylib.UnloadRenderTexture(targets[texture]);
            targets.Remove(texture);
        }
    }

    public int Count => targets.Count;

    public void Dispose()
    {
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
    }
}
