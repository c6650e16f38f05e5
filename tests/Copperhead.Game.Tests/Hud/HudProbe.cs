using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Physics;
using Copperhead.Game.Hud;

namespace Copperhead.Game.Tests.Hud;

/// <summary>Reads the last GUI pass's draw list, and makes pick-up objects for the HUD tests.</summary>
internal static class HudProbe
{
    public static IReadOnlyList<GuiCommand> Commands(HeadlessRunner run) => ((GuiSystem)run.Loop.Gui!).Commands;

    /// <summary>The draw-list entries whose text is exactly <paramref name="text"/>.</summary>
    public static List<GuiCommand> WithText(HeadlessRunner run, string text) =>
        Commands(run).Where(c => c.Text == text).ToList();

    /// <summary>The one entry whose text is <paramref name="text"/>.</summary>
    public static GuiCommand Single(HeadlessRunner run, string text)
    {
        var found = WithText(run, text);
        Assert.True(found.Count == 1, $"expected one \"{text}\" in the draw list, found {found.Count}: {string.Join(" | ", Commands(run))}");
        return found[0];
    }

    public static List<string> Texts(HeadlessRunner run, GuiCommandKind kind) =>
        Commands(run).Where(c => c.Kind == kind && c.Text is not null).Select(c => c.Text!).ToList();

    /// <summary>A pick-up lying in the scene: a trigger box named like its weapon.</summary>
    public static SceneObject PickUp(string weaponName, System.Numerics.Vector3 position = default)
    {
        var o = new SceneObject(weaponName);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new System.Numerics.Vector3(1f, 1f, 1f);
        box.IsTrigger = true;
        o.AddComponent<WeaponItem>();
        return o;
    }

    /// <summary>A detached pick-up template with a rigid body, as thrown-away weapons are made from.</summary>
    public static SceneObject Template(string weaponName)
    {
        var o = SceneObject.CreateDetached(weaponName);
        o.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(0.3f, 0.3f, 1f);
        o.AddComponent<RigidBody>();
        o.AddComponent<WeaponItem>();
        return o;
    }
}
