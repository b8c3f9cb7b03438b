using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Ui;

/// <summary>
/// Tells the user, in the message panel and their language, of a dead end they ran into: no camera, an address
/// the system could not open (shown with the address). Lives on the controller's object.
/// </summary>
internal sealed class NoticeScript : AppComponent, IUserNotices
{
    public MessagePanelScript? MessagePanel;

    private readonly List<AddressOpening> openings = new();

    /// <summary>Hands the address to the system and, through the route's notices, says so when it cannot be opened.</summary>
    public static void OpenAddress(Engine engine, AppRoute route, string address)
    {
        var opening = engine.Services.AddressOpener.Open(address);
        route.Notices?.Watch(opening);
    }

    /// <summary>Shows the language table's text for the key.</summary>
    public void Show(string key) => ShowText(Route.Text(key));

    /// <summary>A short confirmation ("Copied") that goes by itself.</summary>
    public const float ToastSeconds = 1.5f;

    public void Toast(string key) => MessagePanel?.Show(Route.Text(key), seconds: ToastSeconds);

    public void ShowText(string text, bool shrinkToFit = false) => MessagePanel?.Show(text, shrinkToFit);

    /// <summary>Closes the message showing, if one is; true when one was.</summary>
    public bool Dismiss()
    {
        if (MessagePanel is not { IsShowing: true } panel) return false;
        panel.Close();
        return true;
    }

    public void Watch(AddressOpening opening)
    {
        if (!Report(opening)) openings.Add(opening);
    }

    protected override void Update()
    {
        for (int i = openings.Count - 1; i >= 0; i--)
            if (Report(openings[i])) openings.RemoveAt(i);
    }

    /// <summary>True once the opening's outcome is known (and a failure shown).</summary>
    private bool Report(AddressOpening opening)
    {
        if (opening.Succeeded is not { } opened) return false;
        // an address does not wrap, so a long one is drawn smaller to fit
        if (!opened) ShowText(Route.Text("notice_address_not_opened") + "\n" + opening.Address, shrinkToFit: true);
        return true;
    }
}
