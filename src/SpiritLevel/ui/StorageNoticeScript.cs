using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Ui;

/// <summary>Shows each new notice of the state store (a save that failed, a folder or file left alone) in the message panel, in the user's language.</summary>
public sealed class StorageNoticeScript : Component
{
    public MessagePanelScript? MessagePanel;

    private GameStateManager? store;
    private int shown;

    protected override void Start() => store = GameStateManager.Of(Engine);

    protected override void Update()
    {
        if (store is null || MessagePanel is null || store.NoticeCount == shown) return;
        shown = store.NoticeCount;
        StorageNotice notice = store.LastNotice;
        string text = LocalizationManager.Lookup(Engine, notice.Key);
        if (notice.ReasonKey is not null) text += " " + LocalizationManager.Lookup(Engine, notice.ReasonKey);
        MessagePanel.Show(text);
    }
}
