namespace Trailbreaker.Platform.Rendering;

/// <summary>GLSL 330 sources of the scene shaders. Attribute and matrix names are the ones the drawing library binds.</summary>
internal static class Shaders
{
    // What both light models share, written once. The vertex attributes and matrices the drawing library binds,
    // and the frame's sun, eye and fog.
    const string VertexInputs = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float texScale;
        uniform vec2 texOffset;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;

        """;

    // Fog changes slowly across a triangle, so it is worked out once a vertex, in either model: the amount in
    // alpha, the colour (tinted towards the sun's colour when looking into it) in rgb.
    const string FogAt = """
        vec4 fogAt(vec3 toEye)
        {
            if (fogParams.w <= 0.5) return vec4(fogColor, 0.0);
            float dist = length(toEye);
            float f = fogParams.z > 0.0
                ? 1.0 - exp(-pow(fogParams.z * dist, 2.0))
                : clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            float towardSun = pow(max(dot(toEye / max(dist, 1e-4), sunDir), 0.0), 6.0);
            return vec4(mix(fogColor, sunColor * 0.9 + fogColor * 0.2, towardSun * 0.35), f);
        }

        """;

    // One light model for everything: a wrapped sun term (soft terminator), an ambient that is brighter from the
    // sky side than from the ground side (so shade is never flat black), and a highlight for glossy paint,
    // skipped for matte materials (gloss is the same for the whole draw, so the branch costs nothing). A
    // two-sided surface seen from its back is lit as its other side: the normal says which side faces the eye;
    // the winding cannot, since the 3D pass draws mirrored and flips what counts as front. The shoulder rolls
    // bright sunlit faces off instead of clipping them to white.
    const string LightTerms = """
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float gloss;
        uniform vec3 emission;
        uniform float twoSided;
        vec3 facing(vec3 n, vec3 toEye)
        {
            return twoSided > 0.5 && dot(n, toEye) < 0.0 ? -n : n;
        }
        // The light falling on a surface of normal n (rgb, to multiply its colour by), and its highlight.
        vec3 lightOn(vec3 n, vec3 toEye, float sunlit, out vec3 highlight)
        {
            vec3 L = -sunDir;
            float ndl = dot(n, L);
            float diffuse = mix(max(ndl, 0.0), clamp((ndl + 0.4) / 1.4, 0.0, 1.0), 0.3);
            float up = n.y * 0.5 + 0.5;
            vec3 hemi = ambient * (0.8 + 0.35 * up) + 0.3 * mix(groundColor, skyColor, up);
            highlight = vec3(0.0);
            if (gloss > 0.0)
            {
                vec3 H = normalize(L + normalize(toEye));
                highlight = sunColor * pow(max(dot(n, H), 0.0), mix(6.0, 120.0, gloss)) * gloss * 0.5 * step(0.0, ndl) * sunlit;
            }
            return hemi + sunColor * diffuse * sunlit;
        }
        vec3 shoulder(vec3 c)
        {
            return c / (1.0 + 0.35 * c) * 1.2;
        }

        """;

    public const string LitVertex = "#version 330\n" + VertexInputs + FogAt + """
        uniform mat4 lightVP;
        out vec4 fragLight;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragFog;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texScale;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragFog = fogAt(viewPos - fragPosition);
            fragLight = lightVP * vec4(fragPosition, 1.0);
        }
        """;

    // The full profile lights every pixel. CUTOUT marks the variant that drops nearly clear pixels: a shader that
    // may discard keeps the software rasteriser from testing depth before shading, so plain opaque surfaces use
    // the variant without it.
    const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragFog;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 shadowParams;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 viewPos;
        out vec4 finalColor;

        """ + LightTerms + """
        // How much of the sun reaches this pixel past the shadow casters (shadowParams: on, texel size, bias):
        // four taps of the sun's depth image, so shadow edges are soft rather than stepped; outside the image, and
        // fading towards its border, everything is sunlit.
        float sunlitAt(vec4 lp, float ndl)
        {
            if (shadowParams.x < 0.5) return 1.0;
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float inside = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            if (inside <= 0.0 || p.z >= 1.0) return 1.0;
            float bias = shadowParams.z * (1.0 + 3.0 * (1.0 - clamp(ndl, 0.0, 1.0)));
            float t = shadowParams.y;
            float lit = 0.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-t, -t)).r ? 0.0 : 0.25;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(t, -t)).r ? 0.0 : 0.25;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-t, t)).r ? 0.0 : 0.25;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(t, t)).r ? 0.0 : 0.25;
            return mix(1.0, lit, inside);
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #ifdef CUTOUT
            if (base.a < 0.01) discard;
        #endif
            vec3 toEye = viewPos - fragPosition;
            vec3 n = facing(normalize(fragNormal), toEye);
            vec3 highlight;
            float sunlit = sunlitAt(fragLight, dot(n, -sunDir));
            vec3 color = shoulder(base.rgb * lightOn(n, toEye, sunlit, highlight) + highlight);
            color = mix(color, fragFog.rgb, fragFog.a);
            finalColor = vec4(color + emission, base.a);
        }
        """;

    public const string LitFragment = "#version 330\n" + LitFragmentBody;
    public const string LitCutoutFragment = "#version 330\n#define CUTOUT\n" + LitFragmentBody;

    // The fast profile lights once a vertex, with the same terms. A software rasteriser sets up every varying of
    // every triangle on the drawing thread, so handing on two colours and a texture position (instead of
    // position, normal, colour, fog and texture position) shortens that work, and the pixel shader left is one
    // texture read and one multiply-add. The highlight on glossy paint moves to the vertices too, which on a
    // software rasteriser's small window reads much the same.
    public const string VertexLitVertex = "#version 330\n" + VertexInputs + FogAt + LightTerms + """
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec4 fragMul;
        out vec3 fragAdd;
        void main()
        {
            vec3 toEye = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = facing(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), toEye);
            vec3 highlight;
            vec3 light = lightOn(n, toEye, 1.0, highlight);
            vec4 base = colDiffuse * vertexColor;
            vec4 fog = fogAt(toEye);
            // The shoulder is taken before the texture multiplies the light: exact where there is no texture.
            fragMul = vec4(shoulder(base.rgb * light) * (1.0 - fog.a), base.a);
            fragAdd = shoulder(highlight) * (1.0 - fog.a) + fog.rgb * fog.a + emission;
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string VertexLitFragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragMul;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
        #ifdef CUTOUT
            if (t.a * fragMul.a < 0.01) discard;
        #endif
            finalColor = vec4(t.rgb * fragMul.rgb + fragAdd, t.a * fragMul.a);
        }
        """;

    public const string VertexLitFragment = "#version 330\n" + VertexLitFragmentBody;
    public const string VertexLitCutoutFragment = "#version 330\n#define CUTOUT\n" + VertexLitFragmentBody;

    // The sun's depth image: only where the nearest caster lies matters, so the pixel stage writes nothing.
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        // The quad comes in clip space already; z = w puts it on the far plane, where only the pixels left at the
        // cleared depth pass the test.
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 lens;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunToward;
        uniform vec3 sunColor;
        uniform vec2 sunShape;
        uniform vec4 fog;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(camForward + camRight * ndc.x * lens.x + camUp * ndc.y * lens.y);
            float y = dir.y;
            vec3 color = y >= 0.0
                ? mix(skyHorizon, skyTop, pow(y, 1.0 / max(sunShape.y, 0.05)))
                : mix(skyHorizon, skyGround, min(1.0, -y * 6.0));
            // Haze: near the horizon the sky turns to the fog colour, so fogged hills meet it without a line.
            if (fog.w > 0.5)
                color = mix(color, fog.rgb, (1.0 - smoothstep(0.0, 0.22, abs(y))) * 0.85);
            float c = dot(dir, sunToward);
            float disc = smoothstep(sunShape.x, mix(sunShape.x, 1.0, 0.35), c);
            float glow = pow(max(c, 0.0), 24.0) * 0.45 + pow(max(c, 0.0), 4.0) * 0.18;
            // The sun and its glow belong to the sky: they fade out between 0.11 and 0.22 below the horizon, so
            // that further down the sky is its ground colour alone and the renderer need not draw it there.
            color += sunColor * (glow + disc * 1.5) * smoothstep(-0.22, -0.11, y);
            // A little noise hides banding in the wide, slow gradients.
            float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
            color += (noise - 0.5) / 255.0;
            finalColor = vec4(color, 1.0);
        }
        """;
}
