using SpiritLevel.Platform.Services;
using Raylib = Raylib_cs.Raylib;

namespace SpiritLevel.Desktop.Window;

/// <summary>The desktop's clipboard while the window is open; without a window (headless) the text is only kept here.</summary>
internal sealed class DesktopClipboard : IClipboard
{
    private readonly ILog log;

    public DesktopClipboard(ILog log) => this.log = log;

    /// <summary>The last text copied.</summary>
    public string? Text { get; private set; }

    /// <summary>Set by the window while it is open (the headless mode never loads the window library).</summary>
    public bool WindowOpen { get; set; }

    public void SetText(string text)
    {
        Text = text;
        if (WindowOpen) Raylib.SetClipboardText(text);
        log.Info($"copied: {text}");
    }

    public string? GetText() => WindowOpen ? Raylib.GetClipboardText_() : Text;
}
