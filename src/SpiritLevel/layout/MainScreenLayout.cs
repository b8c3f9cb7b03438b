using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.CameraBackground;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>
/// The main screen: the 3D view, the camera picture canvas behind it and the widget canvas "OptionCanvas"
/// over it (the canvases' order is <see cref="CanvasDrawOrder"/>'s). On the widget canvas later siblings draw
/// on top, so the level windows come first, then the buttons around them and the windows over them.
/// </summary>
internal static class MainScreenLayout
{
    public static Scene Build(Engine engine)
    {
        var scene = new Scene(SpiritLevelApp.MainScene);
        var screen = new MainScreen(scene, engine);

        var initGame = new SceneObject(InitGame.ObjectName);
        screen.InitGameObject = initGame;
        screen.Accel = initGame.AddComponent<Accel3D>();
        screen.InitGame = initGame.AddComponent<InitGame>();
        scene.Add(initGame);

        LevelModelLayout.Build(screen);
        CameraLayout.BuildBackground(screen);
        DisplayLayout.AttachTo3DView(screen);

        screen.OptionCanvas = Widgets.CanvasRoot("OptionCanvas", CanvasMode.Overlay, 10);
        scene.Add(screen.OptionCanvas);
        LevelWindowsLayout.Build(screen);
        // under every window and the wizard, which draw over it
        ControlsLayout.BuildSensorStatusLine(screen);
        KeyHelpLayout.Build(screen);
        SettingsLayout.Build(screen);
        ControlsLayout.Build(screen);
        RecordsLayout.Build(screen);
        AlertsLayout.Build(screen);
        CameraLayout.BuildControls(screen);
        RatingLayout.Build(screen);
        CalibrationLayout.Build(screen);
        LevelWindowsLayout.Wire(screen);
        ControlsLayout.AddToCanvas(screen);
        RecordsLayout.AddToCanvas(screen);
        AlertsLayout.AddToCanvas(screen);
        BuildQuitPanel(screen);
        ControlsLayout.BuildMessagePanel(screen);
        TooltipLayout.Build(screen);

        WireController(screen);
        return scene;
    }

    private static void BuildQuitPanel(MainScreen screen)
    {
        var quit = Widgets.Add(screen.OptionCanvas, "QuitPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 64));
        quit.AddComponent<Ui.QuitPanelScript>();
        Widgets.Image(quit, Sprites.RoundedPanel, Theme.Panel, raycastTarget: false);
        var text = Widgets.Fill(quit, "QuitText", 8);
        Widgets.Label(text, "", Theme.BodySize, Theme.Text);
        Widgets.Localize(text, "quit_notice");
        quit.SetActive(false);
        screen.QuitPanel = quit;
    }

    private static void WireController(MainScreen screen)
    {
        var c = screen.InitGame;
        c.Links = new ControllerLinks
        {
            SavedSettings = new SavedSettingsRestorer
            {
                UnitChoice = screen.UnitMenu,
                ColorChoice = screen.ColorChoice,
                OrientationChoice = screen.OrientationChoice,
                ScreenOn = screen.ScreenOn,
                Beep = screen.Beep,
                Alerts = screen.AlertWindow,
                SettingsButton = screen.SettingsButton,
                HorizontalZeroReference = screen.Level(Display.LevelFamily.Horizontal).ZeroReference,
                VerticalZeroReference = screen.Level(Display.LevelFamily.Vertical).ZeroReference,
                RecordListButton = screen.RecordShowButtonPanel,
            },
            QuitPanel = screen.QuitPanel,
        };
    }
}
