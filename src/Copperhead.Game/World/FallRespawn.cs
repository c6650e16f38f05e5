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

    /// <summary>Where a fallen player comes back; none: where the player stood when the scene started.</summary>
    public SceneObject? respawnPoint;

    private SceneObject? player;
    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;

    protected override void Start()
    {
        player = SceneObject.FindWithTag("Player");
        if (player is null)
        {
            Log.Warning("FallRespawn--> Start: no object tagged Player to watch");
            return;
        }
        startPosition = player.Transform.Position;
        startRotation = player.Transform.Rotation;
    }

    protected override void Update()
    {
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
}
