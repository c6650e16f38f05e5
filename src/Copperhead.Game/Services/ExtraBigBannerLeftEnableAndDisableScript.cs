using Copperhead.Engine.Services;

namespace Copperhead.Game.Services;

/// <summary>Ties the left extra-big banner to its panel (see <see cref="ExtraBigBannerPlacement"/>).</summary>
public class ExtraBigBannerLeftEnableAndDisableScript : ExtraBigBannerPlacement
{
    protected override BannerSide Side => BannerSide.Left;
}
