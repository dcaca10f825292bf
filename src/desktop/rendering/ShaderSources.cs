namespace Undertow.Desktop.Rendering;

/// <summary>The GLSL of the board's two programs: ramp lighting for solid things, and the water.</summary>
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
    /// A doll's vertices, placed by the matrix of the part each belongs to (its number in the second
    /// texture coordinate, whether it takes the doll's tint in the other); then as <see cref="Vertex"/>.
    /// The library's mvp holds only the view and projection, as the doll's mesh is drawn unmoved.
    /// </summary>
    public const string DollVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 parts[16];
        uniform mat4 partNormals[16];
        uniform vec4 tint;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            int part = int(vertexTexCoord2.x + 0.5);
            vec4 world = parts[part] * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(mat3(partNormals[part]) * vertexNormal);
            fragColor = mix(vertexColor, tint, vertexTexCoord2.y);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Ramp lighting: a half-Lambert term raised to the attenuation power, cut into light and shadow
    /// at the shadow-map clip, lit between the light minimum and maximum; shadow takes the self-shadow
    /// colour by the shadow intensity. The dolls cast soft shadows on what lies below them, trimmed by
    /// the real-time shadow clip; the shadow grid (texture0, see ShadowGrid) names the few dolls whose
    /// shadow can reach this pixel, so the others are not worked out at all.
    /// </summary>
    public const string RampFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform vec4 shadowGrid;
        uniform ivec2 shadowGridSize;
        uniform int _RampAttenPow;
        uniform vec4 _RampSelfShadowColor;
        uniform float _RampLightMin;
        uniform float _RampLightMax;
        uniform float _RampShadowIntencity;
        uniform float _RampShadowMapClip;
        uniform float _RampRealtimeShadowClip;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec4 casters[16];
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 albedo = fragColor.rgb * colDiffuse.rgb;
            float halfLambert = clamp(dot(n, lightDir) * 0.5 + 0.5, 0.0, 1.0);
            float atten = halfLambert;
            if (_RampAttenPow > 1) atten *= halfLambert;
            if (_RampAttenPow > 2) atten *= halfLambert;
            float lit = smoothstep(_RampShadowMapClip - 0.06, _RampShadowMapClip + 0.06, atten);

            float slide = 1.0 / max(lightDir.y, 0.2);
            vec2 ground = fragPosition.xz - lightDir.xz * (fragPosition.y * slide);
            ivec2 patch = clamp(ivec2(floor((ground - shadowGrid.xy) * shadowGrid.z)), ivec2(0), shadowGridSize - 1);
            ivec4 near = ivec4(texelFetch(texture0, patch, 0) * 255.0 + 0.5);
            float cover = 0.0;
            for (int k = 0; k < 4; k++)
            {
                int i = near[k] - 1;
                if (i < 0) break;
                vec4 c = casters[i];
                float h = c.y - fragPosition.y;
                if (h > 0.03)
                {
                    vec2 at = fragPosition.xz + lightDir.xz * (h / max(lightDir.y, 0.2));
                    float d = length(at - c.xz) / c.w;
                    cover = max(cover, 1.0 - smoothstep(0.15, 1.0, d));
                }
            }
            float castShadow = smoothstep(_RampRealtimeShadowClip, _RampRealtimeShadowClip + 0.35, cover);
            lit = min(lit, 1.0 - 0.6 * castShadow);

            vec3 bright = albedo * _RampLightMax;
            vec3 dark = albedo * _RampLightMin + _RampSelfShadowColor.rgb * _RampSelfShadowColor.a;
            vec3 shade = mix(mix(bright, dark, _RampShadowIntencity), bright, lit);
            // A little sky from above and a cool rim keep the shadow side readable against the water.
            vec3 v = normalize(viewPos - fragPosition);
            float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim = edge * edge * edge;
            shade += albedo * 0.10 * (n.y * 0.5 + 0.5) + vec3(0.55, 0.8, 0.9) * rim * 0.22;
            finalColor = vec4(shade, fragColor.a * colDiffuse.a);
        }
        """;

    /// <summary>
    /// Calm water: shallow and light around the board, deepening away from it, with slow swell,
    /// glints of the light, a thin foam line at the board's edge and a fade into the backdrop.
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
            vec3 n = normalize(vec3(0.07 * cos(a) + 0.04 * cos(c), 1.0, 0.07 * cos(b) - 0.04 * cos(c)));
            // Thin wavering lines of light, like sun through a gentle swell.
            float w1 = abs(sin(p.x * 2.1 + sin(p.y * 1.7 + time * 0.6) * 1.2 + time * 0.3));
            float w2 = abs(sin(p.y * 2.4 + sin(p.x * 1.5 - time * 0.5) * 1.1 - time * 0.25));
            float lines = pow(1.0 - w1, 14.0) + pow(1.0 - w2, 14.0);
            col += vec3(0.035, 0.055, 0.05) * lines * (1.0 - smoothstep(1.0, 9.0, dist));
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(lightDir + v);
            float glint = pow(max(dot(n, h), 0.0), 140.0);
            col += vec3(1.0, 0.97, 0.9) * glint * 0.4;

            float edge = 1.0 - smoothstep(0.02, 0.22, dist);
            float foam = edge * (0.55 + 0.45 * sin(time * 1.7 + (p.x + p.y) * 4.0));
            col = mix(col, vec3(0.86, 0.96, 0.96), foam * 0.45 * step(0.0001, dist));

            float far = smoothstep(10.0, 38.0, length(viewPos.xz - p));
            col = mix(col, backdrop, far);
            finalColor = vec4(col, 1.0);
        }
        """;
}
