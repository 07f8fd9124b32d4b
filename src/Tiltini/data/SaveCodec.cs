using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tiltini.Data;

/// <summary>The stored records, written and read by code generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(DataSaveUser))]
internal sealed partial class SaveJson : JsonSerializerContext;

/// <summary>
/// The stored form of a record: compact JSON of its public fields in declaration order, as UTF-8
/// without a byte-order mark, in standard Base64 with padding and no line breaks.
/// </summary>
public static class SaveCodec
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = SaveJson.Default.WithAddedModifier(FieldsOnly),
    };

    // Saved objects are plain records: only their public fields are stored, never properties.
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not System.Reflection.FieldInfo)
                info.Properties.RemoveAt(i);
    }

    /// <summary>The record's JSON; a type that is not a stored record throws <see cref="NotSupportedException"/>.</summary>
    public static string ToJson(object obj) => JsonSerializer.Serialize(obj, Options.GetTypeInfo(obj.GetType()));

    public static string Encode(object obj) => Convert.ToBase64String(StrictUtf8.GetBytes(ToJson(obj)));

    /// <summary>Decodes stored text; throws <see cref="FormatException"/> when it is not a valid record.</summary>
    public static T Decode<T>(string stored) where T : class
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(stored); }
        catch (FormatException e) { throw new FormatException("not Base64", e); }
        string json;
        try { json = StrictUtf8.GetString(bytes); }
        catch (ArgumentException e) { throw new FormatException("not UTF-8", e); }
        return FromJson<T>(json);
    }

    public static T FromJson<T>(string json) where T : class
    {
        // Outside the try: a type that is not a stored record is the program's fault, not a damaged save.
        var info = (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
        T? value;
        try { value = JsonSerializer.Deserialize(json, info); }
        catch (JsonException e) { throw new FormatException("not a valid record: " + e.Message, e); }
        catch (NotSupportedException e) { throw new FormatException("not a valid record: " + e.Message, e); }
        if (value is null) throw new FormatException("not a valid record: null");
        if (value is INormalizable n) n.Normalize();
        return value;
    }
}

/// <summary>A saved object that puts members stored as null back to their defaults after reading.</summary>
public interface INormalizable
{
    void Normalize();
}
