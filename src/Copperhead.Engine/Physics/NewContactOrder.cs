namespace Copperhead.Engine.Physics;

/// <summary>Orders new contacts by their pair of colliders (the lower id first, then the higher).</summary>
internal static class NewContactOrder
{
    // A comparison made once: List.Sort with an IComparer makes a new delegate on every call.
    public static readonly Comparison<PendingContact> Comparison = static (x, y) =>
        PhysicsWorld.PairKey(x.A, x.B).CompareTo(PhysicsWorld.PairKey(y.A, y.B));
}
