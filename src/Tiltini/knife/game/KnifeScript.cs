using System.Numerics;

namespace Tiltini.Knife.Game;

/// <summary>
/// The knife. The waiting one sways at the bottom; a tap on the play field starts the level (the first tap
/// of a level throws nothing) and then throws it (a tap that a panel, a button or an advert owns never does): it flies up spinning, cuts what it meets and is removed 1.5 s
/// later, and 0.2 s after the throw the next knife waits. A throw that cuts nothing, or meets a bomb,
/// costs a life.
/// </summary>
public sealed partial class KnifeScript : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    public const float ThrowForce = 1300f;
    public static readonly Vector3 WaitingPosition = new(0f, -2.5f, 0f);

    public int FruitsDes;
    [NotCopied] private bool clicked;
    public Sprite? Circle;
    public GameObject? Vignette;
    public Text? VignetteText;
    public Sprite?[] Knifes = Array.Empty<Sprite?>();
    public int Playable;
    public bool cantPlay;
    public List<int> codeKnifeRotate = new();
    public AudioSource? audioThrow;
    public AudioClip? audioThrowDefault;
    public List<AudioWeapon> listAudioThrow = new();
    public List<AudioWeapon> listAudioIdle = new();
    public bool canSlash = true;
    [NotCopied] private bool canCheck = true;
    /// <summary>The thud of the blade meeting a target.</summary>
    public AudioSource? audioHit;
    /// <summary>The knife's own (waiting) sound.</summary>
    public AudioSource? audioIdle;

    public bool Thrown => clicked;
    /// <summary>Whether this throw's contacts still count: not after a miss or bomb, nor once the level is over.</summary>
    public bool ContactsCount => canCheck && !cantPlay && (GameManager.Current?.IsPlaying ?? true);

    protected override void Start() => KnifeSpriteChange();

    public void KnifeSpriteChange()
    {
        int k = Prefs.GetInt(KnifeKeys.KnifeSel, 0);
        if (GetComponent<SpriteRenderer>() is { } sr && k >= 0 && k < Knifes.Length && Knifes[k] is { } pic) sr.sprite = pic;
        CheckRotate(gameObject);
        if (audioIdle is { } idle)
        {
            idle.Stop();
            foreach (var a in listAudioIdle)
                if (a.index == k) { idle.clip = a.audio; idle.Play(); break; }
        }
        if (audioThrow is { } t)
        {
            t.clip = audioThrowDefault;
            foreach (var a in listAudioThrow)
                if (a.index == k) { t.clip = a.audio; break; }
        }
    }

    public void CheckRotate(GameObject knife)
    {
        int k = Prefs.GetInt(KnifeKeys.KnifeSel, 0);
        if (codeKnifeRotate.Contains(k))
        {
            if (knife.GetComponent<RotateWeapon>() is null) knife.AddComponent<RotateWeapon>();
        }
        else
        {
            if (knife.GetComponent<RotateWeapon>() is { } r) Destroy(r);
            knife.transform.rotation = Quaternion.Identity;
        }
    }

    protected override void Update()
    {
        if (clicked)
        {
            transform.Rotate(0f, 0f, -20f);
            return;
        }
        // A press on the play field, or the gamepad's A (Enter) while no control has the focus.
        if (cantPlay || (EventSystem.current is not { fieldPressDown: true } && !SubmitTapsField.Now(Runtime.Current))) return;
        var gm = GameManager.Current;
        if (gm is null) return;
        if (Playable == 0)
        {
            if (gm.State != KnifeLevel.Waiting) return;
            Playable = 1;
            Log.Info("Start game");
            gm.BeginPlay();
            return;
        }
        if (gm.State != KnifeLevel.Playing) return;
        Throw();
    }

    private void Throw()
    {
        clicked = true;
        audioThrow?.Play();
        if (GetComponent<TrignometricMovement>() is { } idle) idle.enabled = false;
        if (GetComponent<RotateWeapon>() is { } r) Destroy(r);
        transform.rotation = Quaternion.Identity;
        if (GetComponent<Rigidbody2D>() is { } rb)
        {
            rb.bodyType = RigidbodyType2D.Dynamic;
            rb.AddForce(new Vector2(0f, ThrowForce));
        }
        Destroy(gameObject, 1.5f);
        Invoke(nameof(Inst), 0.2f);
    }

    /// <summary>The next waiting knife, from the scene's knife template.</summary>
    public void Inst()
    {
        var gm = GameManager.Current;
        if (gm?.knifeTemplate is not { } template) return;
        var go = Instantiate(template, WaitingPosition, Quaternion.Identity);
        go.name = "Knife";
        go.SetActive(true);
        var next = go.GetComponent<KnifeScript>()!;
        next.Playable = Playable;
        next.cantPlay = false;
        next.canSlash = true;
        if (go.GetComponent<TrignometricMovement>() is { } m) m.enabled = true;
        CheckRotate(go);
        gm.WaitingKnife = next;
        // A level that ended during the flight keeps its knife hidden and still.
        if (gm.State == KnifeLevel.Failed)
        {
            next.cantPlay = true;
            if (go.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
        }
    }
}
