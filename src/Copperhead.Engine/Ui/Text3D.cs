using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Ui;

/// <summary>
/// Text placed at its object's world position, facing the viewer, drawn under the screen-space UI. Its
/// size shrinks with distance: <see cref="CharacterSize"/> metres tall per line.
/// </summary>
public sealed class Text3D : Behaviour
{
    /// <summary>The enabled 3D texts of the running engine.</summary>
    public static ComponentRegistry<Text3D> All => EngineLoop.Current.Texts3D;

    /// <summary>What is written.</summary>
    public string Text = "";

    /// <summary>Text colour.</summary>
    public Color Color = Color.White;

    /// <summary>Height of a line in metres.</summary>
    public float CharacterSize = 0.5f;

    /// <summary>Where the text sits around its position.</summary>
    public TextAnchor Anchor = TextAnchor.MiddleCenter;

    protected override void OnEnable() => Engine?.Texts3D.Add(this);

    protected override void OnDisable() => Engine?.Texts3D.Remove(this);

    protected override void OnDestroy() => Engine?.Texts3D.Remove(this);
}
