/*
 * Turns the active scene and the persistent scene into one JSON string for the launcher to print.
 * ToJson opens the document and hands each root object to Write, which calls itself for the
 * children, so the nesting of the JSON follows the object tree.
 */
using System.Text;
using System.Text.Json;

namespace Tiltini;

/// <summary>The current scene as one JSON line: its name and object tree (for support and tests).</summary>
public static class SceneDump
{
    public static string ToJson(Runtime rt)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so this block must end before the stream is read, or the
        // JSON would be cut short.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scene", rt.Scenes.ActiveScene.name);
            w.WriteStartArray("objects");
            foreach (var go in rt.Scenes.ActiveScene.GetRootGameObjects()) Write(w, go);
            w.WriteEndArray();
            w.WriteStartArray("persistent");
            foreach (var go in rt.Scenes.PersistentScene.GetRootGameObjects()) Write(w, go);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void Write(Utf8JsonWriter w, GameObject go)
    {
        w.WriteStartObject();
        w.WriteString("name", go.name);
        w.WriteBoolean("active", go.activeSelf);
        w.WriteString("tag", go.tag);
        var p = go.transform.position;
        w.WriteStartArray("position");
        // Four decimals: 0.123456 is written as 0.1235. A NaN or infinite coordinate makes the
        // writer throw.
        w.WriteNumberValue(Math.Round(p.X, 4)); w.WriteNumberValue(Math.Round(p.Y, 4)); w.WriteNumberValue(Math.Round(p.Z, 4));
        w.WriteEndArray();
        var text = TextOf(go);
        // An object without a label has no "text" key, while an empty label gives "".
        if (text is not null) w.WriteString("text", text);
        w.WriteStartArray("children");
        foreach (var c in go.transform.children) Write(w, c.gameObject);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static string? TextOf(GameObject go)
    {
        // The first label found wins; later ones on the same object are not written.
        foreach (var c in go.GetComponents<Component>())
            if (c is ITextLabel label) return label.Text;
        return null;
    }
}
