using System.Numerics;
using Bulwark.Platform.Content;
using Bulwark.Platform.Tweening;

namespace Bulwark.Platform.Animation;

/// <summary>The kinds of animator parameters.</summary>
public enum AnimatorParameterType
{
    /// <summary>On or off until set again.</summary>
    Bool,

    /// <summary>Set once; stays set until a transition that tests it is taken, or it is reset.</summary>
    Trigger,

    /// <summary>A number set by game code.</summary>
    Float,

    /// <summary>A number the animator measures itself: the horizontal speed of its object in metres per second, smoothed.</summary>
    Speed,
}

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is on, or the trigger is set.</summary>
    If,

    /// <summary>The bool is off.</summary>
    IfNot,

    /// <summary>The number is greater than the threshold.</summary>
    Greater,

    /// <summary>The number is less than the threshold.</summary>
    Less,
}

/// <summary>
/// The states, clips, parameters and transitions an <see cref="Animator"/> plays, stored as a content asset
/// (<c>content/assets/NAME.json</c>, kind "AnimatorController"). Clips are procedural: keyframed local rotations and
/// positions of named joints (child objects of the animator's object), applied on top of each joint's rest pose.
/// </summary>
[AssetType("AnimatorController")]
public sealed class AnimatorController
{
    /// <summary>The controller's name, used in error messages.</summary>
    public string name = "";

    /// <summary>The parameters game code sets and transitions test.</summary>
    public List<Parameter> parameters = [];

    /// <summary>The state entered first; empty means the first state of <see cref="states"/>.</summary>
    public string defaultState = "";

    /// <summary>The states; each plays one clip.</summary>
    public List<State> states = [];

    /// <summary>The clips the states play.</summary>
    public List<Clip> clips = [];

    /// <summary>The transitions, tested once per frame: those from "Any" first, then those of the current state, each in list order.</summary>
    public List<Transition> transitions = [];

    /// <summary>The name that transitions use as their <see cref="Transition.from"/> to leave any state.</summary>
    public const string AnyState = "Any";

    public override string ToString() => string.IsNullOrEmpty(name) ? "(unnamed animator controller)" : name;

    /// <summary>A parameter: its name, its kind and its starting value.</summary>
    public sealed class Parameter
    {
        public string name = "";
        public AnimatorParameterType type;

        /// <summary>Starting value of a bool.</summary>
        public bool defaultBool;

        /// <summary>Starting value of a float.</summary>
        public float defaultFloat;
    }

    /// <summary>A state of the animator.</summary>
    public sealed class State
    {
        public string name = "";

        /// <summary>The name of the clip the state plays.</summary>
        public string clip = "";

        /// <summary>Playback speed of the clip. Default 1.</summary>
        public float speed = 1f;

        /// <summary>No transition leaves a final state, not even those from "Any" (a death fall stays down).</summary>
        public bool final;
    }

    /// <summary>A procedural clip: joint tracks of keyframes, and events.</summary>
    public sealed class Clip
    {
        public string name = "";

        /// <summary>Length in seconds. Default 1.</summary>
        public float length = 1f;

        /// <summary>Whether the clip starts over at its end; otherwise it holds its last pose.</summary>
        public bool loop;

        public List<Track> tracks = [];

        /// <summary>Methods called by name when the clip passes their time.</summary>
        public List<Event> events = [];
    }

    /// <summary>The keyframes of one joint.</summary>
    public sealed class Track
    {
        /// <summary>The joint: the name of a descendant of the animator's object (or a path of names, "Torso/ArmL").</summary>
        public string joint = "";

        /// <summary>Local rotations as Euler angles in degrees, applied on top of the joint's rest rotation.</summary>
        public List<Key> rotation = [];

        /// <summary>Offsets in local units from the joint's rest position.</summary>
        public List<Key> position = [];
    }

    /// <summary>A keyframe: a value at a time, and the curve towards the next keyframe.</summary>
    public sealed class Key
    {
        /// <summary>Seconds from the clip's start, from 0 to its length, ascending within a track.</summary>
        public float time;

        public Vector3 value;

        /// <summary>The easing from this keyframe to the next. Default linear.</summary>
        public Ease ease;
    }

    /// <summary>An animation event: when the clip passes <see cref="time"/>, every component of the animator's object that has a parameterless method named <see cref="method"/> gets it called.</summary>
    public sealed class Event
    {
        /// <summary>Seconds from the clip's start, from 0 to its length.</summary>
        public float time;

        public string method = "";
    }

    /// <summary>A transition between two states.</summary>
    public sealed class Transition
    {
        /// <summary>The state it leaves, or "Any".</summary>
        public string from = "";

        /// <summary>The state it enters.</summary>
        public string to = "";

        /// <summary>All must hold. Triggers tested here are reset when the transition is taken.</summary>
        public List<Condition> conditions = [];

        /// <summary>Whether the transition also waits until the clip has played <see cref="exitTime"/> of its length.</summary>
        public bool hasExitTime;

        /// <summary>Share of the clip's length (1 = its end; more than 1 counts loops) after which the transition may be taken.</summary>
        public float exitTime = 1f;

        /// <summary>Seconds over which the pose blends from the old state into the new one. Default 0.15.</summary>
        public float duration = 0.15f;

        /// <summary>Whether a transition from "Any" may restart the state it leads to. Default false.</summary>
        public bool canTransitionToSelf;
    }

    /// <summary>One test of a transition.</summary>
    public sealed class Condition
    {
        public string parameter = "";
        public AnimatorConditionMode mode;

        /// <summary>The number <see cref="AnimatorConditionMode.Greater"/> and <see cref="AnimatorConditionMode.Less"/> compare with.</summary>
        public float threshold;
    }
}
