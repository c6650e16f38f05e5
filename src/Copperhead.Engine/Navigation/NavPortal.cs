using System.Numerics;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// A stretch of a rectangle's side through which the neighbouring rectangle <see cref="To"/> is entered.
/// <see cref="A"/> and <see cref="B"/> are its ends on the surface; <see cref="Side"/> is the way out
/// (0 +x, 1 +z, 2 -x, 3 -z).
/// </summary>
internal struct NavPortal
{
    public int To;
    public int Side;
    public Vector3 A;
    public Vector3 B;
}
