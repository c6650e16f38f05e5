namespace Copperhead.App;

/// <summary>
/// The surface shader: the sun with its shadow map, up to eight point and spot lights, ambient light, fog,
/// texture offset and scale; and the depth-only shader that draws the shadow map.
/// </summary>
internal static class LitShader
{
    public const int MaxLights = 8;

    /// <summary>Bit of the "surface" uniform: colour and texture only, no lighting.</summary>
    public const int Unlit = 1;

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
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform mat4 lightVp;
        uniform vec4 shadowInfo;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec3 fragShadow;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // The sun's view is orthographic, so the point's place in the shadow map is linear across a
            // triangle: worked out here once per vertex. The point is pushed out along its normal by a
            // texel so surfaces do not shadow themselves.
            fragShadow = (lightVp * vec4(fragPos + fragNormal * shadowInfo.x, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The surface shader's source for one variant: with room for 0, 2, 4 or 8 point and spot lights, and
    /// the sun's shadow map looked up not at all (0), once (1) or four times for soft edges (4). A software
    /// renderer runs both sides of every branch and pays dearly for a loop whose length it only learns at
    /// run time (each light then read through a gather), so what a draw does not need is left out of its
    /// program, and the lights are a fixed number of slots the compiler unrolls; slots without a light are
    /// given one of no colour.
    /// </summary>
    public static string FragmentFor(int lightSlots, int shadowTaps) =>
        "#version 330\n#define LIGHT_SLOTS " + lightSlots + "\n#define SHADOW_TAPS " + shadowTaps + "\n" + FragmentBody;

    /// <summary>The numbers of light slots the variants have.</summary>
    public static ReadOnlySpan<int> LightSlots => [0, 2, 4, MaxLights];

    private const string FragmentBody = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec3 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDir[8];
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int surface;
        uniform vec4 shadowInfo;
        out vec4 finalColor;

        #if SHADOW_TAPS > 0
        // How much sunlight reaches a point: 1 in the open, 0 in full shadow, soft in between. Each lookup
        // compares and blends four texels in the sampler; the soft filter takes four lookups half a texel
        // apart (a tent over three by three texels). Toward the edge of the map the shadow fades out, so its
        // border never shows as a line; beyond the map the sun shines.
        float sunlight(float facing)
        {
            vec3 p = fragShadow;
            p.z -= shadowInfo.w * (1.0 + 2.0 * (1.0 - max(facing, 0.0)));
        #if SHADOW_TAPS == 4
            float h = 0.5 * shadowInfo.y;
            float lit = 0.25 * (texture(texture1, p + vec3(-h, -h, 0.0)) + texture(texture1, p + vec3(h, -h, 0.0))
                + texture(texture1, p + vec3(-h, h, 0.0)) + texture(texture1, p + vec3(h, h, 0.0)));
        #else
            float lit = texture(texture1, p);
        #endif
            vec2 centred = abs(fragShadow.xy * 2.0 - 1.0);
            float open = fragShadow.z < 1.0 ? smoothstep(0.85, 1.0, max(centred.x, centred.y)) : 1.0;
            return mix(lit, 1.0, open);
        }
        #endif

        #if LIGHT_SLOTS > 0
        // Point and spot lights; a light adds nothing beyond its range.
        vec3 nearbyLights(vec3 n)
        {
            vec3 light = vec3(0.0);
            for (int i = 0; i < LIGHT_SLOTS; i++)
            {
                vec3 toLight = lightPos[i].xyz - fragPos;
                float range = lightPos[i].w;
                float d = length(toLight);
                vec3 l = toLight / max(d, 0.0001);
                float fall = max(1.0 - d / range, 0.0);
                fall *= fall;
                if (lightColor[i].w > 1.5)
                {
                    fall *= smoothstep(lightDir[i].w, lightDir[i].w + 0.05, dot(-l, lightDir[i].xyz));
                }
                light += lightColor[i].rgb * max(dot(n, l), 0.0) * fall;
            }
            return light;
        }
        #endif

        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse;
            vec3 c = base.rgb;
            if ((surface & 1) == 0)
            {
                vec3 n = normalize(fragNormal);
                float facing = dot(n, -sunDir);
                vec3 sun = sunColor * max(facing, 0.0);
                #if SHADOW_TAPS > 0
                sun *= sunlight(facing);
                #endif
                vec3 light = ambient + sun;
                #if LIGHT_SLOTS > 0
                light += nearbyLights(n);
                #endif
                c *= light;
            }
            if (fogOn == 1)
            {
                vec3 v = viewPos - fragPos;
                c = mix(fogColor, c, exp(-dot(v, v) * fogDensity * fogDensity));
            }
            finalColor = vec4(c, base.a);
        }
        """;
}
