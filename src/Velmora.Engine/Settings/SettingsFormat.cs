using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velmora.Engine.Settings;

/// <summary>
/// The settings file: <c>{"version":1,"values":{"Best":{"float":12.6},"Coins":{"int":7},"Theme":{"text":"Night"}}}</c>.
/// </summary>
internal static class SettingsFormat
{
    public const int Version = 1;

    /// <summary>The largest file read: the game's own files are a few kilobytes, with room for years of additions.</summary>
    public const long MaxFileBytes = 256 * 1024;

    /// <summary>The longest stored text; the game's texts are names and dates.</summary>
    public const int MaxTextLength = 1024;

    private const int MaxListedProblems = 5;

    public static byte[] Serialize(Dictionary<string, SettingsValue> values) => new Packer().Pack(values).ToArray();

    private static void WriteFile(Utf8JsonWriter writer, Dictionary<string, SettingsValue> values, string[] keyRoom)
    {
        // Sorted so that the same values always give the same bytes.
        int count = values.Count;
        values.Keys.CopyTo(keyRoom, 0);
        Array.Sort(keyRoom, 0, count, StringComparer.Ordinal);

        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("values");
        for (int i = 0; i < count; i++)
        {
            string key = keyRoom[i];
            SettingsValue value = values[key];
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case SettingsValueKind.Int:
                    writer.WriteNumber("int", value.Int);
                    break;
                case SettingsValueKind.Float:
                    // The writer prints the shortest text that parses back to the same float.
                    writer.WriteNumber("float", value.Float);
                    break;
                default:
                    writer.WriteString("text", value.Text);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>
    /// Packs the file as <see cref="Serialize"/> does, into room it keeps from one file to the next: for one thread
    /// that writes again and again.
    /// </summary>
    internal sealed class Packer
    {
        private readonly ArrayBufferWriter<byte> _buffer = new(1024);
        private readonly Utf8JsonWriter _writer;
        private string[] _keys = [];

        public Packer()
        {
            _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        }

        /// <summary>The file's bytes, good until the next call.</summary>
        public ReadOnlySpan<byte> Pack(Dictionary<string, SettingsValue> values)
        {
            if (_keys.Length < values.Count)
            {
                _keys = new string[Math.Max(values.Count, _keys.Length * 2)];
            }

            _buffer.ResetWrittenCount();
            _writer.Reset(_buffer);
            WriteFile(_writer, values, _keys);
            return _buffer.WrittenSpan;
        }
    }

    /// <summary>
    /// Reads a file's bytes into <paramref name="into"/>; returns what makes the whole file unusable, or null.
    /// Unusable single entries are left out and described in <paramref name="skipped"/>.
    /// </summary>
    public static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, SettingsValue> into, List<string> skipped) =>
        Parse(bytes, into, skipped, null);

    /// <summary>As above; the keys of damaged entries (left out, or given more than once) go to <paramref name="damagedKeys"/>.</summary>
    public static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, SettingsValue> into, List<string> skipped, List<string>? damagedKeys)
    {
        // Editors on Windows may add a byte order mark; the JSON reader refuses it.
        if (bytes.Span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        // A file cut off by a power loss is often empty or zero-filled.
        if (bytes.Span.TrimStart(" \t\r\n\0"u8).IsEmpty)
        {
            return "is empty";
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return "is not valid JSON (" + e.Message + ")";
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "is not a JSON object";
            }

            if (!root.TryGetProperty("version", out JsonElement versionElement)
                || versionElement.ValueKind != JsonValueKind.Number
                || !versionElement.TryGetInt32(out int version))
            {
                return "has no format version";
            }

            if (version != Version)
            {
                return string.Create(CultureInfo.InvariantCulture, $"has unknown format version {version}");
            }

            if (!root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
            {
                return "has no \"values\" object";
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty property in values.EnumerateObject())
            {
                string? problem = ReadValue(property.Value, out SettingsValue value);
                if (problem == null)
                {
                    into[property.Name] = value;
                }

                // The last one wins, but which one the game wrote is unknown: the entry counts as damaged.
                if (!seen.Add(property.Name))
                {
                    problem ??= "given more than once";
                }

                if (problem != null)
                {
                    skipped.Add(Printable(property.Name) + ": " + problem);
                    damagedKeys?.Add(property.Name);
                }
            }
        }

        return null;
    }

    /// <summary>A short list of skipped entries for a single log line.</summary>
    public static string Describe(List<string> skipped)
    {
        string listed = string.Join(", ", skipped.Take(MaxListedProblems));
        return skipped.Count > MaxListedProblems
            ? string.Create(CultureInfo.InvariantCulture, $"{listed} and {skipped.Count - MaxListedProblems} more")
            : listed;
    }

    /// <summary>A key from the file as it may appear in a log line: short, and without line breaks.</summary>
    public static string Printable(string key)
    {
        const int MaxShown = 40;
        var shown = new StringBuilder(Math.Min(key.Length, MaxShown) + 3);
        for (int i = 0; i < key.Length && i < MaxShown; i++)
        {
            shown.Append(char.IsControl(key[i]) ? '?' : key[i]);
        }

        return key.Length > MaxShown ? shown.Append("...").ToString() : shown.ToString();
    }

    private static string? ReadValue(JsonElement element, out SettingsValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return "not a typed value";
        }

        JsonProperty tag = default;
        int count = 0;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            tag = property;
            count++;
        }

        if (count != 1)
        {
            return "needs exactly one type";
        }

        JsonElement data = tag.Value;
        switch (tag.Name)
        {
            case "int":
                if (data.ValueKind != JsonValueKind.Number || !data.TryGetInt32(out int i))
                {
                    return "not a 32-bit integer";
                }

                value = SettingsValue.OfInt(i);
                return null;
            case "float":
                // Out-of-range numbers read as infinity, so finiteness is checked here.
                if (data.ValueKind != JsonValueKind.Number || !data.TryGetSingle(out float f) || !float.IsFinite(f))
                {
                    return "not a finite 32-bit float";
                }

                value = SettingsValue.OfFloat(f);
                return null;
            case "text":
                if (data.ValueKind != JsonValueKind.String)
                {
                    return "not a text";
                }

                if (data.GetString()!.Length > MaxTextLength)
                {
                    return "a text longer than " + MaxTextLength.ToString(CultureInfo.InvariantCulture) + " characters";
                }

                value = SettingsValue.OfText(data.GetString()!);
                return null;
            default:
                return "unknown type \"" + tag.Name + "\"";
        }
    }
}
