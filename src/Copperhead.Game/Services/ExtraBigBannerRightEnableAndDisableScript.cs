using Copperhead.Engine.Services;

namespace Copperhead.Game.Services;

/// <summary>Ties the right extra-big banner to its panel (see <see cref="ExtraBigBannerPlacement"/>).</summary>
public class ExtraBigBannerRightEnableAndDisableScript : ExtraBigBannerPlacement
{
    protected override BannerSide Side => BannerSide.Right;
}
