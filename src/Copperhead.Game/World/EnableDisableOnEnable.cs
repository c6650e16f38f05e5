using Copperhead.Engine.Core;

namespace Copperhead.Game.World;

/// <summary>Switches lists of objects on and off as its own object is enabled and disabled (a panel and what goes with it).</summary>
public class EnableDisableOnEnable : Behaviour
{
    public SceneObject[] EnableOnEnable = [];
    public SceneObject[] DisableOnEnable = [];
    public SceneObject[] EnableOnDisable = [];
    public SceneObject[] DisableOnDisable = [];

    protected override void OnEnable()
    {
        Switch(EnableOnEnable, true);
        Switch(DisableOnEnable, false);
    }

    protected override void OnDisable()
    {
        Switch(EnableOnDisable, true);
        Switch(DisableOnDisable, false);
    }

    private void Switch(SceneObject[]? objects, bool active)
    {
        if (objects is null)
        {
            return;
        }
        foreach (var target in objects)
        {
            // A scene's empty entry or an object already gone is skipped, never a fault that stops the list.
            if (target == null)
            {
                Log.Warning("EnableDisableOnEnable--> " + (active ? "enable" : "disable") + ": " + SceneObject.Name + " lists an empty entry");
                continue;
            }
            target.SetActive(active);
        }
    }
}
