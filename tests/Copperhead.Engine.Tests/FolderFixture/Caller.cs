namespace Copperhead.Engine.Tests.FolderFixture.Left;

/// <summary>Names the right-hand fixture folder only inside a method body.</summary>
public static class Caller
{
    public static void Run() => Right.Callee.Touch();
}
