namespace Copperhead.Engine.Math;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per unit of
/// time) arriving at the key and leaving it.
/// </summary>
public struct Keyframe
{
    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    /// <summary>A key with the given arriving and leaving slopes.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    /// <summary>Where the key sits on the curve's time axis.</summary>
    public float Time { get; set; }

    /// <summary>The curve's value at <see cref="Time"/>.</summary>
    public float Value { get; set; }

    /// <summary>The slope of the curve arriving at this key from the previous one.</summary>
    public float InTangent { get; set; }

    /// <summary>The slope of the curve leaving this key toward the next one.</summary>
    public float OutTangent { get; set; }

    public override readonly string ToString()
    {
        return $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
    }
}
