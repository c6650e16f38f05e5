using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Weapons;

/// <summary>
/// The sniper rifle's scope: while the rifle is aimed the full-screen scope picture shows and the objects
/// in the way (the rifle model, the crosshair) are hidden; otherwise the other way round. Going in and out
/// of the scope has a sound of its own.
/// </summary>
public class SniperScope : Behaviour
{
    public UiImage? ScopeImage;
    public SceneObject[] objectsToDeactivate = Array.Empty<SceneObject>();
    public AudioClip? scopeInSound;
    public AudioClip? scopeOutSound;

    private WeaponScript? weapScript;
    private AudioSource? source;
    private bool wasAimed;

    protected override void Awake()
    {
        weapScript = GetComponent<WeaponScript>();
        source = GetComponent<AudioSource>();
        if (weapScript is null)
        {
            Log.Warning("SniperScope--> Awake: no WeaponScript beside the scope on " + Name);
        }
    }

    // The scope clicks in and out as the aim changes; a one-shot, so a shot fired at once does not cut it.
    protected override void LateUpdate()
    {
        if (weapScript is null || weapScript.aimed == wasAimed)
        {
            return;
        }
        wasAimed = weapScript.aimed;
        var clip = wasAimed ? scopeInSound : scopeOutSound;
        if (source is not null && clip is not null)
        {
            source.PlayOneShot(clip);
        }
    }

    protected override void OnDisable()
    {
        wasAimed = false;
    }

    protected override void OnGUI()
    {
        if (weapScript is null)
        {
            return;
        }
        bool aimed = weapScript.aimed;
        if (ScopeImage is not null)
        {
            ScopeImage.SceneObject.SetActive(aimed);
        }
        for (int i = 0; i < objectsToDeactivate.Length; i++)
        {
            objectsToDeactivate[i]?.SetActive(!aimed);
        }
    }
}
