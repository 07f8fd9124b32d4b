/*
 * Builds the moving pictures that the drawing benchmark measures, out of plain scene objects and
 * atlas sprites. Each entry in Loads has a builder that runs as its scene loads, fills the scene
 * and returns a text of what it made, with the counts kept by UiCount. The builder also leaves one
 * Motion component in the scene and hands it the transforms that should move. The headless run
 * finds that component and calls Apply with its own clock, while in a window its Update does so.
 */
using System.Globalization;
using System.Numerics;

namespace Tiltini.Bench;

public static partial class DrawingBench
{
    /// <summary>A picture to draw: built into a scene of its own, named by what is in it.</summary>
    private sealed record Load(string Key, Func<string> Build);

    /// <summary>
    /// The key is both what --loads accepts and the end of the scene name "Drawing-" + key, so keys
    /// must be unique.
    /// </summary>
    private static readonly Load[] Loads =
    {
        // The drink: a backdrop, three swaying glasses with toppings, fruit and bubbles, the top bar and a shelf of toppings.
        new("drink", () => World(sprites: 300, size: 105f)),
        // The list of drinks: a background, a title bar and a scrolling, masked list of juice cells.
        new("list", () => JuiceList(cells: 30)),
        // The drink crowded: 2,000 smaller sprites over the same backdrop and UI.
        new("crowded", () => World(sprites: 2000, size: 52f)),
    };

    /// <summary>
    /// World sprites nested four deep (bar, glass, cluster, sprite) over a full-screen backdrop, under a
    /// canvas with a top bar and a shelf of topping cells (canvas, shelf, content, cell, icon). Sprite
    /// sizes vary around <paramref name="size"/> canvas pixels.
    /// </summary>
    private static string World(int sprites, float size)
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var motion = new GameObject("Motion").AddComponent<Motion>();
        var backdrop = new GameObject("Backdrop").AddComponent<SpriteRenderer>();
        backdrop.sprite = Pic("bg_1");
        backdrop.sortingOrder = -10;

        // The fixed seed gives the same layout on each run, so figures can be compared. Adding,
        // removing or reordering calls to rng changes the picture and with it the overdraw.
        var rng = new Random(3);
        var pictures = new List<Sprite>();
        for (int i = 1; i <= 10; i++) pictures.Add(Pic("fruit_" + i));
        for (int i = 0; i <= 10; i++) pictures.Add(Pic($"topping_{i}_0"));
        for (int i = 4; i <= 8; i++) pictures.Add(Pic("bubble_" + i));
        var bar = new GameObject("Bar").transform;
        bar.localPosition = new Vector3(0f, 0.4f, 0f);
        const int glasses = 3, clustersPerGlass = 10;
        int made = 0;
        for (int g = 0; g < glasses; g++)
        {
            var glass = new GameObject("Glass" + g).transform;
            glass.SetParent(bar, false);
            glass.localPosition = new Vector3((g - 1) * 1.85f, 0f, 0f);
            motion.sway.Add(glass);
            var picture = new GameObject("Picture").AddComponent<SpriteRenderer>();
            picture.transform.SetParent(glass, false);
            // The scale sits on the picture's own object, a sibling of the clusters; put on the
            // glass it would shrink the sprites too.
            picture.transform.localScale = new Vector3(0.3f);
            picture.sprite = Pic("glass_" + g);
            for (int c = 0; c < clustersPerGlass; c++)
            {
                var cluster = new GameObject("Cluster" + c).transform;
                cluster.SetParent(glass, false);
                cluster.localPosition = new Vector3((float)(rng.NextDouble() - 0.5) * 2f, -3.9f + c * 0.85f, 0f);
                motion.turn.Add(cluster);
                // Shares the sprites still to make among the clusters still to fill, so integer
                // division loses none. With 2,000 sprites and 30 clusters the first ten get 66
                // (2000 / 30), then 1,340 are left for 20 clusters and each gets 67.
                int here = (sprites - made) / (glasses * clustersPerGlass - g * clustersPerGlass - c);
                for (int s = 0; s < here; s++, made++)
                {
                    var sr = new GameObject("Sprite").AddComponent<SpriteRenderer>();
                    var pic = pictures[rng.Next(pictures.Count)];
                    sr.sprite = pic;
                    // Alternates between orders 1 and 2, above the backdrop at -10 and below the
                    // canvas at 10.
                    sr.sortingOrder = 1 + made % 2;
                    var t = sr.transform;
                    t.SetParent(cluster, false);
                    t.localPosition = new Vector3((float)(rng.NextDouble() - 0.5) * 1.1f, (float)(rng.NextDouble() - 0.5) * 0.9f, 0f);
                    float pixels = size * (0.7f + (float)rng.NextDouble() * 0.6f);
                    // The divisor is the picture's unscaled width in canvas pixels, so the sprite
                    // comes out as wide as pixels says whatever its source size. For size 105 that
                    // is 73.5 to 136.5. Height follows in proportion.
                    t.localScale = new Vector3(pixels / (pic.width * CanvasSpace.PixelsPerUnit / pic.pixelsPerUnit));
                    // Every fourth sprite turns on its own, on top of the turn of its cluster and
                    // the sway of its glass.
                    if (made % 4 == 0) motion.spin.Add(t);
                }
            }
        }

        var canvas = UIFactory.Canvas(sortingOrder: 10);
        var ui = new UiCount();
        TopBar(canvas.transform, ui);
        var shelf = ui.Image(canvas.transform, "Shelf", Pic("panel_bg"), new Vector2(0, -660), new Vector2(1080, 600), new Color(1, 1, 1, 0.92f));
        var content = UIFactory.Rect(shelf.transform, "Content", Vector2.Zero, new Vector2(1080, 600));
        motion.slide = content;
        for (int i = 0; i < 15; i++)
        {
            // Five cells to a row, three rows; both divisions are on integers. Cell 7 is column 2
            // of row 1: x = -400 + 400 = 0, y = 190 - 190 = 0.
            var cell = ui.Image(content, "Cell" + i, Pic("item_cell"), new Vector2(-400 + i % 5 * 200, 190 - i / 5 * 190), new Vector2(180, 180));
            ui.Image(cell.transform, "Icon", Pic("topping_icon_" + i % 12), Vector2.Zero, new Vector2(140, 140));
            ui.Text(cell.transform, "Count", "x" + (i * 7 % 20 + 1).ToString(CultureInfo.InvariantCulture), 36, new Vector2(40, -62), new Vector2(90, 40));
            if (i % 3 == 0) ui.Image(cell.transform, "Star", Pic("star_full"), new Vector2(-62, 62), new Vector2(48, 48));
        }
        // This text becomes part of the printed name of the load. The UI here comes to 45 pictures
        // and 17 labels, top bar included.
        return string.Create(CultureInfo.InvariantCulture,
            $"{made} sprites nested 4 deep (bar/glass/cluster/sprite) and {glasses} glasses over a full-screen backdrop, " +
            $"{ui.Pictures} UI pictures and {ui.Labels} labels up to 5 deep (canvas/shelf/content/cell/icon)");
    }

    /// <summary>Coins, the level bar, lives and a settings button: canvas, bar, cell, icon.</summary>
    private static void TopBar(Transform canvas, UiCount ui)
    {
        var bar = ui.Image(canvas, "TopBar", Pic("panel_bg"), new Vector2(0, 850), new Vector2(1080, 220), new Color(1, 1, 1, 0.9f)).transform;
        // Coins, Level and Lives are bare rectangles that only group their children; they draw
        // nothing through ui and are not counted as pictures.
        var coins = UIFactory.Rect(bar, "Coins", new Vector2(-390, 0), new Vector2(240, 120));
        ui.Image(coins, "Icon", Pic("coin"), new Vector2(-70, 0), new Vector2(96, 96));
        ui.Text(coins, "Amount", "1,250", 48, new Vector2(50, 0), new Vector2(140, 60));
        var level = UIFactory.Rect(bar, "Level", new Vector2(0, 0), new Vector2(380, 120));
        ui.Image(level, "Track", Pic("level_bar_bg"), new Vector2(0, -25), new Vector2(360, 50));
        ui.Image(level, "Fill", Pic("level_bar_fill"), new Vector2(-60, -25), new Vector2(240, 50));
        ui.Text(level, "Label", "Level 7", 44, new Vector2(0, 30), new Vector2(300, 56));
        var lives = UIFactory.Rect(bar, "Lives", new Vector2(300, 30), new Vector2(200, 60));
        for (int i = 0; i < 3; i++) ui.Image(lives, "Life" + i, Pic(i < 2 ? "life_full" : "life_empty"), new Vector2(-64 + i * 64, 0), new Vector2(56, 56));
        var settings = ui.Image(bar, "Settings", Pic("round_button"), new Vector2(460, -40), new Vector2(110, 110));
        ui.Image(settings.transform, "Icon", Pic("icon_settings"), Vector2.Zero, new Vector2(76, 76));
    }

    /// <summary>
    /// A full-screen background and a title bar over a masked scroll view of juice cells three abreast
    /// (canvas, list, viewport, content, cell, icon) scrolling up and down.
    /// </summary>
    private static string JuiceList(int cells)
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var motion = new GameObject("Motion").AddComponent<Motion>();
        var canvas = UIFactory.Canvas().transform;
        var ui = new UiCount();
        ui.Image(canvas, "Background", Pic("bg_2"), Vector2.Zero, new Vector2(1080, 1920));
        var title = ui.Image(canvas, "TitleBar", Pic("panel_bg"), new Vector2(0, 860), new Vector2(1080, 200), new Color(1, 1, 1, 0.9f)).transform;
        ui.Text(title, "Title", "Choose a juice", 64, new Vector2(40, 0), new Vector2(700, 90), Color.white, bold: true);
        var back = ui.Image(title, "Back", Pic("round_button"), new Vector2(-450, 0), new Vector2(120, 120));
        ui.Image(back.transform, "Icon", Pic("icon_back"), Vector2.Zero, new Vector2(80, 80));
        var scroll = UIFactory.ScrollView(canvas, "List", new Vector2(0, -110), new Vector2(1040, 1640), Pic("panel_bg"), new Color(1, 1, 1, 0.85f));
        // The scroll view is made by UIFactory directly, so its panel picture has to be counted by
        // hand.
        ui.Pictures++;
        var content = scroll.content!;
        // Rounds up, so a part-filled last row gets its space: 30 cells make 10 rows and 31 make
        // 11. Ten rows give a content height of 4,220.
        int rows = (cells + 2) / 3;
        content.sizeDelta = new Vector2(0, rows * 420 + 20);
        motion.scroll = content;
        // The distance the content can travel: 4220 - 1640 = 2580 for 30 cells, or 0 when the rows
        // fit. The 1640 is the list height passed to ScrollView above; change both together.
        motion.scrollRange = Math.Max(0, content.sizeDelta.Y - 1640);
        for (int i = 0; i < cells; i++)
        {
            // Anchored to the top centre of the content, so y runs downwards from 0 and the rows
            // need no knowledge of the total height. Cell 4 is column 1 of row 1: x = 0, y = -220
            // - 420 = -640. Cells are 400 high on a pitch of 420, which leaves a gap of 20.
            var cell = ui.Image(content, "Cell" + i, Pic("juice_cell"), new Vector2(-340 + i % 3 * 340, -220 - i / 3 * 420), new Vector2(300, 400), anchor: new Vector2(0.5f, 1f));
            ui.Image(cell.transform, "Icon", Pic("juice_icon_" + (i % 25 + 1)), new Vector2(0, 30), new Vector2(220, 300));
            ui.Text(cell.transform, "Name", "Juice " + (i + 1).ToString(CultureInfo.InvariantCulture), 40, new Vector2(0, -160), new Vector2(260, 56), Color.black);
            if (i % 3 == 0) ui.Image(cell.transform, "Badge", Pic("star_full"), new Vector2(110, 160), new Vector2(64, 64));
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"no world sprites, {ui.Pictures} UI pictures and {ui.Labels} labels up to 6 deep (canvas/list/viewport/content/cell/icon) in a masked, scrolling list");
    }

    /// <summary>
    /// Throws on a missing picture, because a load that quietly drew less would give figures that
    /// can't be compared.
    /// </summary>
    private static Sprite Pic(string name) => Sprites.Get(name) ?? throw new InvalidOperationException("no picture named " + name + " in the atlas");

    private sealed class UiCount
    {
        private static readonly Color Ink = new(0.3f, 0.22f, 0.5f, 1f);

        /// <summary>
        /// Raised by Image and Text below, so UI made without them is missing from the printed name
        /// unless the caller adds it.
        /// </summary>
        public int Pictures, Labels;

        public Image Image(Transform parent, string name, Sprite sprite, Vector2 position, Vector2 size, Color? color = null, Vector2? anchor = null)
        {
            Pictures++;
            return UIFactory.Image(parent, name, sprite, position, size, color, anchor);
        }

        public Text Text(Transform parent, string name, string text, int fontSize, Vector2 position, Vector2 size, Color? color = null, bool bold = false)
        {
            Labels++;
            return UIFactory.Text(parent, name, text, fontSize, position, size, TextAnchor.MiddleCenter, color ?? Ink, bold);
        }
    }

    /// <summary>
    /// What moves, as in play: the glasses sway (every sprite in them moves), the clusters turn, one
    /// sprite in four spins, the shelf slides and the list scrolls. The window runs it each frame; the
    /// headless figures call <see cref="Apply"/> themselves.
    /// </summary>
    private sealed class Motion : Component
    {
        /// <summary>
        /// The builders fill these. The juice list leaves all three empty and sets only scroll; the
        /// drink scenes set slide and leave scroll null, so Apply has to cope with both.
        /// </summary>
        public readonly List<Transform> sway = new(), turn = new(), spin = new();
        public RectTransform? slide, scroll;
        public float scrollRange;

        protected internal override void Update() => Apply(Time.time);

        /// <summary>
        /// Every pose is worked out from t alone and nothing is added up from frame to frame. That
        /// lets the headless run jump to any moment, as it does when it samples the overdraw at
        /// steps of 0.75 s.
        /// </summary>
        public void Apply(float t)
        {
            // Adding i to the angle puts each glass at a different point of the swing, so they
            // don't move as one.
            for (int i = 0; i < sway.Count; i++) sway[i].localRotation = MathUtil.RotationZ(6f * MathF.Sin(t * 0.9f + i));
            // Speeds differ by index, from 10 to 40 times t over a cycle of seven clusters.
            for (int i = 0; i < turn.Count; i++) turn[i].localRotation = MathUtil.RotationZ(t * (10f + i % 7 * 5f));
            // One rotation is computed and shared by all the spinning sprites, which keeps the
            // cost of the motion itself low in the timed frame.
            var q = MathUtil.RotationZ(t * 90f);
            for (int i = 0; i < spin.Count; i++) spin[i].localRotation = q;
            if (slide is not null) slide.anchoredPosition = new Vector2(60f * MathF.Sin(t * 0.6f), 0f);
            // The cosine term goes from 0 to 2, so halved it moves the list from 0 to scrollRange
            // and back without a jump. The far end comes at t = pi / 1.2, about 2.6 s, and a full
            // cycle takes about 5.2 s. A window warm-up much under 2.6 s would not bring all the
            // cells into view before timing.
            if (scroll is not null) scroll.anchoredPosition = new Vector2(0f, scrollRange * 0.5f * (1f - MathF.Cos(t * 1.2f)));
        }
    }
}
