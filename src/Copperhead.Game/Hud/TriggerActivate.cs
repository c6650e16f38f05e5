using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Player;

namespace Copperhead.Game.Hud;

/// <summary>
/// A one-time teleport: while the player stands in the trigger a prompt offers more guns; the take button (F) puts the
/// player at the teleport point, reveals the group of further pick-ups, marks the game as finished in the
/// in-game menu, switches the fog off and removes the trigger.
/// </summary>
public class TriggerActivate : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>The prompt with the keys as shipped: the F between two acute accents and eight blanks at the end, 32 characters.</summary>
    public const string Prompt = "Press \u00b4F\u00b4 for MORE GUNS!        ";

    // The key between the accents is the one the take button is on now.
    private readonly KeyHint prompt = new("Press \u00b4{0}\u00b4 for MORE GUNS!        ", "Take");

    /// <summary>The prompt as shown, naming the key bound to taking.</summary>
    public string PromptText => prompt.Text;

    public GuiSkin? guiStyle;
    public SceneObject? weaps;
    public Transform? teleportPoint;
    public MainMenu? mm;

    private bool inside;
    private SceneObject? player;

    /// <summary>Whether the player stands in the trigger.</summary>
    public bool Inside => inside;

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            inside = true;
            player = other.SceneObject;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            inside = false;
            player = null;
        }
    }

    protected override void Update()
    {
        if (!inside || !Input.GetButtonDown("Take") || !player)
        {
            return;
        }
        if (teleportPoint != null)
        {
            player!.Transform.Position = teleportPoint.Position;
            player.Transform.Rotation = teleportPoint.Rotation;
        }
        else
        {
            Log.Warning("TriggerActivate--> Update: teleportPoint is not set on " + Name);
        }
        inside = false;
        if (weaps != null)
        {
            weaps.SetActive(true);
        }
        if (mm != null)
        {
            mm.finishedGame = true;
        }
        RenderSettings.Fog = false;
        Destroy(SceneObject);
    }

    protected override void OnGUI()
    {
        if (!inside)
        {
            return;
        }
        if (guiStyle is not null)
        {
            Gui.Skin = guiStyle;
        }
        Gui.Color = new Color(1f, 1f, 1f, 0.9f);
        Gui.Depth = -10f;
        Gui.Box(new Rect(Screen.Width / 2 - 144, Screen.Height / 2 - 25, 288, 50), prompt.Text);
    }
}
