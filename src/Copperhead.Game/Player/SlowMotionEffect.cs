using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Player;

/// <summary>
/// The slow-motion button (Q as shipped) switches the game between normal speed and slow motion: the time scale, the physics step and the
/// pitch of every playing sound follow. A small box on the screen shows the state.
/// </summary>
public class SlowMotionEffect : Behaviour
{
    private const float NormalStep = 0.02f;
    private const float SlowStep = 0.005f;

    public bool slowMotion;
    public GuiSkin? guiSkin;
    public float slowTimeTo = 0.5f;
    public List<AudioSource> audios = new();

    protected override void Update()
    {
        // Paused games stay paused.
        if (Time.TimeScale < 0.01f || !Input.GetButtonDown("SlowMotion"))
        {
            return;
        }
        slowMotion = !slowMotion;
        float scale = slowMotion ? slowTimeTo : 1f;
        // Sources that start later keep their own pitch.
        audios ??= new List<AudioSource>();
        EngineObject.FindAllOfType(audios);
        for (int i = 0; i < audios.Count; i++)
        {
            audios[i].Pitch = scale;
        }
        Time.TimeScale = scale;
        Time.FixedDeltaTime = slowMotion ? SlowStep : NormalStep;
    }

    protected override void OnGUI()
    {
        if (guiSkin is not null)
        {
            Gui.Skin = guiSkin;
        }
        Gui.Color = new Color(1f, 1f, 1f, 0.8f);
        Gui.Box(new Rect(Screen.Width - 205, 60, 200, 30), slowMotion ? "Slow Mo: True" : "Slow Mo: False");
    }
}
