using System.Text;
using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// A one-line text field: a click gives it the keyboard; typed text and a paste (Ctrl+V) go in at the caret,
/// Backspace, Delete, the arrows, Home and End edit, Enter runs <see cref="Submitted"/>. Only the characters
/// <see cref="Accepts"/> lets through are kept, and at most <see cref="MaxLength"/> of them.
/// </summary>
internal sealed class TextFieldScript : AppComponent, ITextInputTarget
{
    public const string TextName = "Text";
    private const char Caret = '|';

    private readonly StringBuilder text = new();
    private TextLabel? label;
    private int caret;

    public int MaxLength { get; init; } = 80;
    public Func<char, bool> Accepts { get; init; } = c => !char.IsControl(c);
    public Action? Submitted { get; set; }

    public string Text
    {
        get => text.ToString();
        set
        {
            text.Clear();
            caret = 0;
            Insert(value);
        }
    }

    public bool HasKeyboard => ReferenceEquals(Engine.Ui.TextFocus, this);

    /// <summary>Bound to the field's own button: takes the keyboard, the caret at the end.</summary>
    public void TakeKeyboard()
    {
        caret = text.Length;
        Engine.Ui.FocusText(this);
        Show();
    }

    public void Insert(string typed)
    {
        foreach (char c in typed)
        {
            if (text.Length >= MaxLength) break;
            if (!Accepts(c)) continue;
            text.Insert(caret++, c);
        }
        Show();
    }

    public void Edit(EditKey key)
    {
        switch (key)
        {
            case EditKey.Backspace when caret > 0: text.Remove(--caret, 1); break;
            case EditKey.Delete when caret < text.Length: text.Remove(caret, 1); break;
            case EditKey.Left: caret = Math.Max(0, caret - 1); break;
            case EditKey.Right: caret = Math.Min(text.Length, caret + 1); break;
            case EditKey.Home: caret = 0; break;
            case EditKey.End: caret = text.Length; break;
            case EditKey.Enter:
                Engine.Ui.FocusText(null);
                Submitted?.Invoke();
                break;
        }
        Show();
    }

    public void LoseFocus() => Show();

    protected override void OnEnable()
    {
        label ??= GameObject.FindChild(TextName)?.GetComponent<TextLabel>();
        Show();
    }

    protected override void OnDisable()
    {
        if (HasKeyboard) Engine.Ui.FocusText(null);
    }

    private void Show()
    {
        if (label is null) return;
        label.Text = HasKeyboard ? text.ToString().Insert(Math.Min(caret, text.Length), Caret.ToString()) : text.ToString();
    }
}
