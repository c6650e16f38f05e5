using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Raylib_cs;

namespace Copperhead.App;

// Point and spot lights, chosen for each draw: every pixel pays for each light the shader is given, so a
// draw gets only the lights whose range reaches its bounds (at most the preset's pixel light count), and
// most of the world, far from any fire or torch, is drawn with none.
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>The most lights in reach of the view that a frame considers.</summary>
    private const int MaxFrameLights = 32;

    private readonly Vector4[] _lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[LitShader.MaxLights];
    private readonly FrameLight[] _frameLights = new FrameLight[MaxFrameLights];
    private int _frameLightCount;
    private int _lightsPerDraw;

    // The set of frame lights the light arrays hold now (a bit per frame light), or -1 when unknown.
    private long _filledLights;

    /// <summary>The lights of this frame that may light something in view: enabled, and in reach of the draw distance.</summary>
    private void GatherLights()
    {
        _frameLightCount = 0;
        _filledLights = -1;
        _lightsPerDraw = System.Math.Min(LitShader.MaxLights, System.Math.Max(_quality.Current.PixelLightCount, 0));
        if (_lightsPerDraw == 0)
        {
            return;
        }
        var lights = _lights.Items;
        for (int i = 0; i < lights.Count && _frameLightCount < MaxFrameLights; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Type == LightType.Directional || l.Intensity <= 0f)
            {
                continue;
            }
            float range = MathF.Max(l.Range, 0.01f);
            var position = l.Transform.Position;
            if (Vector3.Distance(position, _eye) > _drawDistance + range || !IsVisible(new Bounds(position, new Vector3(2f * range)), ignoreDistance: true))
            {
                continue;
            }
            var c = l.Color;
            _frameLights[_frameLightCount++] = new FrameLight
            {
                Position = position,
                Range = range,
                GlPosition = new Vector4(GlSpace.Point(position), range),
                GlColor = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, l.Type == LightType.Spot ? 2f : 1f),
                GlDirection = new Vector4(GlSpace.Point(l.Transform.Forward), MathF.Cos(l.SpotAngle * MathF.PI / 360f)),
            };
        }
    }

    /// <summary>
    /// The lights that reach a draw's bounds (at most the preset's pixel light count): how many, and which
    /// of the frame's lights as bits. The light arrays are filled for that set unless they hold it already.
    /// </summary>
    private int LightsFor(in Bounds bounds, out long set)
    {
        set = 0;
        int count = 0;
        for (int i = 0; i < _frameLightCount && count < _lightsPerDraw; i++)
        {
            ref var l = ref _frameLights[i];
            if (bounds.SqrDistance(l.Position) < l.Range * l.Range)
            {
                set |= 1L << i;
                count++;
            }
        }
        if (count == 0 || set == _filledLights)
        {
            return count;
        }
        _filledLights = set;
        int n = 0;
        for (int i = 0; i < _frameLightCount && n < count; i++)
        {
            if ((set & (1L << i)) != 0)
            {
                _lightPos[n] = _frameLights[i].GlPosition;
                _lightColor[n] = _frameLights[i].GlColor;
                _lightDir[n] = _frameLights[i].GlDirection;
                n++;
            }
        }
        // The slots beyond the draw's lights hold a light of no colour (with a range, so nothing divides by 0).
        for (; n < LitShader.MaxLights; n++)
        {
            _lightPos[n] = new Vector4(0f, 0f, 0f, 1f);
            _lightColor[n] = Vector4.Zero;
            _lightDir[n] = Vector4.Zero;
        }
        return count;
    }

    /// <summary>Gives a variant the light set the arrays hold, unless it holds it already.</summary>
    private void GiveLights(LitProgram p, long set)
    {
        if (p.LightsHeld == set)
        {
            return;
        }
        p.LightsHeld = set;
        fixed (Vector4* at = _lightPos)
        {
            Raylib.SetShaderValueV(p.Shader, p.LightPos, at, ShaderUniformDataType.Vec4, LitShader.MaxLights);
        }
        fixed (Vector4* at = _lightColor)
        {
            Raylib.SetShaderValueV(p.Shader, p.LightColor, at, ShaderUniformDataType.Vec4, LitShader.MaxLights);
        }
        fixed (Vector4* at = _lightDir)
        {
            Raylib.SetShaderValueV(p.Shader, p.LightDir, at, ShaderUniformDataType.Vec4, LitShader.MaxLights);
        }
    }

    private struct FrameLight
    {
        public Vector3 Position;
        public float Range;
        public Vector4 GlPosition;
        public Vector4 GlColor;
        public Vector4 GlDirection;
    }
}
