using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tiltini.Data;

/// <summary>A picture named in catalogue data; the art itself lives in the atlas.</summary>
[JsonConverter(typeof(SpriteRefConverter))]
public readonly record struct SpriteRef(string Name)
{
    public bool IsEmpty => string.IsNullOrEmpty(Name);

    /// <summary>The picture from the game's atlas; null when it has no name or is not there.</summary>
    public Tiltini.Platform.Rendering.Sprite? Sprite => IsEmpty ? null : Tiltini.Platform.Rendering.Sprites.Get(Name);
    public override string ToString() => Name ?? "";
}

internal sealed class SpriteRefConverter : JsonConverter<SpriteRef>
{
    public override SpriteRef Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? default : new SpriteRef(reader.GetString() ?? "");

    public override void Write(Utf8JsonWriter writer, SpriteRef value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.Name ?? "");
}

