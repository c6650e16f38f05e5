using Copperhead.Engine.Core;

namespace Copperhead.Game.Tests.Content;

/// <summary>A component that belongs to the tests, not to the game.</summary>
public sealed class ContentProbe : Behaviour
{
}
