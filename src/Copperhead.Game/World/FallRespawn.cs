using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Game.Player;

namespace Copperhead.Game.World;

/// <summary>
/// A net under the world: a player who falls below <see cref="minimumY"/> (through a gap, off an edge the
/// scene forgot to close) is put back on its feet at <see cref="respawnPoint"/>, or where it started, at
/// rest. The player is the object tagged "Player".
/// </summary>
public class FallRespawn : Behaviour
{
    public float minimumY = -20f;

    /// <summary>Where a fallen player comes back; none: where the player stood when the net first saw it.</summary>
    public SceneObject? respawnPoint;

    private SceneObject? player;
    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;

    protected override void Start()
    {
        Watch();
    }

    protected override void Update()
    {
        // A scene may bring its player later: look again now and then until there is one.
        if ((player is null || player.IsDestroyed) && Time.FrameCount % 30 == 0)
        {
            Watch();
        }
        if (player is null || player.IsDestroyed || player.Transform.Position.Y >= minimumY)
        {
            return;
        }
        Log.Info("FallRespawn--> Update: " + player.Name + " fell out of the world and is put back");
        player.Transform.Position = respawnPoint != null ? respawnPoint.Transform.Position : startPosition;
        player.Transform.Rotation = respawnPoint != null ? respawnPoint.Transform.Rotation : startRotation;
        if (player.GetComponent<FPScontroller>() is { } motor)
        {
            motor.movement.velocity = Vector3.Zero;
            motor.movement.frameVelocity = Vector3.Zero;
        }
    }

    private void Watch()
    {
        player = SceneObject.FindWithTag("Player");
        if (player is not null)
        {
            startPosition = player.Transform.Position;
            startRotation = player.Transform.Rotation;
        }
    }
}
