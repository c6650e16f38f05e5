using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Weapons;

/// <summary>
/// The sniper rifle's scope: while the rifle is aimed the full-screen scope picture shows and the objects
/// in the way (the rifle model, the crosshair) are hidden; otherwise the other way round.
/// </summary>
public class SniperScope : Behaviour
{
    public UiImage? ScopeImage;
    public SceneObject[] objectsToDeactivate = Array.Empty<SceneObject>();

    private WeaponScript? weapScript;

    protected override void Awake()
    {
        weapScript = GetComponent<WeaponScript>();
        if (weapScript is null)
        {
            Log.Warning("SniperScope--> Awake: no WeaponScript beside the scope on " + Name);
        }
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
