using System.Numerics;
using Tiltini.Core;
using Tiltini.Core.Audio;
using Tiltini.Core.UI;
using Tiltini.Services;

namespace Tiltini.Drink;

/// <summary>
/// The liquid controller. Every frame it turns the liquid so that its surface stays level as the phone
/// tilts, points the 2D gravity at the liquid's bottom, spawns bubbles and keeps the foam on the surface.
/// The mouth trigger drains it; an empty glass waits for a shake, which refills it over 10 s.
/// </summary>
public sealed class GyroscopeMngNew : Component
{
    public float smoothing = DrinkTuning.TurnSmoothing;
    public float _seedRotateByAcceletor = DrinkTuning.TiltFollowRate;
    public float _speedDrink = DrinkTuning.DrainRate;
    public bool debug;
    public Foams? foams;
    public GameObject? foamTrans;
    public GameObject? _bubbleContains;
    public Image? _juiceBG;
    public bool isRestart;
    public bool isRestarting = true;
    public float _timeCreateBubble;
    public float _timePlaySoundDrink = 1f;
    // Starts as the identity: the interpolation below needs a unit rotation to start from.
    public Quaternion rawGyroRotation = Quaternion.Identity;

    /// <summary>The fill at or below which the glass counts as empty, and the fill a refill reaches.</summary>
    public const float EmptyFill = DrinkTuning.EmptyFill, FullFill = DrinkTuning.FullFill;
    public const float Gravity = DrinkTuning.Gravity;

    protected override void OnEnable() => EventManager.OnShake += OnShakeDetect;
    protected override void OnDisable() => EventManager.OnShake -= OnShakeDetect;

    private Action? _refilled;

    protected override void Start()
    {
        Physics2D.gravity = new Vector2(0, -Gravity);
        ReadyBubbles();
        if (Master.Instance.TypeGame == TypeGame.Normal) ScaleMask(Refilled);
    }

    // One callback for every refill, so that a refill makes no new delegate.
    private Action Refilled => _refilled ??= () => isRestarting = false;

    /// <summary>
    /// Makes the bubble pools whole again (bubbles of an earlier glass went with its scene) and puts every
    /// pooled bubble under this glass, switched off: spawning then only switches one on, and the glass's
    /// list of children reaches its size at once instead of growing while the drink runs.
    /// </summary>
    private void ReadyBubbles()
    {
        var pool = PoolManager.Instance;
        var parent = _bubbleContains?.transform;
        if (pool is null || parent is null) return;
        foreach (var kind in pool._poolObjects)
        {
            var list = kind.lstObjectWasPool;
            list.RemoveAll(static g => !g.IsAlive());
            while (list.Count < kind.initCreate && kind.objectPool is not null)
            {
                var made = Instantiate(kind.objectPool, parent);
                made.SetActive(false);
                list.Add(made);
            }
            foreach (var go in list)
                if (!go.activeSelf) go.transform.SetParent(parent, false);
        }
    }

    protected override void Update()
    {
        if (isRestart || _juiceBG is null) return;

        if (Time.time >= _timeCreateBubble + DrinkTuning.BubbleInterval) SpawnBubble();

        if (foams is not null && foamTrans is not null)
            foams.OnUpdateFoams(foamTrans.transform.position, _juiceBG.transform.eulerAngles);

        if (isRestarting) return;

        CalculatorRotation();
        var t = _juiceBG.transform;
        t.rotation = Quaternion.Slerp(t.rotation, rawGyroRotation, Math.Clamp(smoothing, 0f, 1f));
        var up = t.up;
        Physics2D.gravity = new Vector2(-Gravity * up.X, -Gravity * up.Y);
    }

    private void SpawnBubble()
    {
        float x = Rand.Range(-DrinkTuning.BubbleSpread, DrinkTuning.BubbleSpread);
        var pool = PoolManager.Instance;
        if (pool is not null && pool._typePools.Count > 0)
        {
            var kind = pool.GetRandomBubble();
            var go = pool.SpawnFXByType(kind, _bubbleContains?.transform, new Vector3(x, 0, 0), Quaternion.Identity);
            var bubble = go?.GetComponent<ItemBubble>();
            if (bubble is not null)
            {
                bubble.typePool = kind;
                bubble.forward = _juiceBG!.transform.up;
            }
        }
        _timeCreateBubble = Time.time;
    }

    private void CalculatorRotation()
    {
        var a = Input.acceleration;
        float ty = a.Y >= -DrinkTuning.FlatDeadZone && a.Y <= DrinkTuning.FlatDeadZone ? 1f : -a.Y;
        var d = new Vector3(-a.X, ty, 0f);
        var target = MathUtil.FromToRotation(Vector3.UnitY, d);
        rawGyroRotation = Quaternion.Slerp(rawGyroRotation, target, Math.Clamp(Time.deltaTime * _seedRotateByAcceletor, 0f, 1f));
    }

    /// <summary>Drains the drink by <see cref="_speedDrink"/> × <paramref name="offset"/>; empties the glass at 0.333.</summary>
    public void DecreaseMask(float offset)
    {
        if (_juiceBG is null) return;
        _juiceBG.fillAmount -= _speedDrink * offset;
        if (_juiceBG.fillAmount <= EmptyFill)
        {
            _juiceBG.fillAmount = EmptyFill;
            rawGyroRotation = Quaternion.Identity;
            _juiceBG.transform.eulerAngles = Vector3.Zero;
            if (foams is not null && foamTrans is not null)
                foams.OnUpdateFoams(foamTrans.transform.position - Vector3.UnitY, Vector3.Zero);
            AudioManager.Instance.PlayOnceShot(AudioType.DONE_DRINK);
            UIManager.Instance.GetScreenOf<IShakePrompt>()?.ActiveShake(true);
            isRestart = true;
            AdGate.ShowAdUnit(static () => AdGate.SetDoneFirstUse(), "drink_done", null, false);
        }
        else if (Time.time >= _timePlaySoundDrink + DrinkTuning.DrinkSoundInterval)
        {
            _timePlaySoundDrink = Time.time;
            AudioManager.Instance.PlayOnceShot(AudioType.DRINK);
        }
    }

    private void OnShakeDetect()
    {
        if (_juiceBG is null || _juiceBG.fillAmount > EmptyFill || !isRestart) return;
        Physics2D.gravity = new Vector2(0, -Gravity);
        isRestart = false;
        UIManager.Instance.GetScreenOf<IShakePrompt>()?.ActiveShake(false);
        ScaleMask(Refilled);
    }

    public void ReFillDrink()
    {
        if (_juiceBG is null) return;
        _juiceBG.fillAmount = EmptyFill;
        ScaleMask(Refilled);
    }

    private void ScaleMask(Action? callback)
    {
        isRestarting = true;
        if (_juiceBG is null) { callback?.Invoke(); return; }
        AudioManager.Instance.PlayOnceShot(AudioType.FILL_DRINK);
        _juiceBG.DOFillAmount(FullFill, DrinkTuning.RefillSeconds).OnComplete(callback);
    }

    protected override void OnGUI()
    {
        if (!debug) return;
        var size = Runtime.Current.Platform.ScreenSize;
        GUI.skin.fontSize = (int)Math.Round(Math.Min(size.X, size.Y) / 25f, MidpointRounding.ToEven);
        GUI.skin.textColor = Color.white;
        GUILayout.BeginVertical("box");
        GUILayout.Label("Attitude: " + Runtime.Current.Input.gyroAttitude);
        GUILayout.Label("Rotation: " + transform.rotation);
        GUILayout.Label("Raw Rotation: " + rawGyroRotation);
        GUILayout.Label("acceleration: " + Input.acceleration);
        GUILayout.EndVertical();
    }
}

/// <summary>The drain trigger at the mouth: while the liquid (tagged "Mask") touches it, each physics step drains it.</summary>
public sealed class Control : Component
{
    public GyroscopeMngNew? _gyroscopeMng;
    public float offset;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!other.CompareTag("Mask")) return;
        offset += Time.deltaTime;
        _gyroscopeMng?.DecreaseMask(offset);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("Mask")) offset = 0f;
    }
}
