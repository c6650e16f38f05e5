namespace Copperhead.Engine.Physics;

/// <summary>Collision objects handed to callbacks, reused from one physics step to the next.</summary>
internal sealed class CollisionPool
{
    private readonly List<Collision> _items = new();
    private int _used;

    public void Reset() => _used = 0;

    public Collision Take()
    {
        if (_used == _items.Count)
        {
            _items.Add(new Collision());
        }
        return _items[_used++];
    }
}
