namespace Gunsight.Rendering;

/// <summary>The program's own GLSL 330 shaders. Attribute and matrix names are raylib's defaults, so its mesh and batch drawing feed them.</summary>
internal static class Shaders
{
    /// <summary>Lit surfaces: one directional light, ambient, vertex colours, texture, emission, exponential-squared fog.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;   // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform int lit;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;      // 0: no fog
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                rgb = base.rgb * (ambientColor + lightColor * diffuse);
            }
            rgb += emission;
            float d = fogDensity * length(viewPosition - fragPosition);
            float visibility = clamp(exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, rgb, visibility), base.a);
        }
        """;

    /// <summary>Lines and particles (raylib's batch in world space): texture times vertex colour, with the same fog.</summary>
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int additive;          // additive light fades to black in fog, not to the fog colour
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float d = fogDensity * length(viewPosition - fragPosition);
            float visibility = clamp(exp(-d * d), 0.0, 1.0);
            if (additive == 1) c.rgb *= visibility;
            else c.rgb = mix(fogColor, c.rgb, visibility);
            finalColor = c;
        }
        """;

    /// <summary>
    /// The sky: a quad over the whole viewport; each pixel's view direction is rebuilt from the
    /// inverse view-projection and coloured ground → horizon → zenith, with a sun disc and glow.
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
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 rayDirection;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunCosine;       // cosine of the sun disc's angular radius; above 1: no sun
        uniform float overcast;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(rayDirection);
            float h = dir.y;
            vec3 sky = h >= 0.0
                ? mix(horizonColor, zenithColor, pow(clamp(h, 0.0, 1.0), 0.55))
                : mix(horizonColor, groundColor, clamp(-h * 6.0, 0.0, 1.0));
            float grey = dot(sky, vec3(0.299, 0.587, 0.114));
            sky = mix(sky, vec3(grey) * 0.8, clamp(overcast, 0.0, 1.0));
            if (sunCosine <= 1.0)
            {
                float c = dot(dir, normalize(sunDirection));
                float clearSky = 1.0 - clamp(overcast, 0.0, 1.0);
                float glow = pow(max(c, 0.0), 64.0) * 0.35 * clearSky;
                float disc = smoothstep(sunCosine - 0.00015, sunCosine + 0.00015, c) * clearSky;
                sky += sunColor * glow;
                sky = mix(sky, sunColor, disc);
            }
            finalColor = vec4(sky, 1.0);
        }
        """;
}
