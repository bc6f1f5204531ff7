namespace Gunsight.Rendering;

/// <summary>The program's own GLSL 330 shaders. Attribute and matrix names are raylib's defaults, so its mesh and batch drawing feed them.</summary>
internal static class Shaders
{
    /// <summary>
    /// Lit surfaces: one directional light, ambient, vertex colours, texture, emission and
    /// exponential-squared fog. Light and fog are worked out per vertex (the game's shapes are
    /// faceted), so the per-pixel work is one texture read and a blend.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;   // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform int lit;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;      // 0: no fog
        out vec2 fragTexCoord;
        out vec4 fragScale;            // texture × this …
        out vec3 fragAdd;              // … + this: light, emission and fog folded together
        void main()
        {
            vec3 worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 light = vec3(1.0);
            if (lit == 1)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                light = ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
            }
            float d = fogDensity * length(viewPosition - worldPosition);
            float visibility = clamp(exp(-d * d), 0.0, 1.0);
            // mix(fog, base × light + emission, visibility), split into a product and a sum.
            vec4 base = colDiffuse * vertexColor;
            fragScale = vec4(base.rgb * light * visibility, base.a);
            fragAdd = emission * visibility + fogColor * (1.0 - visibility);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragScale;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragScale.rgb + fragAdd, t.a * fragScale.a);
        }
        """;

    /// <summary>
    /// The lit vertex shader for a surface without a texture: light, emission and fog folded into
    /// one colour per vertex, so each triangle carries one colour to set up and interpolate
    /// instead of a product and a sum (and no texture coordinates).
    /// </summary>
    public static readonly string LitVertexPlain = LitVertex
        .Replace("out vec2 fragTexCoord;\n", "")
        .Replace("fragTexCoord = vertexTexCoord;\n", "")
        .Replace("out vec4 fragScale;            // texture × this …\n", "out vec4 fragColor;\n")
        .Replace("out vec3 fragAdd;              // … + this: light, emission and fog folded together\n", "")
        .Replace("fragScale = vec4(base.rgb * light * visibility, base.a);\n", "fragColor = vec4(base.rgb * light * visibility + emission * visibility + fogColor * (1.0 - visibility), base.a);\n")
        .Replace("fragAdd = emission * visibility + fogColor * (1.0 - visibility);\n", "");

    /// <summary>
    /// A lit surface without a texture: what <see cref="LitFragment"/> gives over a white texel,
    /// without reading one.
    /// </summary>
    public const string LitFragmentPlain = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Lines and particles (raylib's batch in world space): texture times vertex colour, with the
    /// same fog. The fog is worked out per vertex: the quads are small, and a screen full of smoke
    /// then costs one texture read and a blend per pixel.
    /// </summary>
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPosition;
        uniform float fogDensity;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragVisibility;
        void main()
        {
            float d = fogDensity * length(viewPosition - vertexPosition);
            fragVisibility = clamp(exp(-d * d), 0.0, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragVisibility;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform int additive;          // additive light fades to black in fog, not to the fog colour
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (additive == 1) c.rgb *= fragVisibility;
            else c.rgb = mix(fogColor, c.rgb, fragVisibility);
            finalColor = c;
        }
        """;

    /// <summary>
    /// The sky: a quad over the viewport from a little under the horizon up; each pixel's view
    /// direction is rebuilt from the inverse view-projection and coloured ground → horizon → zenith.
    /// The sun is a quad of its own over it (<see cref="SunFragment"/>), only where its glow shows,
    /// or part of the same pass (<see cref="SkyWithSunFragment"/>) when its glow covers much of the sky.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 inverseViewProjection;
        out vec3 rayDirection;
        void main()
        {
            vec4 nearPoint = inverseViewProjection * vec4(vertexPosition.xy, -1.0, 1.0);
            vec4 farPoint = inverseViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
            rayDirection = farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w;
            // At the far plane: drawn after the opaque surfaces, only where none was drawn.
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    // The sky's colour along a view direction: ground → horizon → zenith, greyed by the overcast
    // (a uniform the fragment declares, as the sun's piece reads it too).
    private const string SkyColour = """
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        vec3 skyColour(vec3 dir)
        {
            float h = dir.y;
            vec3 sky = h >= 0.0
                ? mix(horizonColor, zenithColor, sqrt(clamp(h, 0.0, 1.0)))
                : mix(horizonColor, groundColor, clamp(-h * 6.0, 0.0, 1.0));
            float grey = dot(sky, vec3(0.299, 0.587, 0.114));
            return mix(sky, vec3(grey) * 0.8, clamp(overcast, 0.0, 1.0));
        }
        """;

    // The sun along a view direction: its glow (x) and its disc's cover (y), both dimmed by the overcast.
    private const string SunLight = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunCosine;       // cosine of the sun disc's angular radius
        vec2 sunGlowAndDisc(vec3 dir)
        {
            float c = dot(dir, normalize(sunDirection));
            float clearSky = 1.0 - clamp(overcast, 0.0, 1.0);
            float g = max(c, 0.0);
            g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;   // c^64 without pow
            float glow = g * 0.35 * clearSky;
            float disc = smoothstep(sunCosine - 0.00015, sunCosine + 0.00015, c) * clearSky;
            return vec2(glow, disc);
        }
        """;

    public const string SkyFragment = $$"""
        #version 330
        in vec3 rayDirection;
        out vec4 finalColor;
        uniform float overcast;
        {{SkyColour}}
        void main()
        {
            finalColor = vec4(skyColour(normalize(rayDirection)), 1.0);
        }
        """;

    /// <summary>
    /// The sky with its sun in one pass, for a view where the sun's glow covers much of the sky
    /// (a second pass over it would cost more than working the sun out at each sky pixel).
    /// </summary>
    public const string SkyWithSunFragment = $$"""
        #version 330
        in vec3 rayDirection;
        out vec4 finalColor;
        uniform float overcast;
        {{SkyColour}}
        {{SunLight}}
        void main()
        {
            vec3 dir = normalize(rayDirection);
            vec2 sun = sunGlowAndDisc(dir);
            vec3 sky = skyColour(dir) + sunColor * sun.x;
            finalColor = vec4(mix(sky, sunColor, sun.y), 1.0);
        }
        """;

    /// <summary>
    /// The sun's disc and glow over the sky, blended with premultiplied alpha (one, one − source
    /// alpha): the sky s becomes mix(s + sun × glow, sun, disc), as one pass over the sky made it.
    /// </summary>
    public const string SunFragment = $$"""
        #version 330
        in vec3 rayDirection;
        out vec4 finalColor;
        uniform float overcast;
        {{SunLight}}
        void main()
        {
            vec2 sun = sunGlowAndDisc(normalize(rayDirection));
            finalColor = vec4(sunColor * (sun.x * (1.0 - sun.y) + sun.y), sun.y);
        }
        """;
}
