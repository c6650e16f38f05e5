using System.Diagnostics;
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Copperhead.Engine.Rendering.Camera;
using EngineMaterial = Copperhead.Engine.Rendering.Material;
using EngineMesh = Copperhead.Engine.Rendering.Mesh;
using EngineTexture = Copperhead.Engine.Rendering.Texture2D;

namespace Copperhead.App;

/// <summary>
/// Draws the loaded scenes through the enabled camera with the highest depth: the sun's shadow map, the
/// opaque renderers nearest first, the procedural sky behind them, then transparent ones back to front. Renderers that have not moved for a while are
/// merged by material and place into a few large meshes (draw calls dominate under software GL); moving
/// ones are drawn one by one. Everything beyond the quality preset's draw distance or outside the view is
/// skipped, and so is every renderer whose object's layer the camera's culling mask leaves out; the shadow
/// map still takes every caster.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderSystem, IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new();
    private readonly Dictionary<EngineTexture, (Raylib_cs.Texture2D Texture, int Version)> _textures = new();
    private readonly Dictionary<EngineMaterial, (Raylib_cs.Material Material, int Version)> _materials = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly TransparentOrder _transparentOrder = new();
    private readonly Comparison<MeshRenderer> _transparentComparison;
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly LitProgram?[] _programs = new LitProgram?[12];
    // When the drawn work goes to the GPU: in pieces while that pays, whole otherwise.
    private readonly HandOver _handOver = new();
    private Vector3 _eye;
    private float _drawDistance;
    private FrameUniforms _frameUniforms;

    // This frame's sky colours, worked out once as the view is cleared.
    private (Engine.Rendering.Color Zenith, Engine.Rendering.Color Horizon, Engine.Rendering.Color Ground) _sky;

    /// <summary>Draw calls issued in the last frame (the bench reads it).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether each frame waits for the GPU after its passes, so that their times are their own.</summary>
    public bool MeasurePasses { get; set; }

    /// <summary>Seconds the last frame's 3D view took, without the shadow pass (measured only with <see cref="MeasurePasses"/>).</summary>
    public double LastViewSeconds { get; private set; }

    /// <summary>Seconds the last frame's shadow pass took (measured only with <see cref="MeasurePasses"/>).</summary>
    public double LastShadowSeconds { get; private set; }

    public RaylibRenderer()
    {
        _transparentComparison = _transparentOrder.Compare;
    }

    // The variants by index: the low two bits choose 0, 2, 4 or 8 light slots; above them no shadows, one
    // lookup, four lookups. Each is compiled when it is first drawn with, so a start on the menu (which
    // draws no lit surface) compiles none before its first frame.
    private LitProgram Program(int index) =>
        _programs[index] ??= new LitProgram(LitShader.LightSlots[index & 3], (index >> 2) switch { 0 => 0, 1 => 1, _ => 4 });

    /// <inheritdoc/>
    public void Render(EngineLoop engine)
    {
        long start = Stopwatch.GetTimestamp();
        TakeEngine(engine);
        RenderView();
        if (MeasurePasses)
        {
            GlNative.Finish();
            LastViewSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds - LastShadowSeconds;
        }
    }

    /// <summary>Whether frames are handed to the GPU only whole (timing found that faster on this machine now).</summary>
    public bool HandsOverWhole => _handOver.Whole;

    /// <summary>Times frames with and without early hand-overs again (benchmarks, when they change the machine's load).</summary>
    public void RemeasureHandOver() => _handOver.Remeasure();

    private void RenderView()
    {
        DrawCalls = 0;
        _handOver.BeginFrame();
        LastShadowSeconds = 0.0;
        var camera = DrawingCamera();
        if (camera is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        SyncRenderers();
        RebuildDirtyBatches();
        _eye = camera.Transform.Position;
        _drawDistance = MathF.Min(camera.FarClip, _quality.DrawDistance);
        BuildFrustum(camera);
        BuildDynamicBatches();
        var forward = camera.Transform.Forward;
        var sun = PickSun();
        long shadowStart = Stopwatch.GetTimestamp();
        RenderShadowMap(forward, sun);
        if (MeasurePasses && _shadowOn)
        {
            GlNative.Finish();
            LastShadowSeconds = Stopwatch.GetElapsedTime(shadowStart).TotalSeconds;
        }
        ClearForSky(camera);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        var up = camera.Transform.Up;
        var cam3d = new Camera3D(GlSpace.Point(_eye), GlSpace.Point(_eye + forward), GlSpace.Point(up) , camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam3d);
        // The mirror of z turns the engine's clockwise front faces counter-clockwise in GL's eyes: cull the other side.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        SetFrameUniforms(sun);
        DrawBatches(camera.CullingMask);
        DrawDynamic(camera.CullingMask);
        DrawSkyBehind(camera);
        DrawTransparent();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <summary>The brightest enabled directional light: the one sun that lights and shadows the scene.</summary>
    private Light? PickSun()
    {
        Light? sun = null;
        var lights = _lights.Items;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsActiveAndEnabled && l.Type == LightType.Directional && (sun is null || l.Intensity > sun.Intensity))
            {
                sun = l;
            }
        }
        return sun;
    }

    /// <summary>
    /// This frame's values of the uniforms every variant shares. They reach a variant when a draw first
    /// takes it in the frame (<see cref="PrepareProgram"/>): setting a uniform switches the program, and
    /// under a software renderer a dozen variants times a dozen uniforms cost more than a small scene's draws.
    /// </summary>
    private void SetFrameUniforms(Light? sun)
    {
        _frameUniforms.Eye = GlSpace.Point(_eye);
        var ambient = _look.AmbientLight;
        _frameUniforms.Ambient = new Vector3(ambient.R, ambient.G, ambient.B);
        _frameUniforms.SunDir = sun is null ? -Vector3.UnitY : GlSpace.Point(sun.Transform.Forward);
        _frameUniforms.SunColor = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        var fog = _look.FogColor;
        _frameUniforms.FogColor = new Vector3(fog.R, fog.G, fog.B);
        _frameUniforms.FogOn = _look.Fog ? 1 : 0;
        _frameUniforms.FogDensity = _look.FogDensity;
        GatherLights();
        SetShadowUniforms();
    }

    /// <summary>Gives a variant this frame's shared uniforms, the first time a draw takes it in the frame.</summary>
    private void PrepareProgram(LitProgram p)
    {
        if (p.PreparedFrame == _frame)
        {
            return;
        }
        p.PreparedFrame = _frame;
        p.LightsHeld = -1;
        ref var u = ref _frameUniforms;
        fixed (FrameUniforms* at = &u)
        {
            Raylib.SetShaderValue(p.Shader, p.ViewPos, &at->Eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, &at->Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.SunDir, &at->SunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.SunColor, &at->SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogOn, &at->FogOn, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(p.Shader, p.FogColor, &at->FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogDensity, &at->FogDensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.ShadowInfo, &at->ShadowInfo, ShaderUniformDataType.Vec4);
        }
        if (_shadowOn)
        {
            Raylib.SetShaderValueMatrix(p.Shader, p.LightVp, _frameUniforms.LightViewProj);
        }
    }

    private struct FrameUniforms
    {
        public Vector3 Eye;
        public Vector3 Ambient;
        public Vector3 SunDir;
        public Vector3 SunColor;
        public Vector3 FogColor;
        public int FogOn;
        public float FogDensity;
        public Vector4 ShadowInfo;
        public Matrix4x4 LightViewProj;
    }

    /// <summary>Clears the view to the camera's background, or to the sky's ground colour when there is a sky.</summary>
    private void ClearForSky(EngineCamera camera)
    {
        var sky = _look.Skybox;
        if (sky is not null)
        {
            _sky = SkyPalette.Of(sky, _look.Fog, _look.FogColor);
        }
        Raylib.ClearBackground(GlSpace.Color(sky is null ? camera.BackgroundColor : _sky.Ground));
    }

    /// <summary>
    /// The procedural sky, drawn after the opaque surfaces on the far plane with the depth test on: it
    /// fills only what nothing covers, so the pixels under the land are never shaded twice (under a
    /// software renderer every covered pixel counts). Its colour runs from the zenith down to the horizon,
    /// which follows the camera's pitch, then on to a ground colour below it. With fog on, the part above
    /// the horizon is drawn in strips, each hazed for its height above the horizon.
    /// </summary>
    private void DrawSkyBehind(EngineCamera camera)
    {
        var sky = _look.Skybox;
        if (sky is null)
        {
            return;
        }
        var (zenith, horizon, ground) = _sky;
        var forward = camera.Transform.Forward;
        float pitch = MathF.Asin(System.Math.Clamp(forward.Y, -1f, 1f));
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // The horizon in the view's -1..1 (top at +1), on the view's middle column.
        float horizonNdc = System.Math.Clamp(MathF.Tan(-pitch) / tanHalf, -2f, 4f);
        if (MathF.Abs(pitch) >= MathF.PI / 2f - 1e-3f)
        {
            horizonNdc = pitch > 0f ? -2f : 4f;
        }
        bool fog = _look.Fog;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        if (horizonNdc < 1f)
        {
            int strips = fog ? SkyStrips : 1;
            float bottom = MathF.Max(horizonNdc, -1f);
            for (int i = 0; i < strips; i++)
            {
                float from = bottom + (1f - bottom) * i / strips;
                float to = bottom + (1f - bottom) * (i + 1) / strips;
                SkyBand(to, from, SkyAt(to, horizonNdc, pitch, tanHalf, zenith, horizon), SkyAt(from, horizonNdc, pitch, tanHalf, zenith, horizon));
            }
        }
        if (horizonNdc > -1f)
        {
            SkyBand(MathF.Min(horizonNdc, 1f), -1f, horizon, ground);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        DrawCalls++;
    }

    // Enough strips for the haze to fade smoothly from the horizon up to the top of the view.
    private const int SkyStrips = 16;

    // The sky at a height of the view: the gradient from the horizon to the zenith, hazed by the fog for
    // the height above the horizon seen there.
    private Engine.Rendering.Color SkyAt(float ndc, float horizonNdc, float pitch, float tanHalf,
        Engine.Rendering.Color zenith, Engine.Rendering.Color horizon)
    {
        float along = horizonNdc < 1f ? System.Math.Clamp((ndc - horizonNdc) / (1f - horizonNdc), 0f, 1f) : 1f;
        var c = new Engine.Rendering.Color(
            horizon.R + (zenith.R - horizon.R) * along,
            horizon.G + (zenith.G - horizon.G) * along,
            horizon.B + (zenith.B - horizon.B) * along);
        c.A = 1f;
        if (!_look.Fog)
        {
            return c;
        }
        float elevation = (pitch + MathF.Atan(ndc * tanHalf)) * 180f / MathF.PI;
        return SkyPalette.Hazed(c, elevation, _look.FogDensity, _look.FogColor);
    }

    // A full-width band of the sky from one height to another (in the view's -1..1), shaded top to bottom.
    private static void SkyBand(float top, float bottom, Engine.Rendering.Color topColor, Engine.Rendering.Color bottomColor)
    {
        // On the far plane: the depth test passes only where the clear value still stands.
        const float Far = 1f;
        var t = GlSpace.Color(topColor);
        var b = GlSpace.Color(bottomColor);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.Vertex3f(-1f, top, Far);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        Rlgl.Vertex3f(-1f, bottom, Far);
        Rlgl.Vertex3f(1f, bottom, Far);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.Vertex3f(1f, top, Far);
    }

    private void BuildFrustum(EngineCamera camera)
    {
        float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float n = camera.NearClip;
        float far = camera.FarClip;
        var proj = new Matrix4x4(
            f / _widthOverHeight, 0, 0, 0,
            0, f, 0, 0,
            0, 0, far / (far - n), 1,
            0, 0, -n * far / (far - n), 0);
        var m = camera.ViewMatrix * proj;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c3;
        _planes[5] = c4 - c3;
    }

    /// <summary>Whether a world box may be seen: inside the view and within the draw distance.</summary>
    private bool IsVisible(in Bounds b, bool ignoreDistance = false)
    {
        if (!ignoreDistance && b.SqrDistance(_eye) > _drawDistance * _drawDistance)
        {
            return false;
        }
        var c = b.Center;
        var e = b.Extents;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + r < 0f)
            {
                return false;
            }
        }
        return true;
    }

    private void Draw(Raylib_cs.Mesh mesh, EngineMaterial material, in Matrix4x4 model, bool receiveShadows, in Bounds bounds)
    {
        int lights = LightsFor(bounds, out long set);
        int slots = lights == 0 ? 0 : lights <= 2 ? 1 : lights <= 4 ? 2 : 3;
        var program = Program(slots | ((_shadowOn && receiveShadows ? (ShadowTaps == 4 ? 2 : 1) : 0) << 2));
        PrepareProgram(program);
        if (lights > 0)
        {
            GiveLights(program, set);
        }
        var m = MaterialFor(material);
        m.Shader = program.Shader;
        // The shadow map rides in the material's second slot ("texture1" in the shader).
        m.Maps[(int)MaterialMapIndex.Metalness].Texture = ShadowTexture;
        var st = new Vector4(material.MainTextureOffset, material.MainTextureScale.X, material.MainTextureScale.Y);
        int surface = material.Shader == "Unlit" ? LitShader.Unlit : 0;
        // The pointer overloads: the generic ones of Raylib-cs allocate on each call.
        Raylib.SetShaderValue(program.Shader, program.Uv, &st, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(program.Shader, program.Surface, &surface, ShaderUniformDataType.Int);
        Raylib.DrawMesh(mesh, m, model);
        DrawCalls++;
        _handOver.Drew(mesh.VertexCount);
    }

    private GpuMesh MeshFor(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            gpu?.Dispose();
            gpu = GpuMesh.From(mesh);
            _meshes[mesh] = gpu;
        }
        return gpu;
    }

    private Raylib_cs.Material MaterialFor(EngineMaterial material)
    {
        if (_materials.TryGetValue(material, out var entry) && entry.Version == material.Version && !TextureChanged(material.MainTexture))
        {
            return entry.Material;
        }
        var m = entry.Version == 0 && entry.Material.Maps == null ? Raylib.LoadMaterialDefault() : entry.Material;
        m.Shader = Program(0).Shader;
        var tex = material.MainTexture is null ? new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } : TextureFor(material.MainTexture);
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = GlSpace.Color(material.Color);
        _materials[material] = (m, material.Version);
        return m;
    }

    private bool TextureChanged(EngineTexture? texture) =>
        texture is not null && (!_textures.TryGetValue(texture, out var t) || t.Version != texture.Version);

    /// <summary>The GPU copy of an engine texture (GUI pictures use it too).</summary>
    public Raylib_cs.Texture2D TextureFor(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Texture;
        }
        if (entry.Texture.Id != 0)
        {
            Raylib.UnloadTexture(entry.Texture);
        }
        Raylib_cs.Texture2D tex;
        if (texture.Pixels is { } pixels)
        {
            var image = new Image
            {
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            image.Data = Raylib.MemAlloc((uint)pixels.Length);
            fixed (byte* src = pixels)
            {
                Buffer.MemoryCopy(src, image.Data, pixels.Length, pixels.Length);
            }
            // Engine pictures list rows from the top; texture coordinate v = 0 is the bottom row.
            Raylib.ImageFlipVertical(&image);
            tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else
        {
            // The engine read the file's size itself; the GPU copy never writes back into the asset.
            tex = texture.FilePath is { } path && File.Exists(path) ? Raylib.LoadTexture(path) : default;
        }
        if (tex.Id != 0)
        {
            Raylib.SetTextureWrap(tex, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            Raylib.SetTextureFilter(tex, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        _textures[texture] = (tex, texture.Version);
        return tex;
    }

    private sealed class TransparentOrder : IComparer<MeshRenderer>
    {
        public Vector3 Eye;

        public int Compare(MeshRenderer? a, MeshRenderer? b)
        {
            float da = Vector3.DistanceSquared(a!.Bounds.Center, Eye);
            float db = Vector3.DistanceSquared(b!.Bounds.Center, Eye);
            int c = db.CompareTo(da);
            return c != 0 ? c : a.Material!.RenderQueue.CompareTo(b.Material!.RenderQueue);
        }
    }

    public void Dispose()
    {
        // No one takes the engine's list of changed renderers any longer: it must not fill up.
        if (_feed is not null)
        {
            _feed.Tracking = false;
        }
        foreach (var m in _meshes.Values)
        {
            m.Dispose();
        }
        foreach (var b in _batches.Values)
        {
            b.Gpu.Dispose();
        }
        foreach (var t in _textures.Values)
        {
            if (t.Texture.Id != 0)
            {
                Raylib.UnloadTexture(t.Texture);
            }
        }
        DisposeShadows();
        DisposeDynamic();
        foreach (var p in _programs)
        {
            p?.Dispose();
        }
    }
}
