using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using Xunit;

namespace SpiritLevel.Tests.Rating
{
    using SpiritLevel.State;

    public sealed class RatingPromptTests
    {
        private const string Prompt = ControlPaths.RatePrompt;
        private const string Answers = Prompt + "/Panel/";
        private const string ModeButton = ControlPaths.ModeButton;
        private const string StorePage = "appstream:com.example.spiritlevel";
        private static readonly Vector3 LandscapeLeft = new(0, -1, 0);

        private static TestApp NewApp(string? dataDir = null, NullServices.AddressOpener? opener = null) =>
            new TestApp(LandscapeLeft, dataDir: dataDir, step: 0.5f, opener: opener).Boot(1);

        private static Game3State Rating(TestApp app) => GameStateManager.Of(app.Engine)!.Saved3Game;
        private static RateWindowPanelScript Window(TestApp app) => app.Get<RateWindowPanelScript>(Prompt);
        private static InitGame Controller(TestApp app) => app.Get<InitGame>(ControlPaths.InitGame);

        private static Game3State SavedRating(string dataDir)
        {
            var store = new StateStore(dataDir, new MemoryLog(), FixedWallClock.AtDefault());
            store.LoadGame3State();
            return store.Saved3Game;
        }

        /// <summary>Runs frames until the prompt shows; checks it shows on exactly the first frame the count reaches the threshold.</summary>
        private static void StepUntilShown(TestApp app, float threshold, int maxFrames = 2000)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                app.Step();
                bool due = Rating(app).RateElapsedTime >= threshold;
                Assert.Equal(due, Window(app).IsShown);
                if (due) return;
            }
            throw new Xunit.Sdk.XunitException("the prompt never showed");
        }

        [Fact]
        public void A_due_prompt_waits_for_a_quiet_minute_while_the_user_works()
        {
            using var app = NewApp();
            // 250 s of use, a key or click every 20 s of it (the steps are half seconds)
            for (int i = 0; i < 500; i++)
            {
                if (i % 40 == 0) app.Engine.NoteActivity();
                app.Step();
            }
            Assert.True(Rating(app).RateElapsedTime >= 240);
            Assert.False(Window(app).IsShown);
            float last = app.Engine.Input.LastActivity;
            while (app.Engine.Time.Time - last < RateWindowPanelScript.QuietSeconds - 0.5f)
            {
                app.Step();
                Assert.False(Window(app).IsShown, $"shown {app.Engine.Time.Time - last} s after the last input");
            }
            app.Step();
            Assert.True(Window(app).IsShown);
        }

        [Fact]
        public void A_prompt_due_when_the_main_screen_starts_shows_at_once()
        {
            string dir = Directory.CreateTempSubdirectory("spirit-level-rating-").FullName;
            try
            {
                using (var first = NewApp(dir))
                {
                    Rating(first).RateElapsedTime = 239.9f;
                    GameStateManager.Of(first.Engine)!.SaveGame3State();
                }
                using var app = NewApp(dir);
                Assert.True(Window(app).IsShown);
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }

        [Fact]
        public void The_prompt_waits_for_the_calibration_wizard_to_close()
        {
            using var app = NewApp();
            Controller(app).Calibrating = true;
            app.Step(600); // 300 s
            Assert.False(Window(app).IsShown);
            Assert.True(Rating(app).RateElapsedTime > 240);
            Controller(app).Calibrating = false;
            app.Step();
            Assert.True(Window(app).IsShown);
            Assert.True(Controller(app).WindowOpen);
        }

        [Theory]
        [InlineData("LaterBtn")]
        [InlineData("NeverBtn")]
        [InlineData("RateBtn")]
        public void An_answer_while_the_prompt_is_out_of_view_changes_nothing(string answer)
        {
            var opener = new NullServices.AddressOpener();
            using var app = NewApp(opener: opener);
            app.Step(20);
            Controller(app).WindowOpen = true; // another window is open
            float elapsed = Rating(app).RateElapsedTime;
            Window(app).ButtonAction(answer);
            Assert.True(Controller(app).WindowOpen);
            Assert.False(Rating(app).IsRated);
            Assert.Equal(elapsed, Rating(app).RateElapsedTime);
            Assert.Empty(opener.Opened);
            Assert.Equal(0f, SavedRating(app.DataDir).RateElapsedTime);
        }

        [Fact]
        public void A_fresh_install_shows_the_prompt_on_the_first_frame_after_240_seconds_of_use()
        {
            using var app = NewApp();
            Assert.Equal(RateWindowPanelScript.HiddenOffset, app.Obj(Prompt).RectTransform!.AnchoredPosition);

            StepUntilShown(app, 240);

            Assert.True(Rating(app).RateElapsedTime < 240.5f);
            Assert.Equal(300, Rating(app).RateRequestTime);
            Assert.True(Controller(app).WindowOpen);
            Assert.Equal(Vector2.Zero, app.Obj(Prompt).RectTransform!.AnchoredPosition);
            // the count runs on while the prompt shows
            float elapsed = Rating(app).RateElapsedTime;
            app.Step(4);
            Assert.Equal(elapsed + 2, Rating(app).RateElapsedTime);
        }

        [Fact]
        public void With_a_window_open_when_the_time_is_up_the_prompt_waits_until_it_closes()
        {
            using var app = NewApp();
            app.Press(ModeButton);
            Assert.True(app.Obj(ControlPaths.UnitMenu).ActiveSelf);
            while (Rating(app).RateElapsedTime < 260) app.Step();
            Assert.False(Window(app).IsShown);

            app.Back();
            Assert.False(app.Obj(ControlPaths.UnitMenu).ActiveSelf);
            app.Step();
            Assert.True(Window(app).IsShown);
            Assert.True(Controller(app).WindowOpen);
        }

        [Fact]
        public void Later_saves_the_answer_and_brings_the_prompt_back_after_300_more_seconds()
        {
            using var app = NewApp();
            StepUntilShown(app, 240);

            app.Press(Answers + RateWindowPanelScript.LaterAction);

            Assert.False(Window(app).IsShown);
            Assert.Equal(RateWindowPanelScript.HiddenOffset, app.Obj(Prompt).RectTransform!.AnchoredPosition);
            Assert.False(Controller(app).WindowOpen);
            var saved = SavedRating(app.DataDir);
            Assert.False(saved.IsRated);
            Assert.Equal(0, saved.RateElapsedTime);
            Assert.Equal(300, saved.RateRequestTime);

            StepUntilShown(app, 300);
        }

        [Theory]
        [InlineData(RateWindowPanelScript.NeverAction, false)]
        [InlineData(RateWindowPanelScript.RateAction, true)]
        public void Never_and_rate_end_the_prompt_for_good(string answer, bool opensStore)
        {
            var opener = new NullServices.AddressOpener();
            using var app = NewApp(opener: opener);
            StepUntilShown(app, 240);

            app.Press(Answers + answer);

            Assert.False(Window(app).IsShown);
            Assert.False(Controller(app).WindowOpen);
            Assert.True(SavedRating(app.DataDir).IsRated);
            Assert.Equal(opensStore ? [StorePage] : [], opener.Opened);
            for (int i = 0; i < 1400; i++)
            {
                if (i % 200 == 0) app.Back();
                else app.Step();
                Assert.False(Window(app).IsShown);
            }
            Assert.True(Rating(app).IsRated);
        }

        [Fact]
        public void The_back_key_while_the_prompt_shows_answers_later_and_does_not_arm_the_quit_notice()
        {
            using var app = NewApp();
            StepUntilShown(app, 240);

            app.Back();

            Assert.False(Window(app).IsShown);
            Assert.False(Controller(app).WindowOpen);
            Assert.Equal(0, Controller(app).ExitCount);
            Assert.False(app.Obj(ControlPaths.QuitPanel).ActiveSelf);
            var saved = SavedRating(app.DataDir);
            Assert.False(saved.IsRated);
            Assert.Equal(0, saved.RateElapsedTime);
        }

        [Fact]
        public void The_back_key_at_other_times_leaves_the_rating_state_alone()
        {
            using var app = NewApp();
            app.Step(20);
            float elapsed = Rating(app).RateElapsedTime;
            app.Back();
            Assert.Equal(elapsed + 0.5f, Rating(app).RateElapsedTime);
            Assert.False(Rating(app).IsRated);
            Assert.Equal(240, Rating(app).RateRequestTime);
        }

        [Fact]
        public void Pausing_the_app_writes_the_count_and_a_restart_continues_it()
        {
            string dataDir = Directory.CreateTempSubdirectory("spirit-level-rating-").FullName;
            try
            {
                float counted;
                using (var first = NewApp(dataDir))
                {
                    first.Step(200);
                    counted = Rating(first).RateElapsedTime;
                    first.Engine.SendApplicationPause(true);
                    Assert.Equal(counted, SavedRating(dataDir).RateElapsedTime);
                    first.Step(100);
                }

                using var second = NewApp(dataDir);
                Assert.InRange(Rating(second).RateElapsedTime, counted, counted + 1);
                StepUntilShown(second, 240);
                Assert.True(second.Session.MainFrames < 2 * (240 - counted) + 4);
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }

        [Fact]
        public void The_rate_and_privacy_buttons_of_the_settings_window_open_the_store_page_and_the_privacy_document()
        {
            const string list = ControlPaths.SettingsContent + "/";
            var opener = new NullServices.AddressOpener();
            using var app = NewApp(opener: opener);
            app.Press(ControlPaths.SettingsButton);
            app.Press(list + "RateAppButton");
            app.Press(list + "PrivacyPolicyButton");
            Assert.Equal([StorePage, "https://example.com/privacy"], opener.Opened);
            Assert.False(Rating(app).IsRated);
        }

        [Fact]
        public void An_unknown_answer_does_nothing()
        {
            using var app = NewApp();
            StepUntilShown(app, 240);
            Window(app).ButtonAction("MaybeBtn");
            Assert.True(Window(app).IsShown);
            Assert.True(Controller(app).WindowOpen);
        }

        [Fact]
        public void The_hidden_prompt_turns_with_the_device_so_it_opens_upright()
        {
            using var app = NewApp();
            app.Settle(0, 1, 0, frames: 40);
            Assert.Equal(180f, MathF.Abs(app.Obj(Prompt).RectTransform!.RotationZ), 3);
        }
    }
}
