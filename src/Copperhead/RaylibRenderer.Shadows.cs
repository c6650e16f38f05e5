using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Raylib_cs;

namespace Copperhead.App;

// The sun's shadow map: depth seen from the sun through an orthographic box around the near part of the
// view, drawn before the view from the shadow casters' own batches, then sampled by the lit shader. Only
// while the quality preset and the sun both ask for shadows; the map's side follows the preset.
//
// There are two maps, drawn in turn: the view samples the one drawn in the frame before, which is finished
// by then, while this frame's map is being drawn beside it. With one map, the view's first draw would wait
// for the map's every pixel (a software renderer starts on the view only once the map is done, some
// milliseconds a frame); shadows are one frame behind instead, which nobody sees.
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Side of the square the shadow map covers, in metres.</summary>
    private const float ShadowSize = 60f;

    private Shader _depthShader;
    private Raylib_cs.Material _depthMaterial;
    private readonly ShadowMap[] _shadowMaps = [new ShadowMap(), new ShadowMap()];
    private int _shadowResolution;
    private bool _shadowBroken;
    private bool _shadowOn;
    private int _shadowWrite;

    // The box of the map being drawn this frame (the casters are chosen by it), and the map the view samples.
    private SunShadowBox _shadowBox;
    private ShadowMap _shadowRead = null!;

    // The depth shader is compiled for the first shadow map drawn: a scene without shadows needs none.
    private void EnsureDepthShader()
    {
        if (_depthShader.Id != 0)
        {
            return;
        }
        _depthShader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
    }

    /// <summary>Draws the shadow map for this frame's sun, or turns shadows off when nothing asks for them.</summary>
    private void RenderShadowMap(Vector3 forward, Light? sun)
    {
        _shadowOn = false;
        if (sun is null || sun.Shadows == LightShadows.None || !_quality.Shadows || sun.Intensity <= 0f || !EnsureShadowTarget(_quality.Current.ShadowResolution))
        {
            // A map kept from before would show old shadows when they come back.
            _shadowMaps[0].Drawn = _shadowMaps[1].Drawn = false;
            return;
        }
        float size = MathF.Min(ShadowSize, 2f * _drawDistance);
        _shadowBox = SunShadowBox.Fit(_eye, forward, sun.Transform.Forward, size, _shadowResolution);
        var view = _shadowBox.GlView();
        var projection = _shadowBox.GlProjection();
        var map = _shadowMaps[_shadowWrite];
        map.Box = _shadowBox;
        map.LightViewProj = Raymath.MatrixMultiply(view, projection);
        map.Taps = sun.Shadows == LightShadows.Soft && _quality.Current.SoftShadows ? 4 : 1;
        EnsureDepthShader();

        Raylib.BeginTextureMode(map.Target);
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

        var previous = _shadowMaps[1 - _shadowWrite];
        _shadowRead = previous.Drawn ? previous : map;
        map.Drawn = true;
        _shadowWrite = 1 - _shadowWrite;
        _shadowOn = true;
    }

    /// <summary>Shadow lookups a pixel of the map the view samples: 1, or 4 for soft edges.</summary>
    private int ShadowTaps => _shadowRead.Taps;

    private void DrawShadowCasters()
    {
        DrawCasterCells();
        DrawDynamicShadowCasters();
        for (int i = 0; i < _unbatched.Count; i++)
        {
            var s = _unbatched[i];
            var r = s.Renderer;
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

    /// <summary>This frame's shadow uniforms of the lit shader's variants: those of the map the view samples.</summary>
    private void SetShadowUniforms()
    {
        // x: normal offset in metres, y: one texel in map coordinates, z: lookups a pixel (1 or 4; 0 = no
        // shadows), w: depth bias in map depth units.
        var info = Vector4.Zero;
        if (_shadowOn)
        {
            var box = _shadowRead.Box;
            float texel = box.TexelSize(_shadowResolution);
            info = new Vector4(1.5f * texel, 1f / _shadowResolution, ShadowTaps, (texel + 0.02f) / box.Depth);
            _frameUniforms.LightViewProj = _shadowRead.LightViewProj;
        }
        _frameUniforms.ShadowInfo = info;
    }

    /// <summary>The shadow map to bind beside a material's own texture (none while shadows are off).</summary>
    private Raylib_cs.Texture2D ShadowTexture => _shadowOn ? _shadowRead.Target.Depth : default;

    /// <summary>Makes the two depth targets of the given side; false when the driver cannot (logged once, no shadows then).</summary>
    private bool EnsureShadowTarget(int resolution)
    {
        if (_shadowBroken)
        {
            return false;
        }
        resolution = System.Math.Clamp(resolution, 256, 8192);
        if (resolution == _shadowResolution && _shadowMaps[0].Target.Id != 0)
        {
            return true;
        }
        UnloadShadowTargets();
        foreach (var map in _shadowMaps)
        {
            if (!TryMakeShadowTarget(resolution, out map.Target))
            {
                UnloadShadowTargets();
                _shadowBroken = true;
                Warn($"Shadows are off: the graphics driver cannot draw a {resolution} x {resolution} depth map");
                return false;
            }
        }
        _shadowResolution = resolution;
        return true;
    }

    private static bool TryMakeShadowTarget(int resolution, out RenderTexture2D target)
    {
        target = default;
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
            return false;
        }
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Width = resolution, Height = resolution, Mipmaps = 1 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = resolution, Height = resolution, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        return true;
    }

    private void UnloadShadowTargets()
    {
        foreach (var map in _shadowMaps)
        {
            if (map.Target.Id != 0)
            {
                Rlgl.UnloadTexture(map.Target.Depth.Id);
                Rlgl.UnloadFramebuffer(map.Target.Id);
            }
            map.Target = default;
            map.Drawn = false;
        }
        _shadowResolution = 0;
    }

    private void DisposeShadows()
    {
        UnloadShadowTargets();
        DisposeCasterCells();
        if (_depthShader.Id != 0)
        {
            Raylib.UnloadShader(_depthShader);
        }
    }

    /// <summary>One of the two shadow maps, with the box and matrix it was drawn through.</summary>
    private sealed class ShadowMap
    {
        public RenderTexture2D Target;
        public SunShadowBox Box;
        public Matrix4x4 LightViewProj;
        public int Taps = 1;

        /// <summary>Whether the map holds a frame's shadows that can be sampled.</summary>
        public bool Drawn;
    }
}
