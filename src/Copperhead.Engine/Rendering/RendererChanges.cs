namespace Copperhead.Engine.Rendering;

/// <summary>
/// The renderers of one engine whose drawing may have changed since a render system last took them:
/// enabled, disabled or destroyed, given another mesh, material or shadow flag, moved (also through a
/// parent) or put on another layer. Edits inside a shared mesh or a material turning transparent are not
/// listed per renderer: the render system compares the meshes and materials it merged
/// (<see cref="Mesh.Version"/>, <see cref="Material.Transparent"/>). Nothing is kept until a render system
/// turns <see cref="Tracking"/> on, so a headless engine holds no list.
/// </summary>
public sealed class RendererChanges
{
    private readonly List<MeshRenderer> _changed = new();

    /// <summary>Whether changes are listed. Whoever turns it on looks at every renderer once first.</summary>
    public bool Tracking { get; set; }

    /// <summary>Moves the renderers changed since the last call into <paramref name="into"/>, each once.</summary>
    public void TakeInto(List<MeshRenderer> into)
    {
        for (int i = 0; i < _changed.Count; i++)
        {
            var r = _changed[i];
            r.ReportedChange = false;
            // A parent's move only reaches poses below it that are fresh: the pose brought up to date here
            // makes sure the next move is listed again.
            _ = r.Transform.Version;
            into.Add(r);
        }
        _changed.Clear();
    }

    internal void Add(MeshRenderer renderer) => _changed.Add(renderer);
}
