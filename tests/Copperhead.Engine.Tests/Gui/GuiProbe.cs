using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Gui;

/// <summary>A behaviour whose GUI hook runs whatever the test gives it.</summary>
public sealed class GuiProbe : Behaviour
{
    public Action? Draw;

    protected override void OnGUI() => Draw?.Invoke();

    public static GuiProbe Create(string name, Action draw)
    {
        var probe = new SceneObject(name).AddComponent<GuiProbe>();
        probe.Draw = draw;
        return probe;
    }
}
