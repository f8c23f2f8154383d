namespace Skedra.Desktop;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit shader's two stages. The variants: <paramref name="clipping"/> for renderers cut by a clip plane
    /// (the only one that may discard), <paramref name="textured"/> for surfaces with a texture of their own.
    /// </summary>
    public static (string Vertex, string Fragment) Lit(bool clipping, bool textured)
    {
        var head = "#version 330\n" + (clipping ? "#define CLIPPING\n" : "") + (textured ? "#define TEXTURED\n" : "");
        return (head + LitVertexBody, head + LitFragmentBody);
    }

    // Few varyings on purpose: a software renderer sets up every one of them for every triangle, which costs more
    // than the lighting itself. The world position is recovered from the view vector where it is needed.
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        out vec3 fragView;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        void main()
        {
            fragView = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Key light with a gentle wrap, a soft fill, sky/ground ambient, a light specular and a faint rim.
    // Back faces (seen only where a clip plane cut the mesh open) are shaded flat and darker, so a cut reads solid.
    // Only the clipping variant discards: a shader that may discard loses the early depth test.
    private const string LitFragmentBody = """
        in vec3 fragView;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform float smoothness;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 keyDir;
        uniform vec3 keyColor;
        uniform vec3 fillDir;
        uniform vec3 fillColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 clipPlanePosition;
        uniform vec4 clipPlaneNormal;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowGround;
        uniform float shadowFade;
        uniform vec4 shadowRegion;
        out vec4 finalColor;

        float contactShadow(vec3 p)
        {
            if (shadowStrength <= 0.0) return 0.0;
            float height = p.y - shadowGround;
            if (height > shadowFade) return 0.0;
            vec3 q = p - keyDir * (height / min(keyDir.y, -0.05));
            vec2 uv = (q.xz - shadowRegion.xy) / shadowRegion.zw;
            if (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0) return 0.0;
            float cover = texture(shadowMap, uv).r;
            float fade = 1.0 - smoothstep(0.0, shadowFade, height);
            return cover * fade * shadowStrength;
        }

        void main()
        {
            vec3 p = viewPos - fragView;
        #ifdef CLIPPING
            // The normal points to the side that stays: a leaving block is cut where it passed the gate mouth.
            if (dot(p - clipPlanePosition.xyz, clipPlaneNormal.xyz) < 0.0) discard;
        #endif
            vec4 base = colDiffuse * tint * fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
            if (unlit > 0.5) { finalColor = vec4(base.rgb + emission, base.a); return; }
        #ifdef CLIPPING
            // Engine front faces are clockwise on screen (see GlConventions), which GL calls back-facing.
            if (gl_FrontFacing) { finalColor = vec4(base.rgb * 0.55, base.a); return; }
        #endif

            vec3 n = normalize(fragNormal);
            vec3 v = normalize(fragView);
            vec3 l = -keyDir;
            float key = max((dot(n, l) + 0.25) * 0.8, 0.0); // wrapped by a quarter
            float fill = max(dot(n, -fillDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float shade = 1.0 - contactShadow(p);
            vec3 h = normalize(l + v);
            float specular = pow(max(dot(n, h), 0.0), mix(12.0, 80.0, smoothness)) * (0.08 + 0.32 * smoothness);
            float r = 1.0 - max(dot(n, v), 0.0);
            float rim = r * r * r * 0.12;
            vec3 lit = base.rgb * (ambient * mix(0.75, 1.0, shade) + key * keyColor * shade + fill * fillColor)
                     + specular * keyColor * shade + rim * ambientSky + emission;
            // A soft shoulder instead of clipping: bright surfaces keep their shading.
            vec3 over = max(lit - 0.82, 0.0);
            lit = min(lit, 0.82) + 0.18 * (1.0 - exp(-over / 0.18));
            finalColor = vec4(lit, base.a);
        }
        """;

    // Flattens casters along the key light onto the ground plane, into a coverage texture over the shadow region.
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform vec3 keyDir;
        uniform float shadowGround;
        uniform vec4 shadowRegion;
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 q = p - keyDir * ((p.y - shadowGround) / min(keyDir.y, -0.05));
            vec2 uv = (q.xz - shadowRegion.xy) / shadowRegion.zw;
            gl_Position = vec4(uv * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // A nine by nine Gaussian in one pass: pairs of taps merged into one bilinear fetch between them, five a side,
    // so 25 fetches; "direction" is one tap's spacing along x and y.
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            float o[5] = float[](-3.2307692, -1.3846154, 0.0, 1.3846154, 3.2307692);
            float w[5] = float[](0.0702703, 0.3162162, 0.2270270, 0.3162162, 0.0702703);
            float c = 0.0;
            for (int j = 0; j < 5; j++)
                for (int i = 0; i < 5; i++)
                    c += texture(texture0, fragTexCoord + direction * vec2(o[i], o[j])).r * w[i] * w[j];
            finalColor = vec4(c, c, c, 1.0);
        }
        """;

    /// <summary>
    /// Writes the kept picture's depth into the window's under a quad, colour masked off: the pixel's own texel, read
    /// at its window position less the picture's corner (<c>origin</c>).
    /// </summary>
    public const string DepthRestoreFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform ivec2 origin;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texelFetch(texture0, ivec2(gl_FragCoord.xy) - origin, 0).r;
            finalColor = vec4(0.0);
        }
        """;
}
