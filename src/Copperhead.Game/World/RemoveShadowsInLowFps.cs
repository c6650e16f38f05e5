using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.World;

/// <summary>
/// Measures the frame rate in half-second windows of real time during the first five seconds and, on a
/// slow machine, switches the sun's shadows off and lowers the quality preset: below 60 frames a second to
/// preset 2, below 30 to preset 0. The windows count from this behaviour's start, so a scene that starts
/// late still measures before it decides.
/// </summary>
public class RemoveShadowsInLowFps : Behaviour
{
    public const float fpsMeasurePeriod = 0.5f;

    public int m_FpsAccumulator;

    /// <summary>End of the present window, in real seconds since this behaviour started.</summary>
    public float m_FpsNextPeriod;

    public int m_CurrentFps;
    public Light? MainDirectionalLight;

    private bool checkForFps = true;
    private float startRealTime;

    /// <summary>Whether the decision is still to be taken.</summary>
    public bool CheckingForFps => checkForFps;

    protected override void Start()
    {
        startRealTime = Time.RealTimeSinceStartup;
        m_FpsNextPeriod = fpsMeasurePeriod;
    }

    protected override void Update()
    {
        m_FpsAccumulator++;
        float elapsed = Time.RealTimeSinceStartup - startRealTime;
        if (elapsed > m_FpsNextPeriod && checkForFps)
        {
            m_CurrentFps = (int)(m_FpsAccumulator / fpsMeasurePeriod);
            m_FpsAccumulator = 0;
            m_FpsNextPeriod += fpsMeasurePeriod;
        }
        if (m_FpsNextPeriod >= 5f && checkForFps)
        {
            Decide();
        }
    }

    private void Decide()
    {
        checkForFps = false;
        if (m_CurrentFps > 59)
        {
            return;
        }
        if (MainDirectionalLight != null)
        {
            MainDirectionalLight.Shadows = LightShadows.None;
        }
        else
        {
            Log.Warning("RemoveShadowsInLowFps--> Update: no sun light set, only the quality is lowered");
        }
        QualitySettings.SetQualityLevel(2);
        if (m_CurrentFps <= 29)
        {
            QualitySettings.SetQualityLevel(0);
        }
        Enabled = false;
    }
}
