using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Ui;

/// <summary>
/// A clickable UI element covering its object's <see cref="UiRect"/>. A click calls <see cref="OnClick"/>
/// (set by code), makes the call of <see cref="OnPress"/> (a binding written in a scene file, such as
/// {"target": "/Menu:UIHelper", "method": "loadLevel", "argument": "Menu"}) and sends <see cref="Method"/>
/// with <see cref="Argument"/> to <see cref="Target"/>. The top-most button under the pointer takes the click.
/// </summary>
public sealed class UiButton : Behaviour
{
    /// <summary>The object whose behaviours receive <see cref="Method"/>.</summary>
    public SceneObject? Target;

    /// <summary>The method called on the target's behaviours (none when empty).</summary>
    public string Method = "";

    /// <summary>The one argument passed (null: none).</summary>
    public object? Argument;

    /// <summary>Whether the button responds.</summary>
    public bool Interactable = true;

    /// <summary>
    /// What the button's picture is multiplied by while the pointer is over it (channels above 1 brighten),
    /// so that a player sees what a click would press.
    /// </summary>
    public Color HoverTint = new(1.3f, 1.3f, 1.3f, 1f);

    /// <summary>Whether the pointer was over this button, and it the top-most, in the last GUI pass.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Code bound to the button.</summary>
    public Action? OnClick;

    /// <summary>The call a scene binds to the button, or null.</summary>
    public Binding? OnPress;

    /// <summary>Runs the button's action as a click does.</summary>
    public void Click()
    {
        if (!Interactable)
        {
            return;
        }
        OnClick?.Invoke();
        OnPress?.Invoke(Engine);
        if (Target is not null && EngineObject.IsAlive(Target) && Method.Length > 0)
        {
            Target.SendMessage(Method, Argument, requireReceiver: false);
        }
    }
}
