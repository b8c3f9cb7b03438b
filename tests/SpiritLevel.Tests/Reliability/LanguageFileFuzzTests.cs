using System.Text;
using System.Text.Json.Nodes;
using SpiritLevel.App;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Reliability;

/// <summary>
/// Damaged English language files: reading one never throws, and the whole app still starts on it with its table
/// ready. Damage that leaves the items readable (a repeated key, a foreign item, a byte-order mark) loses none of them.
/// </summary>
public sealed class LanguageFileFuzzTests : IDisposable
{
    private const int Seed = 1_234;
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(TestApp.AssetsDir, LocalizationManager.EnglishFileName));

    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("spirit-level-lang-fuzz-");

    public void Dispose() => root.Delete(recursive: true);

    /// <summary>Damage that keeps every item readable: the table must hold all the shipped texts.</summary>
    public static TheoryData<string> ItemsKept => new() { "bom", "repeated-key", "foreign-item", "junk-member" };

    /// <summary>Damage after which the file cannot be used as it stands: the app must still start.</summary>
    public static TheoryData<string> Unusable => new()
    {
        "empty", "null", "items-object", "items-string", "no-items", "deep-nesting", "huge-value", "invalid-utf8",
        "nul-bytes", "lone-surrogate", "cut-in-half", "not-json",
    };

    [Theory]
    [MemberData(nameof(ItemsKept))]
    public void Readable_items_all_reach_the_table(string damage)
    {
        using var app = StartOn(Damaged(damage));

        var table = LocalizationManager.Of(app.Engine)!.localizedText;
        foreach (var (key, value) in ShippedItems())
            Assert.True(table.TryGetValue(key, out var got) && got == value, $"{damage}: \"{key}\" lost");
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void The_app_starts_on_an_unusable_language_file(string damage)
    {
        using var app = StartOn(Damaged(damage));

        Assert.True(LocalizationManager.Of(app.Engine)!.GetIsReady());
        Assert.Null(new AppInvariants(app).Violation());
    }

    [Fact]
    public void Random_damage_never_stops_the_table_loading()
    {
        int cases = Math.Max(300, ReliabilitySizes.FuzzCases / 3);
        const int appStartEvery = 50;
        for (int c = 0; c < cases; c++)
        {
            var random = new Random(unchecked(Seed * 7_919 + c));
            var (description, bytes) = RandomDamage(random);
            LanguageFileResult result = LanguageFile.Parse(bytes);
            Assert.NotNull(result.Table);
            if (result.Problem is null)
                Assert.Equal(ShippedItems().Count, result.Table.Count);
            if (c % appStartEvery != 0) continue;
            using var app = StartOn(bytes);
            Assert.True(LocalizationManager.Of(app.Engine)!.GetIsReady(), $"case {c}: {description}");
        }
    }

    private TestApp StartOn(byte[] english)
    {
        var assets = root.CreateSubdirectory(Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(TestApp.AssetsDir))
            File.Copy(file, Path.Combine(assets.FullName, Path.GetFileName(file)));
        File.WriteAllBytes(Path.Combine(assets.FullName, LocalizationManager.EnglishFileName), english);
        return new TestApp(assetsDir: assets.FullName).Boot(2);
    }

    private static List<(string Key, string Value)> ShippedItems() =>
        JsonNode.Parse(Shipped)!["items"]!.AsArray().Select(i => (i!["key"]!.GetValue<string>(), i["value"]!.GetValue<string>())).ToList();

    private static byte[] Damaged(string damage)
    {
        string text = Encoding.UTF8.GetString(Shipped);
        JsonObject Doc() => JsonNode.Parse(Shipped)!.AsObject();
        byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
        switch (damage)
        {
            case "bom": return [.. Encoding.UTF8.Preamble, .. Shipped];
            case "repeated-key":
            {
                var doc = Doc();
                doc["items"]!.AsArray().Add(new JsonObject { ["key"] = "loading", ["value"] = "a second loading text" });
                return Utf8(doc.ToJsonString());
            }
            case "foreign-item":
            {
                var doc = Doc();
                var items = doc["items"]!.AsArray();
                items.Insert(0, JsonValue.Create(42));
                items.Insert(1, new JsonObject { ["key"] = 7, ["value"] = "number key" });
                items.Add(new JsonObject { ["key"] = "no value" });
                items.Add(null);
                return Utf8(doc.ToJsonString());
            }
            case "junk-member":
            {
                var doc = Doc();
                doc["other"] = new JsonArray(1, 2, 3);
                doc["items"]![0]!["extra"] = true;
                return Utf8(doc.ToJsonString());
            }
            case "empty": return [];
            case "null": return Utf8("null");
            case "items-object": return Utf8("{\"items\":{\"key\":\"loading\",\"value\":\"x\"}}");
            case "items-string": return Utf8("{\"items\":\"loading\"}");
            case "no-items": return Utf8("{\"entries\":[]}");
            case "deep-nesting": return Utf8("{\"items\":" + new string('[', 100_000) + new string(']', 100_000) + "}");
            case "huge-value": return Utf8("{\"items\":[{\"key\":\"loading\",\"value\":\"" + new string('x', 2 * 1024 * 1024) + "\"}]}");
            case "invalid-utf8": return [.. Shipped[..40], 0xFF, 0xFE, 0xC0, .. Shipped[40..]];
            case "nul-bytes": return [.. Shipped[..60], 0, 0, 0, .. Shipped[60..]];
            case "lone-surrogate": return Utf8(text.Replace("\"Loading…\"", "\"\\ud800\"", StringComparison.Ordinal));
            case "cut-in-half": return Shipped[..(Shipped.Length / 2)];
            case "not-json": return Utf8("items = loading, deg");
            default: throw new ArgumentException(damage, nameof(damage));
        }
    }

    private static (string, byte[]) RandomDamage(Random random)
    {
        var bytes = (byte[])Shipped.Clone();
        switch (random.Next(4))
        {
            case 0:
            {
                int length = random.Next(bytes.Length);
                return ($"cut to {length}", bytes[..length]);
            }
            case 1:
            {
                for (int i = random.Next(1, 6); i > 0; i--)
                {
                    int bit = random.Next(bytes.Length * 8);
                    bytes[bit / 8] ^= (byte)(1 << (bit % 8));
                }
                return ("bits flipped", bytes);
            }
            case 2:
            {
                int at = random.Next(bytes.Length);
                random.NextBytes(bytes.AsSpan(at, Math.Min(random.Next(1, 16), bytes.Length - at)));
                return ($"bytes at {at} overwritten", bytes);
            }
            default:
            {
                // structural characters swapped for one another
                const string structure = "{}[]\":,";
                for (int i = random.Next(1, 4); i > 0; i--)
                {
                    int at = random.Next(bytes.Length);
                    bytes[at] = (byte)structure[random.Next(structure.Length)];
                }
                return ("structure changed", bytes);
            }
        }
    }
}
