using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Raylib_cs;

namespace Copperhead.App;

// The sun's shadow map: depth seen from the sun through an orthographic box around the near part of the
// view, drawn before the view from the same static batches, then sampled by the lit shader. Only while the
// quality preset and the sun both ask for shadows; the map's side follows the preset.
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Side of the square the shadow map covers, in metres.</summary>
    private const float ShadowSize = 60f;

    private Shader _depthShader;
    private Raylib_cs.Material _depthMaterial;
    private RenderTexture2D _shadowTarget;
    private int _shadowResolution;
    private bool _shadowBroken;
    private bool _shadowOn;
    private int _shadowTaps;
    private SunShadowBox _shadowBox;
    private Matrix4x4 _lightViewProj;

    private void InitShadows()
    {
        _depthShader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
    }

    /// <summary>Draws the shadow map for this frame's sun, or turns shadows off when nothing asks for them.</summary>
    private void RenderShadowMap(Vector3 forward, Light? sun)
    {
        _shadowOn = false;
        if (sun is null || sun.Shadows == LightShadows.None || !QualitySettings.Shadows || sun.Intensity <= 0f || !EnsureShadowTarget(QualitySettings.Current.ShadowResolution))
        {
            return;
        }
        float size = MathF.Min(ShadowSize, 2f * _drawDistance);
        _shadowBox = SunShadowBox.Fit(_eye, forward, sun.Transform.Forward, size, _shadowResolution);
        var view = _shadowBox.GlView();
        var projection = _shadowBox.GlProjection();
        _lightViewProj = Raymath.MatrixMultiply(view, projection);
        _shadowTaps = sun.Shadows == LightShadows.Soft && QualitySettings.Current.SoftShadows ? 4 : 1;

        Raylib.BeginTextureMode(_shadowTarget);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        // Both faces: thin casters (signs, leaves) throw shadows whichever way they face the sun.
        Rlgl.DisableBackfaceCulling();
        DrawShadowCasters();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        _shadowOn = true;
    }

    private void DrawShadowCasters()
    {
        foreach (var pair in _batches)
        {
            var batch = pair.Value;
            if (batch.Members.Count == 0 || !pair.Key.CastShadows || !_shadowBox.MayCast(batch.Bounds))
            {
                continue;
            }
            for (int i = 0; i < batch.Gpu.PartCount; i++)
            {
                DrawDepth(batch.Gpu[i], GlSpace.WorldModel);
            }
        }
        DrawDynamicShadowCasters();
        for (int i = 0; i < _loose.Count; i++)
        {
            var (r, s) = _loose[i];
            if (InDynamicBatch(s) || r.Mesh is null || r.Material is null || r.Material.Transparent || !r.CastShadows || !r.IsActiveAndEnabled
                || !_shadowBox.MayCast(r.Bounds))
            {
                continue;
            }
            var gpu = MeshFor(r.Mesh);
            var model = GlSpace.Model(r.Transform.LocalToWorldMatrix);
            for (int p = 0; p < gpu.PartCount; p++)
            {
                DrawDepth(gpu[p], model);
            }
        }
    }

    private void DrawDepth(Raylib_cs.Mesh mesh, in Matrix4x4 model)
    {
        Raylib.DrawMesh(mesh, _depthMaterial, model);
        DrawCalls++;
    }

    /// <summary>The shadow uniforms of the lit shader's variants for this frame.</summary>
    private void SetShadowUniforms()
    {
        // x: normal offset in metres, y: one texel in map coordinates, z: lookups a pixel (1 or 4; 0 = no
        // shadows), w: depth bias in map depth units.
        var info = Vector4.Zero;
        if (_shadowOn)
        {
            float texel = _shadowBox.TexelSize(_shadowResolution);
            info = new Vector4(1.5f * texel, 1f / _shadowResolution, _shadowTaps, (texel + 0.02f) / _shadowBox.Depth);
        }
        foreach (var p in _programs)
        {
            if (_shadowOn)
            {
                Raylib.SetShaderValueMatrix(p.Shader, p.LightVp, _lightViewProj);
            }
            Raylib.SetShaderValue(p.Shader, p.ShadowInfo, &info, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>The shadow map to bind beside a material's own texture (none while shadows are off).</summary>
    private Raylib_cs.Texture2D ShadowTexture => _shadowOn ? _shadowTarget.Depth : default;

    /// <summary>Makes the depth target of the given side; false when the driver cannot (logged once, no shadows then).</summary>
    private bool EnsureShadowTarget(int resolution)
    {
        if (_shadowBroken)
        {
            return false;
        }
        resolution = System.Math.Clamp(resolution, 256, 8192);
        if (resolution == _shadowResolution && _shadowTarget.Id != 0)
        {
            return true;
        }
        UnloadShadowTarget();
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = fbo == 0 ? 0 : Rlgl.LoadTextureDepth(resolution, resolution, false);
        if (fbo != 0 && depth != 0)
        {
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (fbo == 0 || depth == 0 || !Rlgl.FramebufferComplete(fbo) || !GlNative.TryMakeShadowSampler(depth))
        {
            if (depth != 0)
            {
                Rlgl.UnloadTexture(depth);
            }
            if (fbo != 0)
            {
                Rlgl.UnloadFramebuffer(fbo);
            }
            _shadowBroken = true;
            Log.Warning($"Shadows are off: the graphics driver cannot draw a {resolution} x {resolution} depth map");
            return false;
        }
        _shadowTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Width = resolution, Height = resolution, Mipmaps = 1 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = resolution, Height = resolution, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        _shadowResolution = resolution;
        return true;
    }

    private void UnloadShadowTarget()
    {
        if (_shadowTarget.Id == 0)
        {
            return;
        }
        Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        _shadowTarget = default;
        _shadowResolution = 0;
    }

    private void DisposeShadows()
    {
        UnloadShadowTarget();
        Raylib.UnloadShader(_depthShader);
    }
}
