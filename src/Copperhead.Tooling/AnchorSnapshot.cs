/*
 * Builds one self-contained scene description from the engine's live static state, so a raw
 * program can draw it without engine objects. Take fills in the camera, sun, environment and
 * quality values first, then passes the new scene to AddSurfaces and AddLights, which append to
 * its lists. Surfaces refer to materials by position in the scene's material list, so that list's
 * order must not change afterwards. Geometry, bounds and light positions stay in engine world
 * space, while colours and the lights' shader vectors go through GlSpace.
 */
using System.Numerics;
using Copperhead.Engine.Rendering;
using EngineCamera = Copperhead.Engine.Rendering.Camera;

namespace Copperhead.App.Testing;

/// <summary>
/// Reads what the engine would draw now (the drawing camera, every active renderer it sees, the lights,
/// the scene's environment and the quality preset) into plain data for a raw program.
/// </summary>
internal static class AnchorSnapshot
{
    /// <summary>
    /// Needs a drawing camera and throws without one. A scene with no sun still works: the
    /// direction falls back to straight down and the colour to black, so the sun adds nothing.
    /// </summary>
    public static AnchorScene Take()
    {
        var camera = EngineCamera.Drawing ?? throw new InvalidOperationException("no camera draws the scene");
        var sun = BrightestSun();
        var preset = QualitySettings.Current;
        var ambient = RenderSettings.AmbientLight;
        var fog = RenderSettings.FogColor;
        var sky = RenderSettings.Skybox;
        var scene = new AnchorScene
        {
            Eye = camera.Transform.Position,
            Forward = camera.Transform.Forward,
            Up = camera.Transform.Up,
            FieldOfView = camera.FieldOfView,
            Near = camera.NearClip,
            Far = camera.FarClip,
            DrawDistance = MathF.Min(camera.FarClip, QualitySettings.DrawDistance),
            SunDirection = sun?.Transform.Forward ?? -Vector3.UnitY,
            SunColor = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity,
            SunShadows = sun is not null && sun.Shadows != LightShadows.None && QualitySettings.Shadows && sun.Intensity > 0f,
            SoftShadows = sun is not null && sun.Shadows == LightShadows.Soft && preset.SoftShadows,
            ShadowResolution = System.Math.Clamp(preset.ShadowResolution, 256, 8192),
            PixelLights = System.Math.Min(LitShader.MaxLights, System.Math.Max(preset.PixelLightCount, 0)),
            Ambient = new Vector3(ambient.R, ambient.G, ambient.B),
            Fog = RenderSettings.Fog,
            FogColor = new Vector3(fog.R, fog.G, fog.B),
            FogDensity = RenderSettings.FogDensity,
            Background = GlSpace.Color(camera.BackgroundColor),
            Sky = sky is null ? null : SkyOf(sky),
        };
        AddSurfaces(scene, camera);
        AddLights(scene);
        return scene;
    }

    private static (Raylib_cs.Color, Raylib_cs.Color, Raylib_cs.Color) SkyOf(Material sky)
    {
        var (zenith, horizon, ground) = SkyPalette.Of(sky, RenderSettings.Fog, RenderSettings.FogColor);
        return (GlSpace.Color(zenith), GlSpace.Color(horizon), GlSpace.Color(ground));
    }

    /// <summary>
    /// Disabled lights are passed over, and on equal intensity the first one listed wins, because
    /// only a strictly brighter light replaces it.
    /// </summary>
    private static Light? BrightestSun()
    {
        Light? sun = null;
        foreach (var l in Light.All.Items)
        {
            if (l.IsActiveAndEnabled && l.Type == LightType.Directional && (sun is null || l.Intensity > sun.Intensity))
            {
                sun = l;
            }
        }
        return sun;
    }

    private static void AddSurfaces(AnchorScene scene, EngineCamera camera)
    {
        // Maps each material to its index in the scene's list, so renderers sharing one also share
        // a single entry.
        var materials = new Dictionary<Material, int>();
        foreach (var r in MeshRenderer.All.Items)
        {
            // Only the layer mask is tested, not the view volume, so meshes outside the picture
            // are kept too. Fewer than three indices make no triangle.
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh || r.Material is not { } material || mesh.Indices.Length < 3
                || !camera.CullingMask.Contains(r.SceneObject.Layer))
            {
                continue;
            }
            if (!materials.TryGetValue(material, out int index))
            {
                index = scene.Materials.Count;
                materials[material] = index;
                scene.Materials.Add(MaterialOf(material));
            }
            var m = r.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(m, out var inverse);
            // The inverse transpose keeps normals perpendicular under uneven scale: with scale (2,
            // 1, 1), normal (1, 1, 0) becomes (0.5, 1, 0), then about (0.45, 0.89, 0) once
            // normalised.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var vertices = new Vector3[mesh.Vertices.Length];
            var normals = new Vector3[vertices.Length];
            var uvs = new Vector2[vertices.Length];
            for (int i = 0; i < vertices.Length; i++)
            {
                vertices[i] = Vector3.Transform(mesh.Vertices[i], m);
                // Normals or UVs shorter than the vertex array are padded with up and zero, so the
                // three arrays stay parallel and the mesh's indices remain valid unchanged.
                normals[i] = i < mesh.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY;
                uvs[i] = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
            }
            var b = r.Bounds;
            scene.Surfaces.Add(new AnchorSurface(vertices, normals, uvs, mesh.Indices.ToArray(), b.Min, b.Max, index, r.CastShadows, r.ReceiveShadows));
        }
    }

    private static AnchorMaterial MaterialOf(Material material)
    {
        var texture = material.MainTexture;
        // Pixels in memory win over the file path, which is passed on only when there are none. No
        // texture gives size 0 by 0, repeating and smooth.
        return new AnchorMaterial(GlSpace.Color(material.Color), texture?.Pixels?.ToArray(), texture?.Width ?? 0, texture?.Height ?? 0,
            texture?.Pixels is null ? texture?.FilePath : null, texture?.Repeat ?? true, texture?.Smooth ?? true,
            new Vector4(material.MainTextureOffset, material.MainTextureScale.X, material.MainTextureScale.Y),
            material.Shader == "Unlit", material.Transparent, material.RenderQueue);
    }

    private static void AddLights(AnchorScene scene)
    {
        foreach (var l in Light.All.Items)
        {
            if (!l.IsActiveAndEnabled || l.Type == LightType.Directional || l.Intensity <= 0f)
            {
                continue;
            }
            // The floor keeps the range above zero for lights set to 0 or less.
            float range = MathF.Max(l.Range, 0.01f);
            var position = l.Transform.Position;
            var c = l.Color;
            // The fourth components carry extra values: range, then 2 for a spot or 1 otherwise,
            // then the cosine of half the cone angle. Dividing by 360 halves the angle while
            // converting to radians, so 60 degrees gives cos 30, about 0.866.
            scene.Lights.Add(new AnchorLight(position, range, new Vector4(GlSpace.Point(position), range),
                new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, l.Type == LightType.Spot ? 2f : 1f),
                new Vector4(GlSpace.Point(l.Transform.Forward), MathF.Cos(l.SpotAngle * MathF.PI / 360f))));
        }
    }
}
