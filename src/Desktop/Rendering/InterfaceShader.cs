/*
 * Holds the fragment shader InterfaceRenderer compiles once and drives with new uniforms for each
 * image or shadow quad.
 */
namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// GLSL of interface rectangles: a rounded-rectangle distance field gives smooth corners, borders
/// and soft shadows at any size, rotation or mirroring, with or without a sprite.
/// </summary>
internal static class InterfaceShader
{
    /// <summary>
    /// The distance d is negative inside the shape and 0 on its edge. At the centre of a 100 by 40
    /// body with radius 10, q is (-40, -10) and d is -10 - 10 = -20. Coverage is one half at the
    /// edge, and a softness of 0 still blends over 0.75 pixels each way. A border of 2 fades in
    /// between d = -2.75 and -1.25, so it lies inside the body.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        // the sprite's rectangle in texture coordinates (x, y, width, height)
        uniform vec4 uvRect;
        // the body's size in pixels, its corner radius, border width and edge softness in pixels
        uniform vec2 rectSize;
        uniform float radius;
        uniform float border;
        uniform float softness;
        uniform vec4 borderColor;
        out vec4 finalColor;
        void main()
        {
            vec2 local = (fragTexCoord - uvRect.xy) / uvRect.zw * rectSize;
            vec2 p = local - rectSize * 0.5;
            vec2 q = abs(p) - (rectSize * 0.5 - vec2(radius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float edge = max(softness, 0.75);
            float cover = 1.0 - smoothstep(-edge, edge, d);
            vec4 body = texture(texture0, clamp(fragTexCoord, uvRect.xy, uvRect.xy + uvRect.zw)) * fragColor * colDiffuse;
            if (border > 0.0)
            {
                float inner = smoothstep(-border - 0.75, -border + 0.75, d);
                body = mix(body, borderColor, inner * borderColor.a / max(borderColor.a, 0.0001));
                body.a = mix(body.a, borderColor.a, inner);
            }
            finalColor = vec4(body.rgb, body.a * cover);
        }
        """;
}
