using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>One line of the key help: the keys and what they do.</summary>
public readonly record struct KeyHelpRow(string Keys, string Text);

/// <summary>
/// The key help panel (F1): two columns of rows the host fills in the user's language. It lies on the
/// widget canvas under the buttons and every window; a click on it or on its close button closes it.
/// </summary>
public sealed class KeyHelpPanelScript : Component
{
    public const string ObjectName = "KeyHelpPanel";

    /// <summary>The row slots of each column, top to bottom: the key label and the text label.</summary>
    internal List<(TextLabel Keys, TextLabel Text)>[] Columns { get; } = [new(), new()];

    public bool Visible => GameObject.ActiveSelf;

    public void SetVisible(bool visible) => GameObject.SetActive(visible);

    private bool closeAsked;

    /// <summary>A click on the panel: it hides, and the host, which keeps whether it shows, hears of it.</summary>
    public void Close()
    {
        closeAsked = true;
        SetVisible(false);
    }

    /// <summary>Whether the panel was closed by a click since the last call.</summary>
    public bool TakeCloseRequest()
    {
        bool asked = closeAsked;
        closeAsked = false;
        return asked;
    }

    /// <summary>Fills the columns; slots beyond a column's rows stay empty, rows beyond its slots are left out.</summary>
    public void SetRows(IReadOnlyList<KeyHelpRow> left, IReadOnlyList<KeyHelpRow> right)
    {
        Fill(Columns[0], left);
        Fill(Columns[1], right);
    }

    private static void Fill(List<(TextLabel Keys, TextLabel Text)> slots, IReadOnlyList<KeyHelpRow> rows)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            slots[i].Keys.Text = i < rows.Count ? rows[i].Keys : "";
            slots[i].Text.Text = i < rows.Count ? rows[i].Text : "";
        }
    }
}
