using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the rig of child objects below its own object: one state at a time,
/// transitions on bool, trigger and number parameters with a short blend, keyframed joint poses, and animation events
/// that call a method by name on the components of this object. Disabling the animator freezes the pose where it is.
/// </summary>
/// <remarks>
/// The controller is bound to the rig when the animator starts (its first frame): a joint, state, clip, parameter or
/// event method that cannot be found is one error naming the controller and the name at fault, and the animator then
/// stays still. Each frame tick the animator advances the current state by the frame's game time, calls the events the
/// clip passed, takes at most one transition, and writes the pose.
/// </remarks>
public sealed class Animator : Component
{
    const float SpeedSmoothing = 0.15f;

    /// <summary>The controller to play. A controller given after the animator started is bound on its next frame; call <see cref="Rebind"/> to replace one already bound.</summary>
    public AnimatorController? controller;

    AnimatorParameters? parameters;
    AnimatorGraph? graph;
    // A copy of a template is handed its template's graph and its own joints by the copy plan; it binds with them
    // when it starts, unless its controller was changed meanwhile.
    PreparedGraph? prepared;
    Transform[]? preparedJoints;
    bool bindFailed;
    int current;
    double stateTime;
    double eventTime;
    bool blending;
    float blendElapsed;
    float blendDuration;
    Quaternion[] blendFromRotations = [];
    Vector3[] blendFromPositions = [];
    Quaternion[] poseRotations = [];
    Vector3[] posePositions = [];
    Vector3 lastPosition;
    bool measured;
    float measuredSpeed;

    /// <summary>Multiplies the playback speed of every state. Default 1.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>True once the controller is bound to the rig and playing.</summary>
    public bool IsBound => graph != null;

    /// <summary>The name of the current state, or "" before the animator is bound.</summary>
    public string CurrentState => graph == null ? "" : graph.States[current].Name;

    /// <summary>How many clip lengths the current state has played (1 at the end of a clip that plays once).</summary>
    public float NormalizedTime => graph == null ? 0f : (float)(stateTime / graph.Clips[graph.States[current].Clip].Length);

    /// <summary>True while the pose blends from the previous state into the current one.</summary>
    public bool IsInTransition => blending;

    /// <summary>Sets the bool parameter <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">The controller has no bool of that name.</exception>
    public void SetBool(string name, bool value) => Parameters.Values[Index(name, AnimatorParameterType.Bool)] = value ? 1f : 0f;

    /// <summary>The value of the bool parameter <paramref name="name"/>.</summary>
    public bool GetBool(string name) => Parameters.Values[Index(name, AnimatorParameterType.Bool)] != 0f;

    /// <summary>Sets the trigger <paramref name="name"/>; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Parameters.Values[Index(name, AnimatorParameterType.Trigger)] = 1f;

    /// <summary>Clears the trigger <paramref name="name"/>.</summary>
    public void ResetTrigger(string name) => Parameters.Values[Index(name, AnimatorParameterType.Trigger)] = 0f;

    /// <summary>True while the trigger <paramref name="name"/> is set.</summary>
    public bool GetTrigger(string name) => Parameters.Values[Index(name, AnimatorParameterType.Trigger)] != 0f;

    /// <summary>The value of a number parameter: its default from the controller, or as measured by the animator.</summary>
    public float GetFloat(string name)
    {
        var p = Parameters;
        int i = p.IndexOf(name);
        if (i < 0 || p.Types[i] is not (AnimatorParameterType.Float or AnimatorParameterType.Speed)) throw Mismatch(name, i, AnimatorParameterType.Float);
        return p.Values[i];
    }

    /// <summary>Enters the state <paramref name="state"/> now, blending into it over <paramref name="blend"/> seconds.</summary>
    /// <exception cref="ArgumentException">The controller has no state of that name.</exception>
    public void Play(string state, float blend = 0f)
    {
        if (graph == null) Bind();
        if (graph == null) throw new InvalidOperationException($"the animator on '{SceneObject.Path}' is not bound to a controller");
        int s = Array.FindIndex(graph.States, x => x.Name == state);
        if (s < 0) throw new ArgumentException($"animator controller '{controller}' on '{SceneObject.Path}' has no state '{state}'", nameof(state));
        Enter(s, blend);
        WritePose();
    }

    /// <summary>Binds the controller afresh: parameters back to their defaults, the default state from its start.</summary>
    public void Rebind()
    {
        parameters = null;
        graph = null;
        prepared = null;
        preparedJoints = null;
        bindFailed = false;
        if (IsAlive && SceneObject.ActiveInHierarchy) Bind();
    }

    protected internal override void OnStart() => Bind();

    protected internal override void Tick()
    {
        if (graph == null)
        {
            // A controller given after the start is bound on the next frame.
            if (controller == null || bindFailed) return;
            Bind();
        }
        float frameDt = Engine.Time.DeltaTime;
        if (parameters!.MeasuresSpeed) MeasureSpeed(frameDt);
        Advance(frameDt * MathF.Max(0f, Speed));
    }

    protected internal override void OnCopied(Component source)
    {
        parameters = null;
        graph = null;
        prepared = null;
        preparedJoints = null;
        bindFailed = false;
        measured = false;
        blending = false;
    }

    AnimatorParameters Parameters
    {
        get
        {
            if (parameters != null) return parameters;
            if (controller == null) throw new InvalidOperationException($"the animator on '{SceneObject.Path}' has no controller");
            return parameters = new AnimatorParameters(controller);
        }
    }

    int Index(string name, AnimatorParameterType type)
    {
        var p = Parameters;
        int i = p.IndexOf(name);
        if (i < 0 || p.Types[i] != type) throw Mismatch(name, i, type);
        return i;
    }

    ArgumentException Mismatch(string name, int index, AnimatorParameterType wanted)
    {
        string where = $"animator controller '{controller}' on '{SceneObject.Path}'";
        if (index < 0) return new ArgumentException($"{where} has no parameter '{name}'", nameof(name));
        var type = parameters!.Types[index];
        return type == AnimatorParameterType.Speed
            ? new ArgumentException($"{where}: '{name}' is measured by the animator and cannot be set", nameof(name))
            : new ArgumentException($"{where}: '{name}' is a {type} parameter, not a {wanted}", nameof(name));
    }

    void Bind()
    {
        if (graph != null || bindFailed || controller == null) return;
        try
        {
            var p = Parameters;
            graph = prepared is { } ready && ReferenceEquals(ready.Controller, controller) && ready.Graph.ReceiversFound(this)
                ? ready.Graph.Rebound(preparedJoints!)
                : AnimatorGraph.Bind(controller, p, this);
            prepared = null;
            preparedJoints = null;
        }
        catch
        {
            bindFailed = true;
            throw;
        }
        int n = graph.Joints.Length;
        blendFromRotations = new Quaternion[n];
        blendFromPositions = new Vector3[n];
        poseRotations = new Quaternion[n];
        posePositions = new Vector3[n];
        Enter(graph.DefaultState, 0f);
        WritePose();
    }

    /// <summary>
    /// The controller bound once to the template's rig: each copy then takes the shared states, clips and keys and only
    /// points the joints at its own bones. A controller that does not bind to the template (a joint made later, an
    /// event receiver added later) is left to each copy, which binds and reports it as usual.
    /// </summary>
    internal override CopyPreparation? PrepareCopies(CopyPlan plan)
    {
        if (controller == null) return null;
        AnimatorGraph bound;
        try
        {
            bound = AnimatorGraph.Bind(controller, new AnimatorParameters(controller), this);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        var joints = new int[bound.Joints.Length];
        for (int j = 0; j < joints.Length; j++)
            if ((joints[j] = plan.IndexOf(bound.Joints[j])) < 0) return null;
        return new PreparedGraph(controller, bound, joints);
    }

    /// <summary>A graph bound on the template, and the places of its joints in the template's copy plan.</summary>
    sealed class PreparedGraph(AnimatorController controller, AnimatorGraph graph, int[] joints) : CopyPreparation
    {
        public AnimatorController Controller { get; } = controller;

        public AnimatorGraph Graph { get; } = graph;

        public override void Apply(Component copy, SceneObject[] objects)
        {
            var animator = (Animator)copy;
            var bones = new Transform[joints.Length];
            for (int j = 0; j < bones.Length; j++) bones[j] = objects[joints[j]].Transform;
            animator.prepared = this;
            animator.preparedJoints = bones;
        }
    }

    void Enter(int state, float blend)
    {
        var g = graph!;
        if (blend > 0f)
        {
            for (int j = 0; j < g.Joints.Length; j++)
            {
                blendFromRotations[j] = g.Joints[j].LocalRotation;
                blendFromPositions[j] = g.Joints[j].LocalPosition;
            }
        }
        blending = blend > 0f;
        blendDuration = blend;
        blendElapsed = 0f;
        current = state;
        stateTime = 0;
        // Before the start, so that an event at time 0 is called on the first advance.
        eventTime = -1;
    }

    void MeasureSpeed(float frameDt)
    {
        var p = Transform.Position;
        if (!measured)
        {
            measured = true;
            lastPosition = p;
            return;
        }
        if (frameDt <= 0f) return;
        var d = p - lastPosition;
        lastPosition = p;
        float raw = MathF.Sqrt(d.X * d.X + d.Z * d.Z) / frameDt;
        // Physics moves bodies in fixed steps, so some frames see no movement at all; smooth over a few frames.
        measuredSpeed += (raw - measuredSpeed) * (1f - MathF.Exp(-frameDt / SpeedSmoothing));
        var values = parameters!.Values;
        var types = parameters.Types;
        for (int i = 0; i < types.Length; i++)
            if (types[i] == AnimatorParameterType.Speed) values[i] = measuredSpeed;
    }

    void Advance(float dt)
    {
        var g = graph!;
        var state = g.States[current];
        stateTime += dt * state.Speed;
        FireEvents(g.Clips[state.Clip]);
        // An event may have removed or switched off the animator: the pose then stays where it is.
        if (!IsActiveAndEnabled || graph == null) return;
        if (blending) blendElapsed += dt;
        TryTransition();
        WritePose();
    }

    void FireEvents(AnimatorGraph.ClipData clip)
    {
        var times = clip.EventTimes;
        if (times.Length == 0)
        {
            eventTime = stateTime;
            return;
        }
        double from = eventTime, to = stateTime;
        eventTime = stateTime;
        for (int i = 0; i < times.Length; i++)
        {
            if (!clip.Loop)
            {
                double end = Math.Min(to, clip.Length);
                if (times[i] > Math.Min(from, clip.Length) && times[i] <= end) Call(clip.EventMethods[i]);
            }
            else
            {
                double length = clip.Length;
                double k = Math.Max(0, Math.Floor((from - times[i]) / length) + 1);
                for (; k * length + times[i] <= to; k++)
                    if (k * length + times[i] > from) Call(clip.EventMethods[i]);
            }
            if (!IsAlive) return;
        }
    }

    void Call(string method)
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c == this || !c.IsAlive) continue;
            var call = EventMethods.Find(c.GetType(), method);
            if (call == null) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Engine.HookFailed(c, $"animation event {method}", e);
            }
        }
    }

    void TryTransition()
    {
        var g = graph!;
        var state = g.States[current];
        if (state.Final) return;
        foreach (var t in g.Any)
        {
            if (t.To == current && !t.CanTransitionToSelf) continue;
            if (Holds(t))
            {
                Take(t);
                return;
            }
        }
        foreach (var t in state.Transitions)
            if (Holds(t))
            {
                if (t.HasExitTime) FireEventsUpTo(g.Clips[state.Clip], t.ExitTime);
                if (!IsActiveAndEnabled || graph == null) return;
                Take(t);
                return;
            }
    }

    /// <summary>
    /// Leaving a state by its exit time, within the tolerance, can come a hair before the clip reaches that time: the
    /// events up to it still belong to this pass through the clip (a recovery's last event is what gets an enemy up).
    /// </summary>
    void FireEventsUpTo(AnimatorGraph.ClipData clip, float normalizedExit)
    {
        double exitAt = normalizedExit * clip.Length;
        if (exitAt <= stateTime) return;
        var reached = stateTime;
        stateTime = exitAt;
        FireEvents(clip);
        stateTime = reached;
    }

    bool Holds(AnimatorGraph.TransitionData t)
    {
        if (t.HasExitTime && NormalizedTime < t.ExitTime - 1e-5f) return false;
        var values = parameters!.Values;
        for (int i = 0; i < t.Parameters.Length; i++)
        {
            float v = values[t.Parameters[i]];
            bool ok = t.Modes[i] switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > t.Thresholds[i],
                AnimatorConditionMode.Less => v < t.Thresholds[i],
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimatorGraph.TransitionData t)
    {
        var values = parameters!.Values;
        var types = parameters.Types;
        foreach (int p in t.Parameters)
            if (types[p] == AnimatorParameterType.Trigger) values[p] = 0f;
        Enter(t.To, t.Duration);
    }

    void WritePose()
    {
        var g = graph!;
        var joints = g.Joints;
        Array.Copy(g.RestRotations, poseRotations, joints.Length);
        Array.Copy(g.RestPositions, posePositions, joints.Length);
        var clip = g.Clips[g.States[current].Clip];
        float t = (float)(clip.Loop ? stateTime % clip.Length : Math.Min(stateTime, clip.Length));
        foreach (var track in clip.Tracks)
        {
            int j = track.Joint;
            if (track.RotationTimes.Length > 0) poseRotations[j] = g.RestRotations[j] * track.SampleRotation(t);
            if (track.PositionTimes.Length > 0) posePositions[j] = g.RestPositions[j] + track.SamplePosition(t);
        }
        float w = 1f;
        if (blending)
        {
            w = blendElapsed / blendDuration;
            if (w >= 1f)
            {
                blending = false;
                w = 1f;
            }
        }
        for (int j = 0; j < joints.Length; j++)
        {
            var rotation = poseRotations[j];
            var position = posePositions[j];
            if (w < 1f)
            {
                rotation = Quaternion.Slerp(blendFromRotations[j], rotation, w);
                position = Vector3.Lerp(blendFromPositions[j], position, w);
            }
            joints[j].LocalRotation = rotation;
            joints[j].LocalPosition = position;
        }
    }
}
