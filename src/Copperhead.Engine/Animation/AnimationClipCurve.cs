using Copperhead.Engine.Math;

namespace Copperhead.Engine.Animation;

/// <summary>A curve of a clip: which object (a path below the animated one, "" for itself) and which channel.</summary>
public sealed class AnimationClipCurve
{
    /// <summary>Creates a curve binding.</summary>
    public AnimationClipCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Path = path ?? "";
        Property = property;
        Curve = curve;
    }

    /// <summary>Path of child names from the animated object ("Slide" or "Arm/Hand"); empty for the object itself.</summary>
    public string Path { get; }

    /// <summary>The channel driven.</summary>
    public AnimatedProperty Property { get; }

    /// <summary>Values over the clip's time.</summary>
    public AnimationCurve Curve { get; }
}
