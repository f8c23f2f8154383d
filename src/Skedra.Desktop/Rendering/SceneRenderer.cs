using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Skedra.Engine;
using EngineColor = Skedra.Engine.Color;
using EngineMaterial = Skedra.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Skedra.Desktop;

/// <summary>
/// Draws the engine's mesh renderers through a camera with the lit shader: opaque first, then transparent ones
/// back to front. A soft contact shadow is made by flattening the casters that stand still along the key light
/// into a small coverage texture, blurring it and darkening what lies near the ground under it; it is kept while
/// they stay put. A moving caster (see <see cref="Motion"/>) gets a cheap blended shadow of its own instead, so
/// the shadow passes are not redrawn while a block is dragged; it rejoins the coverage texture when it settles.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSize = 256;
    private const float ShadowBlurWorld = 0.22f;
    /// <summary>How high above the ground the contact shadow reaches (it fades out up to here).</summary>
    private const float ShadowFade = 0.32f;

    private readonly GpuMeshCache meshes;
    private readonly TextureCache textures;
    // Indexed by Variant(clipping, textured).
    private readonly LitProgram[] lit = new LitProgram[4];
    private Shader shadowShader;
    private Shader blurShader;
    private RlMaterial litMaterial;
    private RlMaterial shadowMaterial;
    private RenderTexture2D shadowA, shadowB;
    private readonly List<(MeshRenderer R, float Depth)> opaque = new();
    private readonly List<(MeshRenderer R, float Depth)> transparent = new();
    private readonly List<MeshRenderer> casters = new();
    private readonly List<MeshRenderer> movingCasters = new();
    private readonly List<MeshRenderer> batchable = new();
    private readonly List<MeshRenderer> singles = new();
    private readonly StaticBatcher batcher = new();
    private int shadowSignature;
    private Camera? frameCamera;
    private SceneLights frameLights;
    private (float Strength, float Ground, Vector4 Region) frameShadow;
    private (float Strength, float Ground, Vector4 Region) lastShadow;

    private readonly int sLocKeyDir, sLocGround, sLocRegion, bLocDirection;
    private readonly Raylib_cs.Texture2D blob;

    /// <summary>Which part of the world a draw covers: all of it, what stands still, or what moves.</summary>
    public enum Part { Whole, Still, Moving }

    /// <summary>Tells moving renderers from still ones; without it everything stands still.</summary>
    public MotionTracker? Motion { get; set; }

    public SceneRenderer(GpuMeshCache meshes, TextureCache textures)
    {
        this.meshes = meshes;
        this.textures = textures;
        for (var i = 0; i < lit.Length; i++) lit[i] = new LitProgram(clipping: (i & 1) != 0, textured: (i & 2) != 0);
        shadowShader = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        blurShader = Raylib.LoadShaderFromMemory(null, Shaders.BlurFragment);
        sLocKeyDir = Raylib.GetShaderLocation(shadowShader, "keyDir");
        sLocGround = Raylib.GetShaderLocation(shadowShader, "shadowGround");
        sLocRegion = Raylib.GetShaderLocation(shadowShader, "shadowRegion");
        bLocDirection = Raylib.GetShaderLocation(blurShader, "direction");

        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit[0].Shader;
        shadowMaterial = Raylib.LoadMaterialDefault();
        shadowMaterial.Shader = shadowShader;
        shadowA = Raylib.LoadRenderTexture(ShadowSize, ShadowSize);
        shadowB = Raylib.LoadRenderTexture(ShadowSize, ShadowSize);
        Raylib.SetTextureFilter(shadowA.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(shadowB.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(shadowA.Texture, TextureWrap.Clamp);
        Raylib.SetTextureWrap(shadowB.Texture, TextureWrap.Clamp);
        blob = BlobTexture();
    }

    /// <summary>A soft rounded square, dark in the middle and fading to nothing at its rim: a moving caster's shadow.</summary>
    private static Raylib_cs.Texture2D BlobTexture()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, new RlColor(0, 0, 0, 0));
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance inside a rounded square, 0 at the rim, 1 well inside.
                var u = MathF.Abs((x + 0.5f) / size * 2f - 1f);
                var v = MathF.Abs((y + 0.5f) / size * 2f - 1f);
                var d = MathF.Sqrt(MathF.Pow(MathF.Max(u - 0.5f, 0f), 2f) + MathF.Pow(MathF.Max(v - 0.5f, 0f), 2f)) / 0.5f;
                var a = 1f - Mathx.Clamp01(d);
                a = a * a * (3f - 2f * a);
                Raylib.ImageDrawPixel(ref image, x, y, new RlColor(0, 0, 0, (int)(a * 255f)));
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>How many renderers the last <see cref="Draw"/> drew, and in how many draw calls.</summary>
    public int LastDrawCount { get; private set; }
    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }
    /// <summary>How often the contact shadow was drawn afresh (it is kept while its casters stand still).</summary>
    public int ShadowPasses { get; private set; }

    /// <summary>
    /// Draws a part of the scene through <paramref name="camera"/> into the viewport (x, bottom y, width, height)
    /// of a framebuffer (0: the window's), only inside <paramref name="scissor"/> when one is given (the shadow
    /// pass is not limited by it).
    /// </summary>
    public void Draw(Camera camera, (int X, int Y, int Width, int Height) viewport, Part part = Part.Whole, uint framebuffer = 0,
        WorldLayers.RectInt? scissor = null)
    {
        var view = GlConventions.View(camera);
        var lights = SceneLights.Gather();
        Collect(camera, view, part);

        // The moving part is drawn over a still part drawn with this shadow, and its objects receive it too.
        var shadow = part == Part.Moving ? lastShadow : PrepareShadow(lights);
        if (scissor is { } s)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(s.X0, s.Y0, s.X1 - s.X0, s.Y1 - s.Y0);
        }
        Submit(camera, view, lights, shadow, viewport, part, framebuffer, scissor);
        if (scissor != null) Rlgl.DisableScissorTest();
    }

    /// <summary>The contact shadow the last still or whole draw used; a change of it changes every shadowed pixel.</summary>
    public (float Strength, float Ground, Vector4 Region) Shadow => lastShadow;

    /// <summary>
    /// Sends the last whole draw's stream again (the same meshes, shaders, uniforms and shadow) without looking at
    /// the scene: what a bare loop of draw calls costs, for the bench to compare the renderer with.
    /// </summary>
    public void Replay(Camera camera, (int X, int Y, int Width, int Height) viewport) =>
        Submit(camera, GlConventions.View(camera), SceneLights.Gather(), lastShadow, viewport, Part.Whole, 0);

    /// <summary>
    /// Sends the collected renderers. With a scissor only those whose picture rectangle meets it are sent, batch
    /// members one by one (a batch spans the board): drawing a small part of the kept picture afresh then costs
    /// little more than what lies there.
    /// </summary>
    private void Submit(Camera camera, Matrix4x4 view, SceneLights lights, (float Strength, float Ground, Vector4 Region) shadow,
        (int X, int Y, int Width, int Height) viewport, Part part, uint framebuffer, WorldLayers.RectInt? scissor = null)
    {
        // The shadow pass draws into targets of its own and leaves the window's bound.
        Rlgl.DrawRenderBatchActive();
        if (framebuffer != 0) Rlgl.EnableFramebuffer(framebuffer);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(GlConventions.ToRaylib(GlConventions.Projection(camera)));
        Rlgl.SetMatrixModelView(GlConventions.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlConventions.CullCounterClockwise);

        // Each variant takes this draw's camera, lights and shadow when it is first used (the moving part mostly uses one).
        frameCamera = camera;
        frameLights = lights;
        frameShadow = shadow;
        foreach (var program in lit) program.FrameSet = false;
        litMaterial.Maps[1].Texture = shadow.Strength > 0f ? shadowB.Texture : DefaultTexture;

        var culled = scissor is { } cut ? (Cut: cut, camera, viewport.Width, viewport.Height) : default;
        bool Shows(MeshRenderer r) => scissor == null || StillBounds(culled.camera, r, culled.Width, culled.Height) is { } b && b.Overlaps(culled.Cut);
        if (part != Part.Moving)
            foreach (var b in batcher.Active)
            {
                if (scissor == null) { DrawBatch(b); continue; }
                foreach (var r in b.Members) if (Shows(r)) DrawOne(r);
            }
        foreach (var (r, _) in opaque) if (Shows(r)) DrawOne(r);
        if (part != Part.Still) DrawMovingShadows(lights, shadow.Strength);
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in transparent)
            {
                if (!Shows(r)) continue;
                Raylib.BeginBlendMode(r.Material!.Blend == Engine.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                DrawOne(r);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }
        LastDrawCount = opaque.Count + transparent.Count;
        LastDrawCalls = opaque.Count + transparent.Count;
        LastTriangles = 0;
        if (part != Part.Moving)
        {
            foreach (var b in batcher.Active) LastDrawCount += b.Members.Count;
            foreach (var b in batcher.Active) LastDrawCalls += b.Chunks.Count;
            foreach (var b in batcher.Active) foreach (var c in b.Chunks) LastTriangles += c.Indices.Length / 3;
        }
        foreach (var (r, _) in opaque) LastTriangles += r.Mesh!.Indices.Length / 3;
        foreach (var (r, _) in transparent) LastTriangles += r.Mesh!.Indices.Length / 3;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(GlConventions.CullDefault);
        Rlgl.DisableDepthTest();
    }

    private void Collect(Camera camera, Matrix4x4 view, Part part)
    {
        opaque.Clear();
        transparent.Clear();
        casters.Clear();
        movingCasters.Clear();
        batchable.Clear();
        singles.Clear();
        foreach (var r in new Each<MeshRenderer>(part == Part.Moving && Motion != null ? Motion.Moving : MeshRenderer.All))
        {
            if (!Drawn(camera, r)) continue;
            var moving = Motion?.IsMoving(r) ?? false;
            if ((part == Part.Still && moving) || (part == Part.Moving && !moving)) continue;
            var m = r.Material;
            if (m != null && m.Blend != Engine.BlendMode.Opaque) transparent.Add((r, Depth(r, view)));
            else if (!moving && StaticBatcher.Eligible(r)) batchable.Add(r);
            else singles.Add(r);
            if (moving && r.CastShadows) movingCasters.Add(r);
        }
        if (part != Part.Moving) batcher.Update(batchable, singles);
        foreach (var r in singles)
        {
            opaque.Add((r, Depth(r, view)));
            if (r.CastShadows && !(Motion?.IsMoving(r) ?? false)) casters.Add(r);
        }
        // Front to back for opaque (less overdraw); back to front, after sorting order, for transparent.
        opaque.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        transparent.Sort(static (a, b) =>
        {
            var o = a.R.SortingOrder.CompareTo(b.R.SortingOrder);
            return o != 0 ? o : b.Depth.CompareTo(a.Depth);
        });
    }

    private static float Depth(MeshRenderer r, Matrix4x4 view)
    {
        var (min, max) = r.Mesh!.Bounds;
        var centre = Vector3.Transform((min + max) * 0.5f, r.Transform.LocalToWorld);
        return Vector3.Transform(centre, view).Z;
    }

    private LitProgram Use(LitProgram program)
    {
        if (!program.FrameSet) program.SetFrame(frameCamera!, frameLights, frameShadow);
        litMaterial.Shader = program.Shader;
        return program;
    }

    private void DrawBatch(StaticBatcher.Batch b)
    {
        var k = b.Key;
        var program = Use(lit[Variant(false, k.Texture != null)]);
        program.SetSurface(Vector4.One, k.Emission, k.Smoothness, k.Unlit);
        litMaterial.Maps[0].Color = RlColor.White;
        litMaterial.Maps[0].Texture = k.Texture != null ? textures.Get(k.Texture) : DefaultTexture;
        foreach (var chunk in b.Chunks)
            foreach (var part in meshes.Get(chunk).Parts) Raylib.DrawMesh(part, litMaterial, Matrix4x4.Identity);
    }

    private void DrawOne(MeshRenderer r)
    {
        var m = r.Material;
        var props = r.Properties;
        var clip = props.GetFloat("_ClippingEnabled") > 0.5f;
        var program = Use(lit[Variant(clip, m?.Texture != null)]);
        if (clip)
        {
            program.SetClipPlane(props.GetVector("_ClipPlanePosition"), props.GetVector("_ClipPlaneNormal"));
            Rlgl.DisableBackfaceCulling(); // the inside of the cut shows as solid
        }
        program.SetSurface(r.Tint.ToVector4(), m?.Emission ?? EngineColor.Black, m?.Smoothness ?? 0.5f, m?.Shader == "Unlit");
        litMaterial.Maps[0].Color = ToRaylib(m?.Color ?? EngineColor.White);
        litMaterial.Maps[0].Texture = m?.Texture != null ? textures.Get(m.Texture) : DefaultTexture;

        var model = GlConventions.ToRaylib(r.Transform.LocalToWorld);
        foreach (var part in meshes.Get(r.Mesh!).Parts) Raylib.DrawMesh(part, litMaterial, model);
        if (clip) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Each moving caster's shadow (see <see cref="MovingShadow"/>), blended over what is below it (depth tested,
    /// not written, so the caster itself covers its middle).
    /// </summary>
    private void DrawMovingShadows(SceneLights lights, float strength)
    {
        if (movingCasters.Count == 0 || lights.KeyDirection.Y > -0.05f) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.SetTexture(blob.Id);
        // Quads keep the texture set above (a change of primitive would reset it); a cut quad's five corners go
        // as a fan of triangles, each a quad with its last corner repeated.
        Rlgl.Begin(0x0007);
        var alpha = 255f * Mathx.Clamp01(MathF.Max(strength, 0.3f) * 0.9f);
        Span<Vector4> corners = stackalloc Vector4[8];
        foreach (var r in movingCasters)
        {
            var f = ShadowFootprint(r, lights.KeyDirection);
            if (f.Strength <= 0f) continue;
            var props = r.Properties;
            var clipped = props.GetFloat("_ClippingEnabled") > 0.5f;
            var n = MovingShadow.Polygon(f, clipped ? Xyz(props.GetVector("_ClipPlanePosition")) : null, Xyz(props.GetVector("_ClipPlaneNormal")), corners);
            var a = (byte)(alpha * f.Strength);
            for (var i = 1; i + 1 < n; i++)
            {
                Corner(corners[0], f.Height, a);
                Corner(corners[i], f.Height, a);
                Corner(corners[i + 1], f.Height, a);
                Corner(corners[i + 1], f.Height, a);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector4 c, float height, byte alpha)
    {
        Rlgl.Color4ub(255, 255, 255, alpha);
        Rlgl.TexCoord2f(c.Z, c.W);
        Rlgl.Vertex3f(c.X, height, c.Y);
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>Where a moving caster's shadow lies: on the still shadow's ground, fading as the caster rises above it.</summary>
    private MovingShadow.Footprint ShadowFootprint(MeshRenderer r, Vector3 key)
    {
        var (min, max) = WorldBounds(r);
        return MovingShadow.Of(min, max, key, lastShadow.Strength > 0f ? lastShadow.Ground : null, ShadowFade, ShadowBlurWorld * 1.5f);
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(MeshRenderer r)
    {
        var (bmin, bmax) = r.Mesh!.Bounds;
        var w = r.Transform.LocalToWorld;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? bmin.X : bmax.X, (i & 2) == 0 ? bmin.Y : bmax.Y, (i & 4) == 0 ? bmin.Z : bmax.Z), w);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// The picture rectangles (pixels, origin bottom-left) of every moving renderer with its shadow, for the
    /// still picture to be restored under them.
    /// </summary>
    public void MovingBounds(Camera camera, int width, int height, List<WorldLayers.RectInt> into)
    {
        if (Motion == null) return;
        var key = SceneLights.Gather().KeyDirection;
        foreach (var r in new Each<MeshRenderer>(Motion.Moving))
        {
            if (!Drawn(camera, r)) continue;
            var (min, max) = WorldBounds(r);
            var box = ScreenBox.Empty;
            AddBox(ref box, camera, min, max);
            if (r.CastShadows && ShadowFootprint(r, key) is { Strength: > 0f } f)
            {
                AddBox(ref box, camera, new Vector3(f.Lo.X, f.Height, f.Lo.Y), new Vector3(f.Hi.X, f.Height, f.Hi.Y));
            }
            if (box.ToRect(width, height) is { } rect) into.Add(rect);
        }
    }

    /// <summary>Whether a draw of the scene through <paramref name="camera"/> draws <paramref name="r"/> at all.</summary>
    public static bool Drawn(Camera camera, MeshRenderer r) =>
        r.Mesh != null && r.Mesh.Indices.Length != 0 && r.IsActiveAndEnabled && (camera.CullingMask & (1 << r.SceneObject.Layer)) != 0;

    /// <summary>
    /// The picture rectangle a renderer standing still covers: itself and, when it casts, every pixel its part of
    /// the contact shadow can darken (its outline flattened along the key light onto the ground, widened by the
    /// blur, up to the height the shadow fades out at). Null when it is not drawn or off the picture.
    /// </summary>
    public WorldLayers.RectInt? StillBounds(Camera camera, MeshRenderer r, int width, int height)
    {
        if (!Drawn(camera, r)) return null;
        var (min, max) = WorldBounds(r);
        var box = ScreenBox.Empty;
        AddBox(ref box, camera, min, max);
        if (r.CastShadows && lastShadow.Strength > 0f)
        {
            var key = SceneLights.Gather().KeyDirection;
            var ground = lastShadow.Ground;
            var drop = MathF.Min(key.Y, -0.05f);
            var lo = new Vector2(float.PositiveInfinity);
            var hi = new Vector2(float.NegativeInfinity);
            for (var i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var q = p - key * ((p.Y - ground) / drop);
                lo = Vector2.Min(lo, new Vector2(q.X, q.Z));
                hi = Vector2.Max(hi, new Vector2(q.X, q.Z));
            }
            var texel = MathF.Max(lastShadow.Region.Z, lastShadow.Region.W) / ShadowSize;
            var margin = new Vector2(ShadowBlurWorld * 2f + texel * 2f);
            lo -= margin;
            hi += margin;
            AddBox(ref box, camera, new Vector3(lo.X, ground, lo.Y), new Vector3(hi.X, ground + ShadowFade, hi.Y));
        }
        return box.ToRect(width, height);
    }

    private static void AddBox(ref ScreenBox box, Camera camera, Vector3 min, Vector3 max)
    {
        for (var i = 0; i < 8; i++)
            box.Add(camera.WorldToScreenPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z)));
    }

    private static Raylib_cs.Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private (float Strength, float Ground, Vector4 Region) PrepareShadow(SceneLights lights)
    {
        var anyBatch = false;
        foreach (var b in batcher.Active) anyBatch |= b.Key.CastShadows;
        if ((casters.Count == 0 && !anyBatch) || lights.KeyDirection.Y > -0.05f) return (0f, 0f, new Vector4(0, 0, 1, 1));

        // Nothing that casts moved: last frame's shadow still holds.
        var h = new HashCode();
        h.Add(lights.KeyDirection);
        foreach (var b in batcher.Active) if (b.Key.CastShadows) h.Add(b.Signature);
        foreach (var r in casters) { h.Add(RuntimeHelpers.GetHashCode(r)); h.Add(r.Transform.Version); h.Add(r.Mesh!.Version); }
        var signature = h.ToHashCode();
        if (signature == shadowSignature && lastShadow.Strength > 0f) return lastShadow;

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        void Include(Engine.Mesh mesh, Matrix4x4 w)
        {
            var (bmin, bmax) = mesh.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) == 0 ? bmin.X : bmax.X, (i & 2) == 0 ? bmin.Y : bmax.Y, (i & 4) == 0 ? bmin.Z : bmax.Z), w);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        foreach (var b in batcher.Active)
            if (b.Key.CastShadows) foreach (var c in b.Chunks) Include(c, Matrix4x4.Identity);
        foreach (var r in casters) Include(r.Mesh!, r.Transform.LocalToWorld);

        var ground = min.Y;
        var key = lights.KeyDirection;
        var reach = (max.Y - ground) / -key.Y;
        var shift = new Vector2(key.X, key.Z) * reach;
        var lo = new Vector2(MathF.Min(min.X, min.X + shift.X), MathF.Min(min.Z, min.Z + shift.Y)) - new Vector2(ShadowBlurWorld * 2);
        var hi = new Vector2(MathF.Max(max.X, max.X + shift.X), MathF.Max(max.Z, max.Z + shift.Y)) + new Vector2(ShadowBlurWorld * 2);
        var region = StableRegion(lastShadow, ground, new Vector4(lo.X, lo.Y, MathF.Max(hi.X - lo.X, 0.01f), MathF.Max(hi.Y - lo.Y, 0.01f)));

        Raylib.BeginTextureMode(shadowA);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        SetVec3(shadowShader, sLocKeyDir, key);
        Raylib.SetShaderValue(shadowShader, sLocGround, ground, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shadowShader, sLocRegion, region, ShaderUniformDataType.Vec4);
        foreach (var b in batcher.Active)
            if (b.Key.CastShadows)
                foreach (var c in b.Chunks)
                    foreach (var part in meshes.Get(c).Parts) Raylib.DrawMesh(part, shadowMaterial, Matrix4x4.Identity);
        foreach (var r in casters)
        {
            var model = GlConventions.ToRaylib(r.Transform.LocalToWorld);
            foreach (var part in meshes.Get(r.Mesh!).Parts) Raylib.DrawMesh(part, shadowMaterial, model);
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();

        // One pass for both directions: each pass into a texture costs a software renderer a round of all its threads.
        Blur(shadowA, shadowB, new Vector2(ShadowBlurWorld / 4f / region.Z, ShadowBlurWorld / 4f / region.W));
        shadowSignature = signature;
        ShadowPasses++;
        lastShadow = (0.6f * lights.KeyShadowStrength, ground, region);
        return lastShadow;
    }

    /// <summary>
    /// The shadow's region on the ground: the last one while the casters still fit in it and fill at least half of
    /// it, else the one fitted to them. A block leaving the board then changes the shadow only around itself, and the
    /// kept picture is drawn afresh only there; a region fitted anew moves every shadow texel.
    /// </summary>
    internal static Vector4 StableRegion((float Strength, float Ground, Vector4 Region) last, float ground, Vector4 fitted)
    {
        var old = last.Region;
        var inside = fitted.X >= old.X && fitted.Y >= old.Y && fitted.X + fitted.Z <= old.X + old.Z && fitted.Y + fitted.W <= old.Y + old.W;
        return last.Strength > 0f && last.Ground == ground && inside && fitted.Z * fitted.W >= 0.5f * old.Z * old.W ? old : fitted;
    }

    private void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Raylib.BeginShaderMode(blurShader);
        Raylib.SetShaderValue(blurShader, bLocDirection, step, ShaderUniformDataType.Vec2);
        // A negative source height keeps the rows in place (2D drawing would flip them otherwise).
        Raylib.DrawTextureRec(from.Texture, new Rectangle(0, 0, ShadowSize, -ShadowSize), Vector2.Zero, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    private static int Variant(bool clipping, bool textured) => (clipping ? 1 : 0) | (textured ? 2 : 0);

    /// <summary>One variant of the lit shader with its uniform locations.</summary>
    private sealed class LitProgram : IDisposable
    {
        public readonly Shader Shader;
        /// <summary>Whether this draw's camera, lights and shadow are set on it.</summary>
        public bool FrameSet;
        private readonly int tint, emission, smoothness, unlit, viewPos, keyDir, keyColor, fillDir, fillColor,
            ambientSky, ambientGround, clipPos, clipNormal, shadowStrength, shadowGround, shadowFade, shadowRegion;

        public LitProgram(bool clipping, bool textured)
        {
            var (vertex, fragment) = Shaders.Lit(clipping, textured);
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) Log.Error("RaylibBackend: the lit shader did not compile; meshes are drawn with raylib's default shader.");
            var s = Shader;
            int L(string name) => Raylib.GetShaderLocation(s, name);
            tint = L("tint"); emission = L("emission"); smoothness = L("smoothness"); unlit = L("unlit"); viewPos = L("viewPos");
            keyDir = L("keyDir"); keyColor = L("keyColor"); fillDir = L("fillDir"); fillColor = L("fillColor");
            ambientSky = L("ambientSky"); ambientGround = L("ambientGround");
            clipPos = L("clipPlanePosition"); clipNormal = L("clipPlaneNormal");
            shadowStrength = L("shadowStrength"); shadowGround = L("shadowGround"); shadowFade = L("shadowFade"); shadowRegion = L("shadowRegion");
            // The shadow texture rides in material map 1, which DrawMesh binds to its own texture unit.
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = L("shadowMap");
        }

        public void SetFrame(Camera camera, SceneLights lights, (float Strength, float Ground, Vector4 Region) shadow)
        {
            FrameSet = true;
            SetVec3(Shader, viewPos, camera.Transform.Position);
            SetVec3(Shader, keyDir, lights.KeyDirection);
            SetVec3(Shader, keyColor, lights.KeyColor);
            SetVec3(Shader, fillDir, lights.FillDirection);
            SetVec3(Shader, fillColor, lights.FillColor);
            SetVec3(Shader, ambientSky, lights.AmbientSky);
            SetVec3(Shader, ambientGround, lights.AmbientGround);
            Raylib.SetShaderValue(Shader, shadowStrength, shadow.Strength, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, shadowGround, shadow.Ground, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, shadowFade, ShadowFade, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, shadowRegion, shadow.Region, ShaderUniformDataType.Vec4);
        }

        public void SetSurface(Vector4 tintValue, EngineColor emissionValue, float smoothnessValue, bool unlitValue)
        {
            Raylib.SetShaderValue(Shader, tint, tintValue, ShaderUniformDataType.Vec4);
            SetVec3(Shader, emission, new Vector3(emissionValue.R, emissionValue.G, emissionValue.B));
            Raylib.SetShaderValue(Shader, smoothness, smoothnessValue, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, unlit, unlitValue ? 1f : 0f, ShaderUniformDataType.Float);
        }

        public void SetClipPlane(Vector4 position, Vector4 normal)
        {
            Raylib.SetShaderValue(Shader, clipPos, position, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, clipNormal, normal, ShaderUniformDataType.Vec4);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }

    public static RlColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(blob);
        Raylib.UnloadRenderTexture(shadowA);
        Raylib.UnloadRenderTexture(shadowB);
        foreach (var program in lit) program.Dispose();
        Raylib.UnloadShader(shadowShader);
        Raylib.UnloadShader(blurShader);
        Raylib.MemFree(litMaterial.Maps);
        Raylib.MemFree(shadowMaterial.Maps);
    }
}
