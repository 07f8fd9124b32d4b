/*
 * Builds the templates of all that the knife can meet in a level and files them in the
 * GameManager's lists: fruits, bombs, the explosion, rings and tossing groups. BuildTargets is the
 * way in and keeps one template scope open throughout. Target makes the body that fruits and bombs
 * share, and FruitTemplate and BombTemplate add their own parts to it. Ring and Toss create only
 * empty slots with RandomFruits on them, not fruits. List order matters, because the level entries
 * point at fruits and bombs by position.
 */
using System.Numerics;
using Tiltini.Knife.Game;
using Tiltini.Knife.UI;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Knife.Scenes;

public static partial class FruiterScene
{
    /// <summary>Fruit kinds in order (apple ... grape): juice colour and the level each opens at.</summary>
    private static readonly (string hex, int level)[] Fruits =
    [
        ("#E8343C", 1), ("#FF9A1F", 1), ("#FFE14D", 1), ("#FF4F6E", 1), ("#E5202F", 2),
        ("#FFD84A", 3), ("#8CCB3A", 4), ("#FFC93A", 6), ("#F4EFE6", 8), ("#8B45C9", 10),
    ];

    /// <summary>Speed curves the rings and targets may follow (factors of their drawn speed).</summary>
    private static List<AnimationCurve> Curves() =>
    [
        new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(1f, 1f), new Keyframe(2f, 0.4f)).SmoothTangents(),
        new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.6f, 0.1f), new Keyframe(1.4f, 1f), new Keyframe(2.4f, 0.8f)).SmoothTangents(),
        new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1.5f, 0.3f), new Keyframe(2.2f, 0.9f)).SmoothTangents(),
    ];

    private static void BuildTargets(GameManager gm)
    {
        // Held until the method returns, so everything made below, also inside the helpers, is
        // created within the template scope.
        using var _ = Runtime.Current.TemplateScope();
        for (int i = 0; i < Fruits.Length; i++)
        {
            // Sprites are counted from 1 and list positions from 0: the last fruit, i = 9, uses
            // fruit_10, is entered as index 9 and opens at level 10. A colour that cannot be
            // parsed becomes white instead of stopping the build.
            gm.listFriuts.Add(FruitTemplate(gm.knifeState, i + 1, Color.TryParse(Fruits[i].hex, out var c) ? c : Color.white));
            gm.listIndexFruits.Add(new IndexLevelFruits(i, Fruits[i].level, null));
        }
        gm.listBooms.Add(BombTemplate(gm.knifeState, false));
        gm.listBooms.Add(BombTemplate(gm.knifeState, true));
        // The first number is the position in listBooms, so these must keep the order of the two
        // lines above: the plain bomb opens at level 1, the gold one at level 3.
        gm.listIndexBooms.Add(new IndexLevelFruits(0, 1, null));
        gm.listIndexBooms.Add(new IndexLevelFruits(1, 3, null));

        var explosion = new GameObject("Explosion");
        var ex = explosion.AddComponent<SpriteRenderer>();
        ex.sprite = Sprites.Get("explosion");
        ex.sortingOrder = KnifeLayout.EffectOrder + 2;
        var exBurst = explosion.AddComponent<Burst>();
        exBurst.fromScale = 0.3f; exBurst.toScale = 1.1f; exBurst.duration = 0.5f;
        var sparks = GameObject.Create("Sparks", explosion.transform, Vector3.Zero).AddComponent<ParticleEmitter>();
        sparks.sprite = Sprites.Get("circle_soft");
        sparks.sortingOrder = KnifeLayout.EffectOrder + 3;
        sparks.startColor = Color.FromBytes(0xFF, 0xC2, 0x3A);
        sparks.endColor = Color.FromBytes(0xE0, 0x3A, 0x20);
        sparks.burstCount = 40;
        sparks.speed = new Vector2(3f, 7f);
        sparks.gravity = new Vector2(0f, -4f);
        sparks.drag = 2f;
        sparks.lifetime = new Vector2(0.4f, 0.9f);
        sparks.size = new Vector2(0.12f, 0.3f);
        sparks.maxParticles = 48;
        explosion.transform.localScale = new Vector3(2f);
        gm.effectExlosion = explosion;

        // Rings: slots on the rim (a few may hold a bomb) and some with a fruit in the middle, in the knife's path
        // with the rim's, so one throw can cut three. The last ring of the list is held in reserve.
        gm.FruitStorageRotate.Add(Ring(gm.knifeState, "Ring6", "ring_1", 6, bombs: [3], centre: false));
        gm.FruitStorageRotate.Add(Ring(gm.knifeState, "Ring8", "ring_2", 8, bombs: [2, 6], centre: false));
        gm.FruitStorageRotate.Add(Ring(gm.knifeState, "Ring4Centre", "ring_3", 4, bombs: [], centre: true));
        gm.FruitStorageRotate.Add(Ring(gm.knifeState, "Ring5", "ring_1", 5, bombs: [1, 3], centre: true));
        gm.FruitStorageRotate.Add(Ring(gm.knifeState, "Ring7", "ring_2", 7, bombs: [4], centre: false));
        gm.FruitStorageRotate.Add(Ring(gm.knifeState, "RingReserve", "ring_3", 6, bombs: [], centre: false));

        // Each pair is a holder's x and its number of fruits, so Toss3 throws 5 in all, Toss4
        // throws 6 and the last group 2.
        gm.FruitStorageToss.Add(Toss(gm.knifeState, "Toss3", [(-1.3f, 2), (0f, 1), (1.3f, 2)]));
        gm.FruitStorageToss.Add(Toss(gm.knifeState, "Toss4", [(-1.6f, 1), (-0.55f, 2), (0.55f, 1), (1.6f, 2)]));
        gm.FruitStorageToss.Add(Toss(gm.knifeState, "TossReserve", [(0f, 2)]));
    }

    /// <summary>
    /// n counts from 1 and picks the whole set of pictures: fruit, splash and both halves. The
    /// parts made here are children that start inactive, so an uncut fruit shows only its own
    /// sprite; the script keeps them as child0 to child3.
    /// </summary>
    private static GameObject FruitTemplate(KnifeState knife, int n, Color juice)
    {
        var go = Target(knife, "Fruit" + n, "fruit_" + n, "Fruits");
        // Cannot be null, because Target adds this script to every object it makes.
        var f = go.GetComponent<FruitBlastScript>()!;
        f.juice = juice;
        var cutSound = go.AddComponent<AudioSource>();
        cutSound.playOnAwake = false;
        cutSound.clip = AudioClip.Load("cut");

        // child0: the juice splash; child1, child2: the halves; child3: a ring of juice.
        var splash = WorldSprite("Splash", go.transform, "juice_splash_" + n, Vector3.Zero, KnifeLayout.EffectOrder);
        splash.transform.localPosition = Vector3.Zero;
        var sb = splash.gameObject.AddComponent<Burst>();
        sb.fromScale = 0.5f; sb.toScale = 1.5f; sb.duration = 0.5f;
        splash.gameObject.SetActive(false);
        f.child0 = splash.gameObject;
        // The halves start 0.22 to either side of the middle and carry different tags, by which
        // the left and right one can be told apart.
        f.child1 = Half(go.transform, "fruit_" + n + "_half_l", -0.22f, "Cutted", juice);
        f.child2 = Half(go.transform, "fruit_" + n + "_half_r", 0.22f, "CuttedExtra", juice);
        var drops = GameObject.Create("Drops", go.transform, Vector3.Zero);
        var p = drops.AddComponent<ParticleEmitter>();
        p.sprite = Sprites.Get("circle_soft");
        p.sortingOrder = KnifeLayout.EffectOrder + 1;
        p.startColor = juice;
        p.burstCount = 22;
        p.speed = new Vector2(2f, 5.5f);
        p.gravity = new Vector2(0f, -9f);
        p.lifetime = new Vector2(0.35f, 0.7f);
        p.size = new Vector2(0.07f, 0.2f);
        p.maxParticles = 32;
        drops.SetActive(false);
        f.child3 = drops;
        return go;
    }

    /// <summary>
    /// The flag picks the name, the sprite, the tag and the colour of the star; the rest is alike
    /// for both bombs. The glow is drawn one step in front of the bomb and the star one step behind
    /// it.
    /// </summary>
    private static GameObject BombTemplate(KnifeState knife, bool gold)
    {
        var go = Target(knife, gold ? "BombGold" : "Bomb", gold ? "bomb_gold" : "bomb", gold ? "BoomGold" : "Boom");
        // The fuse's glow: a bomb that still has it explodes.
        var glow = WorldSprite("Fuse", go.transform, "circle_soft", Vector3.Zero, KnifeLayout.TargetOrder + 1);
        glow.transform.localPosition = new Vector3(0.38f, 0.4f, 0f);
        glow.transform.localScale = new Vector3(0.35f);
        glow.color = Color.FromBytes(0xFF, 0xD2, 0x4A, 0xD0);
        glow.gameObject.AddComponent<Pulse>();
        // Told apart by shape too, for players who do not tell the colours apart: a spiked star behind it.
        var spikes = WorldSprite("Spikes", go.transform, "explosion", Vector3.Zero, KnifeLayout.TargetOrder - 1);
        spikes.transform.localScale = new Vector3(1.25f);
        spikes.color = gold ? Color.FromBytes(0x7A, 0x4A, 0x00) : Color.FromBytes(0x2A, 0x10, 0x18);
        // The star starts hidden and is handed to BombShape.
        spikes.gameObject.SetActive(false);
        go.AddComponent<BombShape>().spikes = spikes.gameObject;
        var boom = go.AddComponent<AudioSource>();
        boom.playOnAwake = false;
        boom.clip = AudioClip.Load("bomb");
        return go;
    }

    /// <summary>A target on its own hinge, cut by a knife that meets its trigger.</summary>
    private static GameObject Target(KnifeState knife, string name, string sprite, string tag)
    {
        var go = new GameObject(name) { tag = tag, layer = KnifeLayout.TargetLayer };
        // Divided by the ring's scale because a parent's scale multiplies its children's: with a
        // ring scale of 2 and a fruit scale of 1, the local 0.5 comes out as 1 on the ring.
        go.transform.localScale = new Vector3(KnifeLayout.FruitScale / KnifeLayout.RingScale);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.Get(sprite);
        sr.sortingOrder = KnifeLayout.TargetOrder;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.mass = 0.2f;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.4f;
        // As a trigger it reports the knife without pushing it aside, so one throw can go on to
        // the next target.
        c.isTrigger = true;
        var hinge = go.AddComponent<HingeJoint2D>();
        hinge.useMotor = true;
        // The motor starts at speed 0, so the target does not turn until its speed is changed.
        // Gravity is off as well, so it does not fall.
        hinge.motor = new JointMotor2D(0f, 10000f);
        var f = go.AddComponent<FruitBlastScript>();
        f.knifeState = knife;
        // Curves builds a new list on each call, so templates do not share one.
        f.animationCurves = Curves();
        return go;
    }

    /// <summary>
    /// Makes one half as a body of its own, with gravity, that begins to fall once it is activated.
    /// The tag also decides the object's name: "Cutted" gives the left half, anything else the
    /// right.
    /// </summary>
    private static GameObject Half(Transform fruit, string sprite, float x, string tag, Color juice)
    {
        var sr = WorldSprite(tag == "Cutted" ? "HalfLeft" : "HalfRight", fruit, sprite, Vector3.Zero, KnifeLayout.HalfOrder);
        var go = sr.gameObject;
        go.tag = tag;
        go.layer = KnifeLayout.TargetLayer;
        go.transform.localPosition = new Vector3(x, 0f, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 5f;
        rb.gravityScale = 1.4f;
        rb.angularDrag = 0.6f;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.55f, 0.85f);
        box.isTrigger = true;
        go.AddComponent<FruitCutted>();
        // The splash it makes in the blender; its colour paints the blender's layer.
        var drop = WorldSprite("Drop", go.transform, "circle_soft", Vector3.Zero, KnifeLayout.EffectOrder);
        drop.transform.localPosition = Vector3.Zero;
        drop.color = juice;
        drop.gameObject.AddComponent<JuiceEffect>().startColor = juice;
        var b = drop.gameObject.AddComponent<Burst>();
        b.fromScale = 0.4f; b.toScale = 1.3f; b.duration = 0.5f;
        // Hidden separately from the half, so activating the half does not yet show the splash.
        drop.gameObject.SetActive(false);
        go.SetActive(false);
        return go;
    }

    private static GameObject Ring(KnifeState knife, string name, string sprite, int slots, int[] bombs, bool centre)
    {
        var ring = new GameObject(name);
        ring.transform.localScale = new Vector3(KnifeLayout.RingScale);
        var sr = ring.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.Get(sprite);
        sr.sortingOrder = KnifeLayout.RingOrder;
        ring.layer = KnifeLayout.RingLayer;
        var rb = ring.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        // A shape that meets nothing gives the ring the inertia its motor turns.
        var disc = ring.AddComponent<CircleCollider2D>();
        disc.radius = 1.5f;
        disc.isTrigger = true;
        rb.mass = 5f;
        var hinge = ring.AddComponent<HingeJoint2D>();
        hinge.useMotor = true;
        // Starts at speed 0 with a very large torque, enough to bring the heavy disc to a new
        // speed with little delay.
        hinge.motor = new JointMotor2D(0f, 1e6f);
        var spin = ring.AddComponent<RandomRotation>();
        spin.animationCurves = Curves();
        ring.AddComponent<StorePos>();
        // Slots are placed in the ring's own units, which its scale enlarges again, so the radius
        // is divided by that scale first.
        float r = KnifeLayout.RingRadius / KnifeLayout.RingScale;
        for (int i = 0; i < slots; i++)
        {
            // The first slot sits at the bottom, where the knife comes in.
            float a = -MathF.PI / 2f + i * 2f * MathF.PI / slots;
            // Slots run anticlockwise: with 4 of them, i = 0 is at -90 degrees (bottom), 1 at 0
            // (right), 2 at 90 (top) and 3 at 180 (left).
            var slot = GameObject.Create("Slot" + i, ring.transform, new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f));
            var fruits = slot.AddComponent<RandomFruits>();
            fruits.knifeState = knife;
            // IndexOf gives -1 for a slot that is not listed, so an empty array leaves the ring
            // without bomb slots.
            fruits.haveBoom = Array.IndexOf(bombs, i) >= 0;
        }
        if (centre) GameObject.Create("SlotCentre", ring.transform, Vector3.Zero).AddComponent<RandomFruits>().knifeState = knife;
        return ring;
    }

    /// <summary>
    /// A tossing group: holders across the width, each throwing its fruits up from below the picture, their
    /// highest just short of the timer and level bars at the top.
    /// </summary>
    private static GameObject Toss(KnifeState knife, string name, (float x, int fruits)[] holders)
    {
        var group = new GameObject(name);
        var toss = group.AddComponent<TossController>();
        toss.timeStart = 0.6f;
        toss.timeCheck = 0.9f;
        for (int h = 0; h < holders.Length; h++)
        {
            var (x, count) = holders[h];
            var holder = GameObject.Create("Holder" + h, group.transform, new Vector3(x, 0f, 0f));
            // Starts at the same -8 as the clip's first key, so nothing jumps when the animator is
            // switched on.
            var slots = GameObject.Create("Slots", holder.transform, new Vector3(0f, -8f, 0f));
            // Centres the fruits on the holder, 0.8 apart, each 0.35 higher than the one before:
            // two sit at -0.4 and 0.4, a single one at 0.
            for (int i = 0; i < count; i++)
                GameObject.Create("Slot" + i, slots.transform, new Vector3((i - (count - 1) / 2f) * 0.8f, i * 0.35f, 0f)).AddComponent<RandomFruits>().knifeState = knife;
            // One round lasts 3.2 s: up to 0.75 at 1.2 s, down again by 2.4 s, then a pause below.
            // Meanwhile the slots drift towards the middle by 0.4 of the holder's x: from -1.3
            // they move 0.52 right, to -0.78. The way back happens during the pause, out of sight.
            // The path "Slots" must match the child's name above.
            var clip = new AnimationClip("Toss" + h).Looping()
                .PositionY("Slots", (0f, -8f), (0.9f, 0.1f), (1.2f, 0.75f), (1.5f, 0.1f), (2.4f, -8f), (3.2f, -8f))
                .PositionX("Slots", (0f, 0f), (2.4f, -x * 0.4f), (3.2f, 0f));
            var animator = holder.AddComponent<Animator>();
            animator.runtimeAnimatorController = new AnimatorController("Toss").State("Toss", clip).Default("Toss");
            // Waiting below the picture until the group tosses it; its fruits are counted from the start.
            animator.enabled = false;
        }
        return group;
    }
}
