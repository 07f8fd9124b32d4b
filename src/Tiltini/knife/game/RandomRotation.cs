namespace Tiltini.Knife.Game;

/// <summary>
/// A ring of targets on a hinge. 0.1 s after it starts it pins its slots' targets to itself and picks
/// its spin: along a speed curve, or at a speed redrawn every few seconds (slow draws are replaced by
/// one of <see cref="RotSpeed"/>). From level 50 on curves come two times in three.
/// </summary>
public sealed class RandomRotation : Component
{
    public JointMotor2D mot = new(0f, 1e6f);
    public float[] RotSpeed = { -160f, 150f, -200f, 180f };
    public List<AnimationCurve> animationCurves = new();

    [NotCopied] private HingeJoint2D? hinge;
    [NotCopied] private CurveSpin spin;
    [NotCopied] private int typeSpin;
    [NotCopied] private float _nextDraw;

    public bool UsesCurves => spin.useCurves;
    public float MotorSpeed => mot.motorSpeed;

    protected override void Start()
    {
        hinge = GetComponent<HingeJoint2D>();
        if (hinge is not null) mot = hinge.motor;
        Invoke(nameof(CreateSpin), 0.1f);
    }

    public void CreateSpin()
    {
        var body = GetComponent<Rigidbody2D>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var slot = transform.GetChild(i);
            if (slot.childCount == 0) continue;
            if (slot.GetChild(0).gameObject.GetComponent<HingeJoint2D>() is { } j) j.connectedBody = body;
        }
        typeSpin = KnifeKeys.Level < 50 ? Rand.Range(0, 2) : Rand.Range(0, 3);
        if (typeSpin != 0 && animationCurves.Count > 0) spin.Begin(animationCurves.Count);
        else RanAng();
    }

    public void RanAng()
    {
        float speed = Rand.Range(-300, 301);
        if (speed >= -100f && speed <= 100f && RotSpeed.Length > 0) speed = RotSpeed[Rand.Range(0, RotSpeed.Length)];
        mot.motorSpeed = speed;
        ApplyMotor();
        Invokes();
    }

    /// <summary>Draws the next speed after 2.2 to 7.2 s (a clock of its own: a timed call by name would make garbage every time).</summary>
    public void Invokes() => _nextDraw = Time.time + Rand.Range(2.2f, 7.2f);

    protected override void Update()
    {
        if (_nextDraw > 0f && Time.time >= _nextDraw)
        {
            _nextDraw = 0f;
            RanAng();
        }
        if (!spin.useCurves || animationCurves.Count == 0) return;
        mot.motorSpeed = spin.Step(animationCurves[Math.Clamp(spin.indexCurves, 0, animationCurves.Count - 1)], Time.deltaTime);
        ApplyMotor();
    }

    private void ApplyMotor()
    {
        if (hinge is null) return;
        hinge.useMotor = true;
        hinge.motor = mot;
    }
}
