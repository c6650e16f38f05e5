/*
 * Turns the scene's surfaces and materials into raylib meshes and textures, and draws the sky
 * behind them. Build groups surfaces by cell and hands each group to Merge, which fills shared
 * vertex lists and has Upload turn them into one or more meshes. Materials are referred to by
 * their index in the scene's list, from the surface through to its batch. DrawSky works in screen
 * space through SkyAt for colours and Band for quads, and needs the camera set first.
 * EnsureTargets and UnloadTarget create and release the shadow maps' depth targets.
 */
using System.Numerics;
using Raylib_cs;

namespace Copperhead.App.Testing;

// The anchor's set-up: its materials and textures, the merged meshes of the view and of the shadow map,
// the two shadow maps; and the sky it draws behind the surfaces.
internal sealed unsafe partial class RenderAnchor
{
    private void LoadMaterials()
    {
        // One material is added per scene entry, in the same order, so a batch's material index
        // fits both lists. The first shader program must be loaded before this runs.
        foreach (var info in _scene.Materials)
        {
            var material = Raylib.LoadMaterialDefault();
            material.Shader = _programs[0].Shader;
            var texture = LoadTexture(info);
            // An id of 0 means no texture was made; the default material then keeps raylib's white
            // one, and the colour set below shows plain.
            if (texture.Id != 0)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            }
            material.Maps[(int)MaterialMapIndex.Albedo].Color = info.Color;
            _materials.Add(material);
        }
    }

    private Texture2D LoadTexture(AnchorMaterial info)
    {
        // Pixels in memory win over a path. With neither, or with a file that does not exist, the
        // result stays at id 0 and no error is raised.
        Texture2D texture = default;
        if (info.Pixels is { } pixels)
        {
            var image = new Image { Width = info.Width, Height = info.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The copy lives in raylib's own memory because UnloadImage frees it, which it could
            // not do with a managed array. The format takes four bytes a pixel, so the array must
            // hold width * height * 4.
            image.Data = Raylib.MemAlloc((uint)pixels.Length);
            fixed (byte* src = pixels)
            {
                Buffer.MemoryCopy(src, image.Data, pixels.Length, pixels.Length);
            }
            // The rows come from the top; texture coordinate v = 0 is the bottom row.
            Raylib.ImageFlipVertical(&image);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else if (info.TexturePath is { } path && File.Exists(path))
        {
            texture = Raylib.LoadTexture(path);
        }
        if (texture.Id != 0)
        {
            Raylib.SetTextureWrap(texture, info.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            Raylib.SetTextureFilter(texture, info.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            _textures.Add(texture);
        }
        return texture;
    }

    /// <summary>
    /// Opaque surfaces merged by material, 128 m cell (centred on the origin) and shadow flag; every
    /// casting opaque surface into its 32 m caster cell, positions only; transparent surfaces one by one.
    /// </summary>
    private void Build()
    {
        // The shadow flag is part of the key because a batch carries a single flag for all its
        // surfaces.
        var view = new Dictionary<(int Material, int X, int Z, bool Receive), List<AnchorSurface>>();
        var casters = new Dictionary<(int X, int Z), List<AnchorSurface>>();
        foreach (var s in _scene.Surfaces)
        {
            var center = (s.BoundsMin + s.BoundsMax) * 0.5f;
            if (_scene.Materials[s.Material].Transparent)
            {
                // A transparent surface leaves the loop here, so it never becomes a caster,
                // whatever its CastShadows says.
                _transparent.Add(Merge([s], s.Material, s.ReceiveShadows, surface: true));
                continue;
            }
            // Adding 0.5 before the floor centres cell 0 on the origin: with 128 m cells, x = -60
            // gives 0.03 and cell 0, x = 70 gives 1.05 and cell 1. The bounds' centre decides, so
            // a surface across a border goes whole into one cell and the batch's bounds may reach
            // past it.
            var key = (s.Material, (int)MathF.Floor(center.X / CellSize + 0.5f), (int)MathF.Floor(center.Z / CellSize + 0.5f), s.ReceiveShadows);
            Add(view, key, s);
            if (s.CastShadows)
            {
                Add(casters, ((int)MathF.Floor(center.X / CasterCellSize), (int)MathF.Floor(center.Z / CasterCellSize)), s);
            }
        }
        foreach (var pair in view)
        {
            _batches.Add(Merge(pair.Value, pair.Key.Material, pair.Key.Receive, surface: true));
        }
        foreach (var cell in casters.Values)
        {
            // Casters of different materials share a mesh, so the material index 0 says nothing
            // about the surfaces inside.
            _casters.Add(Merge(cell, 0, false, surface: false));
        }
    }

    private static void Add<TKey>(Dictionary<TKey, List<AnchorSurface>> cells, TKey key, AnchorSurface s) where TKey : notnull
    {
        if (!cells.TryGetValue(key, out var list))
        {
            list = new List<AnchorSurface>();
            cells[key] = list;
        }
        list.Add(s);
    }

    /// <summary>
    /// Surfaces as meshes in GL space (z mirrored, each triangle turned back to counter-clockwise), a new
    /// part whenever one would pass raylib's 16-bit indices.
    /// </summary>
    private static Batch Merge(List<AnchorSurface> surfaces, int material, bool receiveShadows, bool surface)
    {
        var batch = new Batch { Material = material, ReceiveShadows = receiveShadows };
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        // Maps a surface's own vertex index to its place in the current part. It is emptied for
        // each surface, whose indices mean nothing in another, and after each upload, when places
        // count from 0 again.
        var map = new Dictionary<int, int>();
        foreach (var s in surfaces)
        {
            // The bounds stay in the scene's space, while the vertices below are mirrored into GL
            // space.
            batch.Min = Vector3.Min(batch.Min, s.BoundsMin);
            batch.Max = Vector3.Max(batch.Max, s.BoundsMax);
            map.Clear();
            for (int t = 0; t + 2 < s.Indices.Length; t += 3)
            {
                // Tested before each triangle for the worst case of three new vertices, so no
                // triangle is split between parts and each index fits 16 bits.
                if (positions.Count + 3 > MaxVertices)
                {
                    batch.Parts.Add(Upload(positions, normals, uvs, indices, surface));
                    map.Clear();
                }
                // The mirror turns the winding over: the second and third corners swap.
                foreach (int k in (ReadOnlySpan<int>)[0, 2, 1])
                {
                    int source = s.Indices[t + k];
                    if (!map.TryGetValue(source, out int at))
                    {
                        // Corners shared within a surface are stored once: a quad with indices 0 1
                        // 2, 0 2 3 stores four vertices and writes 0 1 2, 0 3 1.
                        at = positions.Count;
                        map[source] = at;
                        positions.Add(Gl(s.Vertices[source]));
                        normals.Add(Gl(s.Normals[source]));
                        uvs.Add(s.Uvs[source]);
                    }
                    indices.Add((ushort)at);
                }
            }
        }
        if (indices.Count > 0)
        {
            batch.Parts.Add(Upload(positions, normals, uvs, indices, surface));
        }
        return batch;
    }

    private static Mesh Upload(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<ushort> indices, bool surface)
    {
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocIndices();
        // Without these arrays the normal and texture pointers stay null, so the copy loop must
        // skip them under the same condition.
        if (surface)
        {
            mesh.AllocNormals();
            mesh.AllocTexCoords();
        }
        for (int i = 0; i < positions.Count; i++)
        {
            mesh.Vertices[i * 3] = positions[i].X;
            mesh.Vertices[i * 3 + 1] = positions[i].Y;
            mesh.Vertices[i * 3 + 2] = positions[i].Z;
            if (surface)
            {
                mesh.Normals[i * 3] = normals[i].X;
                mesh.Normals[i * 3 + 1] = normals[i].Y;
                mesh.Normals[i * 3 + 2] = normals[i].Z;
                mesh.TexCoords[i * 2] = uvs[i].X;
                mesh.TexCoords[i * 2 + 1] = uvs[i].Y;
            }
        }
        for (int i = 0; i < indices.Count; i++)
        {
            mesh.Indices[i] = indices[i];
        }
        // UploadMesh writes the GPU buffer ids into the struct, so the mesh is returned only after
        // it. The lists are then emptied for the caller's next part.
        Raylib.UploadMesh(ref mesh, false);
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        indices.Clear();
        return mesh;
    }

    /// <summary>
    /// The sky on the far plane after the opaque surfaces, with the depth test on, so it fills only what
    /// nothing covers: zenith to horizon (which follows the camera's pitch), horizon to ground.
    /// </summary>
    private void DrawSky()
    {
        if (_scene.Sky is not { } sky)
        {
            return;
        }
        int h = Raylib.GetScreenHeight();
        var flat = new Vector3(_scene.Forward.X, 0f, _scene.Forward.Z);
        float horizonY = h * 0.5f;
        // Looking straight up or down leaves no level direction to project, and the horizon stays
        // at mid-screen.
        if (flat.LengthSquared() > 1e-6f)
        {
            // A far point at eye height lies on the horizon. The clamp keeps the result within -3
            // to 3 in the -1 to 1 screen range used below, still far enough out to leave the
            // screen.
            var p = Raylib.GetWorldToScreen(Gl(_scene.Eye + Vector3.Normalize(flat) * 1000f), _camera);
            horizonY = System.Math.Clamp(p.Y, -h, 2f * h);
        }
        // Pixels from the top become 1 at the top edge and -1 at the bottom: with h = 720, y = 180
        // gives 0.5. The Max avoids dividing by a height of 0.
        float horizon = 1f - 2f * horizonY / MathF.Max(h, 1);
        // Whatever is still queued must be drawn with the matrices it was queued under, before
        // they are replaced. The second flush, after the quads, does the same for the sky before
        // they are restored.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        if (horizon < 1f)
        {
            // With fog, the sky above the horizon in strips, each hazed for its height as the engine's is.
            int strips = _scene.Fog ? 16 : 1;
            float bottom = MathF.Max(horizon, -1f);
            float pitch = MathF.Asin(System.Math.Clamp(_scene.Forward.Y, -1f, 1f));
            // Half the field of view in radians: dividing by 360 rather than 180 halves the angle,
            // so 60 degrees gives tan 30, about 0.577.
            float tanHalf = MathF.Tan(_scene.FieldOfView * MathF.PI / 360f);
            for (int i = 0; i < strips; i++)
            {
                // The haze does not change evenly with height, but a quad's colours blend
                // linearly, hence the strips. With the horizon at 0 each of 16 strips is 0.0625
                // high.
                float from = bottom + (1f - bottom) * i / strips;
                float to = bottom + (1f - bottom) * (i + 1) / strips;
                Band(to, from, SkyAt(to, horizon, pitch, tanHalf, sky.Zenith, sky.Horizon), SkyAt(from, horizon, pitch, tanHalf, sky.Zenith, sky.Horizon));
            }
        }
        if (horizon > -1f)
        {
            Band(MathF.Min(horizon, 1f), -1f, sky.Horizon, sky.Ground);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        DrawCalls++;
    }

    private Color SkyAt(float ndc, float horizonNdc, float pitch, float tanHalf, Color zenith, Color horizon)
    {
        // 0 at the horizon and 1 at the top edge. With the horizon below the screen at -1.5, the
        // bottom edge already stands at 0.5 / 2.5 = 0.2. The test avoids dividing by zero at 1.
        float along = horizonNdc < 1f ? System.Math.Clamp((ndc - horizonNdc) / (1f - horizonNdc), 0f, 1f) : 1f;
        var c = new Engine.Rendering.Color(
            (horizon.R + (zenith.R - horizon.R) * along) / 255f,
            (horizon.G + (zenith.G - horizon.G) * along) / 255f,
            (horizon.B + (zenith.B - horizon.B) * along) / 255f);
        if (!_scene.Fog)
        {
            return GlSpace.Color(c);
        }
        // Angle above the level in degrees, taken along the screen's middle column: a level camera
        // with a 60 degree view gives 30 at the top edge.
        float elevation = (pitch + MathF.Atan(ndc * tanHalf)) * 180f / MathF.PI;
        var fog = new Engine.Rendering.Color(_scene.FogColor.X, _scene.FogColor.Y, _scene.FogColor.Z);
        return GlSpace.Color(SkyPalette.Hazed(c, elevation, _scene.FogDensity, fog));
    }

    private static void Band(float top, float bottom, Color t, Color b)
    {
        // The colour set last holds for the vertices after it, so it changes only between the top
        // and bottom edges. With identity matrices, z = 1 is the far plane.
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.Vertex3f(-1f, top, 1f);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        Rlgl.Vertex3f(-1f, bottom, 1f);
        Rlgl.Vertex3f(1f, bottom, 1f);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.Vertex3f(1f, top, 1f);
    }

    private bool EnsureTargets(int resolution)
    {
        // Once the first map has a framebuffer the call ends here, so a different resolution
        // passed later changes nothing.
        if (_maps[0].Target.Id != 0)
        {
            return true;
        }
        foreach (var map in _maps)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            // The false asks for a texture rather than a renderbuffer, which a shader could not
            // sample.
            uint depth = Rlgl.LoadTextureDepth(resolution, resolution, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo) || !GlNative.TryMakeShadowSampler(depth))
            {
                Rlgl.UnloadTexture(depth);
                Rlgl.UnloadFramebuffer(fbo);
                return false;
            }
            // Set only after both checks pass, so a non-zero id means a complete framebuffer.
            // There is no colour attachment, so Texture carries a size but no id.
            map.Target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Width = resolution, Height = resolution, Mipmaps = 1 },
                Depth = new Texture2D { Id = depth, Width = resolution, Height = resolution, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
            };
        }
        return true;
    }

    private static void UnloadTarget(ShadowTarget map)
    {
        if (map.Target.Id != 0)
        {
            Rlgl.UnloadTexture(map.Target.Depth.Id);
            Rlgl.UnloadFramebuffer(map.Target.Id);
            // Clearing the target makes a second call harmless and lets EnsureTargets create it
            // anew.
            map.Target = default;
        }
    }
}
