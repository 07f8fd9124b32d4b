using System.Numerics;
using Tiltini.Core;
using Tiltini.Core.Audio;

namespace Tiltini.Drink;

/// <summary>A bubble rising through the drink along the direction it was given, gone at the foam.</summary>
public sealed class ItemBubble : Component
{
    public TypePool typePool;
    public Vector3 forward = Vector3.UnitY;

    public void Setup(TypePool type, Vector3 fw)
    {
        typePool = type;
        forward = fw;
    }

    protected override void Update()
    {
        var p = transform.position + forward * 2f * Time.deltaTime;
        transform.position = p;
        // A bubble that misses the foam (the drink turned while it rose) would travel on for good, and the
        // pool would make a new one in its place every time: half a screen past the edge and still going
        // away, it goes back to the pool as if it had met the foam.
        if (p.LengthSquared() > CanvasSpace.WorldHeight * CanvasSpace.WorldHeight && Vector3.Dot(p, forward) > 0f)
            PoolManager.Instance?.Despawn(typePool, gameObject);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Foam")) PoolManager.Instance?.Despawn(typePool, gameObject);
    }
}

/// <summary>The foam strip; the liquid controller puts it on the surface every frame.</summary>
public sealed class Foams : Component
{
    public void OnUpdateFoams(Vector3 pos, Vector3 euler)
    {
        transform.position = pos;
        transform.eulerAngles = euler;
    }
}

/// <summary>A topping in the glass: a physics body that sounds when it first reaches the foam and leaves at the top the second time.</summary>
public sealed class ToppingItemInGame : PoolElement
{
    public SpriteRenderer? imgIcon;
    public bool isPlay;
    public bool isInit;

    public void Setup(Sprite? icon, int index)
    {
        if (imgIcon is not null) imgIcon.sprite = icon;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Foam") && !isPlay)
        {
            isPlay = true;
            AudioManager.Instance.PlayOnceShot(AudioType.DROP_TOPPING);
            return;
        }
        if (other.CompareTag("BoundTop"))
        {
            if (!isInit) isInit = true;
            else
            {
                isInit = false;
                PoolManager.Instance?.DespawnObject(gameObject);
            }
        }
    }
}

/// <summary>Moves its object between two marks with the liquid's fill amount.</summary>
public sealed class FollowFillAmount : Component
{
    public Transform? _bot;
    public Transform? _top;
    public Image? _image;

    protected override void LateUpdate()
    {
        if (_bot is null || _top is null || _image is null) return;
        float f = Math.Clamp(_image.fillAmount, 0f, 1f);
        var p = transform.localPosition;
        float y0 = _bot.localPosition.Y, y1 = _top.localPosition.Y;
        transform.localPosition = new Vector3(p.X, y0 + (y1 - y0) * f, p.Z);
    }
}

/// <summary>The visible world size, from the main camera.</summary>
public static class ScreenSize
{
    public static float GetScreenToWorldWidth => 2f * (Camera.main?.ViewportToWorldPoint(new Vector3(1, 1, 0)).X ?? CanvasSpace.WorldWidth / 2f);
    public static float GetScreenToWorldHeight => 2f * (Camera.main?.ViewportToWorldPoint(new Vector3(1, 1, 0)).Y ?? CanvasSpace.WorldHeight / 2f);
}

/// <summary>Fits a water sprite to the screen at start.</summary>
public sealed class WaterScaler : Component
{
    public float offsetWidth = 2f;
    public float offsetHeight = 4f;

    protected override void Start() =>
        transform.localScale = new Vector3(ScreenSize.GetScreenToWorldWidth / offsetWidth, ScreenSize.GetScreenToWorldHeight / offsetHeight, 1f);
}

/// <summary>Scales a sprite uniformly with the screen width at start.</summary>
public sealed class SpriteScaler : Component
{
    protected override void Start() => transform.localScale = Vector3.One * ScreenSize.GetScreenToWorldWidth;
}
