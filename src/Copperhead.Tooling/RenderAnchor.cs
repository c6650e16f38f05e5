using System.Numerics;
using Raylib_cs;

namespace Copperhead.App.Testing;

/// <summary>
/// The render benchmark's anchor: the best a hand-written raylib program does with a scene, given every
/// trick the engine's renderer uses. The surfaces are merged by material and 128 m cell into a few large
/// meshes (in GL space, counter-clockwise, so raylib's own back-face culling leaves out what the engine
/// culls); cells outside the view or beyond the draw distance are skipped, the rest drawn nearest first
/// with the same surface shader variants (as many light slots as lights reach the cell, the shadow
/// lookups of the preset), the sky on the far plane behind them, transparent surfaces back to front. The
/// sun's shadow map is drawn from position-only 32 m caster cells that the sun's box touches, into one of
/// two maps in turn while the view samples the other, drawn the frame before. The drawn work is handed to
/// the GPU every so many vertices when timing shows that it pays, as the engine decides it. Nothing of
/// the engine's renderer is used: only the shader sources, the shadow box's arithmetic and the timing choice.
/// </summary>
internal sealed unsafe partial class RenderAnchor : IDisposable
{
    private const float CellSize = 128f;
    private const float CasterCellSize = 32f;
    private const float ShadowSize = 60f;
    private const int MaxVertices = 65000;

    private readonly AnchorScene _scene;
    private readonly List<Batch> _batches = new();
    private readonly List<Batch> _casters = new();
    private readonly List<Batch> _transparent = new();
    private readonly List<Batch> _visible = new();
    private readonly List<Material> _materials = new();
    private readonly List<Texture2D> _textures = new();
    private readonly LitProgram[] _programs = new LitProgram[12];
    private readonly Shader _depthShader;
    private readonly Material _depthMaterial;
    private readonly ShadowTarget[] _maps = [new ShadowTarget(), new ShadowTarget()];
    private readonly Camera3D _camera;
    private readonly Matrix4x4 _cullViewProjection;
    private readonly HandOver _handOver = new();
    private readonly Vector4[] _lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[LitShader.MaxLights];
    private readonly int[] _frameLights = new int[32];
    private int _frameLightCount;
    private long _filledLights;
    private int _write;
    private int _frame;
    private bool _shadowOn;
    private ShadowTarget _read = null!;

    public RenderAnchor(AnchorScene scene)
    {
        _scene = scene;
        for (int i = 0; i < _programs.Length; i++)
        {
            _programs[i] = new LitProgram(LitShader.LightSlots[i & 3], (i >> 2) switch { 0 => 0, 1 => 1, _ => 4 });
        }
        _depthShader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _camera = new Camera3D(Gl(scene.Eye), Gl(scene.Eye + scene.Forward), Gl(scene.Up), scene.FieldOfView, CameraProjection.Perspective);
        float aspect = Raylib.GetScreenHeight() > 0 ? Raylib.GetScreenWidth() / (float)Raylib.GetScreenHeight() : 1f;
        _cullViewProjection = Matrix4x4.CreateLookAt(_camera.Position, _camera.Target, _camera.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(scene.FieldOfView * MathF.PI / 180f, aspect, scene.Near, scene.Far);
        LoadMaterials();
        Build();
    }

    /// <summary>Whether the sun's shadows are drawn (when the scene's sun throws them).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Draw calls of the last frame, shadow map included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether the last frame was handed to the GPU only whole (the timing found that faster).</summary>
    public bool HandsOverWhole => _handOver.Whole;

    /// <summary>Times frames with and without early hand-overs again, as the engine does when told the load changed.</summary>
    public void RemeasureHandOver() => _handOver.Remeasure();

    /// <summary>Draws one frame; with <paramref name="capture"/>, saves it to that PNG file too.</summary>
    public void Frame(string? capture = null)
    {
        _handOver.BeginFrame();
        _frame++;
        DrawCalls = 0;
        Raylib.BeginDrawing();
        DrawShadowMap();
        var sky = _scene.Sky;
        Raylib.ClearBackground(sky is { } s ? s.Ground : _scene.Background);
        Rlgl.SetClipPlanes(_scene.Near, _scene.Far);
        Raylib.BeginMode3D(_camera);
        GatherLights();
        DrawView();
        DrawSky();
        DrawTransparent();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        if (capture is not null)
        {
            RenderBench.Capture(capture);
        }
        Raylib.EndDrawing();
    }

    private void DrawShadowMap()
    {
        _shadowOn = false;
        if (!Shadows || !_scene.SunShadows || !EnsureTargets(_scene.ShadowResolution))
        {
            _maps[0].Drawn = _maps[1].Drawn = false;
            return;
        }
        int resolution = _scene.ShadowResolution;
        var box = SunShadowBox.Fit(_scene.Eye, _scene.Forward, _scene.SunDirection, MathF.Min(ShadowSize, 2f * _scene.DrawDistance), resolution);
        var view = box.GlView();
        var projection = box.GlProjection();
        var map = _maps[_write];
        map.Box = box;
        map.LightVp = Raymath.MatrixMultiply(view, projection);
        map.Taps = _scene.SoftShadows ? 4 : 1;
        Raylib.BeginTextureMode(map.Target);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var cell in _casters)
        {
            // The box's test works on the engine's world boxes: the cells keep theirs.
            if (!box.MayCast(Engine.Math.Bounds.FromMinMax(cell.Min, cell.Max)))
            {
                continue;
            }
            foreach (var part in cell.Parts)
            {
                Raylib.DrawMesh(part, _depthMaterial, Matrix4x4.Identity);
                DrawCalls++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        var previous = _maps[1 - _write];
        _read = previous.Drawn ? previous : map;
        map.Drawn = true;
        _write = 1 - _write;
        _shadowOn = true;
    }

    private void DrawView()
    {
        _visible.Clear();
        foreach (var batch in _batches)
        {
            if (IsVisible(batch))
            {
                batch.SqrDistance = Vector3.DistanceSquared((batch.Min + batch.Max) * 0.5f, _scene.Eye);
                _visible.Add(batch);
            }
        }
        _visible.Sort(NearestFirst);
        foreach (var batch in _visible)
        {
            DrawBatch(batch);
        }
    }

    private void DrawTransparent()
    {
        _visible.Clear();
        foreach (var batch in _transparent)
        {
            if (IsVisible(batch))
            {
                batch.SqrDistance = Vector3.DistanceSquared((batch.Min + batch.Max) * 0.5f, _scene.Eye);
                _visible.Add(batch);
            }
        }
        if (_visible.Count == 0)
        {
            return;
        }
        _visible.Sort(FarthestFirst);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        foreach (var batch in _visible)
        {
            DrawBatch(batch);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private void DrawBatch(Batch batch)
    {
        int lights = LightsFor(batch, out long set);
        int slots = lights == 0 ? 0 : lights <= 2 ? 1 : lights <= 4 ? 2 : 3;
        var program = _programs[slots | ((_shadowOn && batch.ReceiveShadows ? (_read.Taps == 4 ? 2 : 1) : 0) << 2)];
        Prepare(program);
        if (lights > 0 && program.LightsHeld != set)
        {
            program.LightsHeld = set;
            fixed (Vector4* at = _lightPos)
            {
                Raylib.SetShaderValueV(program.Shader, program.LightPos, at, ShaderUniformDataType.Vec4, LitShader.MaxLights);
            }
            fixed (Vector4* at = _lightColor)
            {
                Raylib.SetShaderValueV(program.Shader, program.LightColor, at, ShaderUniformDataType.Vec4, LitShader.MaxLights);
            }
            fixed (Vector4* at = _lightDir)
            {
                Raylib.SetShaderValueV(program.Shader, program.LightDir, at, ShaderUniformDataType.Vec4, LitShader.MaxLights);
            }
        }
        var material = _materials[batch.Material];
        material.Shader = program.Shader;
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadowOn ? _read.Target.Depth : default;
        var info = _scene.Materials[batch.Material];
        var uv = info.UvTransform;
        int surface = info.Unlit ? LitShader.Unlit : 0;
        foreach (var part in batch.Parts)
        {
            Raylib.SetShaderValue(program.Shader, program.Uv, &uv, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(program.Shader, program.Surface, &surface, ShaderUniformDataType.Int);
            Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            DrawCalls++;
            _handOver.Drew(part.VertexCount);
        }
    }

    // The frame's shared uniforms reach a variant when a draw first takes it in the frame.
    private void Prepare(LitProgram p)
    {
        if (p.PreparedFrame == _frame)
        {
            return;
        }
        p.PreparedFrame = _frame;
        p.LightsHeld = -1;
        var eye = Gl(_scene.Eye);
        var ambient = _scene.Ambient;
        var sunDir = Gl(_scene.SunDirection);
        var sunColor = _scene.SunColor;
        int fogOn = _scene.Fog ? 1 : 0;
        var fogColor = _scene.FogColor;
        float fogDensity = _scene.FogDensity;
        var info = Vector4.Zero;
        if (_shadowOn)
        {
            float texel = _read.Box.TexelSize(_scene.ShadowResolution);
            info = new Vector4(1.5f * texel, 1f / _scene.ShadowResolution, _read.Taps, (texel + 0.02f) / _read.Box.Depth);
        }
        Raylib.SetShaderValue(p.Shader, p.ViewPos, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Ambient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.SunDir, &sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.SunColor, &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.FogOn, &fogOn, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(p.Shader, p.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.FogDensity, &fogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(p.Shader, p.ShadowInfo, &info, ShaderUniformDataType.Vec4);
        if (_shadowOn)
        {
            Raylib.SetShaderValueMatrix(p.Shader, p.LightVp, _read.LightVp);
        }
    }

    /// <summary>The lights that may light something in view: in reach of the draw distance, their sphere's box in the view.</summary>
    private void GatherLights()
    {
        _frameLightCount = 0;
        _filledLights = -1;
        if (_scene.PixelLights == 0)
        {
            return;
        }
        for (int i = 0; i < _scene.Lights.Count && _frameLightCount < _frameLights.Length; i++)
        {
            var l = _scene.Lights[i];
            var reach = new Vector3(l.Range);
            if (Vector3.Distance(l.Position, _scene.Eye) <= _scene.DrawDistance + l.Range && InView(l.Position - reach, l.Position + reach))
            {
                _frameLights[_frameLightCount++] = i;
            }
        }
    }

    private int LightsFor(Batch batch, out long set)
    {
        set = 0;
        int count = 0;
        for (int i = 0; i < _frameLightCount && count < _scene.PixelLights; i++)
        {
            var l = _scene.Lights[_frameLights[i]];
            if (SqrDistance(batch.Min, batch.Max, l.Position) < l.Range * l.Range)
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
                var l = _scene.Lights[_frameLights[i]];
                _lightPos[n] = l.GlPosition;
                _lightColor[n] = l.GlColor;
                _lightDir[n] = l.GlDirection;
                n++;
            }
        }
        for (; n < LitShader.MaxLights; n++)
        {
            _lightPos[n] = new Vector4(0f, 0f, 0f, 1f);
            _lightColor[n] = Vector4.Zero;
            _lightDir[n] = Vector4.Zero;
        }
        return count;
    }

    private bool IsVisible(Batch batch) =>
        SqrDistance(batch.Min, batch.Max, _scene.Eye) <= _scene.DrawDistance * _scene.DrawDistance && InView(batch.Min, batch.Max);

    /// <summary>Whether an engine-space box may show: not all of its corners beyond one side of the view.</summary>
    private bool InView(Vector3 min, Vector3 max)
    {
        int left = 0, right = 0, below = 0, above = 0, before = 0, beyond = 0;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var p = Vector4.Transform(new Vector4(Gl(corner), 1f), _cullViewProjection);
            left += p.X < -p.W ? 1 : 0;
            right += p.X > p.W ? 1 : 0;
            below += p.Y < -p.W ? 1 : 0;
            above += p.Y > p.W ? 1 : 0;
            before += p.Z < 0f ? 1 : 0;
            beyond += p.Z > p.W ? 1 : 0;
        }
        return left < 8 && right < 8 && below < 8 && above < 8 && before < 8 && beyond < 8;
    }

    private static float SqrDistance(Vector3 min, Vector3 max, Vector3 p) => Vector3.DistanceSquared(Vector3.Clamp(p, min, max), p);

    private static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static readonly Comparison<Batch> NearestFirst = static (a, b) => a.SqrDistance.CompareTo(b.SqrDistance);
    private static readonly Comparison<Batch> FarthestFirst = static (a, b) => b.SqrDistance.CompareTo(a.SqrDistance);

    public void Dispose()
    {
        foreach (var map in _maps)
        {
            UnloadTarget(map);
        }
        foreach (var batch in _batches.Concat(_casters).Concat(_transparent))
        {
            foreach (var part in batch.Parts)
            {
                Raylib.UnloadMesh(part);
            }
        }
        foreach (var texture in _textures)
        {
            Raylib.UnloadTexture(texture);
        }
        foreach (var p in _programs)
        {
            p.Dispose();
        }
        Raylib.UnloadShader(_depthShader);
    }

    /// <summary>Merged geometry of a cell: its GPU parts, its engine-space box, its material and shadow flag.</summary>
    private sealed class Batch
    {
        public readonly List<Mesh> Parts = new();
        public Vector3 Min = new(float.MaxValue);
        public Vector3 Max = new(float.MinValue);
        public int Material;
        public bool ReceiveShadows;
        public float SqrDistance;
    }

    private sealed class ShadowTarget
    {
        public RenderTexture2D Target;
        public SunShadowBox Box;
        public Matrix4x4 LightVp;
        public int Taps = 1;
        public bool Drawn;
    }
}
