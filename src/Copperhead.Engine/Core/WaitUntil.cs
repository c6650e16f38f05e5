namespace Copperhead.Engine.Core;

/// <summary>Pauses a routine until the condition holds.</summary>
public sealed class WaitUntil : CustomWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    public override bool KeepWaiting => !_condition();
}
