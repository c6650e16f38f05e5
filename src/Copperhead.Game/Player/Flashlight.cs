/*
 * Keeps the light's state in turnOn: Start applies its initial value to flashLight, then each
 * button press in Update flips it, plays the click and copies it to the light.
 */
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Player;

/// <summary>The flashlight button (G as shipped) switches the light on and off with a click.</summary>
public class Flashlight : Behaviour
{
    /// <summary>
    /// Changed from outside after Start, this reaches the light only at the next press, which
    /// inverts it first.
    /// </summary>
    public bool turnOn;
    public Light? flashLight;
    public AudioClip? OnOffAudio;

    private AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        if (source is null)
        {
            Log.Warning("Flashlight--> Start: no AudioSource on " + Name + " for the click");
        }
        if (flashLight == null)
        {
            Log.Warning("Flashlight--> Start: " + Name + " has no flashLight to switch");
            return;
        }
        flashLight.Enabled = turnOn;
    }

    protected override void Update()
    {
        if (!Input.GetButtonDown("Flashlight"))
        {
            return;
        }
        turnOn = !turnOn;
        // Without a source only the click is lost; the light below still switches.
        if (source != null)
        {
            source.Clip = OnOffAudio;
            source.Play();
        }
        if (flashLight != null)
        {
            flashLight.Enabled = turnOn;
        }
    }
}
