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

    /// <summary>Bit of the "surface" uniform: the sun's shadows fall on this surface.</summary>
    public const int ReceivesShadows = 2;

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
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int lightCount;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDir[8];
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int surface;
        uniform mat4 lightVp;
        uniform vec4 shadowInfo;
        out vec4 finalColor;

        // How much sunlight reaches the point: 1 in the open, 0 in full shadow, soft in between. The point
        // is pushed out along its normal by a texel so surfaces do not shadow themselves.
        float sunlight(vec3 n, float facing)
        {
            if (shadowInfo.z < 0.5 || (surface & 2) == 0 || facing <= 0.0)
            {
                return 1.0;
            }
            vec4 ls = lightVp * vec4(fragPos + n * shadowInfo.x, 1.0);
            vec3 p = ls.xyz / ls.w;
            float edge = max(abs(p.x), abs(p.y));
            if (edge >= 1.0 || p.z >= 1.0)
            {
                return 1.0;
            }
            p = p * 0.5 + 0.5;
            float bias = shadowInfo.w * (1.0 + 2.0 * (1.0 - facing));
            int reach = int(shadowInfo.z) / 2;
            float lit = 0.0;
            for (int y = -reach; y <= reach; y++)
            {
                for (int x = -reach; x <= reach; x++)
                {
                    float d = texture(texture1, p.xy + vec2(x, y) * shadowInfo.y).r;
                    lit += p.z - bias <= d ? 1.0 : 0.0;
                }
            }
            float taps = float((2 * reach + 1) * (2 * reach + 1));
            // Fade out toward the edge of the map so its border never shows as a line.
            return mix(lit / taps, 1.0, smoothstep(0.85, 1.0, edge));
        }

        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse;
            vec3 c = base.rgb;
            if ((surface & 1) == 0)
            {
                vec3 n = normalize(fragNormal);
                float facing = dot(n, -sunDir);
                vec3 light = ambient + sunColor * max(facing, 0.0) * sunlight(n, facing);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight = lightPos[i].xyz - fragPos;
                    float d = length(toLight);
                    vec3 l = toLight / max(d, 0.0001);
                    float fall = clamp(1.0 - d / lightPos[i].w, 0.0, 1.0);
                    fall *= fall;
                    if (lightColor[i].w > 1.5)
                    {
                        float cosAngle = dot(-l, lightDir[i].xyz);
                        fall *= smoothstep(lightDir[i].w, lightDir[i].w + 0.05, cosAngle);
                    }
                    light += lightColor[i].rgb * max(dot(n, l), 0.0) * fall;
                }
                c *= light;
            }
            if (fogOn == 1)
            {
                float d = length(viewPos - fragPos) * fogDensity;
                c = mix(fogColor, c, clamp(exp(-d * d), 0.0, 1.0));
            }
            finalColor = vec4(c, base.a);
        }
        """;
}
