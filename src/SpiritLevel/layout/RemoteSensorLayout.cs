/*
 * Lays out the settings fields for a sensor reached by address or by serial port. Build stacks two
 * groups in the same two rows, one with the address field and its hint, the other with two Stepper
 * rows for port and speed, and adds one connect button and a state line that serve both.
 * RemoteSensorSettingsScript receives the presses, and its constants name the objects. The groups
 * and the connect button start inactive.
 */
using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>The settings window's fields for a phone or a board, under the "Sensor" section's choice.</summary>
internal static class RemoteSensorLayout
{
    /// <summary>
    /// Two rows of 44 and the state line of 32 make 120, the space to reserve for the panel.
    /// </summary>
    public const float Height = 2 * RowHeight + StateHeight;
    private const float RowHeight = 44f;
    private const float StateHeight = 32f;
    private const float ConnectWidth = 120f;

    /// <summary>The host's characters: letters, digits, dots, hyphens, the colons and brackets of IPv6 and ports.</summary>
    private static bool AddressCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':' or '[' or ']';

    public static void Build(SceneObject panel, float width)
    {
        var script = panel.AddComponent<RemoteSensorSettingsScript>();
        // The 16 leaves room for margins. At a width of 400 this is 264: the address field spans
        // 12 to 268 and the connect button 272 to 392. The width must stay above 236, or the
        // stepper's text has no room left.
        float fieldsWidth = width - ConnectWidth - 16;
        float rowY = -RowHeight / 2;

        var addressGroup = Widgets.Add(panel, RemoteSensorSettingsScript.AddressGroupName, new Vector2(0, 1), new Vector2(width / 2, -RowHeight), new Vector2(width, 2 * RowHeight));
        var field = Widgets.Add(addressGroup, RemoteSensorSettingsScript.AddressFieldName, new Vector2(0, 1), new Vector2(8 + fieldsWidth / 2, rowY), new Vector2(fieldsWidth - 8, RowHeight - 8));
        // The filter turns down slashes, spaces and letters outside ASCII, so a full web address
        // with its scheme doesn't pass.
        var fieldScript = field.AddComponent(new TextFieldScript { MaxLength = 64, Accepts = AddressCharacter });
        Widgets.Button(field, Sprites.RoundedPanel, Theme.ReadoutPlate, fieldScript.TakeKeyboard);
        var fieldText = Widgets.Fill(field, TextFieldScript.TextName, 8);
        Widgets.Label(fieldText, "", Theme.BodySize, Theme.Text, TextAlign.Left).ShrinkToFit = true;
        var hint = Widgets.Add(addressGroup, "HintText", new Vector2(0, 1), new Vector2(width / 2, rowY - RowHeight), new Vector2(width - 16, RowHeight - 8));
        var hintLabel = Widgets.Label(hint, "", Theme.SmallSize - 2, Theme.TextMuted, TextAlign.Left);
        hintLabel.ShrinkToFit = true;
        hintLabel.WordWrap = true;
        Widgets.Localize(hint, "settings_sensor_address_hint");

        // Covers exactly the same area as the address group, so the two must not be active
        // together.
        var serialGroup = Widgets.Add(panel, RemoteSensorSettingsScript.SerialGroupName, new Vector2(0, 1), new Vector2(width / 2, -RowHeight), new Vector2(width, 2 * RowHeight));
        Stepper(serialGroup, RemoteSensorSettingsScript.PreviousPortName, RemoteSensorSettingsScript.PortTextName, RemoteSensorSettingsScript.NextPortName,
            fieldsWidth, rowY, script.StepPort);
        Stepper(serialGroup, RemoteSensorSettingsScript.PreviousSpeedName, RemoteSensorSettingsScript.SpeedTextName, RemoteSensorSettingsScript.NextSpeedName,
            fieldsWidth, rowY - RowHeight, script.StepSpeed);

        // A child of the panel, not of a group, so switching groups leaves it alone.
        var connect = Widgets.Add(panel, RemoteSensorSettingsScript.ConnectName, new Vector2(0, 1), new Vector2(width - 8 - ConnectWidth / 2, rowY), new Vector2(ConnectWidth, RowHeight - 8));
        Widgets.TextButton(connect, "", Theme.BodySize, script.Connect);
        Widgets.Localize(connect.FindChild("Label")!, "settings_sensor_connect");
        connect.GetComponentInChildren<TextLabel>()!.ShrinkToFit = true;

        // Fills the strip from 88 to 120 below the top. It stays active, and shows nothing while
        // its text is empty.
        var state = Widgets.Add(panel, RemoteSensorSettingsScript.StateName, new Vector2(0, 1), new Vector2(width / 2, -2 * RowHeight - StateHeight / 2), new Vector2(width - 16, StateHeight));
        Widgets.Label(state, "", Theme.SmallSize, Theme.Text, TextAlign.Left).ShrinkToFit = true;

        addressGroup.SetActive(false);
        serialGroup.SetActive(false);
        connect.SetActive(false);
    }

    /// <summary>◀ value ▶ in one row of the fields' width.</summary>
    private static void Stepper(SceneObject group, string previousName, string textName, string nextName, float fieldsWidth, float y, Action<int> step)
    {
        // With a fieldsWidth of 264 the left arrow spans 8 to 48, the text 58 to 222 and the right
        // arrow 232 to 272, where the connect button begins.
        var previous = Widgets.Add(group, previousName, new Vector2(0, 1), new Vector2(28, y), new Vector2(40, 40));
        Widgets.Button(previous, Sprites.ArrowLeft, Theme.Icon, () => step(-1));
        var text = Widgets.Add(group, textName, new Vector2(0, 1), new Vector2(8 + fieldsWidth / 2, y), new Vector2(fieldsWidth - 100, RowHeight - 8));
        Widgets.Label(text, "", Theme.BodySize, Theme.Text).ShrinkToFit = true;
        var next = Widgets.Add(group, nextName, new Vector2(0, 1), new Vector2(fieldsWidth - 12, y), new Vector2(40, 40));
        // The arrows pass just a direction, -1 or +1; what happens at either end of the choices is
        // up to the step handler.
        Widgets.Button(next, Sprites.ArrowRight, Theme.Icon, () => step(+1));
    }
}
