using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.App;

/// <summary>
/// The language table: picks the language file by the system language, loads it once and answers lookups by key.
/// One per engine; it lives on the start-up screen and survives into the main screen.
/// </summary>
public sealed class LocalizationManager : Component
{
    internal const string missingTextString = "Localized text not found";

    internal const string EnglishFileName = "localizedText_en.json";
    internal const string SpanishFileName = "localizedText_es.json";
    internal const string ItalianFileName = "localizedText_it.json";

    private Dictionary<string, string> table = new(StringComparer.Ordinal);
    private bool isReady;

    /// <summary>The language table (ordinal keys); empty until loaded.</summary>
    internal IReadOnlyDictionary<string, string> localizedText => table;

    /// <summary>The language manager of an engine, or null when none has been created.</summary>
    internal static LocalizationManager? Of(Engine engine) => engine.GetSingleton<LocalizationManager>();

    /// <summary>
    /// The text with each mark {0}, {1}, ... replaced by its value, in one pass. A language file is outside input:
    /// any other brace, or a mark with no value, stays as it stands, so a broken text never throws or hides a value.
    /// </summary>
    internal static string Fill(string text, params string[] values)
    {
        var filled = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            int close = text[i] == '{' ? text.IndexOf('}', i + 1) : -1;
            if (close > i + 1 && int.TryParse(text.AsSpan(i + 1, close - i - 1), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out int index) && index < values.Length)
            {
                filled.Append(values[index]);
                i = close;
            }
            else filled.Append(text[i]);
        }
        return filled.ToString();
    }

    internal static string FileNameFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Spanish => SpanishFileName,
        SystemLanguage.Italian => ItalianFileName,
        _ => EnglishFileName,
    };

    protected override void Awake()
    {
        if (!Engine.TryRegisterSingleton(this))
        {
            Engine.Destroy(GameObject);
            return;
        }
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() =>
        LoadLocalizedText(FileNameFor(Engine.Services.SystemLanguage.Language));

    internal bool GetIsReady() => isReady;

    internal string GetLocalizedValue(string? key) =>
        key is not null && table.TryGetValue(key, out var value) ? value : missingTextString;

    /// <summary>
    /// Loads a language file from the read-only data folder. Whatever is wrong with the file, the manager becomes
    /// ready: with the items that could be read, or with an empty table, and one error line in the log.
    /// </summary>
    internal void LoadLocalizedText(string fileName)
    {
        string path = Path.Combine(Engine.Services.Storage.StreamingAssetsPath, fileName);
        try
        {
            var result = LanguageFile.Read(path);
            table = result.Table;
            if (result.Problem is not null) Engine.Services.Log.Error($"Language file '{path}': {result.Problem}");
        }
        finally
        {
            isReady = true;
        }
    }
}

/// <summary>What a language file held: the table, and a description of what was wrong with it (null when nothing).</summary>
internal sealed record LanguageFileResult(Dictionary<string, string> Table, string? Problem);

/// <summary>Reads the { "items": [ { "key": ..., "value": ... } ] } language file format.</summary>
internal static class LanguageFile
{
    /// <summary>The language files are a few kilobytes; anything this large is damaged.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const int MaxProblemsNamed = 5;

    public static LanguageFileResult Read(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return Empty("the file does not exist; every text reads \"" + LocalizationManager.missingTextString + "\"");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes) return Empty($"the file is {stream.Length} bytes, more than a language file can be; it was not read");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Empty("the file could not be read: " + e.Message);
        }
        return Parse(bytes);
    }

    public static LanguageFileResult Parse(ReadOnlyMemory<byte> bytes)
    {
        var utf8Bom = Encoding.UTF8.Preamble;
        if (bytes.Span.StartsWith(utf8Bom)) bytes = bytes[utf8Bom.Length..];
        // The JSON reader checks the encoding of strings only when they are read out; check it all here instead.
        if (!Utf8.IsValid(bytes.Span)) return Empty("the file is not UTF-8 text");

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return Empty("the file is not valid JSON (" + e.Message + ")");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("items", out var items))
                return Empty("the file has no \"items\" member");
            if (items.ValueKind != JsonValueKind.Array)
                return Empty("\"items\" is not an array");
            return ReadItems(items);
        }
    }

    private static LanguageFileResult ReadItems(JsonElement items)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var problems = new List<string>();
        int index = 0;
        foreach (var item in items.EnumerateArray())
        {
            if (!TryGetString(item, "key", out var key) || !TryGetString(item, "value", out var value))
                problems.Add($"item {index} has no string \"key\" and \"value\" and was skipped");
            else if (!table.TryAdd(key, value))
                problems.Add($"item {index} repeats the key \"{key}\"; the first one is kept");
            index++;
        }
        return new LanguageFileResult(table, Describe(problems));
    }

    private static bool TryGetString(JsonElement item, string name, out string text)
    {
        text = "";
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty(name, out var member) || member.ValueKind != JsonValueKind.String)
            return false;
        try
        {
            text = member.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // An escape that makes no text, such as half of a surrogate pair.
            return false;
        }
    }

    private static string? Describe(List<string> problems)
    {
        if (problems.Count == 0) return null;
        var named = string.Join("; ", problems.Take(MaxProblemsNamed));
        return problems.Count > MaxProblemsNamed ? $"{named}; and {problems.Count - MaxProblemsNamed} more" : named;
    }

    private static LanguageFileResult Empty(string problem) => new(new Dictionary<string, string>(StringComparer.Ordinal), problem);
}
