namespace Copperhead.Engine.Physics;

/// <summary>
/// What one thread saw during a physics step, kept apart from the other threads' notes so that Jitter's
/// workers never share a list: contacts that may be new, and bodies whose contact ended.
/// </summary>
internal sealed class StepNotes
{
    public readonly List<FoundContact> Found = new(16);

    /// <summary>Pairs of bodies of which at least one pair of shapes stopped touching.</summary>
    public readonly List<(BodyLink A, BodyLink B)> Ended = new(16);
}
