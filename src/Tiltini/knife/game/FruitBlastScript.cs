using System.Numerics;
using Tiltini.Knife.UI;

namespace Tiltini.Knife.Game;

/// <summary>
/// A fruit or bomb target. It spins on its own hinge (at a constant speed or along a speed curve),
/// and a knife that can still cut splits a fruit into its halves and effects, scoring the n-th cut of
/// the throw n times its weight; a bomb explodes instead and stops the knife cutting.
/// </summary>
public sealed class FruitBlastScript : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    public int xScore = 1;
    /// <summary>The parts a cut releases: <see cref="child1"/> and <see cref="child2"/> are the halves, the others short effects.</summary>
    public GameObject? child0, child1, child2, child3;
    public JointMotor2D mot = new(0f, 10000f);
    public List<AnimationCurve> animationCurves = new();
    /// <summary>The juice colour of this fruit, for the splash and the blender.</summary>
    public Color juice = Color.white;

    [NotCopied] private HingeJoint2D? hinge;
    [NotCopied] private CurveSpin spin;
    [NotCopied] private int typeSpin;
    [NotCopied] private bool cut;
    [NotCopied] private KnifeScript? _lastKnife;

    public bool IsCut => cut;
    public bool UsesCurves => spin.useCurves;
    public float MotorSpeed => mot.motorSpeed;

    protected override void Start()
    {
        hinge = GetComponent<HingeJoint2D>();
        if (hinge is not null && GetComponentInParent<RandomRotation>() is null)
        {
            // Off a ring (a tossed target) the holder's animation carries it, and it turns by itself.
            Destroy(hinge);
            hinge = null;
            if (GetComponent<Rigidbody2D>() is { } rb) rb.bodyType = RigidbodyType2D.Kinematic;
        }
        if (hinge is not null) mot = hinge.motor;
        typeSpin = Rand.Range(0, 2);
        if (typeSpin == 1 && animationCurves.Count > 0) spin.Begin(animationCurves.Count);
        else
        {
            mot.motorSpeed = Rand.Range(-100, 101);
            ApplyMotor();
        }
    }

    protected override void Update()
    {
        if (spin.useCurves && animationCurves.Count > 0)
        {
            mot.motorSpeed = spin.Step(animationCurves[Math.Clamp(spin.indexCurves, 0, animationCurves.Count - 1)], Time.deltaTime);
            ApplyMotor();
        }
        // A target without a hinge (a tossed one) turns by itself.
        if (hinge is null && !cut) transform.Rotate(0f, 0f, mot.motorSpeed * Time.deltaTime);
    }

    private void ApplyMotor()
    {
        if (hinge is null) return;
        hinge.useMotor = true;
        hinge.motor = mot;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Knife") && other.gameObject.GetComponent<KnifeScript>() is { } k) HitBy(k);
    }

    /// <summary>
    /// The knife's contact with this target; the knife and the target both report it, and it acts once
    /// per knife.
    /// </summary>
    public void HitBy(KnifeScript knife)
    {
        if (ReferenceEquals(_lastKnife, knife) || !knife.Thrown || !knife.canSlash || !knife.ContactsCount) return;
        _lastKnife = knife;
        bool bomb = CompareTag("Boom") || CompareTag("BoomGold");
        if (bomb && transform.childCount > 0)
        {
            Log.Info("Xu ly boom no");
            if (knifeState.effectExlosion is { } fx)
            {
                var e = Instantiate(fx, transform.position, Quaternion.Identity);
                e.transform.localScale = fx.transform.localScale * 0.5f;
                Destroy(e, 3f);
            }
            for (int i = transform.childCount - 1; i >= 0; i--) Destroy(transform.GetChild(i).gameObject);
            knife.canSlash = false;
            GetComponent<AudioSource>()?.Play();
            Time.HitStop(0.12f);
            return;
        }
        if (cut) return;
        cut = true;
        knife.FruitsDes++;
        int a = knife.FruitsDes * xScore * knifeState.xSpeed;
        var gm = GameManager.Current;
        KnifeFx.Current?.Cut(transform.position, juice, a);
        // A breath of stillness sells the cut.
        Time.HitStop(0.045f);
        if (gm is not null)
        {
            gm.ScoreCount += a;
            gm.ScoreSet();
            gm.SliderSet(xScore);
        }
        Release(child0); Release(child1); Release(child2); Release(child3);
        if (child0 is not null) Destroy(child0, 2f);
        if (child3 is not null) Destroy(child3, 2f);
        Push(child1, 1f);
        Push(child2, -1f);
        foreach (var c in new[] { child3, child2, child1, child0 })
        {
            if (c is null) continue;
            c.transform.rotation = Quaternion.Identity;
            c.transform.SetParent(null, true);
        }
    }

    private static void Release(GameObject? c) => c?.SetActive(true);

    private static void Push(GameObject? half, float side)
    {
        if (half?.GetComponent<Rigidbody2D>() is not { } rb) return;
        rb.AddForce(new Vector2(0f, 200f));
        rb.AddForce(new Vector2(500f * side, 0f));
        rb.AddTorque(Rand.Range(-500, 500));
    }
}
