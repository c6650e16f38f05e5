using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

/// <summary>
/// A player root whose motor has no character controller: it moves nothing, so a test sets the motor's
/// flags by hand and watches the behaviours that read them.
/// </summary>
internal sealed class FlagRig
{
    public FlagRig()
    {
        Run = GameSetup.Headless();
        Root = SceneObject.CreateDetached("Player");
        Root.Tag = "Player";
        Motor = Root.AddComponent<FPScontroller>();
    }

    public HeadlessRunner Run { get; }
    public SceneObject Root { get; }
    public FPScontroller Motor { get; }

    public SceneObject Child(string name, Vector3 localPosition)
    {
        var o = SceneObject.CreateDetached(name);
        o.Transform.SetParent(Root.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>Puts the rig into the scene: the creation hooks run now.</summary>
    public FlagRig Place()
    {
        Run.Scenes.ActiveScene.AddRoot(Root);
        return this;
    }

    public void Step(int frames = 1) => Run.Step(frames, 0.02f);
}
