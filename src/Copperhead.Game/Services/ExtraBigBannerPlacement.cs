using Copperhead.Engine.Core;
using Copperhead.Engine.Services;

namespace Copperhead.Game.Services;

/// <summary>
/// Ties one side's extra-big banner to its panel: while the panel is on, the banner is shown
/// (<see cref="ShowExtraBigBanner"/>) or hidden; when the panel goes off it returns to the opposite state.
/// While enabled it also follows the class-wide HideAllAds and ShowAllAds.
/// </summary>
public abstract class ExtraBigBannerPlacement : Behaviour
{
    /// <summary>The side of the screen this placement's banner stands on.</summary>
    protected abstract BannerSide Side { get; }

    public bool ShowExtraBigBanner;

    protected override void OnEnable()
    {
        Banners.HideAllAds += HideAd;
        Banners.ShowAllAds += ShowAd;
        if (ShowExtraBigBanner)
        {
            RequestAndShow();
        }
        else
        {
            HideAd();
        }
    }

    protected override void OnDisable()
    {
        if (ShowExtraBigBanner)
        {
            HideAd();
        }
        else
        {
            RequestAndShow();
        }
        Banners.HideAllAds -= HideAd;
        Banners.ShowAllAds -= ShowAd;
    }

    /// <summary>Shows this side's extra-big banner.</summary>
    public void ShowAd() => Banners.Instance.ShowExtraBigBanner(Side);

    /// <summary>Hides this side's extra-big banner.</summary>
    public void HideAd() => Banners.Instance.HideExtraBigBanner(Side);

    private void RequestAndShow()
    {
        Banners.Instance.RequestExtraBigBanner(Side);
        ShowAd();
    }
}
