namespace Tiltini.Platform.Animation;

/// <summary>What an animator is playing: the state's name and how far through its clip it is.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length)
    {
        _state = state;
        this.normalizedTime = normalizedTime;
        this.length = length;
    }

    public string name => _state?.name ?? "";
    /// <summary>Clip lengths played so far (past 1 for a loop that came round).</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public bool loop => _state?.clip?.loop ?? false;
    public bool IsName(string stateName) => _state is not null && _state.name == stateName;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: the current state's clip each frame (game time
/// times <see cref="speed"/>, or real time for <see cref="useUnscaledTime"/>), the clip's events as their
/// times pass, and at most one transition per frame whose conditions hold. Enabling the animator starts
/// again from the default state with no trigger set; integer parameters keep their values.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    public float speed = 1f;
    /// <summary>Runs on real time, so that it plays on while the game's time stands still.</summary>
    public bool useUnscaledTime;

    [NotCopied] private AnimatorController? _bound;
    [NotCopied] private int[]? _values;
    [NotCopied] private AnimatorState? _state;
    [NotCopied] private float _time;
    [NotCopied] private Dictionary<AnimationClip, GameObject?[]>? _targets;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _bound = null;
            if (isActiveAndEnabled) Restart();
        }
    }

    protected internal override void OnEnable() => Restart();

    private bool Bind()
    {
        if (_controller is null) return false;
        if (ReferenceEquals(_bound, _controller)) return true;
        _bound = _controller;
        var ps = _controller.parameters;
        _values = new int[ps.Count];
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].defaultValue;
        _targets = null;
        _state = null;
        return true;
    }

    private void Restart()
    {
        if (!Bind()) return;
        var ps = _controller!.parameters;
        for (int i = 0; i < ps.Count; i++)
            if (ps[i].kind == AnimatorController.ParamKind.Trigger) _values![i] = 0;
        if (_controller.defaultState is { } d) Enter(d, 0f);
    }

    // ---------------- parameters ----------------

    private int Param(string paramName, AnimatorController.ParamKind kind)
    {
        if (!Bind()) { Log.Warning($"{name}: the animator has no controller (parameter {paramName})"); return -1; }
        int i = _controller!.ParamIndex(paramName);
        if (i >= 0 && _controller.parameters[i].kind == kind) return i;
        Log.Warning($"{name}: parameter '{paramName}' does not exist");
        return -1;
    }

    public void SetTrigger(string trigger) { int i = Param(trigger, AnimatorController.ParamKind.Trigger); if (i >= 0) _values![i] = 1; }
    public void ResetTrigger(string trigger) { int i = Param(trigger, AnimatorController.ParamKind.Trigger); if (i >= 0) _values![i] = 0; }
    public void SetInteger(string param, int value) { int i = Param(param, AnimatorController.ParamKind.Int); if (i >= 0) _values![i] = value; }
    public int GetInteger(string param) { int i = Param(param, AnimatorController.ParamKind.Int); return i >= 0 ? _values![i] : 0; }

    // ---------------- states ----------------

    /// <summary>Jumps to the state now, <paramref name="normalizedTime"/> of the way through its clip, and shows its pose.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Bind()) { Log.Warning($"{name}: the animator has no controller (state {stateName})"); return; }
        var s = _controller!.FindState(stateName);
        if (s is null) { Log.Warning($"{name}: animator state '{stateName}' could not be found"); return; }
        Enter(s, normalizedTime * (s.clip?.length ?? 0f));
    }

    public bool HasState(string stateName) => _controller?.FindState(stateName) is not null;

    public AnimatorStateInfo GetCurrentState()
    {
        float len = _state?.clip?.length ?? 0f;
        return new AnimatorStateInfo(_state, len > 0f ? _time / len : 1f, len);
    }

    /// <summary>The one layer's current state, under the name phone engines use.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0) => GetCurrentState();

    private void Enter(AnimatorState s, float time)
    {
        _state = s;
        _time = time;
        if (s.clip is null) return;
        Pose(s.clip, time);
        FireEvents(s.clip, time, time, includeStart: true);
    }

    protected internal override void Update()
    {
        if (_state is null || !ReferenceEquals(_bound, _controller)) return;
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed * _state.speed;
        var clip = _state.clip;
        float before = _time;
        _time += dt;
        if (clip is not null)
        {
            FireEvents(clip, before, _time, includeStart: false);
            // An event may have moved the animator elsewhere already.
            if (clip != _state.clip) return;
            Pose(clip, _time);
        }
        TakeTransition();
    }

    private void TakeTransition()
    {
        var st = _state!;
        foreach (var t in _controller!.anyState)
            if ((t.to != st || t.usesTrigger) && Holds(t)) { Take(t); return; }
        foreach (var t in st.transitions)
            if (Holds(t)) { Take(t); return; }
    }

    private bool Holds(AnimatorController.TransitionDef t)
    {
        if (t.exitTime is { } exit)
        {
            float len = _state!.clip?.length ?? 0f;
            float normalized = len > 0f ? _time / len : 1f;
            if (normalized < exit - 1e-5f) return false;
        }
        var v = _values!;
        foreach (var c in t.conditions)
        {
            int x = v[c.param];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => x != 0,
                AnimatorConditionMode.Equals => x == c.value,
                AnimatorConditionMode.NotEqual => x != c.value,
                AnimatorConditionMode.Greater => x > c.value,
                AnimatorConditionMode.Less => x < c.value,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorController.TransitionDef t)
    {
        foreach (var c in t.conditions)
            if (c.mode == AnimatorConditionMode.If) _values![c.param] = 0; // a trigger is used up by the transition it fires
        Enter(t.to, 0f);
    }

    // ---------------- clips ----------------

    /// <summary>Where the clip is at <paramref name="time"/> seconds into the state.</summary>
    private static float Local(AnimationClip clip, float time)
    {
        float len = clip.length;
        if (!clip.loop) return Math.Clamp(time, 0f, len);
        if (len <= 0f) return 0f;
        float t = time % len;
        return t < 0f ? t + len : t;
    }

    private void Pose(AnimationClip clip, float time)
    {
        float t = Local(clip, time);
        var targets = Targets(clip);
        var curves = clip.curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var go = targets[i];
            if (go is null || go.IsDestroyed) continue;
            AnimationClip.Apply(curves[i], go, curves[i].Evaluate(t));
        }
    }

    private GameObject?[] Targets(AnimationClip clip)
    {
        _targets ??= new Dictionary<AnimationClip, GameObject?[]>();
        if (_targets.TryGetValue(clip, out var found)) return found;
        var list = new GameObject?[clip.curves.Count];
        for (int i = 0; i < list.Length; i++)
        {
            string path = clip.curves[i].path;
            list[i] = path.Length == 0 ? gameObject : transform.Find(path)?.gameObject;
            if (list[i] is null) Log.Warning($"{name}: clip {clip.name} animates '{path}', which is not below it");
        }
        _targets[clip] = list;
        return list;
    }

    /// <summary>Fires the events whose times lie in (from, to] of state time (also at <paramref name="from"/> itself when entering).</summary>
    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.events;
        if (events.Count == 0 || to < from) return;
        float len = clip.length;
        if (!clip.loop || len <= 0f)
        {
            FireWindow(clip, from, MathF.Min(to, len), includeStart);
            return;
        }
        // A loop may come round within the step: fire to the end, then from the start again.
        int cycleFrom = (int)MathF.Floor(from / len), cycleTo = (int)MathF.Floor(to / len);
        float a = from - cycleFrom * len, b = to - cycleTo * len;
        if (cycleFrom == cycleTo) { FireWindow(clip, a, b, includeStart); return; }
        FireWindow(clip, a, len, includeStart);
        for (int c = cycleFrom + 1; c < cycleTo && c < cycleFrom + 4; c++) FireWindow(clip, 0f, len, true);
        if (_state?.clip == clip) FireWindow(clip, 0f, b, true);
    }

    private void FireWindow(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool inside = (includeStart ? e.time >= from : e.time > from) && e.time <= to;
            if (!inside) continue;
            Fire(e);
            if (_state?.clip != clip) return; // the event changed state
        }
    }

    private void Fire(in AnimationClip.ClipEvent e)
    {
        if (e.action is not null)
        {
            try { e.action(); } catch (Exception ex) { Log.Exception(ex); }
            return;
        }
        bool received = false;
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || MethodCache.Find(c.GetType(), e.method!) is not { } m) continue;
            received = true;
            try { m.Invoke(c, null); }
            catch (System.Reflection.TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
        }
        if (!received) Log.Warning($"{name}: animation event '{e.method}' has no receiver");
    }
}
