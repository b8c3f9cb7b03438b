using System.Numerics;
using System.Text.Json;
using SpiritLevel.App;
using SpiritLevel.Desktop;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.App
{
    using System.Runtime.Serialization.Formatters.Binary;
    using SpiritLevel.State;
    using OracleGameState = global::GameState;
    using OracleVector = global::Assets.Scripts.Utils.SerializableVector3;

    public class StartupTests
    {
        [Fact]
        public void A_first_run_creates_the_three_files_with_new_records()
        {
            using var app = new TestApp().Boot();
            var store = new StateStore(app.DataDir, new SpiritLevel.Platform.Services.MemoryLog(), FixedWallClock.AtDefault());
            store.LoadAll();
            Assert.Equal("DegToggle", store.SavedGame.Mode);
            Assert.Equal(4, store.SavedGame.SoundAngleList.Count);
            Assert.Equal(10, store.Saved2Game.RecordList.Count);
            Assert.Equal(0, store.Saved2Game.RecordListIndex);
            Assert.Equal(240f, store.Saved3Game.RateRequestTime);
            Assert.True(SpiritLevelApp.IsOnMainScreen(app.Engine));
            Assert.False(app.Get<InitGame>(ControlPaths.InitGame).WindowOpen);
        }

        [Fact]
        public void The_start_up_screen_shows_the_loading_text_of_the_system_language()
        {
            using var app = new TestApp(language: SpiritLevel.Platform.Services.SystemLanguage.Italian);
            var loading = app.Session.FindPath(ControlPaths.StartupLoadingText)!.GetComponent<TextLabel>()!;
            app.Engine.Tick();
            var manager = LocalizationManager.Of(app.Engine)!;
            Assert.Equal(manager.GetLocalizedValue("loading"), loading.Text);
            Assert.NotEqual(LocalizationManager.missingTextString, loading.Text);
        }

        [Fact]
        public void A_settings_file_written_by_the_standard_formatter_is_loaded_and_applied()
        {
            string dir = Directory.CreateTempSubdirectory("spirit-level-oracle-").FullName;
            var calibration = Vector3.Normalize(new Vector3(0.1f, 0.995f, 0));
            var oracle = new OracleGameState
            {
                Mode = "DegToggle", BubbleColor = "YellowToggle", OrientationType = "AutomaticToggle", ScreenOn = true, BeepEnabled = true,
                SoundAngleList = [new() { Angle = 0, SoundCount = 3 }, new() { Angle = 15, SoundCount = 3 }, new() { Angle = 30, SoundCount = 3 }, new() { Angle = 45, SoundCount = 3 }],
                CalibrateFaceUpVector = new OracleVector(), CalibrateLandscapeLeftVector = new OracleVector { x = calibration.X, y = calibration.Y, z = calibration.Z },
                CalibrateLandscapeRightVector = new OracleVector(), CalibratePortraitUpVector = new OracleVector(), CalibratePortraitDownVector = new OracleVector(),
                VersionNumber = 6, Version = "2.0.0",
            };
            using (var file = File.Create(dir + StateStore.GameStateFileName))
            {
#pragma warning disable SYSLIB0011 // the standard formatter is the test's oracle of the file format
                new BinaryFormatter().Serialize(file, oracle);
#pragma warning restore SYSLIB0011
            }

            // the level stands on its landscape-left edge, its sensor turned as the calibration says
            var dump = RunHeadless(dir, $"--sensor const:{-calibration.X},{-calibration.Y},0", "--frames", "40");
            var core = dump.RootElement.GetProperty("core");
            Assert.Equal("LandscapeLeft", core.GetProperty("orientation").GetString());
            var corrected = core.GetProperty("calibrateAverageAccel");
            Assert.Equal(0f, corrected[0].GetSingle(), 4);
            Assert.Equal(1f, corrected[1].GetSingle(), 4);
            var raw = core.GetProperty("averageAccel");
            Assert.Equal(calibration.X, raw[0].GetSingle(), 4);
        }

        [Theory]
        [InlineData(new byte[0])]
        [InlineData(new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1 })]
        [InlineData(new byte[] { 0x7b, 0x22, 0x61, 0x22 })]
        public void A_damaged_state_file_is_kept_and_replaced_and_the_app_starts(byte[] content)
        {
            string dir = Directory.CreateTempSubdirectory("spirit-level-damaged-").FullName;
            File.WriteAllBytes(dir + StateStore.Game2StateFileName, content);
            using var app = new TestApp(dataDir: dir).Boot();
            Assert.True(SpiritLevelApp.IsOnMainScreen(app.Engine));
            var kept = Directory.GetFiles(dir, "orvx2v1.gd.damaged-*");
            Assert.Single(kept);
            Assert.Equal(content, File.ReadAllBytes(kept[0]));
            var store = new StateStore(dir, new SpiritLevel.Platform.Services.MemoryLog(), FixedWallClock.AtDefault());
            store.LoadGame2State();
            Assert.Equal(10, store.Saved2Game.RecordList.Count);
            Directory.Delete(dir, true);
        }

        internal static JsonDocument RunHeadless(string dataDir, params string[] args)
        {
            string dumpFile = Path.Combine(dataDir, "dump.json");
            var all = new List<string> { "--headless", "--data-dir", dataDir, "--dump", dumpFile };
            foreach (var a in args) all.AddRange(a.Split(' '));
            var output = new StringWriter();
            var error = new StringWriter();
            int code = Cli.Run(all.ToArray(), output, error);
            Assert.True(code == 0, $"exit {code}: {error}");
            return JsonDocument.Parse(File.ReadAllText(dumpFile));
        }
    }
}
