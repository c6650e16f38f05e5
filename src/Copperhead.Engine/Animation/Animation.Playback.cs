/*
 * Advances the component's clips and turns them into local poses. Tick moves times and fades on,
 * starts queued copies that are no longer blocked, blends the enabled states and then retires
 * those that finished. Blending goes through one AnimationTarget per animated transform: layers
 * are taken in ascending order, each state adds its weighted samples, and the layer's sum is then
 * mixed into the pose built so far. The transforms are written once, after the last layer. Named
 * states and queued copies live in separate lists but follow the same rules, so nearly every step
 * walks both.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Animation;

public sealed partial class Animation
{
    /// <summary>One frame: advance times and fades, start queued clips whose turn came, apply, retire finished clips.</summary>
    internal void Tick(float dt)
    {
        var states = States;
        for (int i = 0; i < states.Count; i++)
        {
            AdvanceState(states[i], dt);
        }
        for (int i = 0; i < _queued.Count; i++)
        {
            AdvanceState(_queued[i], dt);
        }
        // Comes after the advance, so a clip that ends in this tick can release its successor in
        // the same tick, and before the poses, so a copy started without a fade is sampled at time
        // 0 at once.
        StartQueuedWhoseTurnCame();
        ApplyPoses();
        // Retiring comes after the poses are applied, so a clip that has just ended still
        // contributes its last sample.
        for (int i = 0; i < states.Count; i++)
        {
            if (IsFinished(states[i]))
            {
                states[i].StopNow();
            }
        }
        // Walks backwards because RemoveAt shifts the later entries down.
        for (int i = _queued.Count - 1; i >= 0; i--)
        {
            if (IsFinished(_queued[i]))
            {
                _queued.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// A fade moves the weight by at most FadeRate * dt and a rate of 0 means no fade: a 0.3 s fade
    /// has a rate of about 3.33, so at 60 frames a second the weight changes by about 0.056 a
    /// frame. StopWhenFaded stays set when the rate is cleared, because IsFinished reads it later
    /// in the tick.
    /// </summary>
    private static void AdvanceState(AnimationState s, float dt)
    {
        if (!s.Enabled)
        {
            return;
        }
        s.Advance(dt);
        if (s.FadeRate > 0f)
        {
            s.Weight = VectorMath.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt);
            if (s.Weight == s.TargetWeight)
            {
                s.FadeRate = 0f;
            }
        }
    }

    /// <summary>
    /// An ended clip whose effective wrap mode is not Once stays enabled and goes on contributing
    /// its pose.
    /// </summary>
    private static bool IsFinished(AnimationState s) =>
        s.Enabled && ((s.Ended && s.EffectiveWrapMode == WrapMode.Once) || (s.StopWhenFaded && s.Weight <= 0f));

    // A queued clip waits for the clips before it in its layer that can complete; looping ones fade out.
    private void StartQueuedWhoseTurnCame()
    {
        for (int i = 0; i < _queued.Count; i++)
        {
            var q = _queued[i];
            if (!q.Waiting || IsLayerBusy(q.Layer, q, i))
            {
                continue;
            }
            q.Waiting = false;
            q.Time = 0f;
            if (q.QueuedFade <= 0f)
            {
                q.Enabled = true;
                q.Weight = 1f;
                q.TargetWeight = 1f;
                // The infinite rate brings the others to weight 0 in one step at their next
                // advance; in the current frame they still blend with the new clip.
                FadeOutLayerExcept(q.Layer, q, float.PositiveInfinity);
            }
            else
            {
                FadeIn(q, q.QueuedFade);
            }
        }
    }

    private bool IsLayerBusy(int layer, AnimationState candidate, int candidateIndex)
    {
        var states = States;
        for (int i = 0; i < states.Count; i++)
        {
            if (BlocksQueue(states[i], layer))
            {
                return true;
            }
        }
        for (int i = 0; i < _queued.Count; i++)
        {
            var q = _queued[i];
            if (q == candidate)
            {
                continue;
            }
            // A waiting copy blocks only those queued after it; if later ones blocked too, two
            // waiting copies would hold each other up for ever. A copy that has started is judged
            // like a named state.
            if (q.Waiting ? q.Layer == layer && i < candidateIndex : BlocksQueue(q, layer))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Clips that loop, have ended or are already fading out do not hold the queue up.
    /// </summary>
    private static bool BlocksQueue(AnimationState s, int layer) =>
        s.Enabled && s.Layer == layer && !s.Ended && !s.Loops && !s.StopWhenFaded;

    private void ApplyPoses()
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            _targets[i].BeginFrame();
        }
        // Each pass takes the lowest contributing layer above the previous one, so layer numbers
        // may have gaps and a higher layer at full weight covers those below.
        int layer = int.MinValue;
        while (NextLayer(layer, out int next))
        {
            layer = next;
            BlendLayer(layer);
        }
        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (!IsAlive(t.Transform))
            {
                continue;
            }
            // Only the parts that some layer blended are written, so a clip with rotation tracks
            // alone leaves position and scale to other code.
            if (t.PositionWritten)
            {
                t.Transform.LocalPosition = t.Position;
            }
            if (t.RotationWritten)
            {
                t.Transform.LocalRotation = t.Rotation;
            }
            if (t.ScaleWritten)
            {
                t.Transform.LocalScale = t.Scale;
            }
        }
    }

    private bool NextLayer(int after, out int next)
    {
        next = int.MaxValue;
        bool found = false;
        var states = States;
        for (int i = 0; i < states.Count; i++)
        {
            Consider(states[i], after, ref next, ref found);
        }
        for (int i = 0; i < _queued.Count; i++)
        {
            Consider(_queued[i], after, ref next, ref found);
        }
        return found;
    }

    private static void Consider(AnimationState s, int after, ref int next, ref bool found)
    {
        // The comparison with next is inclusive so that a layer equal to int.MaxValue, the
        // starting value, is still found.
        if (s.Enabled && s.Weight > 0f && s.Layer > after && s.Layer <= next)
        {
            next = s.Layer;
            found = true;
        }
    }

    private void BlendLayer(int layer)
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            _targets[i].BeginLayer();
        }
        var states = States;
        for (int i = 0; i < states.Count; i++)
        {
            AddState(states[i], layer);
        }
        for (int i = 0; i < _queued.Count; i++)
        {
            AddState(_queued[i], layer);
        }
        for (int i = 0; i < _targets.Count; i++)
        {
            FinishLayer(_targets[i]);
        }
    }

    private void AddState(AnimationState s, int layer)
    {
        if (!s.Enabled || s.Weight <= 0f || s.Layer != layer)
        {
            return;
        }
        var tracks = s.Clip.Tracks;
        // Bound on first use and then kept; entry k belongs to track k and is null where the
        // object was not found.
        var targets = s.Targets ??= Bind(tracks);
        float time = s.SampleTime;
        float w = s.Weight;
        for (int k = 0; k < tracks.Length; k++)
        {
            var tr = targets[k];
            if (tr is null || !IsAlive(tr))
            {
                continue;
            }
            AddTrack(TargetOf(tr), tracks[k], time, w);
        }
    }

    /// <summary>
    /// Channels 0 to 2 are position, 3 to 5 rotation in Euler degrees and 6 to 8 scale. A channel
    /// without a curve takes its value from the pose beneath, which stays unchanged until
    /// FinishLayer, so the order of states within a layer does not alter that fallback.
    /// </summary>
    private static void AddTrack(AnimationTarget t, AnimationTrack track, float time, float w)
    {
        var ch = track.Channels;
        if (track.HasPosition)
        {
            var p = new Vector3(
                ch[0]?.Evaluate(time) ?? t.Position.X,
                ch[1]?.Evaluate(time) ?? t.Position.Y,
                ch[2]?.Evaluate(time) ?? t.Position.Z);
            t.PositionSum += p * w;
            t.PositionWeight += w;
        }
        if (track.HasRotation)
        {
            // The conversion to Euler angles is made only when a rotation curve is missing, and is
            // reused until FinishLayer changes the rotation.
            if (!t.EulerKnown && (ch[3] is null || ch[4] is null || ch[5] is null))
            {
                t.Euler = Orientation.ToEuler(t.Rotation);
                t.EulerKnown = true;
            }
            var q = Orientation.FromEuler(new Vector3(
                ch[3]?.Evaluate(time) ?? t.Euler.X,
                ch[4]?.Evaluate(time) ?? t.Euler.Y,
                ch[5]?.Evaluate(time) ?? t.Euler.Z));
            // Keep every sample in the same hemisphere as the pose so the weighted sum blends the short way.
            if (Quaternion.Dot(q, t.Rotation) < 0f)
            {
                q = Quaternion.Negate(q);
            }
            t.RotationSum += q * w;
            t.RotationWeight += w;
        }
        if (track.HasScale)
        {
            var sc = new Vector3(
                ch[6]?.Evaluate(time) ?? t.Scale.X,
                ch[7]?.Evaluate(time) ?? t.Scale.Y,
                ch[8]?.Evaluate(time) ?? t.Scale.Z);
            t.ScaleSum += sc * w;
            t.ScaleWeight += w;
        }
    }

    // A layer whose weights sum below 1 blends with the pose beneath it; above 1 it is normalised.
    private static void FinishLayer(AnimationTarget t)
    {
        if (t.PositionWeight > 0f)
        {
            // With weight 0.25, a sample of 8 over a pose of 4 gives 2 + 4 * 0.75 = 5; two samples
            // of 2 and 6 at weight 1 each give 8 / 2 = 4.
            t.Position = t.PositionWeight >= 1f
                ? t.PositionSum / t.PositionWeight
                : t.PositionSum + t.Position * (1f - t.PositionWeight);
            t.PositionWritten = true;
        }
        if (t.RotationWeight > 0f)
        {
            // Normalising removes the summed weight from the quaternion's length, so the weight
            // has to come back as the Slerp amount.
            var q = Quaternion.Normalize(t.RotationSum);
            t.Rotation = t.RotationWeight >= 1f ? q : Quaternion.Slerp(t.Rotation, q, t.RotationWeight);
            // The cached angles belong to the old rotation, and the next layer may need them.
            t.EulerKnown = false;
            t.RotationWritten = true;
        }
        if (t.ScaleWeight > 0f)
        {
            t.Scale = t.ScaleWeight >= 1f
                ? t.ScaleSum / t.ScaleWeight
                : t.ScaleSum + t.Scale * (1f - t.ScaleWeight);
            t.ScaleWritten = true;
        }
    }

    // Finds the objects of the named clips as the component comes on, so that a clip first played in the
    // middle of a fight (a snake's first strike) makes nothing then. A clip with a track whose object is not
    // there is left to be bound when it plays, as it always was, and warned about then.
    private void BindAhead()
    {
        var states = States;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Targets is null && AllFound(s.Clip.Tracks))
            {
                s.Targets = Bind(s.Clip.Tracks);
            }
        }
    }

    /// <summary>
    /// Checks without logging, so that BindAhead calls Bind only when it will raise no warning.
    /// </summary>
    private bool AllFound(AnimationTrack[] tracks)
    {
        for (int k = 0; k < tracks.Length; k++)
        {
            string path = tracks[k].Path;
            if (path.Length > 0 && Transform.Find(path) is null)
            {
                return false;
            }
        }
        return true;
    }

    private Transform?[] Bind(AnimationTrack[] tracks)
    {
        var result = new Transform?[tracks.Length];
        for (int k = 0; k < tracks.Length; k++)
        {
            string path = tracks[k].Path;
            // An empty path means the component's own object.
            var tr = path.Length == 0 ? Transform : Transform.Find(path);
            if (tr is null)
            {
                Log.WriteTo(Engine?.Log, LogLevel.Warning, $"Animation: '{Name}' has no child '{path}' to animate");
                continue;
            }
            result[k] = tr;
            // Creates the accumulator at binding time, so playing the clip later need not add one.
            TargetOf(tr);
        }
        return result;
    }

    /// <summary>
    /// Clips that move the same transform must share one accumulator, or their weights could not be
    /// summed.
    /// </summary>
    private AnimationTarget TargetOf(Transform tr)
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            if (ReferenceEquals(_targets[i].Transform, tr))
            {
                return _targets[i];
            }
        }
        // Binding can happen in the middle of BlendLayer, after the frame and layer were begun for
        // the existing targets, so a new one has to catch up on both before it receives samples.
        var t = new AnimationTarget(tr);
        t.BeginFrame();
        t.BeginLayer();
        _targets.Add(t);
        return t;
    }
}
