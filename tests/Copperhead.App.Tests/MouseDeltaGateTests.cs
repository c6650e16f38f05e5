using System.Numerics;

namespace Copperhead.App.Tests;

/// <summary>The mouse motion that is not the player's (window opening, cursor mode changes, focus, re-entry) never reaches the look.</summary>
public class MouseDeltaGateTests
{
    private static readonly Vector2 Move = new(5f, -3f);
    private static readonly Vector2 Jump = new(640f, 360f);

    [Fact]
    public void TheJumpOfTheFirstPointerEventAfterOpeningIsDropped()
    {
        var gate = new MouseDeltaGate();
        // raylib's first polls: nothing known yet, then the pointer's first position measured from the corner.
        Assert.Equal(Vector2.Zero, gate.Filter(Vector2.Zero, focused: true, onWindow: false));
        Assert.Equal(Vector2.Zero, gate.Filter(Jump, focused: true, onWindow: true));
        Assert.Equal(Move, gate.Filter(Move, focused: true, onWindow: true));
    }

    [Fact]
    public void TheFirstPollIsDroppedEvenWhenThePointerIsAlreadyKnown()
    {
        var gate = new MouseDeltaGate();
        Assert.Equal(Vector2.Zero, gate.Filter(Jump, focused: true, onWindow: true));
        Assert.Equal(Move, gate.Filter(Move, focused: true, onWindow: true));
    }

    [Fact]
    public void AJumpThatComesSomePollsAfterTheLockIsDroppedAndOnlyThatOne()
    {
        // The cursor is locked before the pointer has moved: the first motion arrives later, counted from
        // wherever the pointer was.
        var gate = new MouseDeltaGate();
        gate.Settle();
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(Vector2.Zero, gate.Filter(Vector2.Zero, focused: true, onWindow: true));
        }
        Assert.Equal(Vector2.Zero, gate.Filter(Jump, focused: true, onWindow: true));
        Assert.Equal(Move, gate.Filter(Move, focused: true, onWindow: true));
        Assert.Equal(Jump, gate.Filter(Jump, focused: true, onWindow: true));
    }

    public static TheoryData<string> Interruptions => new() { "settle", "focus", "pointer" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void TheFirstMotionAfterAnInterruptionIsDroppedAndMotionThenFlowsAgain(string interruption)
    {
        var gate = new MouseDeltaGate();
        gate.Filter(Jump, true, true);
        Assert.Equal(Move, gate.Filter(Move, true, true));
        bool focused = true;
        bool onWindow = true;
        switch (interruption)
        {
            case "settle":
                gate.Settle();
                break;
            case "focus":
                gate.Filter(Move, focused: false, onWindow: true);
                break;
            case "pointer":
                gate.Filter(Vector2.Zero, focused: true, onWindow: false);
                break;
        }
        Assert.Equal(Vector2.Zero, gate.Filter(Jump, focused, onWindow));
        Assert.Equal(Move, gate.Filter(Move, focused, onWindow));
        Assert.Equal(Move, gate.Filter(Move, focused, onWindow));
    }
}
