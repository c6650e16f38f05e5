namespace Copperhead.Engine.Core;

/// <summary>A pause that lasts while <see cref="KeepWaiting"/> is true, checked once a frame.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}
