using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour, ITransformWatcher
{
    /// <summary>The enabled renderers of the running engine.</summary>
    public static ComponentRegistry<MeshRenderer> All => EngineLoop.Current.MeshRenderers;

    [Stored]
    private Mesh? _mesh;
    [Stored]
    private Material? _material;
    [Stored]
    private bool _castShadows = true;
    [Stored]
    private bool _receiveShadows = true;

    // The engine's change list, taken when the renderer is first enabled.
    private RendererChanges? _changes;

    /// <summary>The shape drawn.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Version++;
            ReportChange();
        }
    }

    /// <summary>The surface's look; shared with every renderer that has the same material.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            Version++;
            ReportChange();
        }
    }

    /// <summary>Whether the mesh throws a shadow from the sun.</summary>
    public bool CastShadows
    {
        get => _castShadows;
        set
        {
            _castShadows = value;
            ReportChange();
        }
    }

    /// <summary>Whether shadows fall on the mesh.</summary>
    public bool ReceiveShadows
    {
        get => _receiveShadows;
        set
        {
            _receiveShadows = value;
            ReportChange();
        }
    }

    /// <summary>Bumps when the mesh or material is replaced (the renderer regroups its batches).</summary>
    public int Version { get; private set; }

    /// <summary>The world-space box around the drawn mesh.</summary>
    public Bounds Bounds => _mesh is null
        ? new Bounds(Transform.Position, default)
        : _mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Whether the renderer waits in the engine's <see cref="RendererChanges"/>.</summary>
    internal bool ReportedChange { get; set; }

    protected override void OnEnable()
    {
        Engine?.MeshRenderers.Add(this);
        _changes ??= Engine?.RendererChanges;
        Transform.Watch(this);
        ReportChange();
    }

    protected override void OnDisable() => Leave();

    protected override void OnDestroy() => Leave();

    void ITransformWatcher.TransformChanged() => ReportChange();

    private void Leave()
    {
        Engine?.MeshRenderers.Remove(this);
        Transform.Unwatch(this);
        ReportChange();
    }

    private void ReportChange()
    {
        if (!ReportedChange && _changes is { Tracking: true } changes)
        {
            ReportedChange = true;
            changes.Add(this);
        }
    }
}
