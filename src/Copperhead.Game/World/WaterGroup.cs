using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.World;

/// <summary>
/// Makes a group of water planes seem to flow: every active object in the group named <see cref="nameToFind"/>
/// at start (the group's own object included) has its texture scrolled along <see cref="waveDirection"/>.
/// </summary>
public class WaterGroup : Behaviour
{
    public float waveSpeed;
    public Vector2 waveDirection;
    public string? nameToFind;

    private readonly List<SceneObject> waterWavePlains = new();
    private readonly List<Material?> planeMaterials = new();

    /// <summary>The planes found at start.</summary>
    public IReadOnlyList<SceneObject> Planes => waterWavePlains;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(nameToFind))
        {
            Log.Error(SceneObject.Name + " | nameToFind is null.");
        }
        Collect(Transform);
        if (waterWavePlains.Count == 0)
        {
            Log.Error($"WaterGroup--> Start: {SceneObject.Name} contains no object named \"{nameToFind}\"");
        }
    }

    protected override void LateUpdate()
    {
        float t = Time.GameTime;
        var offset = new Vector2(t * waveSpeed * waveDirection.X, t * waveSpeed * waveDirection.Y);
        for (int i = 0; i < waterWavePlains.Count; i++)
        {
            if (waterWavePlains[i].IsDestroyed)
            {
                continue;
            }
            planeMaterials[i]?.SetTextureOffset(Material.MainTextureName, offset);
        }
    }

    // Hierarchy order, the group's own transform first; planes inactive now are left out for good.
    private void Collect(Transform at)
    {
        if (!at.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (!string.IsNullOrEmpty(nameToFind) && at.SceneObject.Name == nameToFind)
        {
            waterWavePlains.Add(at.SceneObject);
            planeMaterials.Add(OwnMaterial(at.SceneObject));
        }
        var children = at.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    // Each plane scrolls a material of its own, so a material shared with other scenery stays still.
    private static Material? OwnMaterial(SceneObject plane)
    {
        var renderer = plane.GetComponent<MeshRenderer>();
        if (renderer?.Material is not { } shared)
        {
            return null;
        }
        renderer.Material = new Material(shared);
        return renderer.Material;
    }
}
