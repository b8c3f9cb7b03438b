using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>
/// The key help panel: a plate over the middle of the screen with two columns of key rows. Built right
/// after the level windows, so the buttons and every window draw over it.
/// </summary>
internal static class KeyHelpLayout
{
    public const int RowsPerColumn = 15;
    private const float RowHeight = 16f;
    private const float KeysWidth = 118f;
    // a long key name shrinks rather than running into its description
    private const float KeysGap = 8f;
    private const float ColumnWidth = 372f;
    private const float Padding = 10f;
    private const float FontSize = 13f;

    public static void Build(MainScreen screen)
    {
        var size = new Vector2(2 * ColumnWidth + 3 * Padding, RowsPerColumn * RowHeight + 2 * Padding);
        var panel = Widgets.Add(screen.OptionCanvas, KeyHelpPanelScript.ObjectName, new Vector2(0.5f, 0.5f), new Vector2(0, 8), size);
        Widgets.Image(panel, Sprites.RoundedPanel, Theme.Panel);
        var script = panel.AddComponent<KeyHelpPanelScript>();
        // a click anywhere on it closes it
        panel.AddComponent<BackdropClick>().AddListener(script.Close);
        var close = Widgets.Add(panel, "CloseButton", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(32, 32));
        Widgets.Button(close, Sprites.Close, Theme.Icon, script.Close);
        for (int column = 0; column < 2; column++)
        {
            float left = Padding + column * (ColumnWidth + Padding);
            for (int row = 0; row < RowsPerColumn; row++)
            {
                float y = -Padding - RowHeight * (row + 0.5f);
                string name = $"Column{column}Row{row}";
                var keys = Widgets.Add(panel, name + "Keys", new Vector2(0, 1), new Vector2(left + (KeysWidth - KeysGap) / 2, y), new Vector2(KeysWidth - KeysGap, RowHeight));
                var keysLabel = Widgets.Label(keys, "", FontSize, Theme.Accent, TextAlign.Left, bold: true);
                keysLabel.ShrinkToFit = true;
                var text = Widgets.Add(panel, name + "Text", new Vector2(0, 1),
                    new Vector2(left + KeysWidth + (ColumnWidth - KeysWidth) / 2, y), new Vector2(ColumnWidth - KeysWidth, RowHeight));
                var textLabel = Widgets.Label(text, "", FontSize, Theme.Text, TextAlign.Left);
                textLabel.ShrinkToFit = true;
                script.Columns[column].Add((keysLabel, textLabel));
            }
        }
        panel.SetActive(false);
    }
}
