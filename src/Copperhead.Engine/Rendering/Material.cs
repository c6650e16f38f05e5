using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// How a surface looks: colour (its opacity counts when <see cref="Transparent"/>), a texture with offset
/// and scale, and named float properties ("_Exposure" of the sky). Renderers that share a material share
/// its changes; <see cref="Version"/> changes with every edit.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>The name of the texture slot that <see cref="MainTexture"/> fills.</summary>
    public const string MainTextureName = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Color _color = Color.White;
    private Texture2D? _mainTexture;
    private Vector2 _offset;
    private Vector2 _scale = Vector2.One;
    private bool _transparent;

    /// <summary>A white opaque material.</summary>
    public Material()
    {
    }

    /// <summary>A copy of another material (colour, texture, offsets, floats).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        _color = source._color;
        _mainTexture = source._mainTexture;
        _offset = source._offset;
        _scale = source._scale;
        _transparent = source._transparent;
        foreach (var pair in source._floats)
        {
            _floats[pair.Key] = pair.Value;
        }
        RenderQueue = source.RenderQueue;
    }

    /// <summary>The shader's name: "Standard" (lit), "Unlit" or "Skybox".</summary>
    public string Shader { get; set; } = "Standard";

    /// <summary>The colour the surface is multiplied by.</summary>
    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>The surface texture, or null for plain colour.</summary>
    public Texture2D? MainTexture
    {
        get => _mainTexture;
        set
        {
            _mainTexture = value;
            Version++;
        }
    }

    /// <summary>Where the texture starts, in texture widths (scrolls the texture).</summary>
    public Vector2 MainTextureOffset
    {
        get => _offset;
        set => Set(ref _offset, value);
    }

    /// <summary>How often the texture repeats across the surface.</summary>
    public Vector2 MainTextureScale
    {
        get => _scale;
        set => Set(ref _scale, value);
    }

    /// <summary>Blended by the colour's opacity and drawn after the opaque surfaces, back to front.</summary>
    public bool Transparent
    {
        get => _transparent;
        set => Set(ref _transparent, value);
    }

    /// <summary>Draw order among transparent materials of the same distance (lower first).</summary>
    public int RenderQueue { get; set; }

    /// <summary>Bumps on every change.</summary>
    public int Version { get; private set; }

    /// <summary>Sets a named float.</summary>
    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>A named float, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>True when the float was set.</summary>
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>Sets the offset of a texture slot; "_MainTex" is <see cref="MainTextureOffset"/>.</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTextureName)
        {
            MainTextureOffset = offset;
            return;
        }
        SetFloat(name + "_ST.x", offset.X);
        SetFloat(name + "_ST.y", offset.Y);
    }

    /// <summary>The offset of a texture slot.</summary>
    public Vector2 GetTextureOffset(string name) =>
        name == MainTextureName ? _offset : new Vector2(GetFloat(name + "_ST.x"), GetFloat(name + "_ST.y"));

    /// <summary>Sets the scale of a texture slot; "_MainTex" is <see cref="MainTextureScale"/>.</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        if (name == MainTextureName)
        {
            MainTextureScale = scale;
        }
    }

    /// <summary>The scale of a texture slot.</summary>
    public Vector2 GetTextureScale(string name) => name == MainTextureName ? _scale : Vector2.One;

    private void Set<T>(ref T field, T value)
    {
        field = value;
        Version++;
    }
}
