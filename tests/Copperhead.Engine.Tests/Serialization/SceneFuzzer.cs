/*
 * Fuzzes scene loading and play with random damage to two JSON texts. Run takes the Scene and
 * Template constants, lets Mutate damage one of them, registers the template, builds the scene,
 * and steps a fresh HeadlessRunner if the load succeeds. FuzzWalker and FuzzPusher are named as
 * component types inside the Scene text, so renaming them or their public fields means changing
 * that text too. Refusals, frames and logged hook failures are counted into an Outcome, while
 * other faults end the run with an exception. The log and the template registry are shared by all
 * mutants; the log is cleared for each one and the template registered again.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Serialization;

/// <summary>Walks its character controller forward and jumps now and then, so mutated values reach the physics.</summary>
public sealed class FuzzWalker : Behaviour
{
    public float speed = 3f;
    /// <summary>
    /// Not normalised, so its length scales the speed: the scene's [0.2, 0, 1] at speed 4 walks at
    /// about 4.08 units per second.
    /// </summary>
    public Vector3 direction = new(0f, 0f, 1f);
    /// <summary>
    /// Seconds between jumps. Zero or less makes the walker jump in each grounded frame with a
    /// positive DeltaTime.
    /// </summary>
    public float jumpEvery = 0.5f;

    private CharacterController? _controller;
    private float _clock;
    /// <summary>
    /// Vertical velocity, positive upwards, carried from frame to frame while the walker is in the
    /// air.
    /// </summary>
    private float _fall;

    protected override void Start() => _controller = GetComponent<CharacterController>();

    protected override void Update()
    {
        // A mutant can load without a controller on this object; the walker then does nothing.
        if (_controller is null)
        {
            return;
        }
        _clock += Time.DeltaTime;
        // On the ground the value is 5 for a jump, or -1 to keep pressing the controller down onto
        // the floor. In the air it loses 20 per second: after a jump at 1/30 s per frame, 5
        // becomes about 4.33.
        _fall = _controller.IsGrounded ? (_clock > jumpEvery ? 5f : -1f) : _fall - 20f * Time.DeltaTime;
        // This must follow the line above, which needs the clock before it is reset. The clock
        // also resets in the air, so an interval that runs out there gives no jump on landing.
        if (_clock > jumpEvery)
        {
            _clock = 0f;
        }
        // Velocity times time gives the displacement for this frame. Nothing is clamped: an
        // infinite speed times a zero direction part makes NaN, and that goes to Move as it is.
        _controller.Move((direction * speed + new Vector3(0f, _fall, 0f)) * Time.DeltaTime);
    }
}

/// <summary>Pushes its rigid body along, as a platform or a shove would.</summary>
public sealed class FuzzPusher : Behaviour
{
    /// <summary>
    /// Read in two ways: as a velocity for a kinematic body, and as a force for any other.
    /// </summary>
    public Vector3 force = new(0f, 0f, 2f);
    /// <summary>
    /// Radians per second about the Y axis, used only for a kinematic body.
    /// </summary>
    public float spin = 1f;

    private RigidBody? _body;

    protected override void Start() => _body = GetComponent<RigidBody>();

    protected override void FixedUpdate()
    {
        if (_body is null)
        {
            return;
        }
        // A kinematic body is moved by writing its transform, scaled by DeltaTime. Other bodies
        // get the force unscaled, once in each fixed step.
        if (_body.IsKinematic)
        {
            Transform.Position += force * Time.DeltaTime;
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * Time.DeltaTime);
        }
        else
        {
            _body.AddForce(force);
        }
    }
}

/// <summary>
/// Mutates a scene and a template that use every kind of collider, rigid bodies and a walking character
/// controller, loads each mutant, and runs the ones that load for some frames. An exception that escapes
/// the loader (other than its own refusal) or a frame is a fault: it is thrown with the mutant's text.
/// </summary>
public static class SceneFuzzer
{
    /// <summary>
    /// Must load when undamaged, or nearly all mutants would be refused and the values would never
    /// reach the physics. Ramp gives its rotation as Euler angles and Crate2 as four numbers that
    /// are not of unit length, so both forms get mutated. Both crates use the template, so damage
    /// there shows up twice.
    /// </summary>
    public const string Scene = """
        { "name": "Fuzz", "objects": [
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [40, 1, 40] } ] },
            { "name": "Ramp", "position": [4, 0, 6], "rotation": { "euler": [-20, 0, 0] }, "scale": [1, 1, 1],
              "components": [ { "type": "BoxCollider", "Size": [3, 0.2, 6], "Center": [0, 0, 0] } ] },
            { "name": "Player", "position": [0, 1.1, 0],
              "components": [ { "type": "CharacterController", "Height": 2, "Radius": 0.4, "StepOffset": 0.3, "SlopeLimit": 45, "SkinWidth": 0.08 },
                              { "type": "FuzzWalker", "speed": 4, "direction": [0.2, 0, 1], "jumpEvery": 0.4 } ] },
            { "name": "Crate1", "template": "FuzzCrate", "position": [0, 0.5, 3] },
            { "name": "Crate2", "template": "FuzzCrate", "position": [0.4, 1.6, 3], "rotation": [0, 0.2, 0, 1],
              "components": [ { "type": "RigidBody", "Mass": 3, "Drag": 0.1 } ],
              "overrides": { "Lid": { "SphereCollider": { "Radius": 0.2 } } } },
            { "name": "Ball", "position": [-2, 2, 2],
              "components": [ { "type": "SphereCollider", "Radius": 0.5 }, { "type": "RigidBody", "Mass": 1, "AngularDrag": 0.05 },
                              { "type": "FuzzPusher", "force": [1, 0, 0] } ] },
            { "name": "Pill", "position": [2, 1, -2],
              "components": [ { "type": "CapsuleCollider", "Radius": 0.3, "Height": 1.5 }, { "type": "RigidBody", "Mass": 2 } ] },
            { "name": "Platform", "position": [-4, 0.2, 0],
              "components": [ { "type": "BoxCollider", "Size": [2, 0.2, 2] }, { "type": "RigidBody", "IsKinematic": true, "UseGravity": false },
                              { "type": "FuzzPusher", "force": [0, 0, 0.5], "spin": 0.5 } ] },
            { "name": "Zone", "position": [0, 1, 5], "components": [ { "type": "BoxCollider", "Size": [2, 2, 2], "IsTrigger": true } ] },
        ] }
        """;

    /// <summary>
    /// The child's name has to stay "Lid", because Crate2's overrides in the scene address it by
    /// that name.
    /// </summary>
    public const string Template = """
        { "name": "FuzzCrate", "scale": [1, 1, 1],
          "components": [ { "type": "BoxCollider", "Size": [1, 1, 1] }, { "type": "RigidBody", "Mass": 1 } ],
          "children": [ { "name": "Lid", "position": [0, 0.55, 0], "components": [ { "type": "SphereCollider", "Radius": 0.3, "Center": [0, 0.1, 0] } ] } ] }
        """;

    /// <summary>
    /// Pasted as raw text, so the quoted entries arrive as JSON strings. The list mixes plain
    /// values that often load with values past a limit: 1e39 exceeds a float and 1e400 a double.
    /// </summary>
    private static readonly string[] Numbers =
        ["2", "0.5", "10", "-3", "100", "\"Infinity\"", "\"-Infinity\"", "1e400", "-1e400", "1e39", "4e9", "1e29", "-1e29", "1e15", "0", "-0", "1e-30", "-5", "-1", "\"NaN\"", "1e6", "123456789", "0.0001"];

    private static readonly string[] Inserts =
        ["{", "}", "[", "]", ",", ":", "\"", "null", "true", "\"x\"", "[[", "0.5", "1e400", "\"Infinity\""];

    /// <summary>The first hook failure a run logged, for a report.</summary>
    public static string? FirstHookFailure { get; private set; }

    /// <summary>What a run of the fuzzer saw.</summary>
    public readonly record struct Outcome(int Loaded, int Refused, int Frames, int LoggedHookFailures);

    /// <summary>Runs <paramref name="count"/> mutants from <paramref name="seed"/>, each that loads for <paramref name="frames"/> frames.</summary>
    public static Outcome Run(int seed, int count, int frames)
    {
        // One generator serves all mutants, so each depends on the draws before it. Adding,
        // removing or reordering a draw changes what a seed produces.
        var rng = new Random(seed);
        int loaded = 0;
        int refused = 0;
        int stepped = 0;
        int hookFailures = 0;
        for (int i = 0; i < count; i++)
        {
            // Half the mutants damage the template, half the scene.
            bool inTemplate = rng.Next(2) == 0;
            string scene = inTemplate ? Scene : Mutate(Scene, rng);
            string template = inTemplate ? Mutate(Template, rng) : Template;
            var run = new HeadlessRunner(rethrowExceptions: false);
            // Without this, errors logged by earlier mutants would be counted again below.
            Log.Clear();
            List<SceneObject>? roots = null;
            try
            {
                // The template has to be registered before the scene is built, since both crates
                // refer to FuzzCrate by name.
                ContentLoader.RegisterTemplate(SceneFile.Parse(template, "templates/FuzzCrate.json", isTemplate: true, "FuzzCrate"));
                roots = ScenePlan.Create(SceneFile.Parse(scene, "scenes/fuzz.json")).BuildDetached();
            }
            catch (SceneLoadException ex)
            {
                // A refusal has to begin with the path of one of the two texts. The exception
                // thrown here is not caught by the next catch clause, so it leaves Run.
                if (!ex.Message.StartsWith("scenes/fuzz.json", StringComparison.Ordinal) && !ex.Message.StartsWith("templates/FuzzCrate.json", StringComparison.Ordinal))
                {
                    throw new InvalidOperationException($"a refusal that names no file: {ex.Message}\n--- scene\n{scene}\n--- template\n{template}");
                }
                refused++;
                continue;
            }
            catch (Exception ex)
            {
                throw new InvalidOperationException($"the loader threw {ex.GetType().Name}: {ex.Message}\n--- scene\n{scene}\n--- template\n{template}", ex);
            }
            loaded++;
            try
            {
                var active = run.Scenes.ActiveScene;
                // The roots were built detached, and the frames act on them only once they are in
                // the active scene. Adding them inside the try means an exception at that point is
                // reported with the mutant's text too.
                foreach (var root in roots)
                {
                    active.AddRoot(root);
                }
                // The index counts refused mutants as well: mutant 7 takes entry 2, which is 1/144
                // s.
                float dt = FrameTimes[i % FrameTimes.Length];
                for (int f = 0; f < frames; f++)
                {
                    run.Step(dt);
                    stepped++;
                }
            }
            catch (Exception ex)
            {
                throw new InvalidOperationException($"a frame threw {ex.GetType().Name}: {ex.Message}\n--- scene\n{scene}\n--- template\n{template}", ex);
            }
            foreach (var e in Log.Entries)
            {
                // With rethrowing off, hook exceptions show up only in the log and are recognised
                // by this wording. Changing the engine's message would make the count silently
                // zero.
                if (e.Level == LogLevel.Error && e.Message.Contains(" failed: ", StringComparison.Ordinal))
                {
                    hookFailures++;
                    FirstHookFailure ??= e.Message;
                }
            }
        }
        return new Outcome(loaded, refused, stepped, hookFailures);
    }

    /// <summary>
    /// Eight frames cover about 0.03 s at the shortest step and 2 s at the longest. Only the
    /// longest gets past the walker's unmutated jump interval of 0.4 s within eight frames.
    /// </summary>
    private static readonly float[] FrameTimes = [1f / 30f, 1f / 60f, 1f / 144f, 1f / 240f, 0.25f];

    /// <summary>One to three changes: a number swapped for a hostile one, or text cut, inserted, copied or changed.</summary>
    public static string Mutate(string text, Random rng)
    {
        var sb = new StringBuilder(text);
        int times = 1 + rng.Next(3);
        // A cut at position 0 can empty the text, and indexing into it in a later round would then
        // throw.
        for (int t = 0; t < times && sb.Length > 0; t++)
        {
            int at = rng.Next(sb.Length);
            // Most changes swap a number, so that most mutants parse and their values reach the checks and the physics.
            switch (rng.Next(12))
            {
                // Seven draws in twelve, about 58 percent, come here; each of the other five cases
                // has one.
                case < 7:
                    ReplaceNumber(sb, rng);
                    break;
                case 7:
                    // Removes 1 to 11 characters, limited to what is left after the position.
                    sb.Remove(at, System.Math.Min(rng.Next(1, 12), sb.Length - at));
                    break;
                case 8:
                    sb.Insert(at, Inserts[rng.Next(Inserts.Length)]);
                    break;
                case 9:
                    sb[at] = (char)rng.Next(32, 127);
                    break;
                case 10:
                    int from = rng.Next(sb.Length);
                    int len = System.Math.Min(rng.Next(1, 60), sb.Length - from);
                    // Copies 1 to 59 characters to another place, which can produce duplicate keys
                    // or repeated objects.
                    sb.Insert(at, sb.ToString(from, len));
                    break;
                default:
                    // Cuts off everything from the position on.
                    sb.Length = at;
                    break;
            }
        }
        return sb.ToString();
    }

    // Finds a number written in the text (from a random place on) and puts a hostile value in its place.
    private static void ReplaceNumber(StringBuilder sb, Random rng)
    {
        string s = sb.ToString();
        int start = rng.Next(s.Length);
        for (int k = 0; k < s.Length; k++)
        {
            int i = (start + k) % s.Length;
            // The character before must not be a letter, digit, point or quote, so the 1 in Crate1
            // and the 55 in 0.55 are not taken as numbers. A digit after a minus sign does
            // qualify: starting on the 0 of -0.5 and picking 10 gives -10.
            if ((char.IsAsciiDigit(s[i]) || s[i] == '-') && (i == 0 || !char.IsLetterOrDigit(s[i - 1]) && s[i - 1] != '.' && s[i - 1] != '"'))
            {
                int end = i + 1;
                // Takes in fraction, exponent and signs, so 1e-30 from an earlier change is
                // replaced whole.
                while (end < s.Length && (char.IsAsciiDigit(s[end]) || s[end] is '.' or 'e' or 'E' or '-' or '+'))
                {
                    end++;
                }
                sb.Remove(i, end - i);
                sb.Insert(i, Numbers[rng.Next(Numbers.Length)]);
                // One number per call. If the text holds none, the loop ends and the text stays
                // unchanged.
                return;
            }
        }
    }

    /// <summary>The outcome as one line for a report.</summary>
    public static string Describe(Outcome o) =>
        string.Create(CultureInfo.InvariantCulture, $"{o.Loaded} loaded, {o.Refused} refused, {o.Frames} frames run, {o.LoggedHookFailures} hook failures logged");
}
