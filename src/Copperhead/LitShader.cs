namespace Copperhead.App;

/// <summary>The surface shader: the sun, up to eight point and spot lights, ambient light, fog, texture offset and scale.</summary>
internal static class LitShader
{
    public const int MaxLights = 8;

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
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse;
            vec3 c = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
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
