namespace Copperhead.Engine.Physics;

/// <summary>Orders new contacts by their pair of colliders (the lower id first, then the higher).</summary>
internal sealed class NewContactOrder : IComparer<PendingContact>
{
    public int Compare(PendingContact x, PendingContact y) =>
        PhysicsWorld.PairKey(x.A, x.B).CompareTo(PhysicsWorld.PairKey(y.A, y.B));
}
