using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Player;

/// <summary>A ladder's trigger volume: the player whose body enters it latches on.</summary>
public class Ladder : Behaviour, ITriggerEnterHandler
{
    public SceneObject? ladderBottom;
    public SceneObject? ladderTop;

    // Foot to top in world space, taken at start.
    private Vector3 climbDirection;

    protected override void Start()
    {
        if (ladderBottom == null || ladderTop == null)
        {
            Log.Warning("Ladder--> Start: " + Name + " needs ladderBottom and ladderTop");
            return;
        }
        climbDirection = ladderTop.Transform.Position - ladderBottom.Transform.Position;
    }

    /// <summary>The ladder's axis, foot to top, in world space.</summary>
    public Vector3 ClimbDirection() => climbDirection;

    public void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        if (!root.CompareTag("Player"))
        {
            return;
        }
        var climber = root.GetComponent<LadderPlayer>();
        climber?.LatchLadder(this);
    }
}
