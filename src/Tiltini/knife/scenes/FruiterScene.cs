/*
 * Builds the knife-throwing scene entirely in code: layers, physics, camera, game manager,
 * blender, knife, sounds and particles. Build is the entry point; it creates the GameManager first
 * and hands it, the KnifeState and a Hud to the builder methods, which attach what they make to
 * those objects. The KnifeState is the object the knife, the blender and the celebration sound all
 * share, and it outlives a single visit to the scene. Order matters: the HUD has to exist before
 * the knife, which takes its vignette from it, and the extras come last so they can rely on the
 * rest.
 */
using System.Numerics;
using Tiltini.Knife.Game;
using Tiltini.Knife.UI;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Knife.Scenes;

/// <summary>
/// "FruiterScene", the Blendaria mode: the background, the waiting knife, the blender, the ring and
/// tossing templates with their fruit and bomb kinds, the play HUD, the menu state and the panels.
/// </summary>
public static partial class FruiterScene
{
    /// <summary>
    /// A name's index is its layer number, so "Halves" at 8 through "Ring" at 13 must stay in step
    /// with the layer constants in KnifeLayout. The nulls keep unnamed slots 3, 6 and 7 in place;
    /// removing one would shift every later name.
    /// </summary>
    public static readonly string[] LayerNames =
    [
        "Default", "TransparentFX", "Ignore Raycast", null!, "Water", "UI", null!, null!,
        "Halves", "Knife", "Target", "Blender", "Zone", "Ring",
    ];

    /// <summary>
    /// The only pairs among layers 8 and up that may touch. The ring layer is in none of them, so a
    /// ring's own collider meets nothing on those layers; a new kind of contact needs its pair
    /// added here.
    /// </summary>
    private static readonly (int a, int b)[] Meets =
    [
        (KnifeLayout.KnifeLayer, KnifeLayout.TargetLayer), (KnifeLayout.KnifeLayer, KnifeLayout.ZoneLayer),
        (KnifeLayout.HalvesLayer, KnifeLayout.BlenderLayer), (KnifeLayout.TargetLayer, KnifeLayout.BlenderLayer),
    ];

    public static void SetUpLayers()
    {
        LayerMask.SetLayerNames(LayerNames);
        // Starting b at a visits each unordered pair once, including a layer with itself, so (8,
        // 8) and (8, 9) are covered but (9, 8) is not repeated. Pairs involving layers 0 to 7 keep
        // their settings. This has to run before the loop over Meets, or it would switch those
        // pairs off again.
        for (int a = 8; a < PhysicsSettings.LayerCount; a++)
            for (int b = a; b < PhysicsSettings.LayerCount; b++)
                Physics2D.IgnoreLayerCollision(a, b, true);
        foreach (var (a, b) in Meets) Physics2D.IgnoreLayerCollision(a, b, false);
        Physics2D.gravity = new Vector2(0f, -9.81f);
    }

    public static void Build()
    {
        SetUpLayers();
        var camera = MainCamera();
        camera.gameObject.AddComponent<AudioSource>().clip = AudioClip.Load("popup_open");
        var camAnimator = camera.gameObject.AddComponent<Animator>();
        camAnimator.runtimeAnimatorController = MenuController();

        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManager>();
        // The mode's state: made on the first visit, the same one on every later one.
        var knife = KnifeState.Of(Runtime.Current);
        // Set before BuildKnife runs, because that method reads the state back from gm to give it
        // to the knife template.
        gm.knifeState = knife;
        // The gamepad's A throws the knife as a tap on the play field does.
        gmGo.AddComponent<SubmitTapsField>();
        gm.cameraAnimator = camAnimator;
        gm.privacyPolicyUrl = Core.GameSettings.Current.privacyPolicyUrl;

        var bgCanvas = Canvas("BackgroundCanvas", KnifeLayout.BackgroundOrder).transform;
        gm.background = FillImage("Background", bgCanvas, "knife_bg");
        gm.background.raycastTarget = false;
        foreach (var n in new[] { "knife_bg", "knife_bg_2", "knife_bg_3" }) gm.listBackground.Add(Sprites.Get(n)!);
        foreach (var n in new[] { "knife_bg_xmas", "knife_bg_xmas_2" }) gm.listBackgroundChristmas.Add(Sprites.Get(n)!);
        for (int i = 1; i <= 8; i++) gm.listAvatarChoose.Add(Sprites.Get("avatar_" + i)!);

        var zone = new GameObject("TopZone") { tag = "MainCamera", layer = KnifeLayout.ZoneLayer };
        zone.transform.position = KnifeLayout.ZonePosition;
        zone.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var zoneBox = zone.AddComponent<BoxCollider2D>();
        // Centred on y 5.9 and 1 high, the box spans y 5.4 to 6.4. As a trigger it reports the
        // knife without stopping it.
        zoneBox.size = new Vector2(12f, 1f);
        zoneBox.isTrigger = true;

        new GameObject("AdsSettings").AddComponent<AdsSettings>();
        BuildTargets(gm);
        BuildBlender(knife);
        var hud = BuildHud(gm, camAnimator);
        BuildKnife(gm, hud);
        BuildPanels(gm, hud);

        var done = gmGo.AddComponent<AudioSource>();
        done.playOnAwake = false;
        done.clip = AudioClip.Load("celebrate");
        gm.completeSound = done;
        gm.playWow = WowPlayer(knife);

        var fx = gmGo.AddComponent<KnifeFx>();
        fx.scoreLayer = hud.effects;
        fx.confetti = Confetti();

        // If no body is supplied for this partial method, the compiler drops the call and the
        // scene is built without extras.
        BuildExtras(gm, hud);
    }

    /// <summary>What the scene's parts hand to each other while it is built, and to the mode's later parts.</summary>
    public sealed class Hud
    {
        /// <summary>
        /// The null! values only quiet the compiler: canvas, effects, vignette and the others have
        /// to be filled before a builder reads them.
        /// </summary>
        public Transform canvas = null!, panels = null!;
        public RectTransform effects = null!;
        public GameObject vignette = null!;
        public Text vignetteText = null!;
        public GameObject? confetti;
        public KnifeState knife = null!;
    }

    /// <summary>More of the mode (shop, rewards, profile) adds its parts here, in files of its own.</summary>
    static partial void BuildExtras(GameManager gm, Hud hud);

    /// <summary>The celebration after a streak of good throws: one of the "wow" sounds at random.</summary>
    private static GameObject WowPlayer(KnifeState knife)
    {
        var go = new GameObject("PlayWow");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var clips = new[] { AudioClip.Load("wow_1"), AudioClip.Load("wow_2"), AudioClip.Load("wow_3") };
        knife.PlayWow = () =>
        {
            // The delegate sits on KnifeState, which can outlast this scene, so it checks that the
            // source still exists before playing. A clip that failed to load is null and that pick
            // stays silent.
            if (source.IsAlive() && clips[Rand.Range(0, clips.Length)] is { } c) source.PlayOneShot(c);
        };
        return go;
    }

    /// <summary>The level-complete shower: four kinds of paper from above the picture.</summary>
    private static GameObject Confetti()
    {
        var root = new GameObject("Confetti");
        root.transform.position = new Vector3(0f, 5.6f, 0f);
        for (int i = 1; i <= 4; i++)
        {
            // Centres the four emitters around x 0: i = 1 to 4 gives x = -1.95, -0.65, 0.65 and
            // 1.95.
            var p = GameObject.Create("Paper" + i, root.transform, new Vector3((i - 2.5f) * 1.3f, 0f, 0f)).AddComponent<ParticleEmitter>();
            p.radius = 1.3f;
            p.sprite = Sprites.Get("confetti_" + i);
            p.sortingOrder = KnifeLayout.PanelOrder + 5;
            p.burstCount = 26;
            p.direction = -90f;
            p.spread = 40f;
            p.speed = new Vector2(0.5f, 2.5f);
            p.gravity = new Vector2(0f, -2.5f);
            p.drag = 0.4f;
            p.lifetime = new Vector2(2.2f, 3.4f);
            p.size = new Vector2(0.12f, 0.22f);
            p.spin = new Vector2(-400f, 400f);
            p.fade = false;
            // Runs on unscaled time, so the paper keeps falling even when the game's time scale is
            // zero.
            p.useUnscaledTime = true;
            p.maxParticles = 32;
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The clips have no curves, so the animator acts purely as a two-state switch: Playable 1
    /// leads to play, 0 back to the menu, and any other value leaves the current state as it is.
    /// </summary>
    private static AnimatorController MenuController()
    {
        var c = new AnimatorController("Camera").Int("Playable");
        c.State(KnifeCamera.MenuState, new AnimationClip("Menu").Length(1f).Looping());
        c.State(KnifeCamera.PlayState, new AnimationClip("Play").Length(1f).Looping());
        c.Default(KnifeCamera.MenuState);
        c.Transition(KnifeCamera.MenuState, KnifeCamera.PlayState, t => t.IfInt("Playable", AnimatorConditionMode.Equals, 1));
        c.Transition(KnifeCamera.PlayState, KnifeCamera.MenuState, t => t.IfInt("Playable", AnimatorConditionMode.Equals, 0));
        return c;
    }

    private static void BuildKnife(GameManager gm, Hud hud)
    {
        GameObject template;
        using (Runtime.Current.TemplateScope())
        {
            template = new GameObject("Knife") { tag = "Knife", layer = KnifeLayout.KnifeLayer };
            template.transform.localScale = new Vector3(KnifeLayout.KnifeScale);
            var sr = template.AddComponent<SpriteRenderer>();
            sr.sprite = Sprites.Get("knife_1");
            sr.sortingOrder = KnifeLayout.KnifeOrder;
            var rb = template.AddComponent<Rigidbody2D>();
            rb.bodyType = RigidbodyType2D.Kinematic;
            rb.gravityScale = 0f;
            rb.mass = 1f;
            rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
            var box = template.AddComponent<BoxCollider2D>();
            // Local units: with KnifeScale 0.75 the box is 0.255 wide and 1.35 high in the world.
            box.size = new Vector2(0.34f, 1.8f);
            box.isTrigger = true;
            var k = template.AddComponent<KnifeScript>();
            k.knifeState = gm.knifeState;
            for (int i = 1; i <= 12; i++) k.Knifes = [.. k.Knifes, Sprites.Get("knife_" + i)];
            k.Circle = Sprites.Get("hit_circle");
            k.Vignette = hud.vignette;
            k.VignetteText = hud.vignetteText;
            k.codeKnifeRotate = new List<int>();
            // Throw and hit each get their own source so one can sound over the other. With two of
            // the same type on the object, the script's fields are what tell them apart.
            var throwSound = template.AddComponent<AudioSource>();
            throwSound.playOnAwake = false;
            k.audioThrow = throwSound;
            k.audioThrowDefault = AudioClip.Load("knife_throw");
            var hit = template.AddComponent<AudioSource>();
            hit.playOnAwake = false;
            hit.clip = AudioClip.Load("knife_hit_wood");
            hit.volume = 0.6f;
            k.audioHit = hit;
            var move = template.AddComponent<TrignometricMovement>();
            move.Distance = new Vector3(0f, 0.07f, 0f);
            move.MovementFrequency = new Vector3(0f, 3.2f, 0f);
        }
        gm.knifeTemplate = template;
        // The clone is made after the template scope has closed and is then switched on, so the
        // template itself stays out of play for later knives.
        var first = Platform.Core.SceneEntity.Instantiate(template, KnifeScript.WaitingPosition, Quaternion.Identity);
        first.name = "Knife";
        first.SetActive(true);
        gm.WaitingKnife = first.GetComponent<KnifeScript>();
    }

    /// <summary>
    /// Sizes and offsets under the root are in its local space and are halved by BlenderScale 0.5.
    /// The collider, for instance, is 0.85 by 1.3 in the world, centred at (-1.85, -2.85).
    /// </summary>
    private static void BuildBlender(KnifeState knife)
    {
        var root = new GameObject("BlenderRoot");
        root.transform.position = KnifeLayout.BlenderPosition;
        root.transform.localScale = new Vector3(KnifeLayout.BlenderScale);

        // The first object under the blender's parent: the swirl shown when a full blender blends.
        var swirl = WorldSprite("BlendFx", root.transform, "circle_soft", Vector3.Zero, KnifeLayout.LayerOrder + 1);
        swirl.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        swirl.color = new Color(1f, 1f, 1f, 0.8f);
        var burst = swirl.gameObject.AddComponent<Burst>();
        burst.fromScale = 1.5f; burst.toScale = 4f; burst.duration = 0.6f;
        // Matches the burst's 0.6 duration, so the swirl is hidden as its growth ends; change the
        // two together.
        swirl.gameObject.AddComponent<AutoDeactive>().timeDeactive = 0.6f;
        swirl.gameObject.SetActive(false);

        var blender = WorldSprite("Blender", root.transform, "blender", Vector3.Zero, KnifeLayout.BlenderOrder);
        blender.transform.localPosition = Vector3.Zero;
        var go = blender.gameObject;
        go.layer = KnifeLayout.BlenderLayer;
        var layers = GameObject.Create("Layers", go.transform);
        for (int i = 0; i < 10; i++)
        {
            var l = WorldSprite("Layer" + i, layers.transform, "blender_layer_" + (i + 1), Vector3.Zero, KnifeLayout.LayerOrder);
            // Stacks the layers upwards from y -0.78 to 1.47 in steps of 0.25. Object names count
            // from 0 but picture names from 1, so Layer0 shows blender_layer_1.
            l.transform.localPosition = new Vector3(0f, -0.78f + i * 0.25f, 0f);
        }
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.offset = new Vector2(0f, 0.4f);
        box.size = new Vector2(1.7f, 2.6f);
        var mixer = go.AddComponent<MixerScript>();
        mixer.knifeState = knife;
        mixer.layers = layers.transform;
        mixer.blendFx = swirl.gameObject;
        // A world position, so the 1.05 is not halved by the root's scale: the mouth is at (-1.85,
        // -2, 0), 0.2 above the collider's top edge. It does not follow the blender if that is
        // moved later.
        mixer.mouth = KnifeLayout.BlenderPosition + new Vector3(0f, 1.05f, 0f);
        var sound = go.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.clip = AudioClip.Load("blender_mix");
        var animator = go.AddComponent<Animator>();
        // Squashes to 93% height at 0.07 s, overshoots to 104% at 0.16 s and is back to 1 at 0.26
        // s, so returning to Idle causes no jump. The empty path targets the blender itself, and
        // the layers under it squash along.
        var hit = new AnimationClip("Hit").ScaleY("", (0f, 1f), (0.07f, 0.93f), (0.16f, 1.04f), (0.26f, 1f));
        animator.runtimeAnimatorController = new AnimatorController("Blender").Trigger("FruitHit")
            .State("Idle").State("Hit", hit).Default("Idle")
            .Transition(AnimatorController.AnyState, "Hit", t => t.OnTrigger("FruitHit"))
            .Transition("Hit", "Idle", t => t.AtEnd());
    }
}
