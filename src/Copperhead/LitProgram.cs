using Raylib_cs;

namespace Copperhead.App;

/// <summary>One compiled variant of the surface shader (<see cref="LitShader.FragmentFor"/>) and its uniform locations.</summary>
internal sealed class LitProgram : IDisposable
{
    public LitProgram(int lightSlots, int shadowTaps)
    {
        LightSlots = lightSlots;
        ShadowTaps = shadowTaps;
        Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.FragmentFor(lightSlots, shadowTaps));
        Uv = Raylib.GetShaderLocation(Shader, "uvTransform");
        ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        LightPos = Raylib.GetShaderLocation(Shader, "lightPos");
        LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        FogOn = Raylib.GetShaderLocation(Shader, "fogOn");
        FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        FogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        Surface = Raylib.GetShaderLocation(Shader, "surface");
        LightVp = Raylib.GetShaderLocation(Shader, "lightVp");
        ShadowInfo = Raylib.GetShaderLocation(Shader, "shadowInfo");
    }

    public Shader Shader { get; }

    /// <summary>Point and spot lights the variant adds up: 0, 2, 4 or 8.</summary>
    public int LightSlots { get; }

    /// <summary>Lookups of the sun's shadow map a pixel: 0, 1 or 4.</summary>
    public int ShadowTaps { get; }

    public int Uv { get; }

    public int ViewPos { get; }

    public int Ambient { get; }

    public int SunDir { get; }

    public int SunColor { get; }

    public int LightPos { get; }

    public int LightColor { get; }

    public int LightDir { get; }

    public int FogOn { get; }

    public int FogColor { get; }

    public int FogDensity { get; }

    public int Surface { get; }

    public int LightVp { get; }

    public int ShadowInfo { get; }

    /// <summary>The renderer's frame in which this variant last got the frame's shared uniforms.</summary>
    public int PreparedFrame { get; set; } = -1;

    /// <summary>The set of the frame's lights this variant holds (a bit per frame light), or -1 when none is known.</summary>
    public long LightsHeld { get; set; } = -1;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
