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
    /// fall-off, a hemispheric ambient term, per-vertex colours and linear distance fog. LIT, POINTS
    /// and FOG are defined per program (<see cref="LitFragment"/>): the software rasteriser runs both
    /// sides of a branch and every turn of a loop whose bounds are uniforms, so the switches cost
    /// nothing only when they are compiled out. POINTS is the number of lamp slots, a constant, so
    /// the loop is unrolled and reads its uniforms at fixed places (a loop over a uniform count made
    /// the software rasteriser gather them lane by lane: one lamp doubled the cost of a pixel).
    /// </summary>
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 colour = base.rgb;
            // one square root serves the view direction and the fog
            vec3 toEye = viewPos - fragPosition;
            float eyeDist = length(toEye);
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            vec3 light = ambient * (0.7 + 0.3 * n.y);
            float sun = max(dot(n, -sunDir), 0.0);
            light += sunColor * sun;
        #ifdef POINTS
            for (int i = 0; i < POINTS; i++)
            {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
        #endif
            colour = base.rgb * light;
            vec3 v = toEye / max(eyeDist, 0.0001);
            vec3 h = normalize(v - sunDir);
            // x^40 by squaring: pow() is a log and an exp per pixel
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1;
            float s8 = s2 * s2;
            s8 *= s8;
            float s32 = s8 * s8;
            s32 *= s32;
            colour += sunColor * (s32 * s8) * 0.12 * step(0.0, sun);
        #endif
        #ifdef FOG
            float f = clamp((eyeDist - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            colour = mix(colour, fogColor, f);
        #endif
        #ifdef TINT
            // a flat layer over the whole screen (the pain flash), taken in here rather than blended over every pixel again
            colour = mix(clamp(colour, 0.0, 1.0), tint.rgb, tint.a);
        #endif
            // (the colour buffer clamps what it is given: no clamp of our own when nothing is mixed in)
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>Switches of one lit-mesh program.</summary>
    [Flags]
    public enum LitFeatures { None = 0, Lit = 1, Fog = 2, Tint = 4 }

    /// <summary>Lamp slots a program can have: none, or a power of two up to <see cref="MaxPointLights"/> (unused slots are dark).</summary>
    public static readonly int[] PointSlots = [0, 1, 2, 4, 8];

    /// <summary>Every combination that can be asked for: the switches times the lamp slots.</summary>
    public const int LitVariants = 8 * 5;

    /// <summary>Index into <see cref="PointSlots"/> of the fewest slots that hold <paramref name="lamps"/> lamps.</summary>
    public static int SlotsFor(int lamps) => lamps == 0 ? 0 : lamps == 1 ? 1 : lamps == 2 ? 2 : lamps <= 4 ? 3 : 4;

    /// <summary>Bytes <see cref="LitFragment"/> may write at most.</summary>
    public static int LitFragmentMaxBytes => System.Text.Encoding.UTF8.GetMaxByteCount(LitFragmentBody.Length + 80);

    /// <summary>
    /// The fragment program with the given switches and lamp slots compiled in (lamps light lit meshes
    /// only), as UTF-8 into <paramref name="into"/> (without a terminating NUL); returns the bytes written.
    /// Written in place, so a program built in the middle of a fight makes no garbage.
    /// </summary>
    public static int LitFragment(LitFeatures f, int slots, Span<byte> into)
    {
        int n = Put("#version 330\n", into);
        if ((f & LitFeatures.Lit) != 0) n += Put("#define LIT\n", into[n..]);
        if ((f & LitFeatures.Fog) != 0) n += Put("#define FOG\n", into[n..]);
        if ((f & LitFeatures.Tint) != 0) n += Put("#define TINT\n", into[n..]);
        if ((f & LitFeatures.Lit) != 0 && slots > 0)
        {
            n += Put("#define POINTS ", into[n..]);
            slots.TryFormat(into[n..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
            n += digits;
            n += Put("\n", into[n..]);
        }
        return n + Put(LitFragmentBody, into[n..]);
    }

    private static int Put(string s, Span<byte> into) => System.Text.Encoding.UTF8.GetBytes(s, into);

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
        uniform vec2 sunCos;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float y = dir.y;
            // one gradient above the horizon, a steeper one below: t^0.5 and t^0.75 from square roots,
            // since a pow() is a log and an exp per pixel
            bool up = y >= 0.0;
            float a = clamp(up ? y : -y * 3.0, 0.0, 1.0);
            float r = sqrt(a);
            float t = up ? r : r * sqrt(r);
            vec3 colour = mix(skyHorizon, up ? skyTop : skyGround, t);
            if (fogOn == 1)
            {
                float haze = 1.0 - smoothstep(0.0, 0.2, y);
                colour = mix(colour, fogColor, haze * 0.85);
            }
            // the disc compares cosines (sunCos: outer and inner edge), so no acos per pixel;
            // the glow is c^60 and c^8 by squaring
            float c = max(dot(dir, -sunDir), 0.0);
            float disc = smoothstep(sunCos.x, sunCos.y, c);
            float c2 = c * c;
            float c4 = c2 * c2;
            float c8 = c4 * c4;
            float c16 = c8 * c8;
            float c32 = c16 * c16;
            float glow = c32 * c16 * c8 * c4 * 0.35 + c8 * 0.12;
            colour = mix(colour, sunColor, disc) + sunColor * glow;
            finalColor = vec4(mix(clamp(colour, 0.0, 1.0), tint.rgb, tint.a), 1.0);
        }
        """;
}
