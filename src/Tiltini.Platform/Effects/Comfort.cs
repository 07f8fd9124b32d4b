namespace Tiltini.Platform.Effects;

/// <summary>
/// The player's comfort choices, kept in the preferences: reduced motion (no camera shake, no shake of the
/// picture, no hit-stop, a third of the particles) and bombs told apart from fruit by their shape as well as
/// their colour. The effects ask here, so every shake, stop and burst follows the choice at once.
/// </summary>
public static class Comfort
{
    public const string ReducedMotionKey = "comfortReducedMotion", BombShapesKey = "comfortBombShapes";

    public static bool reducedMotion => Runtime.CurrentOrNull is { } rt && rt.Prefs.GetInt(ReducedMotionKey, 0) == 1;
    public static bool bombShapes => Runtime.CurrentOrNull is { } rt && rt.Prefs.GetInt(BombShapesKey, 0) == 1;

    public static void SetReducedMotion(Runtime rt, bool on) { rt.Prefs.SetInt(ReducedMotionKey, on ? 1 : 0); rt.Prefs.Flush(); }
    public static void SetBombShapes(Runtime rt, bool on) { rt.Prefs.SetInt(BombShapesKey, on ? 1 : 0); rt.Prefs.Flush(); }

    /// <summary>How many of a burst of <paramref name="count"/> particles are thrown: a third with reduced motion (at least one).</summary>
    public static int Particles(int count) => count > 0 && reducedMotion ? Math.Max(1, count / 3) : count;
}
