using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Vehicles;

/// <summary>
/// A vehicle's engine: the looping sound runs while it is driven, its pitch rising from
/// <see cref="idlePitch"/> at a standstill to <see cref="topPitch"/> at the driver's top speed (either way),
/// and stops when the driver gets out.
/// </summary>
public class EngineSound : Behaviour
{
    public AudioSource? source;
    public VehicleDriver? driver;
    public float idlePitch = 0.7f;
    public float topPitch = 1.8f;

    protected override void Awake()
    {
        source ??= GetComponent<AudioSource>();
        driver ??= GetComponent<VehicleDriver>();
        if (source != null)
        {
            source.Loop = true;
        }
    }

    protected override void Update()
    {
        if (source == null || driver == null)
        {
            return;
        }
        if (!driver.driving)
        {
            if (source.IsPlaying)
            {
                source.Stop();
            }
            return;
        }
        source.Pitch = PitchAt(driver.Speed);
        if (!source.IsPlaying)
        {
            source.Play();
        }
    }

    /// <summary>The pitch at a speed in metres a second.</summary>
    public float PitchAt(float speed)
    {
        float top = driver != null && driver.maxSpeed > 0f ? driver.maxSpeed : 1f;
        float share = System.Math.Clamp(System.Math.Abs(speed) / top, 0f, 1f);
        return idlePitch + (topPitch - idlePitch) * share;
    }
}
