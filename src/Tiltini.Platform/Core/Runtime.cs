using Tiltini.Platform.Storage;

namespace Tiltini.Platform.Core;

/// <summary>
/// One running game: scenes, the clock, the phase lists and the schedulers. Hosts create it and
/// call <see cref="Frame"/>; game code reaches it through the static facades (Time, Rng, Prefs, ...).
/// </summary>
public sealed class Runtime : IDisposable
{
    // Current per flow of execution (a thread and the work it starts), not per process: tests run games
    // side by side, and worker threads started by a game still see it.
    private static readonly AsyncLocal<Runtime?> _current = new();

    public static Runtime Current => _current.Value ?? throw new InvalidOperationException("No runtime is running");
    public static Runtime? CurrentOrNull => _current.Value;

    public Clock Clock { get; }
    public Rng Random { get; }
    public SceneManager Scenes { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    public TweenManager Tweens { get; }
    public MainThreadDispatcher Dispatcher { get; } = new();
    public IPreferenceStore Prefs { get; set; }
    public PlatformServices Platform { get; }
    public IPhysicsStepper? Physics { get; set; }
    public InputState Input { get; } = new();

    private readonly Dictionary<Type, object> _services = new();

    // Values of the per-runtime statics (PerRuntime<T>), by the slot index each was given.
    private object?[] _slots = new object?[64];
    private static int _slotCount;

    internal static int NewSlotIndex() => Interlocked.Increment(ref _slotCount) - 1;

    internal ref object? Slot(int index)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        return ref _slots[index];
    }

    /// <summary>Registers a facility (audio back end, camera devices, advert network, ...) under its type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The facility registered under <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Raised after each frame's updates and before end-of-frame work; hosts draw here.</summary>
    public event Action? Render;

    /// <summary>Raised each frame after the physics steps and before the updates; the UI event system reads the pointer here.</summary>
    public event Action? PreUpdate;

    internal bool BuildingTemplate => _templateDepth > 0;
    private int _templateDepth;
    private int _wakeSuspend;
    private List<Component> _pendingWake = new();
    private List<Component>? _spareWake;
    private List<Component> _startQueue = new(), _startSwap = new();
    private readonly PhaseList _update = new(static c => ref c.updateSlot), _late = new(static c => ref c.lateSlot),
        _fixed = new(static c => ref c.fixedSlot), _gui = new(static c => ref c.guiSlot);
    private readonly List<Component> _lifecycleListeners = new();
    private readonly List<SceneEntity> _destroyQueue = new();
    private readonly List<(SceneEntity entity, double at)> _timedDestroy = new();
    private bool _quitting, _quitRequested, _inFixedStep;

    public bool QuitRequested => _quitRequested;
    public bool HasQuit => _quitting;
    public bool IsPaused { get; private set; }
    public bool InFixedStep => _inFixedStep;

    public Runtime(IPreferenceStore? prefs = null, PlatformServices? platform = null, int seed = 0)
    {
        Clock = new Clock();
        Random = new Rng(seed == 0 ? Environment.TickCount : seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenManager(this);
        Prefs = prefs ?? new MemoryPreferenceStore();
        Platform = platform ?? new PlatformServices();
        _current.Value = this;
        Scenes.CreateInitialScene();
    }

    /// <summary>Makes this runtime the current one for static facades.</summary>
    public void MakeCurrent() => _current.Value = this;

    // ---------------- frame ----------------

    /// <summary>Runs one frame that took <paramref name="unscaledDt"/> seconds of real time.</summary>
    public void Frame(float unscaledDt)
    {
        _current.Value = this;
        Clock.Advance(unscaledDt);
        Dispatcher.Drain();
        Scenes.ProcessPending();
        RunStarts();

        float fdt = Clock.fixedDeltaTime;
        while (Clock.TryFixedStep())
        {
            _inFixedStep = true;
            RunPhase(_fixed, static c => c.FixedUpdate());
            try { Physics?.Step(fdt); } catch (Exception e) { Log.Exception(e); }
            Routines.TickFixed();
            _inFixedStep = false;
        }
        if (Clock.droppedFixedStepsThisFrame > 0) ReportRunningSlowly();
        try { Physics?.Interpolate(Clock.fixedStepFraction); } catch (Exception e) { Log.Exception(e); }

        try { PreUpdate?.Invoke(); } catch (Exception e) { Log.Exception(e); }
        RunPhase(_update, static c => c.Update());
        Routines.Tick();
        Invokes.Tick();
        Tweens.Tick();
        TickTimedDestroy();
        RunPhase(_late, static c => c.LateUpdate());
        try { Render?.Invoke(); } catch (Exception e) { Log.Exception(e); }
        Routines.TickEndOfFrame();
        ProcessDestroyQueue();
        _update.Compact(); _late.Compact(); _fixed.Compact(); _gui.Compact();
        Input.EndFrame();
    }

    private double _slowReportedAt = double.NegativeInfinity;

    /// <summary>Says so in the log when frames are too long for the physics to keep up, at most every five seconds.</summary>
    private void ReportRunningSlowly()
    {
        if (Clock.realtimeSinceStartup - _slowReportedAt < 5.0) return;
        _slowReportedAt = Clock.realtimeSinceStartup;
        Log.Warning($"Running slowly: {Clock.droppedFixedStepsThisFrame} physics steps dropped in one frame ({Clock.droppedFixedSteps} so far)");
    }

    /// <summary>The immediate-mode GUI pass; hosts that draw call it inside their render step.</summary>
    public void RunGui() => RunPhase(_gui, static c => c.OnGUI());

    private static void RunPhase(PhaseList list, Action<Component> call)
    {
        var items = list.items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c is null || c.destroyed) continue;
            try { call(c); } catch (Exception e) { Log.Exception(e); }
        }
    }

    private void RunStarts()
    {
        (_startQueue, _startSwap) = (_startSwap, _startQueue);
        var list = _startSwap;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.startQueued = false;
            if (c.destroyed || c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            if ((c.phases & PhaseMask.Start) != 0)
                try { c.Start(); } catch (Exception e) { Log.Exception(e); }
            if (c.isActiveAndEnabled) Register(c);
        }
        list.Clear();
    }

    // ---------------- component life cycle ----------------

    /// <summary>Wakes nothing until the returned scope ends; then wakes everything built inside, in order.</summary>
    public IDisposable SuspendWake() { _wakeSuspend++; return new Scope(this, static r => r.ResumeWake()); }

    /// <summary>Objects created inside this scope belong to no scene: they are templates for copies.</summary>
    public IDisposable TemplateScope() { _templateDepth++; return new Scope(this, static r => r._templateDepth--); }

    private void ResumeWake()
    {
        if (--_wakeSuspend > 0) return;
        // A wake may build a copy, which suspends and resumes again: take this batch out first so
        // that the nested resume wakes only the copy, and the rest of this batch wakes after it.
        var batch = _pendingWake;
        _pendingWake = _spareWake ?? new List<Component>();
        _spareWake = null;
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (!c.awoken && !c.destroyed && c.gameObject.activeInHierarchy) Wake(c);
        }
        batch.Clear();
        _spareWake = batch;
    }

    /// <summary>Bumped whenever a component is added to or removed from an object of this runtime.</summary>
    internal int componentChanges;

    internal void OnComponentAdded(Component c)
    {
        componentChanges++;
        c.phases = PhaseInfo.For(c.GetType());
        if (c.gameObject.IsTemplate) return;
        if (_wakeSuspend > 0) { _pendingWake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        c.awoken = true;
        if ((c.phases & (PhaseMask.Pause | PhaseMask.Quit)) != 0) _lifecycleListeners.Add(c);
        try { c.Awake(); } catch (Exception e) { Log.Exception(e); }
        if (c.enabled && !c.destroyed && c.gameObject.activeInHierarchy) Enable(c);
    }

    private void Enable(Component c)
    {
        c.enabledCalled = true;
        try { c.OnEnable(); } catch (Exception e) { Log.Exception(e); }
        if (!c.isActiveAndEnabled) return;
        if (c.started) Register(c);
        else if (!c.startQueued) { c.startQueued = true; _startQueue.Add(c); }
    }

    private void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Unregister(c);
        try { c.OnDisable(); } catch (Exception e) { Log.Exception(e); }
    }

    private void Register(Component c)
    {
        if ((c.phases & PhaseMask.Update) != 0) _update.Add(c);
        if ((c.phases & PhaseMask.LateUpdate) != 0) _late.Add(c);
        if ((c.phases & PhaseMask.FixedUpdate) != 0) _fixed.Add(c);
        if ((c.phases & PhaseMask.OnGUI) != 0) _gui.Add(c);
    }

    private void Unregister(Component c)
    {
        _update.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
        _gui.Remove(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.awoken || c.destroyed) return;
        if (c.isActiveAndEnabled) { if (!c.enabledCalled) Enable(c); }
        else Disable(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (go.IsTemplate) return;
        if (active) Activate(go); else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        if (!go.activeSelf_ || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (!c.awoken)
            {
                if (_wakeSuspend > 0) { _pendingWake.Add(c); continue; }
                Wake(c);
            }
            else if (c.enabled && !c.enabledCalled) Enable(c);
        }
        var kids = go.transform.children_;
        for (int i = 0; i < kids.Count; i++) Activate(kids[i].gameObject);
    }

    private void Deactivate(GameObject go)
    {
        if (!go.activeSelf_ && go.scene is not null && go.transform.parent is not null && !go.transform.parent.gameObject.activeInHierarchy)
        { /* children of an inactive-self object were already inactive */ }
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Disable(c);
            Routines.StopAll(c);
        }
        var kids = go.transform.children_;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeSelf_) Deactivate(kids[i].gameObject);
    }

    // ---------------- destruction ----------------

    internal void QueueDestroy(SceneEntity e)
    {
        if (e.destroyPending) return;
        e.destroyPending = true;
        _destroyQueue.Add(e);
    }

    internal void ScheduleDestroy(SceneEntity e, float delay) => _timedDestroy.Add((e, Clock.Now + delay));

    private void TickTimedDestroy()
    {
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].at > Clock.Now + Clock.Epsilon) continue;
            var e = _timedDestroy[i].entity;
            _timedDestroy.RemoveAt(i);
            if (!e.destroyed) QueueDestroy(e);
        }
    }

    private void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var e = _destroyQueue[i];
            if (!e.destroyed) DestroyNow(e);
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(SceneEntity e)
    {
        if (e.destroyed) return;
        if (e is GameObject go)
        {
            bool wasTemplate = go.IsTemplate;
            if (go.transform.parent is { } p) p.children_.Remove(go.transform);
            else Scenes.RemoveRoot(go);
            DestroyTree(go, wasTemplate);
        }
        else if (e is Component c)
        {
            DestroyComponent(c);
            if (c.gameObject.components.Remove(c)) { c.gameObject.componentsVersion++; componentChanges++; }
        }
    }

    private void DestroyTree(GameObject go, bool template)
    {
        var kids = go.transform.children_;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].gameObject, template);
        foreach (var c in go.components) DestroyComponent(c);
        go.destroyed = true;
        go.scene = null;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        Disable(c);
        Routines.StopAll(c);
        Invokes.Cancel(c, null);
        if (c.awoken) try { c.OnDestroy(); } catch (Exception ex) { Log.Exception(ex); }
        c.destroyed = true;
        _lifecycleListeners.Remove(c);
    }

    // ---------------- application events ----------------

    /// <summary>
    /// Asked each time the application goes to the background: whether game time stands still there (as it
    /// does on a phone, where a game in the background gets no frames), or runs on.
    /// </summary>
    public Func<bool> PausesClockInBackground { get; set; } = static () => true;

    private readonly object _backgroundCover = new();

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        if (!paused) Clock.Uncover(_backgroundCover);
        else if (PausesClockInBackground()) Clock.Cover(_backgroundCover);
        foreach (var c in _lifecycleListeners.ToArray())
            if (!c.destroyed && (c.phases & PhaseMask.Pause) != 0 && c.gameObject.activeInHierarchy)
                try { c.OnApplicationPause(paused); } catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Asks the host to stop after this frame; the quit hooks then run and the store is flushed.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Runs the quit hooks once and flushes the preference store.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        _quitRequested = true;
        foreach (var c in _lifecycleListeners.ToArray())
            if (!c.destroyed && (c.phases & PhaseMask.Quit) != 0 && c.gameObject.activeInHierarchy)
                try { c.OnApplicationQuit(); } catch (Exception e) { Log.Exception(e); }
        try { Prefs.Flush(); } catch (Exception e) { Log.Error($"Saving preferences at quit failed: {e.Message}"); }
    }

    /// <summary>Ends this runtime: every object counts as destroyed afterwards.</summary>
    public void Dispose()
    {
        Scenes.DestroyEverything();
        Tweens.KillAll();
        if (_current.Value == this) _current.Value = null;
    }

    private sealed class Scope(Runtime rt, Action<Runtime> end) : IDisposable
    {
        private bool _done;
        public void Dispose() { if (_done) return; _done = true; end(rt); }
    }

    internal delegate ref int SlotOf(Component c);

    /// <summary>Components in one update phase; removal leaves a hole that is compacted at frame end.</summary>
    private sealed class PhaseList(SlotOf slotOf)
    {
        public readonly List<Component?> items = new();
        private int _holes;

        public void Add(Component c)
        {
            ref int slot = ref slotOf(c);
            if (slot >= 0) return;
            slot = items.Count;
            items.Add(c);
        }

        public void Remove(Component c)
        {
            ref int slot = ref slotOf(c);
            if (slot < 0) return;
            items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var c = items[r];
                if (c is null) continue;
                items[w] = c;
                slotOf(c) = w;
                w++;
            }
            items.RemoveRange(w, items.Count - w);
            _holes = 0;
        }
    }
}
