/*
 * Holds the fragment shader that InterfaceRenderer.Shape runs for boxes, shadows and icon parts.
 * It turns the texture coordinate into a pixel offset from the quad's centre with y up, takes the
 * distance to the outline (negative inside), and turns that into alpha. The uniforms must be set
 * before the quad is drawn, and pad must equal the margin the quad was enlarged by, or the shape
 * comes out at the wrong scale.
 */
namespace Skedra.Desktop;

/// <summary>
/// With softness 0, alpha is 1 half a pixel inside the outline, 0.5 on it and 0 half a pixel
/// outside. Softness 8 spreads that fade from 8 pixels inside to 8 outside. For a star, radius is
/// subtracted from the distance, which rounds the points and grows the outline.
/// </summary>
internal static class InterfaceShaders
{
    // Signed distance of a rounded box or a five-pointed star, in pixels, over a padded quad: anti-aliased edges
    // without multisampling, a soft edge for drop shadows, and an optional radial fill.
    public const string ShapeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 size;
        uniform float radius;
        uniform float softness;
        uniform float pad;
        uniform float shape;
        uniform vec4 radial;
        out vec4 finalColor;

        float sdRoundBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        float sdStar5(vec2 p, float r, float rf)
        {
            const vec2 k1 = vec2(0.809016994375, -0.587785252292);
            const vec2 k2 = vec2(-k1.x, k1.y);
            p.x = abs(p.x);
            p -= 2.0 * max(dot(k1, p), 0.0) * k1;
            p -= 2.0 * max(dot(k2, p), 0.0) * k2;
            p.x = abs(p.x);
            p.y -= r;
            vec2 ba = rf * vec2(-k1.y, k1.x) - vec2(0, 1);
            float h = clamp(dot(p, ba) / dot(ba, ba), 0.0, r);
            return length(p - ba * h) * sign(p.y * ba.x - p.x * ba.y);
        }

        void main()
        {
            vec2 full = size + 2.0 * pad;
            vec2 p = (fragTexCoord - 0.5) * full;
            p.y = -p.y;
            float d;
            if (shape > 0.5) d = sdStar5(p, min(size.x, size.y) * 0.5, 0.5) - radius;
            else d = sdRoundBox(p, size * 0.5, min(radius, min(size.x, size.y) * 0.5));
            float a = softness > 0.0 ? 1.0 - smoothstep(-softness, softness, d) : clamp(0.5 - d, 0.0, 1.0);
            if (radial.x > 0.5)
            {
                // radial = (on, amount, origin angle in radians, direction +1 counter-clockwise / -1 clockwise)
                float ang = atan(p.y, p.x) - radial.z;
                ang = radial.w > 0.0 ? ang : -ang;
                ang = mod(ang, 6.28318530718);
                if (ang > radial.y * 6.28318530718) a = 0.0;
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;
}
