/*
 * Checks what happens to the drink and its toppings when the phone is tilted, turned over or
 * shaken, and how the follower, the water scaler and topping motion place things on screen. Most
 * tests build a DrinkFixture, drop toppings through the scene's ToppingDropper, move the phone and
 * step the host frame by frame before reading the scene back. Toppings are pooled, so an instance
 * that leaves the glass becomes inactive and can come back from a later drop; several tests
 * compare sets of instances for that reason. The follower and scaler tests need only a bare
 * headless host.
 */
using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Drink;

namespace Tiltini.Tests.Drink;

public class GlassContentsTests
{
    [Fact]
    public void Tilting_to_the_mouth_drains_and_a_shake_refills_the_whole_way_through()
    {
        using var d = new DrinkFixture();
        var phone = VirtualPhone.For(d.Rt);
        phone.SetImmediate(0, 0);
        d.Run(2f);
        // Taken after two seconds upright, as the level that the drained glass must fall below.
        float full = d.LiquidImage.fillAmount;
        Assert.False(d.Liquid.isRestart); // upright: the drink does not reach the mouth

        phone.SetTarget(170, 0);
        Assert.True(d.Game.Host.RunUntil(() => d.Liquid.isRestart, 20f));
        Assert.True(d.LiquidImage.fillAmount < full);
        Assert.True(d.Screen.shakeGO!.activeSelf);

        // The phone is set upright before the shake, so the refill is not drained again while it
        // runs.
        phone.SetTarget(0, 0);
        d.Run(1f);
        phone.Shake();
        Assert.True(d.Game.Host.RunUntil(() => !d.Liquid.isRestart, 2f));
        // The restart flag clears well before the glass is full, so the refill needs this further
        // time before the level is compared.
        d.Run(10.5f);
        Assert.Equal(GyroscopeMngNew.FullFill, d.LiquidImage.fillAmount, 4);
    }

    [Fact]
    public void Toppings_fall_in_float_sound_once_and_leave_at_the_top_the_second_time()
    {
        using var d = new DrinkFixture();
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        var lemon = Tiltini.Data.DataManager.Instance.GetAsset<Tiltini.Data.Topping>()!.GetItem(1)!;
        // Dropped as a player taps: one every 0.3 s.
        var toppings = new List<ToppingItemInGame>();
        // The run between drops spaces the toppings out, and the count below relies on none being
        // handed out twice.
        for (int i = 0; i < 6; i++) { toppings.Add(dropper.Drop(lemon)!.GetComponent<ToppingItemInGame>()!); d.Run(0.3f); }
        Assert.Equal(6, GameManager.Instance.amountToppingItem);
        d.Run(5f);
        Assert.All(toppings, t => Assert.True(t.isInit && t.isPlay && t.gameObject.activeSelf, $"{t.name} at {t.transform.position}: init {t.isInit} play {t.isPlay}"));
        // The sound may start at most once per topping; fewer than six starts are accepted, but
        // silence is not.
        Assert.InRange(d.Audio.Count("drop_topping"), 1, 6);

        // Floating: they rest near the surface, not on the floor of the glass.
        var surface = d.Liquid.foamTrans!.transform.position.Y;
        // The band is uneven around the foam, 0.9 below to 0.6 above: with the foam at 2.0, a
        // topping may lie anywhere from 1.1 to 2.6.
        Assert.All(toppings, t => Assert.InRange(t.transform.position.Y, surface - 0.9f, surface + 0.6f));

        // Upside down the drink pours out at the mouth (slowly, so that the glass is fully turned when it
        // empties and gravity stays pointing at the rim); then they fall out past the rim and go back to the pool.
        d.Liquid._speedDrink = 0.002f;
        d.Hold(new Vector3(0, 1, 0));
        // The glass must be empty before the four seconds of falling begin, so this waits for the
        // restart flag instead of a fixed time.
        Assert.True(d.Game.Host.RunUntil(() => d.Liquid.isRestart, 30f));
        d.Run(4f);
        Assert.All(toppings, t => Assert.False(t.gameObject.activeSelf, $"{t.name} at {t.transform.position}, gravity {Physics2D.gravity}, angle {d.LiquidAngle}, v {t.GetComponent<Rigidbody2D>()!.velocity}"));
        Assert.All(toppings, t => Assert.False(t.isInit));

        // A shake refills the glass and sets gravity straight down again. The pool hands the same
        // instances out again; they never sound at the foam a second time.
        d.Hold(new Vector3(0, -1, 0));
        d.Run(1f);
        EventManager.RaiseShake();
        d.Run(11f);
        // Forgets the sounds of the first round, so that the zero expected below speaks only of
        // the reused toppings.
        d.Audio.Started.Clear();
        var again = new List<ToppingItemInGame>();
        for (int i = 0; i < 6; i++) { again.Add(dropper.Drop(lemon)!.GetComponent<ToppingItemInGame>()!); d.Run(0.3f); }
        // Compared as sets, because the pool may hand the instances out in another order.
        Assert.Equal(toppings.ToHashSet(), again.ToHashSet());
        d.Run(5f);
        Assert.All(again, t => Assert.True(t.isInit));
        Assert.Equal(0, d.Audio.Count("drop_topping"));
    }

    [Fact]
    public void The_T_key_drops_a_topping_through_the_panel_path()
    {
        using var d = new DrinkFixture();
        float t0 = d.Rt.Clock.time;
        // Times are absolute on the game clock, so they are built from the current time. One entry
        // uses an upper-case and one a lower-case letter, and both must drop a topping.
        var script = InputScript.Parse($"[{{\"t\": {t0 + 0.1f:0.###}, \"key\": \"T\"}}, {{\"t\": {t0 + 0.5f:0.###}, \"key\": \"t\"}}]");
        // Sixty frames are one second, which leaves room for the later key at half a second.
        for (int i = 0; i < 60; i++) { script.Apply(d.Rt); d.Game.Host.Step(); }
        Assert.Equal(2, GameManager.Instance.amountToppingItem);
        var dropped = SceneEntity.FindObjectsOfType<ToppingItemInGame>();
        Assert.Equal(2, dropped.Count);
        Assert.All(dropped, t => Assert.NotNull(t.imgIcon!.sprite));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_T_key_drops_only_toppings_the_player_owns_and_any_in_a_debug_build(bool debug)
    {
        using var d = new DrinkFixture(settings: new Tiltini.Core.GameSettings { seed = 11, isDebug = debug });
        var user = Tiltini.Data.DataManager.Instance.GetData<Tiltini.Data.DataUser>()!;
        var catalogue = Tiltini.Data.DataManager.Instance.GetAsset<Tiltini.Data.Topping>()!;
        // Own exactly two, so that a debug build is seen to go beyond what is owned.
        user.DataSave.listToppingUnlock.Clear();
        user.DataSave.listToppingUnlock.AddRange([1, 4]);
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        var kinds = new HashSet<string>();
        // Eighty presses, one per frame, give the random choice room to show each owned kind, and
        // more than four kinds in a debug build.
        for (int i = 0; i < 80; i++)
        {
            d.Rt.Input.PressKey("T");
            d.Game.Host.Step();
        }
        foreach (var t in SceneEntity.FindObjectsOfType<ToppingItemInGame>()) kinds.Add(t.name);
        var owned = new[] { catalogue.GetItem(1)!.itemTemplate!.name, catalogue.GetItem(4)!.itemTemplate!.name };
        // The counter must equal the presses in both cases, so no press is lost even when the
        // choice is limited to two kinds.
        Assert.Equal(80, Tiltini.Cocktail.GameManager.Instance.amountToppingItem);
        if (debug) Assert.True(kinds.Count > 4, string.Join(", ", kinds));
        else Assert.Equal(owned.ToHashSet(), kinds);

        // Owning none, the key drops nothing.
        user.DataSave.listToppingUnlock.Clear();
        // Called directly, since the return value shows that nothing was dropped, which a key
        // press would not.
        if (!debug) Assert.Null(dropper.DropRandom());
    }

    /// <summary>
    /// Fills outside 0 to 1 must be held at the nearer mark: with marks at -2 and 6, a fill of 1.7
    /// gives a share of 1 and a height of -2 + 8 = 6, while -0.5 gives -2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    public void Follower_sits_between_the_marks_by_the_fill(float fill, float share)
    {
        using var host = new HeadlessHost(seed: 1);
        var canvas = new GameObject("C", rect: true);
        var img = Tiltini.Scenes.SceneKit.Image("L", canvas.transform, null, Tiltini.Scenes.SceneKit.Center, Vector2.Zero);
        var bot = GameObject.Create("Bot", null, new Vector3(0, -2, 0)).transform;
        var top = GameObject.Create("Top", null, new Vector3(0, 6, 0)).transform;
        var follower = GameObject.Create("F", null, new Vector3(3, 0, 1)).AddComponent<FollowFillAmount>();
        follower._bot = bot; follower._top = top; follower._image = img;
        img.fillAmount = fill;
        host.Steps(2);
        // Only the height may follow the fill; x = 3 and z = 1 are set off zero to show that they
        // are kept.
        Assert.Equal(new Vector3(3, -2 + 8 * share, 1), follower.transform.localPosition);
    }

    [Fact]
    public void Water_scaler_fits_the_visible_world()
    {
        using var host = new HeadlessHost(seed: 1);
        Tiltini.Scenes.SceneKit.MainCamera();
        var w = new GameObject("Water").AddComponent<WaterScaler>();
        host.Steps(2);
        Assert.Equal(CanvasSpace.WorldWidth / 2f, w.transform.localScale.X, 3);
        Assert.Equal(2.5f, w.transform.localScale.Y, 3);
    }

    [Fact]
    public void Mouth_offset_grows_per_step_of_contact_and_resets_when_it_ends()
    {
        using var d = new DrinkFixture();
        var mouth = SceneEntity.FindObjectOfType<Control>()!;
        VirtualPhone.For(d.Rt).SetImmediate(175, 0);
        Assert.True(d.Game.Host.RunUntil(() => mouth.offset > 0.1f, 10f));
        VirtualPhone.For(d.Rt).SetImmediate(0, 0);
        // The offset must return to exactly zero, not merely shrink, once the phone is upright.
        Assert.True(d.Game.Host.RunUntil(() => mouth.offset == 0f, 10f));
    }
}

public class ToppingsInTheWorldTests
{
    [Fact]
    public void Sixty_toppings_turned_round_stay_in_the_glass_or_fall_off_the_screen_and_go_back_to_the_pool()
    {
        using var d = new DrinkFixture();
        d.Liquid._speedDrink = 0f; // the drink stays, so it keeps turning and lifting
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        var glass = SceneEntity.FindObjectOfType<GlassFitter>()!;
        var shape = glass.shape!;
        var pool = Tiltini.Core.PoolManager.Instance!.poolDestroy!;
        var catalogue = Tiltini.Data.DataManager.Instance.GetAsset<Tiltini.Data.Topping>()!;
        var all = new Dictionary<ToppingItemInGame, Tiltini.Data.ToppingContent>();
        for (int i = 0; i < 60; i++)
        {
            var kind = catalogue.GetItem(i % catalogue.GetCount())!;
            // Keyed by instance: a topping that spills and is handed out again overwrites its own
            // entry, so there may be fewer than sixty keys, each with its latest kind.
            all[dropper.Drop(kind)!.GetComponent<ToppingItemInGame>()!] = kind;
            d.Run(0.1f);
        }
        d.Run(4f);
        // An inactive topping has already left the glass and gone back to the pool.
        int spilledUpright = all.Keys.Count(t => !t.gameObject.activeSelf);
        Assert.True(spilledUpright > 0, "sixty toppings should overflow the glass");

        var phone = VirtualPhone.For(d.Rt);
        var problems = new List<string>();
        var spilledSince = new Dictionary<ToppingItemInGame, int>();
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            // Swings between -150 and 150 degrees with a period of eight seconds: frame 120 gives
            // 150 · sin(π/2) = 150. The 1800 frames cover 30 seconds, almost four swings.
            phone.SetTarget(150f * MathF.Sin(frame / 60f * MathF.PI / 4f), 0);
            d.Game.Host.Step();
            foreach (var t in all.Keys)
            {
                if (!t.gameObject.activeSelf) continue;
                var pos = t.transform.position;
                var p = glass.maskRect!.InverseTransformPoint(pos);
                bool inGlass = shape.Contains(new Vector2(p.X, p.Y))
                    || (p.Y >= shape.rimY && p.Y < shape.rimY + 400f && MathF.Abs(p.X) <= shape.RimHalfWidth + 10f); // heaped on the drink
                var v = t.GetComponent<Rigidbody2D>()!.velocity;
                // Leaving through the opening, or spilled (it meets nothing then), and gone within five seconds.
                bool spilled = t.GetComponent<ToppingFlight>()!.spilled;
                // TryAdd keeps the first frame at which the topping was seen spilled, so the time
                // limit below runs from there.
                if (spilled) spilledSince.TryAdd(t, frame);
                // The dot product is the speed along gravity, so falling is judged by where
                // gravity points now and not by the screen's down.
                bool falling = spilled || Vector2.Dot(v, Vector2.Normalize(Physics2D.gravity)) > 0.5f;
                // Three things count as problems: being above y = 5, being neither in the glass
                // nor falling, and staying active over 300 frames, five seconds, after spilling.
                if (pos.Y > 5f || !(inGlass || falling) || (spilled && frame - spilledSince[t] > 300))
                    problems.Add($"frame {frame}: {t.name} at {pos} (glass {p.X:0},{p.Y:0}), v {v}, gravity {Physics2D.gravity}, spilled {spilled}");
            }
            // Stops early, since a single stuck topping would otherwise add a message in every
            // remaining frame.
            if (problems.Count > 5) break;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // What left is back in the pool, and the next drops take those instances before making new ones.
        var left = all.Keys.Where(t => !t.gameObject.activeSelf).ToList();
        Assert.NotEmpty(left);
        Assert.All(left, t => Assert.False(pool.IsSpawned(t.gameObject)));
        Assert.All(left, t => Assert.False(t.isInit));
        phone.SetTarget(0, 0);
        d.Run(2f);
        var again = new HashSet<ToppingItemInGame>();
        foreach (var t in left)
        {
            // Asks for the kind the instance had before, so that the pool has a matching one to
            // give back.
            again.Add(dropper.Drop(all[t])!.GetComponent<ToppingItemInGame>()!);
            d.Run(0.1f);
        }
        // The second argument must lie within the first: an instance not seen before would mean
        // that a new one was made while old ones were waiting.
        Assert.Subset(all.Keys.ToHashSet(), again);
    }
}

public class SmoothMotionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_topping_moving_at_constant_speed_is_drawn_moving_the_same_distance_every_frame(bool interpolate)
    {
        using var d = new DrinkFixture();
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        var lemon = Tiltini.Data.DataManager.Instance.GetAsset<Tiltini.Data.Topping>()!.GetItem(1)!;
        var go = dropper.Drop(lemon)!;
        go.transform.position = new Vector3(0, 3.5f, 0);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.interpolation = interpolate ? RigidbodyInterpolation2D.Interpolate : RigidbodyInterpolation2D.None;
        // Without gravity and drag the velocity stays constant, so uneven movement can come only
        // from how steps and frames line up.
        rb.gravityScale = 0f; rb.drag = 0f;
        rb.velocity = new Vector2(0, -1.5f);
        // Lets a few frames pass first, so that the jump to the new position is not measured.
        d.Game.Host.Steps(6);
        var moves = new List<float>();
        float last = go.transform.position.Y;
        for (int i = 0; i < 30; i++)
        {
            d.Game.Host.Step();
            float y = go.transform.position.Y;
            moves.Add(last - y);
            last = y;
        }
        // 1.5 units a second over 60 frames is 0.025 a frame, so the interpolated moves must lie
        // between 0.02425 and 0.02575. Without interpolation a physics step moves 1.5 / 50 = 0.03,
        // and a frame without a step moves 0.
        float perFrame = 1.5f / 60f;
        if (interpolate) Assert.All(moves, m => Assert.InRange(m, perFrame * 0.97f, perFrame * 1.03f));
        else Assert.Contains(moves, m => m == 0f); // at 60 frames to 50 steps a second, one frame in six runs none
    }
}
