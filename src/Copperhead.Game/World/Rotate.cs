using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Game.World;

/// <summary>Spins its object about the vertical axis at 100 degrees a second of game time, keeping its tilt.</summary>
public class Rotate : Behaviour
{
    private Vector3 angle;

    protected override void Start()
    {
        angle = Transform.EulerAngles;
    }

    protected override void Update()
    {
        angle.Y += Time.DeltaTime * 100f;
        // Kept within a turn so the angle never loses precision in a long run.
        angle.Y %= 360f;
        Transform.EulerAngles = angle;
    }
}
