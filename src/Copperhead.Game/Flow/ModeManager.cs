/*
 * Start reads the stored mode and hands it to SelcetMode, which switches the two spawner groups
 * and starts a routine that works on the scene's shared sky material over later frames. The groups
 * change at once, while the sky is first written only after a wait.
 */
using System.Collections;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Flow;

/// <summary>
/// Sets a level up for the stored day or night mode: the mode's group of spawners is switched on, the
/// other off, and the sky's exposure moves toward the mode's brightness.
/// </summary>
public class ModeManager : Behaviour
{
    private const string ExposureProperty = "_Exposure";
    private const float ExposureStepWait = 1.1f;
    private const float ExposureStep = 0.1f;

    public SceneObject? _DaySpawner;
    public SceneObject? _NightSpawner;
    public float Dayexposure = 1.9f;
    public float Nightexposure = 0.26f;

    protected override void Start()
    {
        // Both groups go off first because SelcetMode returns early on an unknown mode; with no
        // valid choice stored, neither group stays on.
        SetGroup(_DaySpawner, false);
        SetGroup(_NightSpawner, false);
        SelcetMode(DayNight.Stored);
    }

    public void SelcetMode(string value)
    {
        // An unknown value changes nothing: groups and sky stay as they are.
        if (!DayNight.IsKnown(value))
        {
            return;
        }
        bool day = value == DayNight.Day;
        SetGroup(_DaySpawner, day);
        SetGroup(_NightSpawner, !day);
        StartRoutine(SkyboxExposure(day ? Dayexposure : Nightexposure));
    }

    private IEnumerator SkyboxExposure(float exposure)
    {
        // The direction comes from the stored mode, not from the argument, which gives only the
        // level.
        string mode = DayNight.Stored;
        if (!DayNight.IsKnown(mode))
        {
            yield break;
        }
        var sky = RenderSettings.Skybox;
        if (sky == null)
        {
            Log.Warning("ModeManager--> SkyboxExposure: the scene has no sky material");
            yield break;
        }
        bool day = mode == DayNight.Day;
        float e = exposure;
        // A sky already past the level is left alone: by day with 1.9, a sky at 2.0 ends the
        // routine here, as does 0.2 by night with 0.26.
        if (day ? sky.GetFloat(ExposureProperty) > e : sky.GetFloat(ExposureProperty) < e)
        {
            yield break;
        }
        while (true)
        {
            yield return new WaitForSeconds(ExposureStepWait);
            e += day ? ExposureStep : -ExposureStep;
            sky.SetFloat(ExposureProperty, e);
            if (sky.GetFloat(ExposureProperty) >= e)
            {
                yield break;
            }
        }
    }

    private static void SetGroup(SceneObject? group, bool on)
    {
        if (group != null)
        {
            group.SetActive(on);
        }
    }
}
