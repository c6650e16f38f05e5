namespace Copperhead.Engine.Services;

/// <summary>The side of the screen an extra-big banner stands on.</summary>
public enum BannerSide
{
    Left = 0,
    Right = 1,
}
