using System.Numerics;

namespace Copperhead.App.Testing;

/// <summary>A point or spot light as plain data: where it is and how far it reaches (engine space), and its shader values in GL space.</summary>
internal readonly record struct AnchorLight(Vector3 Position, float Range, Vector4 GlPosition, Vector4 GlColor, Vector4 GlDirection);
