namespace Tiltini.Platform.Animation;

public enum AnimatorConditionMode { If, Equals, NotEqual, Greater, Less }

/// <summary>
/// The definition of an animation controller, shared by every animator that uses it: named states with
/// clips, trigger and integer parameters, and transitions between states. Built in code:
/// <code>
/// var popup = new AnimatorController("Popup")
///     .Trigger("open").Int("stars")
///     .State("Hidden", hiddenClip)                      // the first state is the default
///     .State("Open", openClip).State("Idle", idleClip)
///     .Transition("Hidden", "Open", t => t.OnTrigger("open"))
///     .Transition("Open", "Idle", t => t.AtEnd())      // when the clip has played through
///     .Transition(AnimatorController.AnyState, "Hidden", t => t.IfInt("stars", AnimatorConditionMode.Equals, 0));
/// </code>
/// </summary>
public sealed class AnimatorController(string name = "Controller")
{
    /// <summary>The source of a transition that may be taken from whatever state is current.</summary>
    public const string AnyState = "Any State";

    internal enum ParamKind { Trigger, Int }

    internal readonly record struct Param(string name, ParamKind kind, int defaultValue);

    internal readonly record struct Condition(int param, AnimatorConditionMode mode, int value);

    internal sealed class TransitionDef(AnimatorState to, Condition[] conditions, float? exitTime)
    {
        public readonly AnimatorState to = to;
        public readonly Condition[] conditions = conditions;
        public readonly float? exitTime = exitTime;
        public bool usesTrigger => conditions.Any(c => c.mode == AnimatorConditionMode.If);
    }

    public string name { get; } = name;
    internal readonly List<AnimatorState> states = new();
    internal readonly List<Param> parameters = new();
    internal readonly List<TransitionDef> anyState = new();
    private readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);

    public AnimatorState? defaultState { get; private set; }

    public AnimatorController State(string stateName, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (stateName == AnyState || FindState(stateName) is not null) throw new ArgumentException($"{name}: a state named {stateName} already exists");
        var s = new AnimatorState(stateName, clip, speed);
        states.Add(s);
        defaultState ??= s;
        return this;
    }

    public AnimatorController Default(string stateName)
    {
        defaultState = Require(stateName);
        return this;
    }

    public AnimatorController Trigger(string paramName) => AddParam(paramName, ParamKind.Trigger, 0);
    public AnimatorController Int(string paramName, int defaultValue = 0) => AddParam(paramName, ParamKind.Int, defaultValue);

    private AnimatorController AddParam(string paramName, ParamKind kind, int defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(paramName);
        if (_paramIndex.ContainsKey(paramName)) throw new ArgumentException($"{name}: a parameter named {paramName} already exists");
        _paramIndex[paramName] = parameters.Count;
        parameters.Add(new Param(paramName, kind, defaultValue));
        return this;
    }

    /// <summary>A transition from <paramref name="from"/> (or <see cref="AnyState"/>) to <paramref name="to"/>; without conditions it is taken at the end of the clip.</summary>
    public AnimatorController Transition(string from, string to, Action<TransitionBuilder>? conditions = null)
    {
        var b = new TransitionBuilder(this);
        conditions?.Invoke(b);
        if (b.conditions.Count == 0 && b.exitTime is null) b.AtEnd();
        var t = new TransitionDef(Require(to), b.conditions.ToArray(), b.exitTime);
        if (from == AnyState)
        {
            if (t.exitTime is not null) throw new ArgumentException($"{name}: a transition from any state cannot wait for an exit time");
            anyState.Add(t);
        }
        else Require(from).transitions.Add(t);
        return this;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    private AnimatorState Require(string stateName) =>
        FindState(stateName) ?? throw new ArgumentException($"{name}: no state named {stateName} (declare states before their transitions)");

    internal int ParamIndex(string paramName) => _paramIndex.TryGetValue(paramName, out int i) ? i : -1;

    internal int RequireParam(string paramName, ParamKind kind)
    {
        int i = ParamIndex(paramName);
        if (i < 0 || parameters[i].kind != kind) throw new ArgumentException($"{name}: no {kind.ToString().ToLowerInvariant()} parameter named {paramName}");
        return i;
    }

    /// <summary>The conditions of one transition; all of them must hold.</summary>
    public sealed class TransitionBuilder
    {
        private readonly AnimatorController _c;
        internal readonly List<Condition> conditions = new();
        internal float? exitTime;

        internal TransitionBuilder(AnimatorController c) => _c = c;

        /// <summary>Taken when the trigger is set; taking it uses the trigger up.</summary>
        public TransitionBuilder OnTrigger(string trigger)
        {
            conditions.Add(new Condition(_c.RequireParam(trigger, ParamKind.Trigger), AnimatorConditionMode.If, 0));
            return this;
        }

        public TransitionBuilder IfInt(string param, AnimatorConditionMode mode, int value)
        {
            if (mode == AnimatorConditionMode.If) throw new ArgumentException("compare integers with Equals, NotEqual, Greater or Less", nameof(mode));
            conditions.Add(new Condition(_c.RequireParam(param, ParamKind.Int), mode, value));
            return this;
        }

        /// <summary>Taken once the state has played this fraction of its clip (1 = to its end), together with any other condition.</summary>
        public TransitionBuilder AtEnd(float normalizedExitTime = 1f)
        {
            exitTime = normalizedExitTime;
            return this;
        }
    }
}

/// <summary>A state of a controller: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    public string name { get; }
    public AnimationClip? clip { get; }
    public float speed { get; }
    internal readonly List<AnimatorController.TransitionDef> transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    public override string ToString() => name;
}
