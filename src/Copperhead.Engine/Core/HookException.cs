namespace Copperhead.Engine.Core;

/// <summary>An exception from a behaviour's hook, thrown on where the engine was asked to.</summary>
public sealed class HookException : Exception
{
    public HookException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
