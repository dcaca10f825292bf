namespace Undertow.Desktop.Rendering;

/// <summary>
/// The GLSL of the board's programs: ramp lighting for solid things (worked out per pixel, or per
/// vertex on flat faces, where it comes out the same), and the water. The fill is what a frame costs
/// where the graphics are drawn in software, so the shaders skip what cannot show: shadows far from
/// any doll, ripples past where they fade out, foam away from the board's edge.
/// </summary>
internal static class ShaderSources
{
    /// <summary>Passes the world position and normal on; the library feeds mvp, matModel and matNormal.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A doll's vertices, drawn as one instance of many: the instance's row of the dolls' texture
    /// (texture1, see DollInstances) holds the matrix and normal matrix of each part (the part's
    /// number is in the second texture coordinate, whether it takes the doll's tint in the other) and
    /// the tint; then as <see cref="Vertex"/>. The library's mvp holds only the view and projection.
    /// </summary>
    public const string DollVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform sampler2D texture1;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            int row = int(instanceTransform[0][0] + 0.5);
            int at = int(vertexTexCoord2.x + 0.5) * 6;
            mat4 part = transpose(mat4(
                texelFetch(texture1, ivec2(at, row), 0),
                texelFetch(texture1, ivec2(at + 1, row), 0),
                texelFetch(texture1, ivec2(at + 2, row), 0),
                vec4(0.0, 0.0, 0.0, 1.0)));
            mat3 normal = transpose(mat3(
                texelFetch(texture1, ivec2(at + 3, row), 0).xyz,
                texelFetch(texture1, ivec2(at + 4, row), 0).xyz,
                texelFetch(texture1, ivec2(at + 5, row), 0).xyz));
            // The row's last texel (DollInstances.RowTexels - 1).
            vec4 tint = texelFetch(texture1, ivec2(96, row), 0);
            vec4 world = part * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(normal * vertexNormal);
            fragColor = mix(vertexColor, tint, vertexTexCoord2.y);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// A vertex of a flat face (a tile, a plank, a rope): the ramp's light is the same all over such a
    /// face, so it is worked out here once (see <see cref="RampFragment"/> for the terms), leaving the
    /// pixel only the dolls' shadows. The rim is taken at the corners: across a face seen from the
    /// board's distance it hardly changes.
    /// </summary>
    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        """ + RampTerms + """
        uniform vec3 viewPos;
        out vec3 fragPosition;
        out vec3 shadeBase;
        out vec3 shadeSpan;
        out float shadeLit;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 albedo = vertexColor.rgb * colDiffuse.rgb;
            vec3 bright;
            vec3 shadow;
            vec3 extra;
            ramp(n, albedo, normalize(viewPos - fragPosition), shadeLit, bright, shadow, extra);
            shadeBase = shadow + extra;
            shadeSpan = bright - shadow;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The pixel of a flat face: its corners' light, darkened where a doll's shadow falls.</summary>
    public const string FlatRampFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 shadeBase;
        in vec3 shadeSpan;
        in float shadeLit;
        uniform vec3 lightDir;
        """ + Shadows + """
        out vec4 finalColor;
        void main()
        {
            float lit = min(shadeLit, 1.0 - 0.6 * castShadow(fragPosition));
            finalColor = vec4(shadeBase + shadeSpan * lit, 1.0);
        }
        """;

    /// <summary>
    /// Ramp lighting: a half-Lambert term raised to the attenuation power, cut into light and shadow
    /// at the shadow-map clip, lit between the light minimum and maximum; shadow takes the self-shadow
    /// colour by the shadow intensity. The dolls cast soft shadows on what lies below them, trimmed by
    /// the real-time shadow clip.
    /// </summary>
    public const string RampFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        """ + RampTerms + Shadows + """
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lit;
            vec3 bright;
            vec3 shadow;
            vec3 extra;
            ramp(n, fragColor.rgb * colDiffuse.rgb, normalize(viewPos - fragPosition), lit, bright, shadow, extra);
            lit = min(lit, 1.0 - 0.6 * castShadow(fragPosition));
            finalColor = vec4(mix(shadow, bright, lit) + extra, fragColor.a * colDiffuse.a);
        }
        """;

    /// <summary>
    /// The ramp's light at a point of normal <c>n</c> seen along <c>v</c>: how lit it is (0 to 1),
    /// its colours fully lit and in shadow, and the sky and rim added over either.
    /// </summary>
    private const string RampTerms = """
        uniform int _RampAttenPow;
        uniform vec4 _RampSelfShadowColor;
        uniform float _RampLightMin;
        uniform float _RampLightMax;
        uniform float _RampShadowIntencity;
        uniform float _RampShadowMapClip;
        uniform vec3 lightDir;
        void ramp(vec3 n, vec3 albedo, vec3 v, out float lit, out vec3 bright, out vec3 shadow, out vec3 extra)
        {
            float halfLambert = clamp(dot(n, lightDir) * 0.5 + 0.5, 0.0, 1.0);
            float atten = halfLambert;
            if (_RampAttenPow > 1) atten *= halfLambert;
            if (_RampAttenPow > 2) atten *= halfLambert;
            lit = smoothstep(_RampShadowMapClip - 0.06, _RampShadowMapClip + 0.06, atten);
            bright = albedo * _RampLightMax;
            vec3 dark = albedo * _RampLightMin + _RampSelfShadowColor.rgb * _RampSelfShadowColor.a;
            shadow = mix(bright, dark, _RampShadowIntencity);
            // A little sky from above and a cool rim keep the shadow side readable against the water.
            float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            extra = albedo * 0.10 * (n.y * 0.5 + 0.5) + vec3(0.55, 0.8, 0.9) * (edge * edge * edge) * 0.22;
        }

        """;

    /// <summary>
    /// The dolls' soft shadows, falling along the light on what lies below them: how much of the
    /// shadow reaches a point (0 to 1). Slid along the light to the ground, the point finds its patch of
    /// the shadow grid (texture0, see ShadowGrid), which names the few dolls that can reach it, most
    /// often none; only those are worked out.
    /// </summary>
    private const string Shadows = """
        uniform sampler2D texture0;
        uniform vec4 shadowGrid;
        uniform ivec2 shadowGridSize;
        uniform float _RampRealtimeShadowClip;
        uniform vec4 casters[16];
        float castShadow(vec3 p)
        {
            float slide = 1.0 / max(lightDir.y, 0.2);
            vec2 texel = (p.xz - lightDir.xz * (p.y * slide) - shadowGrid.xy) * shadowGrid.z;
            ivec2 patch = clamp(ivec2(floor(texel)), ivec2(0), shadowGridSize - 1);
            ivec4 slots = ivec4(texelFetch(texture0, patch, 0) * 255.0 + 0.5);
            // A loop of as many turns as the patch names dolls, rather than four ifs: a turn that no
            // pixel of a block takes costs the block nothing.
            int count = slots.x > 0 ? (slots.y > 0 ? (slots.z > 0 ? (slots.w > 0 ? 4 : 3) : 2) : 1) : 0;
            float cover = 0.0;
            for (int k = 0; k < count; k++)
            {
                vec4 c = casters[slots[k] - 1];
                float h = c.y - p.y;
                if (h > 0.03)
                {
                    vec2 at = p.xz + lightDir.xz * (h * slide);
                    float d = length(at - c.xz) / c.w;
                    cover = max(cover, 1.0 - smoothstep(0.15, 1.0, d));
                }
            }

            return smoothstep(_RampRealtimeShadowClip, _RampRealtimeShadowClip + 0.35, cover);
        }

        """;

    /// <summary>
    /// Calm water: shallow and light around the board, deepening away from it, with slow swell,
    /// glints of the light, a thin foam line at the board's edge and a fade into the backdrop. The
    /// ripples take a sine good to a thousandth (no one can tell), the powers are multiplied out.
    /// </summary>
    public const string WaterFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform float time;
        uniform vec4 boardRect;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec3 backdrop;
        out vec4 finalColor;
        float wave(float x)
        {
            // A parabola through a half period, refined: sin(x) to within 0.001.
            x = x * 0.15915494 - floor(x * 0.15915494 + 0.5);
            float y = 8.0 * x - 16.0 * x * abs(x);
            return 0.225 * (y * abs(y) - y) + y;
        }
        float pow14(float x)
        {
            float x2 = x * x;
            float x4 = x2 * x2;
            return x4 * x4 * x4 * x2;
        }
        float pow140(float x)
        {
            float x4 = x * x * x * x;
            float x8 = x4 * x4;
            float x32 = x8 * x8 * x8 * x8;
            float x128 = x32 * x32 * x32 * x32;
            return x128 * x8 * x4;
        }
        void main()
        {
            vec2 p = fragPosition.xz;
            vec2 outside = max(vec2(0.0), max(boardRect.xy - p, p - boardRect.zw));
            float dist = length(outside);
            vec3 shallow = vec3(0.16, 0.62, 0.68);
            vec3 deep = vec3(0.03, 0.25, 0.40);
            vec3 col = mix(shallow, deep, smoothstep(0.0, 5.0, dist));

            float a = p.x * 1.3 + time * 0.55;
            float b = p.y * 1.1 - time * 0.45;
            float c = (p.x - p.y) * 2.3 + time * 0.9;
            float cc = wave(c + 1.5707963);
            // The swell's normal, left unnormalised: the glint's one square root below takes care of it.
            vec3 n = vec3(0.07 * wave(a + 1.5707963) + 0.04 * cc, 1.0, 0.07 * wave(b + 1.5707963) - 0.04 * cc);
            // Thin wavering lines of light, like sun through a gentle swell, gone by 9 units out.
            // (Loops rather than ifs: a loop that no pixel of a block enters costs the block nothing.)
            int rippled = dist < 9.0 ? 1 : 0;
            for (int once = 0; once < rippled; once++)
            {
                float w1 = abs(wave(p.x * 2.1 + wave(p.y * 1.7 + time * 0.6) * 1.2 + time * 0.3));
                float w2 = abs(wave(p.y * 2.4 + wave(p.x * 1.5 - time * 0.5) * 1.1 - time * 0.25));
                float lines = pow14(1.0 - w1) + pow14(1.0 - w2);
                col += vec3(0.035, 0.055, 0.05) * lines * (1.0 - smoothstep(1.0, 9.0, dist));
            }
            vec3 h = lightDir + normalize(viewPos - fragPosition);
            float glint = pow140(max(dot(n, h) * inversesqrt(dot(n, n) * dot(h, h)), 0.0));
            col += vec3(1.0, 0.97, 0.9) * glint * 0.4;

            int shore = dist < 0.22 && dist >= 0.0001 ? 1 : 0;
            for (int once = 0; once < shore; once++)
            {
                float edge = 1.0 - smoothstep(0.02, 0.22, dist);
                float foam = edge * (0.55 + 0.45 * wave(time * 1.7 + (p.x + p.y) * 4.0));
                col = mix(col, vec3(0.86, 0.96, 0.96), foam * 0.45);
            }

            float far = smoothstep(10.0, 38.0, length(viewPos.xz - p));
            col = mix(col, backdrop, far);
            finalColor = vec4(col, 1.0);
        }
        """;
}
