using Copperhead.Engine.Core;

namespace Copperhead.App.Testing;

/// <summary>A behaviour whose frame step always throws: what --fault hook:N puts into the scene at frame N.</summary>
internal sealed class FaultyBehaviour : Behaviour
{
    /// <summary>The exception's message, which the crash report's test looks for.</summary>
    public const string Message = "a fault asked for with --fault";

    protected override void Update() => throw new InvalidOperationException(Message);
}
