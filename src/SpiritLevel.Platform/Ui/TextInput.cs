namespace SpiritLevel.Platform;

/// <summary>The editing keys a text field takes while it has the keyboard.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
}

/// <summary>A control that takes typed text while it has the keyboard (see <see cref="UiSystem.Focus"/>).</summary>
public interface ITextInputTarget
{
    /// <summary>The object the control is on: a press anywhere else takes the keyboard from it.</summary>
    SceneObject GameObject { get; }

    /// <summary>Typed or pasted text, at the frame's input step.</summary>
    void Insert(string text);

    void Edit(EditKey key);

    /// <summary>The keyboard went elsewhere (another control, a press outside, the window closing).</summary>
    void LoseFocus();
}
