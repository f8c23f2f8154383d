namespace Skedra.Engine;

/// <summary>A texture in memory: RGBA8 pixels, rows bottom-up. <see cref="Version"/> grows on every change so backends re-upload.</summary>
public class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void MarkChanged() => Version++;
}

/// <summary>A texture a camera draws into, for previews drawn off screen.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Handle the backend attaches to the texture; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>True once its owner is done with it: the backend frees its memory and no longer draws it.</summary>
    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;
}
