namespace DustCommando.App.Rendering;

/// <summary>The GLSL 330 programs of the renderer.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    /// <summary>Lit meshes: positions and normals go to world space for lighting and fog.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A sun (directional, with a little specular), up to eight point lights with a smooth range
    /// fall-off, a hemispheric ambient term, per-vertex colours and linear distance fog.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform int unlit;
        uniform int noFog;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 colour = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = ambient * (0.7 + 0.3 * n.y);
                float sun = max(dot(n, -sunDir), 0.0);
                light += sunColor * sun;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i] - fragPosition;
                    float dist = length(d);
                    float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
                colour = base.rgb * light;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(v - sunDir);
                colour += sunColor * pow(max(dot(n, h), 0.0), 40.0) * 0.12 * step(0.0, sun);
            }
            if (fogOn == 1 && noFog == 0)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((dist - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
                colour = mix(colour, fogColor, f);
            }
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>
    /// The sky as a full-screen pass: each pixel's view ray picks a colour from the ground–horizon–top
    /// gradient, with a sun disc and glow, and haze toward the fog colour near the horizon.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 screenSize;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunSize;
        uniform int fogOn;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float y = dir.y;
            vec3 colour = y >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, pow(clamp(-y * 3.0, 0.0, 1.0), 0.7));
            if (fogOn == 1)
            {
                float haze = 1.0 - smoothstep(0.0, 0.2, y);
                colour = mix(colour, fogColor, haze * 0.85);
            }
            if (sunSize > 0.0)
            {
                float c = dot(dir, -sunDir);
                float angle = acos(clamp(c, -1.0, 1.0));
                float disc = 1.0 - smoothstep(sunSize * 0.85, sunSize, angle);
                float glow = pow(max(c, 0.0), 60.0) * 0.35 + pow(max(c, 0.0), 8.0) * 0.12;
                colour = mix(colour, sunColor, disc) + sunColor * glow;
            }
            finalColor = vec4(colour, 1.0);
        }
        """;
}
