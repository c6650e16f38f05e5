using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Bot;

/// <summary>The line across the top of an attract run, so an onlooker knows it is the bot and how to play.</summary>
public sealed class AttractBanner : Behaviour
{
    /// <summary>What the line says.</summary>
    public const string Text = "Demo: the bot plays. Press any key to return to the title menu";

    protected override void OnGUI()
    {
        Gui.Color = Color.White;
        Gui.Box(new Rect(Screen.Width / 2 - 260, 8, 520, 26), Text);
    }
}
