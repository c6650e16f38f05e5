using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Combat;
using Copperhead.Game.Hud;

namespace Copperhead.Game.Tests.Hud;

/// <summary>
/// The game's test range at 1280 x 720 with its combat HUD, its player standing at the origin facing +z and
/// its own snakes far off (beyond 25 m), and helpers to read what the HUD drew in the last GUI pass.
/// </summary>
internal sealed class CombatHudRig
{
    public const int Width = 1280;
    public const int Height = 720;

    public CombatHudRig(IAudioBackend? audio = null)
    {
        Run = new HeadlessRunner(GameSetup.Create() with { RethrowExceptions = true, Platform = EnginePlatform.Headless with { Audio = audio } });
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        ContentLoader.RegisterAll(root);
        Run.Scenes.SetBuildList(ContentLoader.LoadBuildList(root));
        Screen.Width = Width;
        Screen.Height = Height;
        Assert.True(Run.Scenes.LoadSceneNow(Run.Scenes.GetBuildIndex("TestRange")));
        Run.Step(2, 1f / 60f);
        Player = SceneObject.FindWithTag("Player")!;
        var hud = SceneObject.Find("/CombatHud")!;
        Marker = hud.GetComponent<HitMarker>()!;
        Popup = hud.GetComponent<ScorePopup>()!;
        Indicator = hud.GetComponent<DamageIndicator>()!;
        LowHealth = hud.GetComponent<LowHealthWarning>()!;
        Warning = hud.GetComponent<SnakeWarning>()!;
    }

    public HeadlessRunner Run { get; }

    public SceneObject Player { get; }

    public HitMarker Marker { get; }

    public ScorePopup Popup { get; }

    public DamageIndicator Indicator { get; }

    public LowHealthWarning LowHealth { get; }

    public SnakeWarning Warning { get; }

    public Health PlayerHealth => Player.GetComponent<Health>()!;

    /// <summary>The last GUI pass's entries that drew <paramref name="picture"/>.</summary>
    public List<GuiCommand> Drawn(Texture2D? picture) =>
        HudProbe.Commands(Run).Where(c => c.Kind == GuiCommandKind.Texture && picture is not null && ReferenceEquals(c.Texture, picture)).ToList();

    /// <summary>A snake of the game's template at <paramref name="offset"/> from the player's feet.</summary>
    public static SceneObject Snake(SceneObject player, Vector3 offset) =>
        EngineObject.Instantiate(Resources.Load<SceneObject>("template:Snake")!, player.Transform.Position + offset, Quaternion.Identity);

    public static Vector2 Centre(GuiCommand c) => new(c.Rect.X + c.Rect.Width * 0.5f, c.Rect.Y + c.Rect.Height * 0.5f);
}
