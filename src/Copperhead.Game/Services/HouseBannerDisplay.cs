using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Services;

namespace Copperhead.Game.Services;

/// <summary>
/// Draws the visible extra-big banners as the game's own house banners: tall boxes at the left and right
/// edges with the game's picture (when the content has one) and its line of text. Nothing is fetched.
/// </summary>
public class HouseBannerDisplay : Behaviour
{
    public Texture2D? picture;
    public string text = "COPPERHEAD\n\nPlay\nthe\nrange!";
    public float widthFraction = 0.16f;
    public int depth = -50;

    protected override void OnGUI()
    {
        var banners = Banners.Instance;
        int w = Screen.Width;
        int h = Screen.Height;
        int bw = (int)(w * widthFraction);
        int bh = h * 3 / 4;
        int top = (h - bh) / 2;
        float oldDepth = Gui.Depth;
        Gui.Depth = depth;
        if (banners.IsVisible(BannerSide.Left))
        {
            Draw(new Rect(0, top, bw, bh));
        }
        if (banners.IsVisible(BannerSide.Right))
        {
            Draw(new Rect(w - bw, top, bw, bh));
        }
        Gui.Depth = oldDepth;
    }

    private void Draw(Rect rect)
    {
        Gui.Box(rect, text);
        if (picture != null)
        {
            Gui.DrawTexture(new Rect(rect.X + 8, rect.Y + 8, rect.Width - 16, rect.Width - 16), picture);
        }
    }
}
