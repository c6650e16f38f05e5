using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Player;

/// <summary>
/// A ladder's trigger volume: the player whose body enters it latches on. The volume's object faces the way a
/// climber faces the ladder (its forward points from the climbing side into the ladder).
/// </summary>
public class Ladder : Behaviour, ITriggerEnterHandler
{
    public SceneObject? ladderBottom;
    public SceneObject? ladderTop;

    // Foot to top in world space, taken at start.
    private Vector3 climbDirection;

    // Level, from the climbing side into the ladder, taken at start.
    private Vector3 faceDirection;

    private Collider? volume;

    protected override void Start()
    {
        volume = GetComponent<Collider>();
        var forward = Transform.Forward;
        faceDirection = VectorMath.Normalized(new Vector3(forward.X, 0f, forward.Z));
        if (ladderBottom == null || ladderTop == null)
        {
            Log.Warning("Ladder--> Start: " + Name + " needs ladderBottom and ladderTop");
            return;
        }
        climbDirection = ladderTop.Transform.Position - ladderBottom.Transform.Position;
    }

    /// <summary>The ladder's axis, foot to top, in world space.</summary>
    public Vector3 ClimbDirection() => climbDirection;

    /// <summary>The level direction a climber faces on this ladder: from its climbing side into it.</summary>
    public Vector3 FaceDirection() => faceDirection;

    /// <summary>The volume the player latches in, for telling whether he is still at the ladder.</summary>
    internal Collider? Volume => volume;

    public void OnTriggerEnter(Collider other)
    {
        // Only the body takes hold: the player's other triggers (the zone that snakes bite) reach further out.
        if (other is not CharacterController)
        {
            return;
        }
        var root = other.Transform.Root.SceneObject;
        if (!root.CompareTag("Player"))
        {
            return;
        }
        var climber = root.GetComponent<LadderPlayer>();
        climber?.LatchLadder(this);
    }
}
