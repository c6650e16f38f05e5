namespace Copperhead.Engine.Tests.FolderFixture.Right;

/// <summary>Names the left-hand fixture folder only inside a method body.</summary>
public static class Callee
{
    public static string Touch() => typeof(Left.Marker).Name;
}
