/*
 * Builds the scene of the earlier tilt controllers in code, which LegacyMode registers under Name.
 * Build first makes the camera, layers and gyroscope managers, then calls Rig once per drink and
 * puts a different controller on each liquid that comes back. The controls go on a second canvas,
 * where one LegacyTiltScreen receives the rigs, labels and shake hint. It must exist before the
 * buttons, which bind to its methods, and before the UIManager, which lists it.
 */
using System.Numerics;
using Tiltini.Cocktail.Scenes;
using Tiltini.Core.UI;
using Tiltini.Drink;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Legacy;

/// <summary>
/// "LegacyTilt": the earlier tilt controllers at work. The whole screen is the glass: one corner-pouring
/// controller at a time (GyroscopeMng, NewMaskFollowGyro, NewFollowGyro; "Next" goes on), with a straw that
/// follows the gyroscope manager and a small glass that the attitude rotation keeps level.
/// </summary>
public static class LegacyTiltScene
{
    public const string Name = "LegacyTilt";
    // Lime, berry and orange: three drinks, one per controller.
    private static readonly string[] Liquids = ["juice_liquid_3", "juice_liquid_7", "juice_liquid_1"];
    /// <summary>
    /// The liquid turns about the middle of its bottom edge, so 2400 units reach out to each side
    /// of the anchor it is pinned to.
    /// </summary>
    private const float LiquidWidth = 4800f, FoamHeight = 110f;

    public static void Build()
    {
        MainCamera();
        // Must come before the Rig calls, which look up the "Foam" layer by name.
        DrinkContent.SetUpLayers();
        // The arrows tilt the phone here, as in the drink; Tab moves the focus.
        new GameObject("LegacyTilt").AddComponent<ArrowsTilt>();
        WorldSprite("Background", null, "bg_4", Vector3.Zero, DrinkLayout.BackgroundOrder);
        // GyroManager.Instance searches the scene and spawns a manager when it finds none; with
        // this one present, FollowGyro's lookups find it.
        new GameObject("GyroManager").AddComponent<GyroManager>();
        new GameObject("NewGyroManager").AddComponent<NewGyroManager>();

        var canvas = Canvas("LegacyCanvas", DrinkLayout.LiquidOrder).transform;
        // One screen pixel of liquid per unit of vertical scale, as the controllers count the amount.
        float unit = CanvasSpace.Height / Math.Max(1, Screen.height);

        var mng = Rig(canvas, "GyroscopeMng", Liquids[0], unit, out var liq0, out var foams0, out var surface0);
        // The controller sits on the liquid itself because its cache field stays unset, and Liquid
        // then falls back to the controller's own object.
        var c0 = liq0.AddComponent<GyroscopeMng>();
        // TopBound hangs from the rig, not the liquid, so it neither turns nor stretches with the
        // drink.
        c0.foams = foams0; c0.foamTrans = surface0; c0.topBound = GameObject.Create("TopBound", mng);

        var mask = Rig(canvas, "NewMaskFollowGyro", Liquids[1], unit, out var liq1, out var foams1, out var surface1);
        var c1 = liq1.AddComponent<NewMaskFollowGyro>();
        c1.foams = foams1; c1.foamTrans = surface1; c1.topBound = GameObject.Create("TopBound", mask);

        var follow = Rig(canvas, "NewFollowGyro", Liquids[2], unit, out var liq2, out var foams2, out var surface2);
        var c2 = liq2.AddComponent<NewFollowGyro>();
        c2.foams = foams2; c2.foamTrans = surface2;
        // Its anchors are scene values: local positions just outside the picture's edges.
        float hw = CanvasSpace.Width / 2f + 58f, hh = CanvasSpace.Height / 2f + 58f;
        // With a canvas 1000 wide, hw is 558, so the side anchors lie 58 units beyond the edge.
        c2.bottomCenter = new Vector3(0, -hh, 0); c2.bottomLeft = new Vector3(-hw, -hh, 0); c2.bottomRight = new Vector3(hw, -hh, 0);
        c2.topLeft = new Vector3(-hw, hh, 0); c2.topRight = new Vector3(hw, hh, 0); c2.topCenter = new Vector3(0, hh, 0);
        c2.up = Vector3.UnitY;

        var ui = Canvas("LegacyUI", DrinkLayout.ControlsOrder).transform;
        var root = Fill("LegacyTiltScreen", ui);
        var screen = root.gameObject.AddComponent<LegacyTiltScreen>();
        screen.rigs = [mng.gameObject, mask.gameObject, follow.gameObject];

        // Only 5 units high because FollowGyro stretches it on start to a vertical scale of 50
        // over 4 s, making it 250 units long.
        var straw = Image("Straw", ui, null, Center, new Vector2(380, 520), new Vector2(26, 5), Color.FromBytes(0xFF, 0x5C, 0x8A));
        straw.raycastTarget = false;
        straw.gameObject.AddComponent<FollowGyro>();
        var level = Image("LevelGlass", ui, "glass_icon_3", Center, new Vector2(-380, 560), new Vector2(170, 170));
        level.raycastTarget = false;
        // Takes the glass's rotation and the phone's attitude after a 1 s wait as its zero;
        // without a gyroscope the glass stays still.
        level.gameObject.AddComponent<GyroscopeM>();

        var band = Image("TitleBand", root, null, Top, new Vector2(0, -40), new Vector2(1000, 210), new Color(0.08f, 0.04f, 0.16f, 0.55f));
        band.raycastTarget = false;
        screen.title = Label("Title", band.transform, "", 64, Top, new Vector2(0, -18), new Vector2(960, 90), Palette.Cream, bold: true, shadow: true);
        screen.readout = Label("Readout", band.transform, "", 40, Top, new Vector2(0, -116), new Vector2(960, 70), Palette.Cream);

        var shake = Rect("ShakeHint", root, Center, new Vector2(0, 200), new Vector2(760, 420));
        var pill = Image("Backdrop", shake, "toast_bg", Bottom, Vector2.Zero, new Vector2(760, 150), new Color(1, 1, 1, 0.9f));
        pill.raycastTarget = false;
        Image("Icon", shake, "icon_shake", Top, Vector2.Zero, new Vector2(240, 240)).raycastTarget = false;
        Label("Text", shake, "Shake to refill!", 72, Bottom, new Vector2(0, 14), new Vector2(740, 120), Palette.Cream, bold: true);
        shake.gameObject.SetActive(false);
        screen.shakeGO = shake.gameObject;

        TextButton("ButtonSip", root, "button_pink", "Sip", 64, Bottom, new Vector2(-230, 200), new Vector2(400, 160), screen.OnClick_Sip);
        TextButton("ButtonNext", root, "button_blue", "Next", 64, Bottom, new Vector2(230, 200), new Vector2(400, 160), screen.OnClick_Next);

        var manager = new GameObject("UIManager").AddComponent<UIManager>();
        manager.arrScreens = new ScreenBase[] { screen };
        // The scene has no popups, so the manager gets an empty array rather than null.
        manager.arrPopups = Array.Empty<PopupBase>();
        manager.firstScreen = nameof(LegacyTiltScreen);
    }

    /// <summary>One controller's objects: the liquid (pinned by its bottom edge), its surface mark and the foam.</summary>
    private static RectTransform Rig(Transform canvas, string name, string liquidSprite, float unit,
        out GameObject liquid, out Foams foams, out GameObject surface)
    {
        var rig = Fill(name, canvas);
        // One unit high, so vertical scale alone sets the amount: if the canvas is twice the
        // screen's pixel height, unit is 2 and a scale of 300 gives 600 canvas units, or 300
        // pixels.
        var img = Image("Liquid", rig, liquidSprite, Bottom, Vector2.Zero, new Vector2(LiquidWidth, unit), new Color(1, 1, 1, 0.94f));
        img.raycastTarget = false;
        liquid = img.gameObject;
        // Starts at the level GyroscopeMng counts as empty.
        liquid.transform.localScale = new Vector3(1f, PouringDrink.EmptyScale, 1f);
        // Marks the liquid's top edge; as a child it rises and turns with the liquid, and the
        // controller reads its world position to place the foam.
        surface = GameObject.Create("Surface", liquid.transform, new Vector3(0, unit, 0));

        // A sibling of the liquid, since as a child it would be stretched by the liquid's vertical
        // scale.
        var foam = Image("Foam", rig, "foam", Center, Vector2.Zero, new Vector2(LiquidWidth, FoamHeight));
        foam.raycastTarget = false;
        foam.gameObject.tag = "Foam";
        foam.gameObject.layer = LayerMask.NameToLayer("Foam");
        foams = foam.gameObject.AddComponent<Foams>();
        var box = foam.gameObject.AddComponent<BoxCollider2D>();
        // A trigger reports overlaps without pushing bodies away.
        box.isTrigger = true;
        // Covers the middle half of the foam's height, 55 of 110 units.
        box.size = new Vector2(LiquidWidth, FoamHeight * 0.5f);
        return rig;
    }
}
