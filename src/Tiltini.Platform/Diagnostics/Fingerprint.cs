using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Tiltini.Platform.Storage;

namespace Tiltini.Platform.Diagnostics;

/// <summary>
/// A short, stable digest of where a run ended: the scene (every object's name, whether it is active, its
/// world position, rotation and scale, and its text) and the record (every preference entry). A scripted
/// run that ends in the same fingerprint as before played exactly as before; a change to physics, layout,
/// timing or the saved record shows as a different one (the window's own placement is left out of the record). Numbers are rounded to a thousandth first, so a
/// fingerprint is the same on every run of a build, not only bit for bit.
/// </summary>
public readonly record struct Fingerprint(string Scene, string Record)
{
    /// <summary>How many hex digits of each digest are kept: enough that a change never goes unnoticed.</summary>
    private const int Digits = 16;

    /// <summary>The fingerprint of the runtime's scenes (the active one, then the persistent one) and of its record.</summary>
    public static Fingerprint Of(Runtime rt) => new(OfScene(rt), OfRecord(rt.Prefs));

    /// <summary>As printed after a run: <c>fingerprint scene=… record=…</c>, one line that a check compares whole.</summary>
    public override string ToString() => $"fingerprint scene={Scene} record={Record}";

    /// <summary>Reads a line as <see cref="ToString"/> writes it; null when the text is not one.</summary>
    public static Fingerprint? Parse(string line)
    {
        var parts = line.Trim().Split(' ');
        if (parts.Length != 3 || parts[0] != "fingerprint" || !parts[1].StartsWith("scene=", StringComparison.Ordinal)
            || !parts[2].StartsWith("record=", StringComparison.Ordinal)) return null;
        return new Fingerprint(parts[1]["scene=".Length..], parts[2]["record=".Length..]);
    }

    public static string OfScene(Runtime rt)
    {
        var text = new StringBuilder();
        text.Append(rt.Scenes.ActiveScene.name).Append('\n');
        foreach (var go in rt.Scenes.ActiveScene.GetRootGameObjects()) Describe(text, go, 0);
        text.Append("--\n");
        foreach (var go in rt.Scenes.PersistentScene.GetRootGameObjects()) Describe(text, go, 0);
        return Digest(text);
    }

    public static string OfRecord(IPreferenceStore prefs)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in prefs.Snapshot().OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            // Where the window was left belongs to the desktop, not to the game: a replay without a window has none.
            if (Hosting.WindowMemory.IsWindowKey(key)) continue;
            text.Append(key).Append(value is int ? "=i:" : "=s:");
            text.Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
        }
        return Digest(text);
    }

    private static void Describe(StringBuilder text, GameObject go, int depth)
    {
        var t = go.transform;
        text.Append(' ', depth).Append(go.name).Append(go.activeSelf ? " +" : " -");
        Append(text, t.position);
        Append(text, t.eulerAngles);
        Append(text, t.lossyScale);
        foreach (var c in go.GetComponents<Component>())
            if (c is ITextLabel label) { text.Append(" \"").Append(label.Text).Append('"'); break; }
        text.Append('\n');
        foreach (var child in t.children) Describe(text, child.gameObject, depth + 1);
    }

    private static void Append(StringBuilder text, Vector3 v)
    {
        text.Append(' ').Append(Rounded(v.X)).Append(',').Append(Rounded(v.Y)).Append(',').Append(Rounded(v.Z));
    }

    // A value a rounding step away from zero prints as "0", never "-0".
    private static string Rounded(float v)
    {
        double r = Math.Round(v, 3);
        return (r == 0 ? 0 : r).ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static string Digest(StringBuilder text)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return Convert.ToHexStringLower(hash)[..Digits];
    }
}
