using System.Text;
using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.Localization;

public sealed class LocalizationManagerTests
{
    [Theory]
    [InlineData(SystemLanguage.Italian, "it")]
    [InlineData(SystemLanguage.Spanish, "es")]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.Other, "en")]
    public void Start_LoadsTheFileOfTheSystemLanguage(SystemLanguage language, string expectedSuffix)
    {
        using var app = new LocalizationTestApp(language);
        foreach (var suffix in new[] { "en", "es", "it" })
            app.WriteAsset($"localizedText_{suffix}.json", LocalizationTestApp.LanguageJson(("loading", suffix)));

        app.LoadAndRunFirstFrame("start", () => [LocalizationTestApp.ManagerObject()]);

        Assert.True(app.Manager.GetIsReady());
        Assert.Equal(expectedSuffix, app.Manager.GetLocalizedValue("loading"));
        Assert.Empty(app.Log.Lines);
    }

    [Theory]
    [InlineData("greeting", "Hello,\nworld")]
    [InlineData("deg", "°")]
    [InlineData("Greeting", LocalizationManager.missingTextString)]
    [InlineData("absent", LocalizationManager.missingTextString)]
    [InlineData("", LocalizationManager.missingTextString)]
    [InlineData(null, LocalizationManager.missingTextString)]
    public void GetLocalizedValue_AnswersTheValueOrTheMissingText(string? key, string expected)
    {
        using var app = new LocalizationTestApp();
        app.WriteAsset(LocalizationManager.EnglishFileName,
            LocalizationTestApp.LanguageJson(("greeting", "Hello,\nworld"), ("deg", "°")));

        app.LoadAndRunFirstFrame("start", () => [LocalizationTestApp.ManagerObject()]);

        Assert.Equal(expected, app.Manager.GetLocalizedValue(key));
        Assert.Equal("Localized text not found", LocalizationManager.missingTextString);
    }

    [Fact]
    public void Is_not_ready_until_it_has_started()
    {
        using var app = new LocalizationTestApp();
        app.WriteAsset(LocalizationManager.EnglishFileName, LocalizationTestApp.LanguageJson(("loading", "Loading")));
        app.Engine.RegisterScene("start", _ =>
        {
            var scene = new Scene("start");
            scene.Add(LocalizationTestApp.ManagerObject());
            return scene;
        });

        app.Engine.LoadScene("start");
        Assert.False(app.Manager.GetIsReady());
        Assert.Equal(LocalizationManager.missingTextString, app.Manager.GetLocalizedValue("loading"));

        app.Engine.Tick();
        Assert.True(app.Manager.GetIsReady());
        Assert.Equal("Loading", app.Manager.GetLocalizedValue("loading"));
    }

    [Fact]
    public void MissingFile_ReadyWithEmptyTableAndOneLogLine()
    {
        using var app = new LocalizationTestApp(SystemLanguage.Italian);
        app.WriteAsset(LocalizationManager.EnglishFileName, LocalizationTestApp.LanguageJson(("loading", "Loading")));

        app.LoadAndRunFirstFrame("start", () => [LocalizationTestApp.ManagerObject()]);

        Assert.True(app.Manager.GetIsReady());
        Assert.Empty(app.Manager.localizedText);
        Assert.Equal(LocalizationManager.missingTextString, app.Manager.GetLocalizedValue("loading"));
        var line = Assert.Single(app.Log.Lines);
        Assert.Contains(LocalizationManager.ItalianFileName, line);
    }

    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
        string huge = LocalizationTestApp.LanguageJson(("a", "A"), ("big", new string('x', (int)LanguageFile.MaxFileBytes)));
        return new TheoryData<string, byte[], string>
        {
            // name, file content, the table that must result ("key=value" joined by "|", file order)
            { "empty file", Text(""), "" },
            { "cut short", Text("{ \"items\": [ { \"key\": \"a\", \"value\": \"A\" }"), "" },
            { "not UTF-8 outside a string", [0x7B, 0xFF, 0xFE, 0x7D], "" },
            { "not UTF-8 inside a value", [.. Text("{ \"items\": [ { \"key\": \"a\", \"value\": \""), 0xC3, 0x28, .. Text("\" } ] }")], "" },
            { "no items member", Text("{ \"entries\": [ { \"key\": \"a\", \"value\": \"A\" } ] }"), "" },
            { "root is an array", Text("[ { \"key\": \"a\", \"value\": \"A\" } ]"), "" },
            { "items is an object", Text("{ \"items\": { \"key\": \"a\", \"value\": \"A\" } }"), "" },
            { "items is a string", Text("{ \"items\": \"a\" }"), "" },
            {
                "items without string key or value",
                Text("{ \"items\": [ { \"key\": \"a\", \"value\": \"A\" }, { \"key\": 3, \"value\": \"three\" }, { \"value\": \"lonely\" }, " +
                     "\"text\", { \"key\": \"n\", \"value\": null }, { \"key\": \"o\", \"value\": { } }, { \"key\": \"b\", \"value\": \"B\" } ] }"),
                "a=A|b=B"
            },
            {
                "value with a broken escape",
                Text("{ \"items\": [ { \"key\": \"half\", \"value\": \"\\ud800\" }, { \"key\": \"b\", \"value\": \"B\" } ] }"),
                "b=B"
            },
            {
                "repeated key",
                Text("{ \"items\": [ { \"key\": \"twice\", \"value\": \"first\" }, { \"key\": \"b\", \"value\": \"B\" }, { \"key\": \"twice\", \"value\": \"second\" } ] }"),
                "twice=first|b=B"
            },
            { "larger than a language file can be", Text(huge), "" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_ReadyWithTheValidItemsAndOneLogLineNamingTheFile(string name, byte[] content, string expectedTable)
    {
        using var app = new LocalizationTestApp(SystemLanguage.Spanish);
        app.WriteAsset(LocalizationManager.SpanishFileName, content);

        app.LoadAndRunFirstFrame("start", () => [LocalizationTestApp.ManagerObject()]);

        Assert.True(app.Manager.GetIsReady(), name);
        Assert.Equal(expectedTable, string.Join("|", app.Manager.localizedText.Select(p => $"{p.Key}={p.Value}")));
        var line = Assert.Single(app.Log.Lines);
        Assert.Contains(LocalizationManager.SpanishFileName, line);
    }

    [Fact]
    public void RepeatedKey_IsNamedInTheLogLine()
    {
        using var app = new LocalizationTestApp();
        app.WriteAsset(LocalizationManager.EnglishFileName,
            LocalizationTestApp.LanguageJson(("settings_title", "Settings"), ("settings_title", "Options")));

        app.LoadAndRunFirstFrame("start", () => [LocalizationTestApp.ManagerObject()]);

        Assert.Equal("Settings", app.Manager.GetLocalizedValue("settings_title"));
        Assert.Contains("\"settings_title\"", Assert.Single(app.Log.Lines));
    }

    [Fact]
    public void FileWithByteOrderMark_LoadsWithoutComplaint()
    {
        using var app = new LocalizationTestApp();
        byte[] json = Encoding.UTF8.GetBytes(LocalizationTestApp.LanguageJson(("loading", "Loading")));
        app.WriteAsset(LocalizationManager.EnglishFileName, [.. Encoding.UTF8.Preamble, .. json]);

        app.LoadAndRunFirstFrame("start", () => [LocalizationTestApp.ManagerObject()]);

        Assert.Equal("Loading", app.Manager.GetLocalizedValue("loading"));
        Assert.Empty(app.Log.Lines);
    }

    [Fact]
    public void ManagerOfTheNextScreen_DestroysItselfAndLeavesTheFirstTable()
    {
        using var app = new LocalizationTestApp();
        app.WriteAsset(LocalizationManager.EnglishFileName, LocalizationTestApp.LanguageJson(("loading", "Loading")));
        app.LoadAndRunFirstFrame("start", () => [LocalizationTestApp.ManagerObject("StartLang")]);
        var first = app.Manager;
        // The second manager would find a different table if it loaded.
        app.WriteAsset(LocalizationManager.EnglishFileName, LocalizationTestApp.LanguageJson(("loading", "Replaced")));

        app.LoadAndRunFirstFrame("main", () => [LocalizationTestApp.ManagerObject("MainLang")]);
        app.Engine.Tick();

        Assert.Same(first, app.Manager);
        Assert.True(first.GameObject.ActiveInHierarchy);
        Assert.Equal("Loading", first.GetLocalizedValue("loading"));
        var names = app.Engine.AllObjects().Select(o => o.Name).ToList();
        Assert.Contains("StartLang", names);
        Assert.DoesNotContain("MainLang", names);
        Assert.Empty(app.Log.Lines);
    }

    [Fact]
    public void TwoManagersOnOneScreen_TheSecondDestroysItself()
    {
        using var app = new LocalizationTestApp();
        app.WriteAsset(LocalizationManager.EnglishFileName, LocalizationTestApp.LanguageJson(("loading", "Loading")));

        app.LoadAndRunFirstFrame("start", () => [LocalizationTestApp.ManagerObject("First"), LocalizationTestApp.ManagerObject("Second")]);
        app.Engine.Tick();

        Assert.Equal("First", app.Manager.Name);
        Assert.Equal(["First"], app.Engine.AllObjects().Select(o => o.Name));
        Assert.Equal("Loading", app.Manager.GetLocalizedValue("loading"));
    }

    [Fact]
    public void EnginesSideBySide_EachHasItsOwnManager()
    {
        using var italian = new LocalizationTestApp(SystemLanguage.Italian);
        using var spanish = new LocalizationTestApp(SystemLanguage.Spanish);
        italian.WriteAsset(LocalizationManager.ItalianFileName, LocalizationTestApp.LanguageJson(("close", "Chiudi")));
        spanish.WriteAsset(LocalizationManager.SpanishFileName, LocalizationTestApp.LanguageJson(("close", "Cerrar")));

        italian.LoadAndRunFirstFrame("start", () => [LocalizationTestApp.ManagerObject()]);
        spanish.LoadAndRunFirstFrame("start", () => [LocalizationTestApp.ManagerObject()]);

        Assert.NotSame(italian.Manager, spanish.Manager);
        Assert.Equal("Chiudi", new SpiritLevel.App.AppRoute(italian.Engine).Text("close"));
        Assert.Equal("Cerrar", new SpiritLevel.App.AppRoute(spanish.Engine).Text("close"));
    }

    [Fact]
    public void Lookup_WithoutAManager_AnswersTheMissingText()
    {
        using var app = new LocalizationTestApp();
        Assert.Null(LocalizationManager.Of(app.Engine));
        Assert.Equal(LocalizationManager.missingTextString, new SpiritLevel.App.AppRoute(app.Engine).Text("loading"));
    }
}
