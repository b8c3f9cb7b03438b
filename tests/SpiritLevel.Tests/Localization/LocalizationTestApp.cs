using System.Text;
using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Localization;

/// <summary>An engine with its own temp folders, a memory log and a fixed system language.</summary>
internal sealed class LocalizationTestApp : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("spiritlevel-lang-");

    public LocalizationTestApp(SystemLanguage language = SystemLanguage.English)
    {
        AssetsDir = Directory.CreateDirectory(Path.Combine(root.FullName, "assets")).FullName;
        string dataDir = Directory.CreateDirectory(Path.Combine(root.FullName, "data")).FullName;
        Engine = new Engine(TestServices.Create(new StoragePaths(dataDir, AssetsDir), Log, language: language));
    }

    public string AssetsDir { get; }
    public MemoryLog Log { get; } = new();
    public Engine Engine { get; }

    public void WriteAsset(string fileName, string text) => WriteAsset(fileName, Encoding.UTF8.GetBytes(text));

    public void WriteAsset(string fileName, byte[] bytes) => File.WriteAllBytes(Path.Combine(AssetsDir, fileName), bytes);

    /// <summary>A language file of the given key–value pairs.</summary>
    public static string LanguageJson(params (string Key, string Value)[] items) =>
        System.Text.Json.JsonSerializer.Serialize(new { items = items.Select(i => new { key = i.Key, value = i.Value }) });

    /// <summary>Loads a screen made of the given root objects and runs its first frame.</summary>
    public void LoadAndRunFirstFrame(string sceneName, Func<SceneObject[]> roots)
    {
        Engine.RegisterScene(sceneName, _ =>
        {
            var scene = new Scene(sceneName);
            foreach (var obj in roots()) scene.Add(obj);
            return scene;
        });
        Engine.LoadScene(sceneName);
        Engine.Tick();
    }

    public static SceneObject ManagerObject(string name = "Lang")
    {
        var obj = new SceneObject(name);
        obj.AddComponent<LocalizationManager>();
        return obj;
    }

    public LocalizationManager Manager =>
        LocalizationManager.Of(Engine) ?? throw new InvalidOperationException("No language manager registered.");

    public void Dispose() => root.Delete(recursive: true);
}
