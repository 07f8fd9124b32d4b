/*
 * Opens the gallery scene in a RoadGame and pages through it to check that particles, camera
 * shake, curves and pictures do something visible. Each test takes the game and its GalleryTour
 * from one helper, pages back to the wanted page by name, then steps the host and watches the
 * objects. The game comes out of a tuple, so each test must put it in a using variable itself to
 * have it disposed.
 */
using Tiltini.Scenes;

namespace Tiltini.Tests.Road;

/// <summary>The gallery's effect pages show the runtime's effects working in the game's own scene.</summary>
public class GalleryEffectsTests
{
    /// <summary>
    /// One step runs before the tour is looked up. The caller owns the returned game and has to
    /// dispose it.
    /// </summary>
    private static (RoadGame g, GalleryTour tour) Gallery()
    {
        var g = new RoadGame(GalleryScene.Name);
        g.Host.Step();
        return (g, SceneEntity.FindObjectOfType<GalleryTour>()!);
    }

    /// <summary>Pages back to the effect page of that name ("Prev" from the first page goes to the last).</summary>
    private static void GoTo(RoadGame g, GalleryTour tour, string page)
    {
        // The limit of 100 steps back stops a misspelt page name from looping for ever; the
        // assertion after the loop then reports it.
        for (int i = 0; i < 100 && tour.pages[tour.Page].name != page; i++) tour.Previous();
        Assert.Equal(page, tour.pages[tour.Page].name);
        // A frame passes with the page showing before the caller looks at it.
        g.Host.Step();
    }

    [Fact]
    public void The_particles_page_keeps_every_emitter_busy_and_only_while_shown()
    {
        var (g, tour) = Gallery();
        using var _ = g;
        // Inactive emitters are included because the list is taken before the particles page is
        // shown. Filtering by parent leaves out emitters belonging to anything else.
        var emitters = SceneEntity.FindObjectsOfType<ParticleEmitter>(includeInactive: true).Where(e => e.transform.parent?.name == "ParticlesWorld").ToList();
        Assert.Equal(5, emitters.Count);
        Assert.All(emitters, e => Assert.Equal(0, e.particleCount));
        GoTo(g, tour, "Particles");
        g.Host.Run(0.5f);
        Assert.All(emitters, e => Assert.True(e.particleCount > 0 && e.isVisible, $"{e.name} shows particles"));
        tour.Next();
        // No frame is stepped after leaving the page, so the emitters have to be out of sight as
        // soon as Next returns.
        Assert.All(emitters, e => Assert.False(e.isVisible));
    }

    [Fact]
    public void The_shake_page_strikes_shaking_the_camera_and_stopping_the_game_for_a_moment()
    {
        var (g, tour) = Gallery();
        using var _ = g;
        var cam = Platform.Rendering.Camera.main!;
        // Taken before the page opens, as the position the camera must come back to.
        var rest = cam.transform.position;
        GoTo(g, tour, "Shake");
        // Both effects are brief, so each flag collects over 60 frames; the stop and the shake
        // need not fall in the same frame.
        bool stopped = false, shaken = false;
        for (int i = 0; i < 60; i++)
        {
            g.Host.Step();
            stopped |= g.Runtime.Clock.HitStopActive;
            shaken |= cam.transform.position != rest;
        }
        Assert.True(stopped && shaken);
        g.Host.Run(1.2f);
        tour.Next();
        g.Host.Run(1f);
        // The comparison is exact: the shake must put the camera back where it was, leaving no
        // drift behind.
        Assert.Equal(rest, cam.transform.position);
    }

    [Fact]
    public void The_curves_and_pictures_pages_fill_in()
    {
        var (g, tour) = Gallery();
        using var _ = g;
        GoTo(g, tour, "Curves");
        var label = tour.pages[tour.Page].GetComponentsInChildren<Text>().Single(t => t.name == "OnScreen");
        var seen = new HashSet<string>();
        // The label changes as time passes, so its texts are gathered over 480 frames and searched
        // afterwards for both wordings.
        for (int i = 0; i < 8 * 60; i++) { g.Host.Step(); seen.Add(label.text); }
        Assert.Contains(seen, t => t.Contains("on screen", StringComparison.Ordinal));
        Assert.Contains(seen, t => t.Contains("off screen", StringComparison.Ordinal));

        GoTo(g, tour, "Pictures");
        var raw = tour.pages[tour.Page].GetComponentInChildren<RawImage>()!;
        Assert.Equal(512, raw.texture!.width);
    }
}
