using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Flow;

/// <summary>
/// Escape opens a panel (the exit confirmation). Where <see cref="escapeCloses"/> is set, Escape on the open
/// panel closes it again, as a player expects of a question box; otherwise it never closes it.
/// </summary>
public class EscapeKeyHandler : Behaviour
{
    public SceneObject? objectToEnable;
    public bool escapeCloses;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || objectToEnable == null)
        {
            return;
        }
        objectToEnable.SetActive(!(escapeCloses && objectToEnable.ActiveSelf));
    }
}
