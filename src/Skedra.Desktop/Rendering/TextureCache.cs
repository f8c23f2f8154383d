using Raylib_cs;
using EngineTexture = Skedra.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Skedra.Desktop;

/// <summary>
/// Engine textures on the GPU, re-uploaded when their version changes. Rows go up bottom row first, as the engine
/// stores them, so a texture's v = 0 is its bottom edge in 3D; 2D drawing flips the source rectangle.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version = -1;
        public EngineTexture? Source;
    }

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public unsafe RlTexture Get(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Source = texture };
            entries.Add(texture, e);
        }
        if (e.Version != texture.Version)
        {
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            fixed (byte* p = texture.Pixels)
            {
                var image = new Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                e.Texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(e.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp);
            e.Version = texture.Version;
        }
        return e.Texture;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
