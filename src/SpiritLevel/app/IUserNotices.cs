using SpiritLevel.Platform.Services;

namespace SpiritLevel.App;

/// <summary>
/// The main screen's notices to the user, in its message panel and their language. The route finds them on the
/// controller's object; the component that shows them lives with the other widgets.
/// </summary>
internal interface IUserNotices
{
    /// <summary>Shows the language table's text for the key.</summary>
    void Show(string key);

    /// <summary>A short confirmation ("Copied") that goes by itself.</summary>
    void Toast(string key);

    /// <summary>Closes the message showing, if one is; true when one was.</summary>
    bool Dismiss();

    /// <summary>Says so once the system has failed to open the address.</summary>
    void Watch(AddressOpening opening);
}
