/*
 * Checks a generated scope texture by sampling single pixels in its window, crosshair and
 * surround.
 */
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Rendering;

public class TextureRecipeTests
{
    [Fact]
    public void A_scope_recipe_is_clear_in_its_round_window_with_a_crosshair_and_dark_around()
    {
        var recipe = new TextureRecipe { kind = "scope", width = 160, height = 90, colors = [Color.Black, Color.Red] };
        var t = recipe.Make()!;
        Assert.Equal((160, 90), (t.Width, t.Height));
        Assert.Equal(0f, t.GetPixel(60, 30).A);
        Assert.Equal(Color.Red, t.GetPixel(80, 20));
        Assert.Equal(Color.Red, t.GetPixel(50, 44));
        // Row 44 carries the crosshair, yet x = 2 lies outside the round window, so the surround
        // wins over the line.
        Assert.Equal(Color.Black, t.GetPixel(2, 44));
        Assert.Equal(Color.Black, t.GetPixel(80, 1));
        Assert.Equal(Color.Black, t.GetPixel(159, 89));
    }
}
