using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Player;

/// <summary>
/// Plays a random footstep clip through the object's audio source while the player moves on the ground,
/// spaced by the step interval of walking, running or crouching. A prone player makes no sound.
/// </summary>
public class FPSSoundController : Behaviour
{
    public List<AudioClip> walkSounds = new();
    public float walkStepLength = 0.45f;
    public float runStepLenght = 0.38f;
    public float crouchStepLenght = 0.38f;

    private FPScontroller? motor;
    private AudioSource? source;
    private float lastStep = -10f;
    private float StepLenght;

    protected override void Awake()
    {
        motor = GetComponent<FPScontroller>();
        source = GetComponent<AudioSource>();
        StepLenght = walkStepLength;
        if (motor is null || source is null)
        {
            Log.Warning("FPSSoundController--> Awake: " + Name + " needs an FPScontroller and an AudioSource");
        }
    }

    protected override void FixedUpdate()
    {
        var m = motor;
        if (m is null || m.prone)
        {
            return;
        }
        // Each line is tested on its own; the interval it sets applies from the next attempt on.
        if (m.Walking && m.grounded && !m.crouch)
        {
            PlayStep();
            StepLenght = walkStepLength;
        }
        if (m.Running && m.grounded)
        {
            PlayStep();
            StepLenght = runStepLenght;
        }
        if (m.Walking && m.crouch && m.grounded)
        {
            PlayStep();
            StepLenght = crouchStepLenght;
        }
    }

    private void PlayStep()
    {
        if (StepLenght == 0f || Time.GameTime <= lastStep + StepLenght)
        {
            return;
        }
        // With no clips there is nothing to choose: the step passes in silence.
        if (source is null || walkSounds is null || walkSounds.Count == 0)
        {
            return;
        }
        var clip = walkSounds[Rng.Range(0, walkSounds.Count)];
        source.Clip = clip;
        source.Play();
        lastStep = Time.GameTime;
    }
}
