/*
 * Checks how panels that switch an extra-big banner on or off for their side drive the shared
 * Banners state. Placement builds a closed panel for one side; the tests open and close it with
 * SetActive and read visibility, requests and handler count from Banners.Instance. Both tests
 * start a headless game before touching that instance, and the first also steps a frame to see the
 * house banner drawn.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Services;
using Copperhead.Game.Services;

namespace Copperhead.Game.Tests.Services;

public class BannerPlacementTests
{
    [Theory]
    [InlineData(BannerSide.Left, true)]
    [InlineData(BannerSide.Left, false)]
    [InlineData(BannerSide.Right, true)]
    [InlineData(BannerSide.Right, false)]
    public void A_panel_shows_or_hides_its_side_banner_while_open_and_the_opposite_when_closed(BannerSide side, bool showWhileOpen)
    {
        var run = GameSetup.Headless();
        var (panel, _) = Placement(side, showWhileOpen);
        var banners = Banners.Instance;
        var other = side == BannerSide.Left ? BannerSide.Right : BannerSide.Left;

        panel.SetActive(true);
        Assert.Equal(showWhileOpen, banners.IsVisible(side));
        Assert.Equal(showWhileOpen, banners.IsRequested(side));
        panel.SetActive(false);
        Assert.Equal(!showWhileOpen, banners.IsVisible(side));
        // Requested holds in both cases: with showWhileOpen the opening asked for the banner and
        // closing merely hid it, without it the closing did the asking.
        Assert.True(banners.IsRequested(side));
        Assert.False(banners.IsVisible(other));

        // The house banner is drawn by the game, at its side's edge.
        new SceneObject("Banners").AddComponent<HouseBannerDisplay>();
        run.Step(0.02f);
        var boxes = EngineLoop.Current.GuiSystem!.Commands.Where(c => c.Kind == GuiCommandKind.Box).ToArray();
        // Closing reversed showWhileOpen, so true leaves nothing to draw and false leaves one box.
        Assert.Equal(showWhileOpen ? 0 : 1, boxes.Length);
        if (!showWhileOpen)
        {
            Assert.Equal(side == BannerSide.Left, boxes[0].Rect.X == 0);
        }
    }

    [Fact]
    public void The_class_wide_events_reach_an_open_panel_whatever_it_wants_and_never_a_closed_one()
    {
        _ = GameSetup.Headless();
        var banners = Banners.Instance;
        var (left, _) = Placement(BannerSide.Left, showWhileOpen: true);
        var (right, _) = Placement(BannerSide.Right, showWhileOpen: false);
        left.SetActive(true);
        right.SetActive(true);
        // Opening the right panel leaves its side unrequested, so the request is made by hand to
        // give show-all a banner to bring back.
        banners.RequestExtraBigBanner(BannerSide.Right);
        // Two handlers for each of the two open panels; the 0 further down shows that closing
        // removes them.
        Assert.Equal(4, banners.HandlerCount);

        banners.RaiseHideAllAds();
        Assert.False(banners.IsVisible(BannerSide.Left));
        Assert.False(banners.IsVisible(BannerSide.Right));
        banners.RaiseShowAllAds();
        Assert.True(banners.IsVisible(BannerSide.Left));
        Assert.True(banners.IsVisible(BannerSide.Right));

        left.SetActive(false);
        right.SetActive(false);
        Assert.Equal(0, banners.HandlerCount);
        // Closed: the left banner went off with its panel and stays off when every ad is asked to show.
        banners.RaiseShowAllAds();
        Assert.False(banners.IsVisible(BannerSide.Left));
        // Closing the right panel turned its banner on, and with its handlers gone hide-all leaves
        // it on.
        banners.RaiseHideAllAds();
        Assert.True(banners.IsVisible(BannerSide.Right));
    }

    private static (SceneObject Panel, Behaviour Placement) Placement(BannerSide side, bool showWhileOpen)
    {
        var panel = new SceneObject(side + "Panel");
        // Closed before the component is added, so that ShowExtraBigBanner is set before the first
        // SetActive(true) enables it.
        panel.SetActive(false);
        if (side == BannerSide.Left)
        {
            var left = panel.AddComponent<ExtraBigBannerLeftEnableAndDisableScript>();
            left.ShowExtraBigBanner = showWhileOpen;
            return (panel, left);
        }
        var right = panel.AddComponent<ExtraBigBannerRightEnableAndDisableScript>();
        right.ShowExtraBigBanner = showWhileOpen;
        return (panel, right);
    }
}
