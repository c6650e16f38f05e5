using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>Adds up how far an object (a vehicle) has moved, frame by frame, paused or not.</summary>
public class DistanceTraved : Behaviour
{
    public Transform? carController;
    public float distanceCovered;

    private Vector3 oldPosition;

    protected override void Start()
    {
        if (carController == null)
        {
            Log.Warning("DistanceTraved--> Start: carController is not set on " + Name);
            return;
        }
        oldPosition = carController.Position;
    }

    protected override void Update()
    {
        if (carController == null)
        {
            return;
        }
        var now = carController.Position;
        distanceCovered += Vector3.Distance(now, oldPosition);
        oldPosition = now;
    }
}
