namespace Copperhead.Engine.Core;

/// <summary>One scene of the build list.</summary>
public sealed record SceneEntry(string Name, ISceneSource Source);
