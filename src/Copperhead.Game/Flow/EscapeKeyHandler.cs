using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Flow;

/// <summary>Escape opens a panel (the exit confirmation); it never closes it.</summary>
public class EscapeKeyHandler : Behaviour
{
    public SceneObject? objectToEnable;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && objectToEnable != null)
        {
            objectToEnable.SetActive(true);
        }
    }
}
