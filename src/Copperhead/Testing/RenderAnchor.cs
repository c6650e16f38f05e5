using System.Numerics;
using Raylib_cs;

namespace Copperhead.App.Testing;

/// <summary>
/// The render benchmark's anchor: the best a hand-written raylib program does with the benchmark's cubes.
/// The cubes are merged by material into one mesh each (in GL's space, counter-clockwise, so raylib's own
/// back-face culling leaves out what the engine culls), lit by the same surface shader (its variant without point lights, as the scene has none) with the same sun
/// and ambient light, and, with shadows, drawn first into a depth map over the same box around the view.
/// Nothing of the engine's renderer is used: only the shader sources and the shadow box's arithmetic.
/// </summary>
internal sealed unsafe class RenderAnchor : IDisposable
{
    private readonly List<Mesh> _meshes = new();
    private readonly List<Material> _materials = new();
    // The surface shader without point lights (the scene has none): [0] without the sun's shadows, [1] with
    // one lookup of the map a pixel, [2] with four (soft shadows).
    private readonly Shader[] _shaders = new Shader[3];
    private readonly Shader _depthShader;
    private readonly Material _depthMaterial;
    private readonly Camera3D _camera;
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _sunDirection;
    private readonly Vector3 _sunColor;
    private readonly Vector3 _ambient;
    private readonly Color _background;
    private readonly float _near;
    private readonly float _far;
    private readonly int[] _locViewPos = new int[3], _locAmbient = new int[3], _locSunDir = new int[3], _locSunColor = new int[3],
        _locFogOn = new int[3], _locSurface = new int[3], _locUv = new int[3], _locLightVp = new int[3], _locShadowInfo = new int[3];
    private RenderTexture2D _shadowTarget;
    private int _resolution;

    /// <summary>The scene in engine space: cube placements by material, the camera and the sun.</summary>
    public RenderAnchor(IReadOnlyList<(Matrix4x4 LocalToWorld, int Material)> cubes, IReadOnlyList<Vector4> colors,
        Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float near, float far,
        Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Color background)
    {
        for (int i = 0; i < _shaders.Length; i++)
        {
            var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.FragmentFor(lightSlots: 0, shadowTaps: i switch { 0 => 0, 1 => 1, _ => 4 }));
            _shaders[i] = shader;
            _locViewPos[i] = Raylib.GetShaderLocation(shader, "viewPos");
            _locAmbient[i] = Raylib.GetShaderLocation(shader, "ambient");
            _locSunDir[i] = Raylib.GetShaderLocation(shader, "sunDir");
            _locSunColor[i] = Raylib.GetShaderLocation(shader, "sunColor");
            _locFogOn[i] = Raylib.GetShaderLocation(shader, "fogOn");
            _locSurface[i] = Raylib.GetShaderLocation(shader, "surface");
            _locUv[i] = Raylib.GetShaderLocation(shader, "uvTransform");
            _locLightVp[i] = Raylib.GetShaderLocation(shader, "lightVp");
            _locShadowInfo[i] = Raylib.GetShaderLocation(shader, "shadowInfo");
        }
        _depthShader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _eye = eye;
        _forward = forward;
        _sunDirection = sunDirection;
        _sunColor = sunColor;
        _ambient = ambient;
        _background = background;
        _near = near;
        _far = far;
        _camera = new Camera3D(Gl(eye), Gl(eye + forward), Gl(up), fieldOfView, CameraProjection.Perspective);
        var cube = Copperhead.Engine.Rendering.Mesh.Cube();
        for (int m = 0; m < colors.Count; m++)
        {
            _meshes.Add(Merge(cube, cubes.Where(c => c.Material == m).Select(c => c.LocalToWorld).ToList()));
            var material = Raylib.LoadMaterialDefault();
            material.Shader = _shaders[0];
            var c = colors[m];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f), (byte)(c.W * 255f));
            _materials.Add(material);
        }
    }

    /// <summary>
    /// Whether the view hands its work to the GPU after each mesh (a flush), which lets a software
    /// renderer's raster threads start early, as the engine does every so many vertices.
    /// </summary>
    public bool HandOverEachMesh { get; set; }

    /// <summary>Draw calls of a frame (one per material, and as many again for the shadow map).</summary>
    public int DrawCalls(bool shadows) => _meshes.Count * (shadows ? 2 : 1);

    /// <summary>Draws one frame; with <paramref name="shadowResolution"/> above 0, with the sun's shadow map of that side.</summary>
    public void Frame(int shadowResolution, bool soft)
    {
        Raylib.BeginDrawing();
        var info = Vector4.Zero;
        int v = 0;
        if (shadowResolution > 0 && EnsureTarget(shadowResolution))
        {
            var box = SunShadowBox.Fit(_eye, _forward, _sunDirection, 60f, shadowResolution);
            var view = box.GlView();
            var projection = box.GlProjection();
            Raylib.BeginTextureMode(_shadowTarget);
            Raylib.ClearBackground(Color.White);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < _meshes.Count; i++)
            {
                Raylib.DrawMesh(_meshes[i], _depthMaterial, Matrix4x4.Identity);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
            float texel = box.TexelSize(shadowResolution);
            v = soft ? 2 : 1;
            info = new Vector4(1.5f * texel, 1f / shadowResolution, soft ? 4f : 1f, (texel + 0.02f) / box.Depth);
            Raylib.SetShaderValueMatrix(_shaders[v], _locLightVp[v], Raymath.MatrixMultiply(view, projection));
        }
        Raylib.ClearBackground(_background);
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_camera);
        var eye = Gl(_eye);
        var sun = Gl(_sunDirection);
        var sunColor = _sunColor;
        var ambient = _ambient;
        var uv = new Vector4(0f, 0f, 1f, 1f);
        int zero = 0;
        var shader = _shaders[v];
        Raylib.SetShaderValue(shader, _locViewPos[v], &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locAmbient[v], &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locSunDir[v], &sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locSunColor[v], &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locFogOn[v], &zero, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _locSurface[v], &zero, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _locUv[v], &uv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, _locShadowInfo[v], &info, ShaderUniformDataType.Vec4);
        for (int i = 0; i < _meshes.Count; i++)
        {
            var material = _materials[i];
            material.Shader = shader;
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = v > 0 ? _shadowTarget.Depth : default;
            Raylib.DrawMesh(_meshes[i], material, Matrix4x4.Identity);
            if (HandOverEachMesh)
            {
                GlNative.Flush();
            }
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The cubes of one material as one mesh in GL space: z mirrored, and each triangle turned back to counter-clockwise.</summary>
    private static Mesh Merge(Copperhead.Engine.Rendering.Mesh cube, List<Matrix4x4> placements)
    {
        int perCube = cube.Vertices.Length;
        var mesh = new Mesh(perCube * placements.Count, cube.Indices.Length / 3 * placements.Count);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int p = 0; p < placements.Count; p++)
        {
            var m = placements[p];
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int i = 0; i < perCube; i++)
            {
                int v = p * perCube + i;
                var position = Gl(Vector3.Transform(cube.Vertices[i], m));
                var normal = Gl(Vector3.Normalize(Vector3.TransformNormal(cube.Normals[i], normalMatrix)));
                mesh.Vertices[v * 3] = position.X;
                mesh.Vertices[v * 3 + 1] = position.Y;
                mesh.Vertices[v * 3 + 2] = position.Z;
                mesh.Normals[v * 3] = normal.X;
                mesh.Normals[v * 3 + 1] = normal.Y;
                mesh.Normals[v * 3 + 2] = normal.Z;
                mesh.TexCoords[v * 2] = cube.Uvs[i].X;
                mesh.TexCoords[v * 2 + 1] = cube.Uvs[i].Y;
            }
            for (int t = 0; t < cube.Indices.Length; t += 3)
            {
                int at = p * cube.Indices.Length + t;
                int start = p * perCube;
                mesh.Indices[at] = (ushort)(start + cube.Indices[t]);
                mesh.Indices[at + 1] = (ushort)(start + cube.Indices[t + 2]);
                mesh.Indices[at + 2] = (ushort)(start + cube.Indices[t + 1]);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private bool EnsureTarget(int resolution)
    {
        if (_shadowTarget.Id != 0 && _resolution == resolution)
        {
            return true;
        }
        UnloadTarget();
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo) || !GlNative.TryMakeShadowSampler(depth))
        {
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }
        _shadowTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Width = resolution, Height = resolution, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = resolution, Height = resolution, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        _resolution = resolution;
        return true;
    }

    private void UnloadTarget()
    {
        if (_shadowTarget.Id != 0)
        {
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
            _shadowTarget = default;
        }
    }

    public void Dispose()
    {
        UnloadTarget();
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
        foreach (var shader in _shaders)
        {
            Raylib.UnloadShader(shader);
        }
        Raylib.UnloadShader(_depthShader);
    }
}
