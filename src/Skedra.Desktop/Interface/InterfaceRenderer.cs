/*
 * Draws the interface's command list in order, picking a routine by command kind. Draw stores the
 * viewport and picture height that the other methods use for flipping y and for clipping, so they
 * depend on it having run first. Boxes, shadows and most icon parts end in Shape, which sets the
 * shader's uniforms for one quad; ProceduralSprites calls back into Shape and Triangle. Images and
 * text go through raylib's own draw calls. Because raylib batches quads, state changes are
 * preceded by a flush.
 */
using System.Numerics;
using Raylib_cs;
using Skedra.Engine;
using Skedra.Engine.UI;
using EngineColor = Skedra.Engine.Color;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Skedra.Desktop;

/// <summary>
/// Replays the interface's draw list in picture pixels (2D, origin top-left; the list's rectangles have their
/// origin at the bottom-left and are flipped here). Rounded rectangles, shadows and the procedural icons are
/// signed-distance shapes, so their edges are smooth at any size.
/// </summary>
internal sealed unsafe class InterfaceRenderer : IDisposable
{
    private readonly FontLibrary fonts;
    private readonly TextureCache textures;
    private readonly RenderTargets targets;
    private readonly ProceduralSprites sprites;
    private Shader shape;
    private readonly int locSize, locRadius, locSoftness, locPad, locShape, locRadial;
    private int pictureHeight;
    /// <summary>
    /// Mirrors the GPU's scissor state together with clip, so SetClip can skip changes that would
    /// cost a flush.
    /// </summary>
    private bool clipOn;
    private Rect clip;
    private ViewportLayout layout;

    public InterfaceRenderer(FontLibrary fonts, TextureCache textures, RenderTargets targets)
    {
        this.fonts = fonts;
        this.textures = textures;
        this.targets = targets;
        // With null for the vertex shader raylib uses its default one, which supplies the
        // fragTexCoord and fragColor that the fragment shader reads.
        shape = Raylib.LoadShaderFromMemory(null, InterfaceShaders.ShapeFragment);
        // These names must match the uniforms in InterfaceShaders.ShapeFragment; raylib returns -1
        // for an unknown name, and setting a value there has no effect.
        locSize = Raylib.GetShaderLocation(shape, "size");
        locRadius = Raylib.GetShaderLocation(shape, "radius");
        locSoftness = Raylib.GetShaderLocation(shape, "softness");
        locPad = Raylib.GetShaderLocation(shape, "pad");
        locShape = Raylib.GetShaderLocation(shape, "shape");
        locRadial = Raylib.GetShaderLocation(shape, "radial");
        sprites = new ProceduralSprites(this);
    }

    public void Draw(UIDrawList list, ViewportLayout viewport)
    {
        layout = viewport;
        pictureHeight = viewport.Height;
        // Assumes the scissor test is off on entry; the last SetClip below leaves it off again for
        // whatever is drawn next.
        clipOn = false;
        foreach (ref readonly var cmd in list.AsSpan())
        {
            // A transparent fill is skipped unless it has an outline, so hollow outlined text
            // still reaches DrawText.
            if (cmd.Color.A <= 0f && cmd.OutlineWidth <= 0f) continue;
            SetClip(cmd.HasClip, cmd.Clip);
            switch (cmd.Kind)
            {
                case UIDrawKind.RoundedRect:
                    Shape(cmd.Rect, cmd.CornerRadius, cmd.Rotation, cmd.Color, cmd.IsShadow ? cmd.Softness : 0f, star: false, Radial(cmd));
                    break;
                case UIDrawKind.Sprite:
                    // A sprite's shadow ignores the icon's outline: half the shorter side as
                    // radius gives a soft disc, or a capsule when the rect is not square.
                    if (cmd.IsShadow) Shape(cmd.Rect, MathF.Min(cmd.Rect.Width, cmd.Rect.Height) * 0.5f, cmd.Rotation, cmd.Color, cmd.Softness, false, default);
                    else sprites.Draw(cmd.SpriteName ?? "", Fit(cmd.Rect, 1f, cmd.PreserveAspect), cmd.Rotation, cmd.Color, Radial(cmd));
                    break;
                case UIDrawKind.Texture when cmd.Texture != null:
                    var tex = textures.Get(cmd.Texture);
                    DrawTexture(tex, cmd, (float)cmd.Texture.Width / cmd.Texture.Height);
                    break;
                case UIDrawKind.RenderTexture when cmd.RenderTexture != null:
                    if (targets.TryGet(cmd.RenderTexture, out var rt))
                        DrawTexture(rt.Texture, cmd, (float)rt.Texture.Width / rt.Texture.Height);
                    break;
                case UIDrawKind.Text when !string.IsNullOrEmpty(cmd.Text):
                    DrawText(cmd);
                    break;
            }
        }
        // Flushes what is still queued under the last clip before the scissor test goes off.
        SetClip(false, default);
    }

    private static Vector4 Radial(in UIDrawCommand cmd)
    {
        // The zero vector has x = 0, which the shader reads as no radial fill.
        if (!cmd.RadialFill) return default;
        // Origins: 0 bottom, 1 right, 2 top, 3 left (angles counter-clockwise from +x with y up).
        var angle = cmd.FillOrigin switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        // Packed as the shader expects: on, amount, start angle, direction. Origin 2 with amount
        // 0.25 and clockwise gives (1, 0.25, pi/2, -1), a quarter running from the top to the
        // right.
        return new Vector4(1f, Mathx.Clamp01(cmd.FillAmount), angle, cmd.FillClockwise ? -1f : 1f);
    }

    /// <summary>The largest rect of the given aspect centred in <paramref name="r"/> when preserving aspect.</summary>
    private static Rect Fit(Rect r, float aspect, bool preserve)
    {
        // A rect without height is returned as it is, which keeps the division below from dividing
        // by zero.
        if (!preserve || r.Height <= 0f) return r;
        var w = r.Width;
        var h = r.Height;
        // The side that is too long is shortened: a 200 x 100 rect with aspect 1 becomes 100 x
        // 100, moved 50 to the right.
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private void SetClip(bool on, Rect r)
    {
        // While clipping is off the rect does not matter, so a different one alone causes no
        // flush.
        if (on == clipOn && (!on || r == clip)) return;
        // Quads queued so far belong to the old clip; without this flush they would be cut by the
        // new one.
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableScissorTest();
            // OpenGL's scissor box has its origin at the bottom left like the list's rects, so y
            // is not flipped here; the layout's offsets move it from the picture to the window.
            Rlgl.Scissor(layout.X + (int)MathF.Floor(r.X), layout.BottomY + (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        else Rlgl.DisableScissorTest();
        clipOn = on;
        clip = r;
    }

    /// <summary>A flat triangle; corners in picture pixels with the origin at the bottom left.</summary>
    internal void Triangle(Vector2 a, Vector2 b, Vector2 c, EngineColor color)
    {
        // Flipping y mirrors the triangle and so reverses its winding; the swap below lets callers
        // pass the corners in either order.
        var (p, q, w) = (new Vector2(a.X, pictureHeight - a.Y), new Vector2(b.X, pictureHeight - b.Y), new Vector2(c.X, pictureHeight - c.Y));
        // raylib takes the corners counter-clockwise as seen on the screen.
        if ((q.X - p.X) * (w.Y - p.Y) - (q.Y - p.Y) * (w.X - p.X) > 0) (q, w) = (w, q);
        Raylib.DrawTriangle(p, q, w, SceneRenderer.ToRaylib(color));
    }

    /// <summary>A rounded rect (or a star) over <paramref name="r"/> (origin bottom-left), rotated counter-clockwise about its centre.</summary>
    internal void Shape(Rect r, float radius, float rotation, EngineColor color, float softness, bool star, Vector4 radial)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        // Room around the rect for the edge to fade out: the shader's blur reaches softness pixels
        // beyond the outline, and the extra 1.5 holds the anti-aliased rim.
        var pad = softness + 1.5f;
        var size = new Vector2(r.Width, r.Height);
        var centre = new Vector2(r.X + r.Width * 0.5f, pictureHeight - (r.Y + r.Height * 0.5f));
        // Uniforms change at once while quads wait in the batch, so earlier draws go out first.
        // EndShaderMode flushes this quad before the next call can change its uniforms.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shape);
        Raylib.SetShaderValue(shape, locSize, size, ShaderUniformDataType.Vec2);
        // Negative radii are raised to 0 here; the upper limit for boxes, half the shorter side,
        // is applied in the shader.
        Raylib.SetShaderValue(shape, locRadius, MathF.Max(0f, radius), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shape, locSoftness, softness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shape, locPad, pad, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shape, locShape, star ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shape, locRadial, radial, ShaderUniformDataType.Vec4);
        // For a 100 x 40 rect with softness 8, pad is 9.5 and the quad 119 x 59.
        var full = size + new Vector2(pad * 2f);
        // A one-pixel texture with a one-pixel source rect makes fragTexCoord run from 0 to 1 over
        // the quad, from which the shader works out its pixel position.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // The origin of half the size makes the quad turn about its centre. The angle is negated
        // because raylib turns clockwise on the screen for positive values.
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), new Rectangle(centre.X, centre.Y, full.X, full.Y), full * 0.5f, -rotation, SceneRenderer.ToRaylib(color));
        Raylib.EndShaderMode();
    }

    private void DrawTexture(Texture2D tex, in UIDrawCommand cmd, float textureAspect)
    {
        // A uv rect of zero size stands for the whole texture.
        var uv = cmd.Uv.Width == 0f && cmd.Uv.Height == 0f ? new Rect(0, 0, 1, 1) : cmd.Uv;
        // The aspect of the part shown: a 200 x 100 texture with uv 0.5 wide and 1 high gives 2 *
        // 0.5 = 1.
        var aspect = textureAspect * (uv.Height > 0 ? uv.Width / uv.Height : 1f);
        var r = Fit(cmd.Rect, aspect, cmd.PreserveAspect);
        // The shadow is a soft box over the fitted rect; the image's own transparency plays no
        // part.
        if (cmd.IsShadow)
        {
            Shape(r, 0f, cmd.Rotation, cmd.Color, cmd.Softness, false, default);
            return;
        }
        if (cmd.Sliced && cmd.Rotation == 0f)
        {
            DrawSliced(tex, r, cmd.SliceBorder, SceneRenderer.ToRaylib(cmd.Color));
            return;
        }
        // Textures are stored bottom row first; a negative source height shows them upright.
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height);
        var centre = new Vector2(r.X + r.Width * 0.5f, pictureHeight - (r.Y + r.Height * 0.5f));
        Raylib.DrawTexturePro(tex, src, new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width, r.Height) * 0.5f, -cmd.Rotation, SceneRenderer.ToRaylib(cmd.Color));
    }

    /// <summary>
    /// Nine-slice: corners keep their size, edges stretch one way, the middle both ways. Borders are texture
    /// pixels (left, bottom, right, top), shrunk together when the rect is smaller than they are.
    /// </summary>
    private void DrawSliced(Texture2D tex, Rect r, Vector4 border, RlColor color)
    {
        float l = border.X, b = border.Y, rt = border.Z, t = border.W;
        // Borders of 20 + 20 in a rect 30 wide give k = 0.75, so those corners are drawn 15 wide.
        // One factor serves both axes and keeps corners in proportion; a zero border sum counts as
        // 1 to avoid a division by zero.
        var k = MathF.Min(1f, MathF.Min(l + rt > 0 ? r.Width / (l + rt) : 1f, b + t > 0 ? r.Height / (b + t) : 1f));
        // Columns and rows: source in texture pixels (rows from the bottom), destination in picture pixels.
        float[] sx = { 0, l, tex.Width - rt, tex.Width };
        float[] sy = { 0, b, tex.Height - t, tex.Height };
        // Only the destination borders are scaled by k; the source keeps the full borders, so
        // corners shrink instead of being cropped.
        float[] dx = { r.X, r.X + l * k, r.XMax - rt * k, r.XMax };
        float[] dy = { r.Y, r.Y + b * k, r.YMax - t * k, r.YMax };
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var w = dx[i + 1] - dx[i];
                var h = dy[j + 1] - dy[j];
                // A zero border, or borders that meet in the middle, leave cells without area,
                // which are skipped.
                if (w <= 0f || h <= 0f || sx[i + 1] <= sx[i] || sy[j + 1] <= sy[j]) continue;
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], -(sy[j + 1] - sy[j]));
                // The cell's upper edge, dy[j + 1], becomes its top once y is flipped.
                var dst = new Rectangle(dx[i], pictureHeight - dy[j + 1], w, h);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
            }
    }

    private void DrawText(in UIDrawCommand cmd)
    {
        var text = cmd.Text!;
        var size = cmd.FontSize;
        if (size <= 0.5f) return;
        var font = fonts.Get(cmd.Bold, size);
        // Spread or tighten the letters slightly so the run fills exactly the width the layout measured.
        var baseSpacing = FontLibrary.Spacing(font, size);
        // Measured with the atlas that will be drawn, whereas FontLibrary.MeasureWidth uses a
        // fixed reference size, so the two widths can differ slightly.
        var natural = FontLibrary.DrawnWidth(font, text, size);
        // At least 1, so a single character does not divide by zero.
        var gaps = Math.Max(1, text.Length - 1);
        // With a rect 103 wide, a natural width of 100, 11 characters and size 20, each gap gets
        // 0.3 more pixels. The limit is 5% of the size, here 1 pixel, so a much wider rect does
        // not pull the letters apart.
        var spacing = baseSpacing + (cmd.Rect.Width > 0f ? Mathx.Clamp((cmd.Rect.Width - natural) / gaps, -size * 0.05f, size * 0.05f) : 0f);
        var top = pictureHeight - cmd.Rect.YMax + FontLibrary.TopPadding(size);
        var pos = new Vector2(cmd.Rect.X, top);
        var origin = Vector2.Zero;
        var rotation = -cmd.Rotation;
        if (cmd.Rotation != 0f)
        {
            // Rotate about the run's centre.
            origin = new Vector2(cmd.Rect.Width * 0.5f, cmd.Rect.Height * 0.5f - FontLibrary.TopPadding(size));
            // raylib places the origin point at pos, so adding it here cancels the shift and
            // leaves just the rotation.
            pos += origin;
        }

        if (cmd.IsShadow && cmd.Softness > 0f)
        {
            // The blur is imitated by eight faint copies. Where all overlap, an opaque colour
            // reaches 1 - 0.65^8, about 97%, and the edge fades as fewer copies cover it.
            var c = cmd.Color with { A = cmd.Color.A * 0.35f };
            var s = cmd.Softness * 0.5f;
            foreach (var o in Ring8)
                Raylib.DrawTextPro(font, text, pos + o * s, origin, rotation, size, spacing, SceneRenderer.ToRaylib(c));
            return;
        }
        if (cmd.OutlineWidth > 0f && cmd.OutlineColor.A > 0f)
        {
            var oc = SceneRenderer.ToRaylib(cmd.OutlineColor);
            var w = cmd.OutlineWidth;
            // Eight copies at 2.5 pixels lie about 1.9 apart; wider outlines take sixteen so that
            // the rim does not show separate copies.
            var ring = w > 2.5f ? Ring16 : Ring8;
            foreach (var o in ring) Raylib.DrawTextPro(font, text, pos + o * w, origin, rotation, size, spacing, oc);
            // A second ring at half the distance fills the space between a wide outer ring and
            // thin strokes.
            if (w > 3f) foreach (var o in Ring8) Raylib.DrawTextPro(font, text, pos + o * (w * 0.5f), origin, rotation, size, spacing, oc);
        }
        Raylib.DrawTextPro(font, text, pos, origin, rotation, size, spacing, SceneRenderer.ToRaylib(cmd.Color));
    }

    private static readonly Vector2[] Ring8 = MakeRing(8);
    private static readonly Vector2[] Ring16 = MakeRing(16);

    private static Vector2[] MakeRing(int n)
    {
        var ring = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // Unit vectors at even angles, scaled by the caller: for n = 8, i = 1 is 45 degrees,
            // about (0.71, 0.71).
            var (s, c) = MathF.SinCos(MathF.Tau * i / n);
            ring[i] = new Vector2(c, s);
        }
        return ring;
    }

    /// <summary>
    /// The shader is loaded here and so released here; fonts, textures and targets come from the
    /// caller and are left alone.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(shape);
}
