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

    public const string Fragment = """
        #version 330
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

        // How much sunlight reaches a point inside the shadow map: 1 in the open, 0 in full shadow, soft in
        // between. Each lookup compares and blends four texels in the sampler; soft shadows take four
        // lookups half a texel apart (a tent over three by three texels). Toward the edge of the map the
        // shadow fades out, so its border never shows as a line.
        float sunlight(float facing, float edge)
        {
            vec3 p = fragShadow;
            p.z -= shadowInfo.w * (1.0 + 2.0 * (1.0 - facing));
            float lit;
            if (shadowInfo.z > 1.5)
            {
                float h = 0.5 * shadowInfo.y;
                lit = 0.25 * (texture(texture1, p + vec3(-h, -h, 0.0)) + texture(texture1, p + vec3(h, -h, 0.0))
                    + texture(texture1, p + vec3(-h, h, 0.0)) + texture(texture1, p + vec3(h, h, 0.0)));
            }
            else
            {
                lit = texture(texture1, p);
            }
            return mix(lit, 1.0, smoothstep(0.85, 1.0, edge));
        }

        // Point and spot lights; a light adds nothing beyond its range, and the work is skipped there.
        vec3 nearbyLights(vec3 n)
        {
            vec3 light = vec3(0.0);
            // A fixed count lets the compiler unroll the loop and address the arrays directly.
            for (int i = 0; i < 8; i++)
            {
                if (i >= lightCount)
                {
                    break;
                }
                vec3 toLight = lightPos[i].xyz - fragPos;
                float range = lightPos[i].w;
                float d2 = dot(toLight, toLight);
                if (d2 >= range * range)
                {
                    continue;
                }
                float d = sqrt(d2);
                vec3 l = toLight / max(d, 0.0001);
                float fall = 1.0 - d / range;
                fall *= fall;
                if (lightColor[i].w > 1.5)
                {
                    fall *= smoothstep(lightDir[i].w, lightDir[i].w + 0.05, dot(-l, lightDir[i].xyz));
                }
                light += lightColor[i].rgb * max(dot(n, l), 0.0) * fall;
            }
            return light;
        }

        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse;
            vec3 c = base.rgb;
            if ((surface & 1) == 0)
            {
                vec3 n = normalize(fragNormal);
                float facing = dot(n, -sunDir);
                vec3 sun = sunColor * max(facing, 0.0);
                // Texture lookups are the dear part under a software renderer: only points that face the
                // sun inside the map's box look it up.
                vec2 centred = abs(fragShadow.xy * 2.0 - 1.0);
                float edge = max(centred.x, centred.y);
                if (shadowInfo.z > 0.5 && (surface & 2) != 0 && facing > 0.0 && edge < 1.0 && fragShadow.z < 1.0)
                {
                    sun *= sunlight(facing, edge);
                }
                c *= ambient + sun + nearbyLights(n);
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
