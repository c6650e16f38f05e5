using Copperhead.Engine.Math;

namespace Copperhead.Engine.Animation;

/// <summary>All curves of a clip that drive one object, by channel (null where the clip leaves it alone).</summary>
internal sealed class AnimationTrack
{
    public AnimationTrack(string path) => Path = path;

    public string Path { get; }

    public readonly AnimationCurve?[] Channels = new AnimationCurve?[9];

    public bool HasPosition => Channels[0] is not null || Channels[1] is not null || Channels[2] is not null;

    public bool HasRotation => Channels[3] is not null || Channels[4] is not null || Channels[5] is not null;

    public bool HasScale => Channels[6] is not null || Channels[7] is not null || Channels[8] is not null;
}
