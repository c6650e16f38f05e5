namespace Copperhead.Engine.Tests.FolderFixture.Left;

/// <summary>A type of the left-hand fixture folder that the right-hand one names by typeof.</summary>
public sealed class Marker
{
}
