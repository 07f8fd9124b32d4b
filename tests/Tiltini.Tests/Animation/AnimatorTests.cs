/*
 * Runs Animators on a headless host and checks poses, events, state changes and parameters after a
 * known number of steps. A step is a sixtieth of a second, so 15 steps make 0.25 s. Rig builds the
 * object tree under test, and Popup supplies the state machine that several tests share.
 * Assertions made without a step in between show what takes effect at once.
 */
namespace Tiltini.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test inherits another's host or
    /// clock.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 1);

    public void Dispose() => _host.Dispose();

    /// <summary>Receives named animation events.</summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// The time goes into the text so that a test can check when the event fired as well as how
        /// often.
        /// </summary>
        public void OnOpened() => calls.Add($"OnOpened@{Time.time:0.00}");
        public void OnTick() => calls.Add("tick");
    }

    /// <summary>
    /// The controller is assigned last because that is when clip paths such as "Panel" are bound to
    /// children; a child added later needs a new assignment.
    /// </summary>
    private (GameObject root, GameObject panel, Animator animator, Receiver receiver) Rig(AnimatorController controller)
    {
        var root = new GameObject("Popup");
        var panel = GameObject.Create("Panel", root.transform);
        var receiver = root.AddComponent<Receiver>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (root, panel, animator, receiver);
    }

    [Fact]
    public void A_clip_drives_properties_of_children_and_fires_its_events_once()
    {
        // The curve runs from 0 to 1, so -1 would show that the setter was never called.
        float alpha = -1f;
        var fired = new List<float>();
        // At 0.25 s the half-second tracks are halfway: X 0, scale 0.75, rotation 45. Alpha has
        // reached its last key, and the badge waits for 0.4 s.
        var open = new AnimationClip("Open")
            .PositionX("Panel", (0f, -100f), (0.5f, 100f))
            .Scale("Panel", (0f, 0.5f), (0.5f, 1f))
            .RotationZ("Panel", (0f, 0f), (0.5f, 90f))
            .Float("Panel", (_, v) => alpha = v, (0f, 0f), (0.25f, 1f))
            .Active("Panel/Badge", (0f, false), (0.4f, true))
            .Event(0.5f, "OnOpened")
            .Event(0.2f, () => fired.Add(Time.time));
        var (_, panel, animator, receiver) = Rig(new AnimatorController().State("Open", open));
        var badge = GameObject.Create("Badge", panel.transform);
        // This starts the clip again. Neither event lies at time 0, so the earlier start has fired
        // nothing.
        animator.runtimeAnimatorController = new AnimatorController().State("Open", open); // binds the new child

        Assert.False(badge.activeSelf); // the pose at time 0 shows at once
        _host.Steps(15); // 0.25 s
        Assert.Equal(0f, panel.transform.localPosition.X, 2);
        Assert.Equal(0.75f, panel.transform.localScale.X, 3);
        Assert.Equal(0.75f, panel.transform.localScale.Y, 3);
        Assert.Equal(45f, panel.transform.localEulerAngles.Z, 2);
        Assert.Equal(1f, alpha);
        Assert.False(badge.activeSelf);

        _host.Steps(45); // well past the end: the last pose holds, the events fired once
        Assert.Equal(100f, panel.transform.localPosition.X, 2);
        Assert.True(badge.activeSelf);
        Assert.Single(fired);
        // One decimal leaves room for the event to fire on the step that crosses 0.2 s rather than
        // exactly on it.
        Assert.Equal(0.2f, fired[0], 1);
        Assert.Equal(new[] { "OnOpened@0.50" }, receiver.calls);
        Assert.True(animator.GetCurrentState().normalizedTime >= 1f);
    }

    /// <summary>
    /// Hidden is added first and is the state the animator starts in. Open to Idle has no
    /// condition, so it is taken when the 0.1 s clip ends. Gold has no clip and can be entered from
    /// any state once stars exceeds 2.
    /// </summary>
    private static AnimatorController Popup(AnimationClip? idle = null) => new AnimatorController("Popup")
        .Trigger("open").Trigger("close").Int("stars", 0)
        .State("Hidden", new AnimationClip("Hidden").Scale("", (0f, 0f)))
        .State("Open", new AnimationClip("Open").Scale("", (0f, 0f), (0.1f, 1f)))
        .State("Idle", idle ?? new AnimationClip("Idle").Scale("", (0f, 1f)).Looping())
        .State("Gold")
        .Transition("Hidden", "Open", t => t.OnTrigger("open"))
        .Transition("Open", "Idle")
        .Transition("Idle", "Hidden", t => t.OnTrigger("close"))
        .Transition(AnimatorController.AnyState, "Gold", t => t.IfInt("stars", AnimatorConditionMode.Greater, 2));

    [Fact]
    public void Triggers_and_clip_ends_move_between_states_and_a_trigger_waits_until_used()
    {
        var (root, _, animator, _) = Rig(Popup());
        Assert.True(animator.GetCurrentState().IsName("Hidden"));

        animator.SetTrigger("close"); // nothing leaves Hidden on close: it stays set
        animator.SetTrigger("open");
        _host.Step();
        Assert.True(animator.GetCurrentState().IsName("Open"));

        // Seven steps are about 0.117 s, just over the 0.1 s clip. Idle is passed through within
        // them, because close is already set when it is reached.
        _host.Steps(7); // the opening clip plays through, then Idle, where the waiting close is used
        Assert.True(animator.GetCurrentState().IsName("Hidden"), animator.GetCurrentState().name);

        animator.SetTrigger("open");
        // The reset comes before any step, so no transition gets to see the trigger.
        animator.ResetTrigger("open");
        _host.Steps(3);
        Assert.True(animator.GetCurrentState().IsName("Hidden"));
        Assert.Equal(0f, root.transform.localScale.X);
    }

    [Fact]
    public void Integer_conditions_leave_any_state_and_values_read_back()
    {
        var (_, _, animator, _) = Rig(Popup());
        // Greater is strict: 2 does not pass a threshold of 2, and 3 does.
        animator.SetInteger("stars", 2);
        _host.Step();
        Assert.True(animator.GetCurrentState().IsName("Hidden"));
        animator.SetInteger("stars", 3);
        _host.Step();
        Assert.True(animator.GetCurrentState().IsName("Gold"));
        Assert.Equal(3, animator.GetInteger("stars"));
        // The condition still holds while in Gold, so an any-state transition without a guard
        // would enter it again on each step.
        _host.Steps(3); // no re-entry of the state it is in
        Assert.True(animator.GetCurrentState().normalizedTime >= 1f);

        // An unknown parameter name gives a warning, not an exception.
        using var log = Log.Capture();
        animator.SetInteger("nope", 1);
        Assert.True(log.Contains(LogLevel.Warning, "'nope' does not exist"));
    }

    [Fact]
    public void A_loop_comes_round_firing_its_events_every_time_and_speed_scales_it()
    {
        // The event sits at time 0, so it fires on entry and again at the start of each round.
        var idle = new AnimationClip("Idle").PositionY("", (0f, 0f), (0.5f, 10f)).Length(0.5f).Looping().Event(0f, "OnTick");
        var (root, _, animator, receiver) = Rig(new AnimatorController().State("Idle", idle));
        animator.speed = 2f;
        receiver.calls.Clear(); // the entry at time 0 fired once already
        _host.Steps(36); // 0.6 s at double speed: 1.2 s of clip, round twice
        // In 1.2 s of clip the 0.5 s loop restarts at 0.5 and 1.0, which gives two ticks. It
        // stands 0.4 into the third round, hence Y at 4 and a normalized time of 2.4.
        Assert.Equal(2, receiver.calls.Count);
        Assert.Equal(4f, root.transform.localPosition.Y, 2);
        Assert.Equal(2.4f, animator.GetCurrentState().normalizedTime, 2);
    }

    [Fact]
    public void Play_jumps_at_once_and_enabling_starts_again_from_the_default_state()
    {
        var (root, _, animator, _) = Rig(Popup());
        // The second argument is a fraction of the clip, not seconds: half of 0.1 s gives scale
        // 0.5, whereas 0.5 s would lie past the end and give 1. No step is needed for the pose to
        // show.
        animator.Play("Open", 0.5f);
        Assert.True(animator.GetCurrentState().IsName("Open"));
        Assert.Equal(0.5f, root.transform.localScale.X, 3);

        using (var log = Log.Capture())
        {
            animator.Play("Missing");
            Assert.True(log.Contains(LogLevel.Warning, "'Missing' could not be found"));
        }
        Assert.True(animator.GetCurrentState().IsName("Open"));

        // Nothing leaves Open on close, so the trigger is still set when the object is switched
        // off.
        animator.SetTrigger("close");
        root.SetActive(false);
        root.SetActive(true);
        Assert.True(animator.GetCurrentState().IsName("Hidden"));
        animator.SetTrigger("open");
        // Twenty steps outlast the opening clip. A close that survived the restart would have sent
        // Idle on to Hidden.
        _host.Steps(20);
        Assert.True(animator.GetCurrentState().IsName("Idle")); // the old close trigger was cleared
    }

    [Fact]
    public void Copies_animate_on_their_own()
    {
        var (root, _, animator, _) = Rig(Popup());
        // The copy is made before the trigger is set, so it would open too only if the animators
        // shared their state.
        var copy = SceneEntity.Instantiate(root).GetComponent<Animator>()!;
        animator.SetTrigger("open");
        _host.Steps(2);
        Assert.True(animator.GetCurrentState().IsName("Open"));
        Assert.True(copy.GetCurrentState().IsName("Hidden"));
    }

    [Theory]
    [InlineData("state")]
    [InlineData("param")]
    [InlineData("kind")]
    [InlineData("duplicate")]
    public void Authoring_mistakes_are_refused_when_the_controller_is_built(string mistake)
    {
        // Each case breaks one rule against this controller: B is no state, "went" is no
        // parameter, n is an integer and not a trigger, and A exists already.
        var c = new AnimatorController("Bad").Trigger("go").Int("n").State("A");
        var e = Assert.Throws<ArgumentException>(() => mistake switch
        {
            "state" => c.Transition("A", "B"),
            "param" => c.Transition("A", "A", t => t.OnTrigger("went")),
            "kind" => c.Transition("A", "A", t => t.OnTrigger("n")),
            _ => c.State("A"),
        });
        // The message starts with the controller's name, which tells the author which one to look
        // at.
        Assert.StartsWith("Bad: ", e.Message);
    }
}
