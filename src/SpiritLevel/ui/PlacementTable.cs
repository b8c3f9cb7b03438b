using System.Numerics;

namespace SpiritLevel.Ui;

/// <summary>
/// Every placed widget's spot for each edge orientation, on the landscape canvas. Read as the user sees it:
/// settings, lock and torch run along the top edge from the top-right corner inwards, the record list sits
/// top-left, the new-record panel top-middle and the level windows bottom-middle.
/// </summary>
internal static class PlacementTable
{
    private static (Vector2, Vector2) At(float ax, float ay, float x, float y) => (new Vector2(ax, ay), new Vector2(x, y));

    public static readonly PlacementRow MainWindow = new(
        At(0.5f, 0, 0, 66), At(0.5f, 1, 0, -66), null, null);

    public static readonly PlacementRow VerticalWindow = new(
        null, null, At(1, 0.5f, -60, 0), At(0, 0.5f, 60, 0));

    public static readonly PlacementRow SettingsButton = new(
        At(1, 1, -44, -47), At(0, 0, 44, 47), At(0, 1, 44, -47), At(1, 0, -44, 47));

    public static readonly PlacementRow OrientationLockButton = new(
        At(1, 1, -128, -47), At(0, 0, 128, 47), At(0, 1, 44, -128), At(1, 0, -44, 128));

    public static readonly PlacementRow TorchButton = new(
        At(1, 1, -212, -47), At(0, 0, 212, 47), At(0, 1, 44, -212), At(1, 0, -44, 212));

    public static readonly PlacementRow RecordListButton = new(
        At(0, 1, 44, -47), At(1, 0, -44, 47), At(0, 0, 44, 47), At(1, 1, -44, -47));

    public static readonly PlacementRow NewRecordPanel = new(
        At(0.5f, 1, 0, -42), At(0.5f, 0, 0, 42), At(0, 0.5f, 42, 0), At(1, 0.5f, -42, 0));

    // Two buttons of our own continue the record-list button's row along the top edge, 84 units apart.

    public static readonly PlacementRow AlertButton = new(
        At(0, 1, 128, -47), At(1, 0, -128, 47), At(0, 0, 44, 128), At(1, 1, -44, -128));

    public static readonly PlacementRow CameraButton = new(
        At(0, 1, 212, -47), At(1, 0, -212, 47), At(0, 0, 44, 212), At(1, 1, -44, -212));

    // The line that says what is measured when it is no live sensor: across the top, under the row of buttons.
    public static readonly PlacementRow SensorStatusLine = new(
        At(0.5f, 1, 0, -100), At(0.5f, 0, 0, 100), At(0, 0.5f, 100, 0), At(1, 0.5f, -100, 0));
}
