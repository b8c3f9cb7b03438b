using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// A question over a window, with a button that goes ahead and one that does not. It answers nothing by
/// itself on the back key: the window it sits in takes that as "no", so one press never closes both.
/// </summary>
internal sealed class ConfirmPanelScript : Component
{
    /// <summary>What the confirming button does.</summary>
    public Action? Confirmed;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open() => GameObject.SetActive(true);

    public void Confirm()
    {
        GameObject.SetActive(false);
        Confirmed?.Invoke();
    }

    public void Dismiss() => GameObject.SetActive(false);
}
