using SpiritLevel.App;
using SpiritLevel.State;

namespace SpiritLevel.Ui;

/// <summary>Shows each new notice of the state store (a save that failed, a folder or file left alone) in the message panel, in the user's language.</summary>
internal sealed class StorageNoticeScript : AppComponent
{
    public MessagePanelScript? MessagePanel;

    private GameStateManager? store;
    private int shown;

    protected override void Start() => store = Route.Store;

    protected override void Update()
    {
        if (store is null || MessagePanel is null || store.NoticeCount == shown) return;
        shown = store.NoticeCount;
        StorageNotice notice = store.LastNotice;
        string text = Route.Text(notice.Key);
        if (notice.ReasonKey is not null) text += " " + Route.Text(notice.ReasonKey);
        MessagePanel.Show(text);
    }
}
