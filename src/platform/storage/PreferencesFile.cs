using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ShadowErrands.Platform;

/// <summary>
/// The preference file's JSON layout: one object per value type, so an int and a float that look
/// alike in JSON keep their type.
/// <code>
/// { "version": 1, "ints": { "LevelsUnlocked": 3 }, "floats": { "CashEarned": 500 }, "strings": { "LastRewardTime": "..." } }
/// </code>
/// Floats are written in their shortest exact form; NaN and the infinities, which JSON has no
/// number for, as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
public static class PreferencesFile
{
    public const int Version = 1;
    const string Ints = "ints", Floats = "floats", Strings = "strings";

    static readonly JsonWriterOptions s_writeOptions = new()
    {
        Indented = true,
        // The file is for people too: keep letters of any language and signs like '+' readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static readonly JsonDocumentOptions s_readOptions = new()
    {
        // Forgive the usual slips of a hand edit.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static byte[] Write(IReadOnlyDictionary<string, object> values)
    {
        var ints = new List<string>();
        var floats = new List<string>();
        var strings = new List<string>();
        foreach (var kv in values)
        {
            switch (kv.Value)
            {
                case int: ints.Add(kv.Key); break;
                case float: floats.Add(kv.Key); break;
                case string: strings.Add(kv.Key); break;
            }
        }
        // Sorted, so the same values always give the same file.
        ints.Sort(StringComparer.Ordinal);
        floats.Sort(StringComparer.Ordinal);
        strings.Sort(StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, s_writeOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject(Ints);
            foreach (var k in ints) w.WriteNumber(k, (int)values[k]);
            w.WriteEndObject();
            w.WriteStartObject(Floats);
            foreach (var k in floats)
            {
                float f = (float)values[k];
                if (float.IsFinite(f)) w.WriteNumber(k, f);
                else w.WriteString(k, f.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject(Strings);
            foreach (var k in strings) w.WriteString(k, (string)values[k]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a file's bytes into <paramref name="into"/>. Returns null when the file as a whole is
    /// sound, else why it cannot be used; then nothing is added. An entry in another form than its
    /// section's (a number as text, a decimal or a number out of range among the ints) is kept as
    /// the type it has and described in <paramref name="converted"/>; one that holds no value
    /// (null, a list, an object) is skipped and described in <paramref name="skipped"/>.
    /// </summary>
    public static string? Read(ReadOnlySpan<byte> bytes, IDictionary<string, object> into, List<string> skipped, List<string>? converted = null)
    {
        // Editors on some systems start a UTF-8 file with a byte order mark.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        bool blank = true;
        foreach (byte b in bytes) if (b != ' ' && b != '\t' && b != '\r' && b != '\n') { blank = false; break; }
        if (blank) return "the file is empty";

        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes.ToArray(), s_readOptions); }
        catch (JsonException e) { return "it is not valid JSON: " + e.Message; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        { return "it is not readable JSON: " + e.Message; }

        // Names and strings are decoded only when reached: bytes that are not UTF-8, or a lone
        // escaped surrogate, surface here rather than at the parse.
        using (doc)
        {
            try { return ReadRoot(doc.RootElement, into, skipped, converted ?? new List<string>()); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
            { return "it holds text that is not valid Unicode: " + e.Message; }
        }
    }

    static string? ReadRoot(JsonElement root, IDictionary<string, object> into, List<string> skipped, List<string> converted)
    {
        {
            if (root.ValueKind != JsonValueKind.Object) return $"its top level is {Describe(root)}, not an object";
            foreach (var section in root.EnumerateObject())
            {
                switch (CheckedName(section))
                {
                    case Ints: case Floats: case Strings:
                        if (section.Value.ValueKind != JsonValueKind.Object)
                            return $"its \"{section.Name}\" is {Describe(section.Value)}, not an object";
                        break;
                    case "version":
                        break;
                    default:
                        skipped.Add($"unknown section \"{section.Name}\"");
                        break;
                }
            }

            var found = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not (Ints or Floats or Strings)) continue;
                foreach (var entry in section.Value.EnumerateObject())
                {
                    CheckedName(entry);
                    object? v = section.Name switch
                    {
                        Ints => ReadInt(entry.Value),
                        Floats => ReadFloat(entry.Value),
                        _ => entry.Value.ValueKind == JsonValueKind.String ? CheckedString(entry.Value) : null,
                    };
                    string expected = section.Name switch { Ints => "a 32-bit integer", Floats => "a number", _ => "a string" };
                    if (v == null && AsFound(entry.Value) is { } kept)
                    {
                        // A hand edit or an older build wrote it in another form; it is kept, not dropped.
                        v = kept;
                        converted.Add($"\"{entry.Name}\" in \"{section.Name}\" is {Clip(entry.Value.GetRawText())}, not {expected}; kept as found");
                    }
                    if (v == null) { skipped.Add($"\"{entry.Name}\" in \"{section.Name}\": expected {expected}, found {Clip(entry.Value.GetRawText())}"); continue; }
                    if (found.ContainsKey(entry.Name)) skipped.Add($"\"{entry.Name}\" is stored more than once; the last one is kept");
                    found[entry.Name] = v;
                }
            }
            foreach (var kv in found) into[kv.Key] = kv.Value;
        }
        return null;
    }

    // A key that cannot be written back would fail every later save, so it fails the read instead.
    static string CheckedName(JsonProperty p)
    {
        string name = p.Name;
        if (!IsWellFormed(name)) throw new FormatException($"the name \"{Clip(name)}\" has a lone surrogate");
        return name;
    }

    static string CheckedString(JsonElement e)
    {
        string v = e.GetString()!;
        if (!IsWellFormed(v)) throw new FormatException($"the text {Clip(e.GetRawText())} has a lone surrogate");
        return v;
    }

    static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    // An entry in another form than its section's is kept as what it is: whoever reads the key
    // knows its type and takes the nearest value of it. Only what has no value at all is left out.
    static object? AsFound(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.TryGetInt32(out int i) ? i : e.TryGetDouble(out double d) ? StoredValue.ToFloat(d) : null,
        JsonValueKind.String => CheckedString(e),
        JsonValueKind.True => 1,
        JsonValueKind.False => 0,
        _ => null,
    };

    static object? ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : null;

    static object? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetSingle(out float f) && float.IsFinite(f) ? f : null;   // 1e39 is out of range, not infinity
        if (e.ValueKind == JsonValueKind.String)
            return e.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        return null;
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "an object",
    };

    static string Clip(string raw) => raw.Length <= 60 ? raw : raw[..57] + "...";
}
