/*
 * Turns a controller asset into arrays linked by index, which can then be sampled by clip time.
 * Bind works in dependency order: clips with their tracks and events, then states, which need clip
 * indices, then transitions, which need state and parameter indices; the first inconsistency
 * throws, so no half-built graph is returned. A state's Clip indexes Clips, a transition's To
 * indexes States and a track's Joint indexes Joints, so those arrays must keep their order after
 * binding. Rebound swaps only the joints and rest poses for another rig, and ReceiversFound makes
 * the event check that Rebound leaves out. TrackData samples a track by finding the two keys
 * around a time and easing between them.
 */
using System.Numerics;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Platform.Animation;

/// <summary>
/// An <see cref="AnimatorController"/> checked and bound to one rig: names resolved to indices, joints to transforms,
/// rotation keys to quaternions. Built once per animator when it starts, or once per template for all its copies
/// (<see cref="Rebound"/>): states, clips and keys are only read while playing, so copies share them. Nothing here
/// allocates while it plays.
/// </summary>
internal sealed class AnimatorGraph
{
    public StateData[] States = [];
    /// <summary>
    /// Transitions from "Any", in the controller's list order. They are held apart from the states'
    /// own because they have no source state.
    /// </summary>
    public TransitionData[] Any = [];
    public ClipData[] Clips = [];
    /// <summary>
    /// Parallel to RestRotations and RestPositions: slot j of all three describes one joint, and
    /// TrackData.Joint is that j.
    /// </summary>
    public Transform[] Joints = [];
    public Quaternion[] RestRotations = [];
    public Vector3[] RestPositions = [];
    public int DefaultState;

    /// <summary>The methods the clips' events call, each once.</summary>
    public string[] EventReceivers = [];

    /// <summary>
    /// This graph on another rig of the same shape: the states, clips and keys shared, the joints given in the order of
    /// <see cref="Joints"/>, and their rest poses read from them now.
    /// </summary>
    public AnimatorGraph Rebound(Transform[] joints)
    {
        // The rest pose is whatever the joints hold at this moment, so this has to run before
        // anything animates the new rig; otherwise an animated pose would become the base that the
        // clips are applied to.
        var rotations = new Quaternion[joints.Length];
        var positions = new Vector3[joints.Length];
        for (int j = 0; j < joints.Length; j++)
        {
            rotations[j] = joints[j].LocalRotation;
            positions[j] = joints[j].LocalPosition;
        }
        // The given joints array is kept, not copied, so the caller must not reorder it
        // afterwards. States, Any and Clips are the same objects as in this graph, and a write to
        // them would show in every copy.
        return new AnimatorGraph
        {
            States = States,
            Any = Any,
            Clips = Clips,
            DefaultState = DefaultState,
            EventReceivers = EventReceivers,
            Joints = joints,
            RestRotations = rotations,
            RestPositions = positions,
        };
    }

    /// <summary>True when some component beside <paramref name="owner"/> on its object takes each event's method.</summary>
    public bool ReceiversFound(Component owner)
    {
        // With no events the loop is skipped and the answer is true. One receiver per method is
        // enough.
        foreach (var method in EventReceivers)
            if (!HasReceiver(owner, method)) return false;
        return true;
    }

    public sealed class StateData
    {
        public string Name = "";
        public int Clip;
        public float Speed;
        public bool Final;
        /// <summary>
        /// Only the transitions that name this state as their source, in the controller's list
        /// order.
        /// </summary>
        public TransitionData[] Transitions = [];
    }

    /// <summary>
    /// Parameters, Modes and Thresholds are parallel: condition k tests parameter Parameters[k]
    /// with Modes[k] against Thresholds[k]. All three are empty when the transition waits on its
    /// exit time alone.
    /// </summary>
    public sealed class TransitionData
    {
        public int To;
        /// <summary>
        /// Indices in the order of the AnimatorParameters given to Bind, so they only fit parameter
        /// sets laid out in that same order.
        /// </summary>
        public int[] Parameters = [];
        public AnimatorConditionMode[] Modes = [];
        public float[] Thresholds = [];
        public bool HasExitTime;
        public float ExitTime;
        public float Duration;
        public bool CanTransitionToSelf;
    }

    public sealed class ClipData
    {
        public string Name = "";
        public float Length;
        public bool Loop;
        public TrackData[] Tracks = [];
        /// <summary>
        /// Ascending, and parallel to EventMethods; events at equal times keep their list order.
        /// </summary>
        public float[] EventTimes = [];
        public string[] EventMethods = [];
    }

    /// <summary>
    /// Times, values and eases are parallel arrays, one set for rotation and one for position. An
    /// empty times array means the track does not animate that property, though at least one of the
    /// two has keys.
    /// </summary>
    public sealed class TrackData
    {
        public int Joint;
        public float[] RotationTimes = [];
        public Quaternion[] Rotations = [];
        public Ease[] RotationEases = [];
        public float[] PositionTimes = [];
        public Vector3[] Positions = [];
        public Ease[] PositionEases = [];

        /// <summary>
        /// Needs at least one rotation key, since times[0] is read unconditionally; check that
        /// RotationTimes is not empty before calling. Before the first key and after the last, the
        /// nearest key's value is held.
        /// </summary>
        public Quaternion SampleRotation(float t)
        {
            var times = RotationTimes;
            if (t <= times[0]) return Rotations[0];
            int last = times.Length - 1;
            if (t >= times[last]) return Rotations[last];
            // A single key has already returned above, because any time is on one side of it or on
            // it, so Segment has two or more keys to work with.
            int i = Segment(times, t);
            // Share of the way from key i to the next: with keys at 0.2 s and 0.6 s, t = 0.3 gives
            // 0.1 / 0.4 = 0.25. Keys admits only strictly ascending times, so the divisor is not
            // zero.
            float u = (t - times[i]) / (times[i + 1] - times[i]);
            // Slerp takes the shorter arc, so two keys more than 180 degrees apart turn the other
            // way round; a longer turn needs keys in between.
            return Quaternion.Slerp(Rotations[i], Rotations[i + 1], Easing.Evaluate(RotationEases[i], u));
        }

        /// <summary>
        /// Works as SampleRotation does, with the same need for at least one key, but blends in a
        /// straight line.
        /// </summary>
        public Vector3 SamplePosition(float t)
        {
            var times = PositionTimes;
            if (t <= times[0]) return Positions[0];
            int last = times.Length - 1;
            if (t >= times[last]) return Positions[last];
            int i = Segment(times, t);
            float u = (t - times[i]) / (times[i + 1] - times[i]);
            return Vector3.Lerp(Positions[i], Positions[i + 1], Easing.Evaluate(PositionEases[i], u));
        }

        /// <summary>
        /// Finds the last key at or before t, stopping at the second to last so that i + 1 stays
        /// valid. With times 0, 0.5 and 1, t = 0.5 gives 1 and t = 0.4 gives 0.
        /// </summary>
        static int Segment(float[] times, float t)
        {
            int i = 0;
            while (i < times.Length - 2 && t >= times[i + 1]) i++;
            return i;
        }
    }

    /// <summary>Checks <paramref name="controller"/> and binds it to the rig under <paramref name="owner"/>.</summary>
    /// <exception cref="InvalidOperationException">The controller is inconsistent, or the rig lacks a joint or an event receiver; the message names the controller, the clip or state, and the name at fault.</exception>
    public static AnimatorGraph Bind(AnimatorController controller, AnimatorParameters parameters, Component owner)
    {
        string where = $"animator controller '{controller}' (on '{owner.SceneObject.Path}')";
        // Builds the exception without throwing it, so call sites can write "?? throw Fail(...)"
        // and the compiler sees that control ends there.
        InvalidOperationException Fail(string what) => new($"{where}: {what}");

        if (controller.states.Count == 0) throw Fail("has no states");
        var graph = new AnimatorGraph();

        var clipIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        // Keyed by the joint text as the tracks write it, across all clips, so tracks that spell a
        // joint alike share one slot and the rig is searched once for it.
        var jointIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var joints = new List<Transform>();
        var clips = new ClipData[controller.clips.Count];
        for (int c = 0; c < clips.Length; c++)
        {
            var clip = controller.clips[c] ?? throw Fail($"clip {c} is empty");
            if (string.IsNullOrEmpty(clip.name)) throw Fail($"clip {c} has no name");
            if (!clipIndex.TryAdd(clip.name, c)) throw Fail($"has two clips named '{clip.name}'");
            // Written as a negated comparison so that NaN, for which every comparison is false, is
            // rejected too; the checks on times, speeds and durations below use the same form.
            if (!(clip.length > 0f) || !float.IsFinite(clip.length)) throw Fail($"clip '{clip.name}' needs a length of more than 0 seconds (it has {clip.length})");
            var tracks = new List<TrackData>();
            foreach (var track in clip.tracks)
            {
                // A track without keys is dropped before its joint is looked up, so it may name a
                // joint that the rig lacks.
                if (track == null || track.rotation.Count == 0 && track.position.Count == 0) continue;
                if (!jointIndex.TryGetValue(track.joint ?? "", out int j))
                {
                    // An empty or missing joint name finds nothing and throws here, which is why
                    // the name can be taken as non-null further down.
                    var t = FindJoint(owner.Transform, track.joint ?? "")
                        ?? throw Fail($"clip '{clip.name}' animates the joint '{track.joint}', but '{owner.SceneObject.Path}' has no descendant of that name");
                    j = joints.Count;
                    joints.Add(t);
                    jointIndex.Add(track.joint!, j);
                }
                var data = new TrackData { Joint = j };
                if (track.rotation.Count > 0)
                {
                    (data.RotationTimes, var values, data.RotationEases) = Keys(track.rotation, clip, track.joint!, "rotation", Fail);
                    // Converted once here, so sampling blends quaternions and has no Euler angles
                    // to convert.
                    data.Rotations = Array.ConvertAll(values, Rotations.Euler);
                }
                else data.RotationTimes = [];
                if (track.position.Count > 0)
                    (data.PositionTimes, data.Positions, data.PositionEases) = Keys(track.position, clip, track.joint!, "position", Fail);
                tracks.Add(data);
            }
            // Sorted because the asset may list events in any order. OrderBy is stable, so events
            // at the same time keep their list order.
            var events = clip.events.Where(e => e != null).OrderBy(e => e.time).ToArray();
            foreach (var e in events)
            {
                if (string.IsNullOrEmpty(e.method)) throw Fail($"clip '{clip.name}' has an event at {e.time} s without a method name");
                if (!(e.time >= 0f && e.time <= clip.length))
                    throw Fail($"clip '{clip.name}' has its event '{e.method}' at {e.time} s, outside the clip's 0–{clip.length} s");
                if (!HasReceiver(owner, e.method))
                    throw Fail($"clip '{clip.name}' calls '{e.method}' at {e.time} s, but no component on '{owner.SceneObject.Path}' has a parameterless method of that name");
            }
            clips[c] = new ClipData
            {
                Name = clip.name,
                Length = clip.length,
                Loop = clip.loop,
                Tracks = tracks.ToArray(),
                EventTimes = events.Select(e => e.time).ToArray(),
                EventMethods = events.Select(e => e.method).ToArray(),
            };
        }

        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var states = new StateData[controller.states.Count];
        for (int s = 0; s < states.Length; s++)
        {
            var state = controller.states[s] ?? throw Fail($"state {s} is empty");
            // "Any" is reserved: a state of that name could not be told apart from the wildcard in
            // a transition's source.
            if (string.IsNullOrEmpty(state.name) || state.name == AnimatorController.AnyState)
                throw Fail($"state {s} needs a name other than '' and '{AnimatorController.AnyState}'");
            if (!stateIndex.TryAdd(state.name, s)) throw Fail($"has two states named '{state.name}'");
            if (!clipIndex.TryGetValue(state.clip ?? "", out int clip)) throw Fail($"state '{state.name}' plays the clip '{state.clip}', which the controller does not have");
            // Zero is allowed here, unlike for a clip's length.
            if (!(state.speed >= 0f) || !float.IsFinite(state.speed)) throw Fail($"state '{state.name}' needs a speed of 0 or more (it has {state.speed})");
            states[s] = new StateData { Name = state.name, Clip = clip, Speed = state.speed, Final = state.final };
        }

        var any = new List<TransitionData>();
        // One list per state, filled in the order of the controller's transitions and turned into
        // arrays once all are read.
        var own = states.Select(_ => new List<TransitionData>()).ToArray();
        for (int i = 0; i < controller.transitions.Count; i++)
        {
            var tr = controller.transitions[i] ?? throw Fail($"transition {i} is empty");
            string label = $"the transition from '{tr.from}' to '{tr.to}'";
            if (!stateIndex.TryGetValue(tr.to ?? "", out int to)) throw Fail($"{label} leads to a state it does not have");
            bool fromAny = tr.from == AnimatorController.AnyState;
            int from = -1;
            if (!fromAny && !stateIndex.TryGetValue(tr.from ?? "", out from)) throw Fail($"{label} leaves a state it does not have");
            // The source index is only valid when the source is not "Any", hence the test order.
            // Transitions from "Any" pass here even if a final state exists; StateData.Final
            // carries that rule on to playback.
            if (!fromAny && states[from].Final) throw Fail($"{label} leaves a final state");
            // Without this check, an empty condition list would count as fulfilled and nothing
            // would hold the transition back.
            if (tr.conditions.Count == 0 && !tr.hasExitTime) throw Fail($"{label} has neither a condition nor an exit time");
            if (!(tr.duration >= 0f) || !float.IsFinite(tr.duration)) throw Fail($"{label} needs a blend duration of 0 seconds or more");
            var data = new TransitionData
            {
                To = to,
                HasExitTime = tr.hasExitTime,
                ExitTime = tr.exitTime,
                Duration = tr.duration,
                CanTransitionToSelf = tr.canTransitionToSelf,
                Parameters = new int[tr.conditions.Count],
                Modes = new AnimatorConditionMode[tr.conditions.Count],
                Thresholds = new float[tr.conditions.Count],
            };
            for (int k = 0; k < tr.conditions.Count; k++)
            {
                var cond = tr.conditions[k] ?? throw Fail($"{label} has an empty condition");
                int p = parameters.IndexOf(cond.parameter ?? "");
                if (p < 0) throw Fail($"{label} tests the parameter '{cond.parameter}', which the controller does not have");
                var type = parameters.Types[p];
                // If accepts bools and triggers, IfNot only bools, and Greater and Less only
                // numbers. An undefined mode value falls to the last arm and is refused.
                bool fits = cond.mode switch
                {
                    AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                    AnimatorConditionMode.IfNot => type == AnimatorParameterType.Bool,
                    AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Speed,
                    _ => false,
                };
                if (!fits) throw Fail($"{label} tests the {type} parameter '{cond.parameter}' with '{cond.mode}'");
                data.Parameters[k] = p;
                data.Modes[k] = cond.mode;
                // Stored for each mode to keep the arrays parallel, though only Greater and Less
                // compare with it.
                data.Thresholds[k] = cond.threshold;
            }
            if (fromAny) any.Add(data);
            else own[from].Add(data);
        }
        for (int s = 0; s < states.Length; s++) states[s].Transitions = own[s].ToArray();

        // An empty default name skips the lookup and leaves 0, the first state, which exists
        // because a controller without states was refused at the start.
        int defaultState = 0;
        if (!string.IsNullOrEmpty(controller.defaultState) && !stateIndex.TryGetValue(controller.defaultState, out defaultState))
            throw Fail($"its default state '{controller.defaultState}' is not one of its states");

        graph.States = states;
        graph.Any = any.ToArray();
        graph.Clips = clips;
        graph.DefaultState = defaultState;
        graph.EventReceivers = clips.SelectMany(c => c.EventMethods).Distinct(StringComparer.Ordinal).ToArray();
        graph.Joints = joints.ToArray();
        // Read in the order of the joints list, so the slots line up with the Joint indices
        // already stored in the tracks.
        graph.RestRotations = joints.Select(j => j.LocalRotation).ToArray();
        graph.RestPositions = joints.Select(j => j.LocalPosition).ToArray();
        return graph;
    }

    /// <summary>
    /// Checks one key list and splits it into parallel arrays. Times must lie within the clip and
    /// rise strictly: 0, 0.5, 0.5 is refused at the third key, because sampling divides by the gap
    /// between neighbours.
    /// </summary>
    static (float[] Times, Vector3[] Values, Ease[] Eases) Keys(List<AnimatorController.Key> keys, AnimatorController.Clip clip, string joint, string what,
        Func<string, InvalidOperationException> fail)
    {
        var times = new float[keys.Count];
        var values = new Vector3[keys.Count];
        var eases = new Ease[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i] ?? throw fail($"clip '{clip.name}' has an empty {what} key for '{joint}'");
            if (!(k.time >= 0f && k.time <= clip.length))
                throw fail($"clip '{clip.name}' has a {what} key for '{joint}' at {k.time} s, outside the clip's 0–{clip.length} s");
            if (i > 0 && !(k.time > times[i - 1]))
                throw fail($"clip '{clip.name}' has the {what} keys of '{joint}' out of order (at {k.time} s after {times[i - 1]} s)");
            times[i] = k.time;
            values[i] = k.value;
            eases[i] = k.ease;
        }
        return (times, values, eases);
    }

    /// <summary>
    /// A name with a slash is looked up as a path from the root; a bare name is searched for at any
    /// depth.
    /// </summary>
    static Transform? FindJoint(Transform root, string name)
    {
        if (name.Length == 0) return null;
        if (name.Contains('/')) return root.Find(name);
        return FindByName(root, name);
    }

    /// <summary>
    /// Depth first, and the first match wins: if the first child contains a "Hand" and the second
    /// child is itself a "Hand", the nested one is returned. The starting transform is not tested,
    /// only its descendants.
    /// </summary>
    static Transform? FindByName(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.SceneObject.Name == name) return child;
            var found = FindByName(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// The owner is left out, so a method that only the owner has does not count, and neither do
    /// components that are no longer alive.
    /// </summary>
    static bool HasReceiver(Component owner, string method)
    {
        foreach (var c in owner.SceneObject.Components)
            if (c != owner && c.IsAlive && Animation.EventMethods.Find(c.GetType(), method) != null) return true;
        return false;
    }
}
