namespace Copperhead.Engine.Tests.Core;

/// <summary>The hooks the recorders of one engine got, in order.</summary>
public sealed class RecorderJournal
{
    public List<string> Lines { get; } = new();
}
