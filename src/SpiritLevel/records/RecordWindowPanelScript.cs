using System.Collections;
using System.Globalization;
using SpiritLevel.App;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Records;

/// <summary>
/// The record list window: the saved measurements newest first, one row each, with a delete control per
/// row. Opening it after a new record highlights the top row in a warm colour that fades to white.
/// </summary>
internal sealed class RecordWindowPanelScript : TurningWindowScript
{
    public const int RowCount = 10;
    public const float RowHeight = 70f;
    public const float MinContentHeight = 370f;
    public const float ContentPadding = 20f;
    public const string ContentPath = "ScrollView/Viewport/Content";
    public const string ScrollViewPath = "ScrollView";
    public const string EmptyTextName = "EmptyText";

    /// <summary>Pictures of the device on each edge: "LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown".</summary>
    public Sprite[]? OrientationSpriteArray;
    /// <summary>The button that opens the list, hidden while the list is empty.</summary>
    public required SceneObject RecordShowButton { get; init; }

    /// <summary>The line under the title that says where an export went.</summary>
    public TextLabel? ExportStatusText;

    /// <summary>The "deleted, undo" line, given in the layout; shown for <see cref="UndoSeconds"/> after a delete.</summary>
    public SceneObject? UndoPanel;

    public const float UndoSeconds = 5f;

    public const string ExportedKey = "records_exported", ExportFailedKey = "records_export_failed";
    public static readonly Color SelectedRowColor = new(0.80f, 0.89f, 1f, 1f);

    private RectTransform? scrollViewContent;
    public bool newRecord;

    private readonly Image?[] highlightImages = new Image?[4];
    private bool highlightImagesFound;
    private int selectedRow;
    // the top row is copied by default but shows as selected only once the user picks a row
    private bool rowPicked;

    private SpiritLevel.State.RecordItem? deletedRecord;
    private int deletedEntry;
    private float undoTimeLeft;

    /// <summary>Seconds left to undo the last delete; 0 when there is nothing to undo.</summary>
    public float UndoTimeLeft => deletedRecord is null ? 0f : undoTimeLeft;

    /// <summary>Where the last export was written, or null.</summary>
    public string? LastExportPath { get; private set; }

    public static float ContentHeightFor(int records) => records <= 5 ? MinContentHeight : RowHeight * records + ContentPadding;

    public static string RowPath(int k) => ContentPath + "/Record" + k + "Panel";

    protected override void OnEnable()
    {
        if (rowPicked)
            for (int k = 0; k < RowCount; k++)
                if (GameObject.Find(RowPath(k))?.GetComponent<Image>() is { } plate) plate.Color = Color.White;
        selectedRow = 0;
        rowPicked = false;
        ForgetDeleted();
        if (ExportStatusText is not null) ExportStatusText.Text = "";
        UpdateRecordList();
        CheckNewRecord();
        SnapOnOpen();
        if (GameObject.Find(ScrollViewPath)?.GetComponent<ScrollRect>() is { } scroll) scroll.VerticalNormalizedPosition = 1f;
    }

    protected override void Start()
    {
        accel ??= Route.Core;
    }

    protected override void Update()
    {
        if (Engine.Input.BackKeyDown)
        {
            Close();
            return;
        }
        if (deletedRecord is not null && (undoTimeLeft -= DeltaTime) <= 0f) ForgetDeleted();
        TurnTowardsBaseOrientation();
    }

    public void UpdateRecordList()
    {
        var records = Route.Store?.Saved2Game;
        if (records is null) return;
        scrollViewContent ??= GameObject.Find(ContentPath)?.RectTransform;
        int n = System.Math.Clamp(records.RecordListIndex, 0, System.Math.Min(RowCount, records.RecordList.Count));
        if (scrollViewContent is not null) scrollViewContent.SizeDelta = new System.Numerics.Vector2(0f, ContentHeightFor(n));
        for (int k = 0; k < RowCount; k++) GameObject.Find(RowPath(k))?.SetActive(false);
        for (int k = 0; k < n; k++)
        {
            var row = GameObject.Find(RowPath(k));
            if (row is null) continue;
            row.SetActive(true);
            row.GetComponent<RecordPanelScript>()?.SetRecord(records.RecordList[n - 1 - k]);
            if (rowPicked && row.GetComponent<Image>() is { } plate) plate.Color = k == selectedRow ? SelectedRowColor : Color.White;
        }
        GameObject.FindChild(EmptyTextName)?.SetActive(n == 0);
    }

    public void SetNewRecordEffect() => newRecord = true;

    /// <summary>Bound to a click on a row: that row is the one Ctrl+C copies.</summary>
    public void SelectRow(int index)
    {
        var records = Route.Store?.Saved2Game;
        if (records is null || index < 0 || index >= records.RecordListIndex) return;
        selectedRow = index;
        rowPicked = true;
        UpdateRecordList();
    }

    /// <summary>The selected row as one line of text, or null when the list is empty.</summary>
    public string? SelectedRowText()
    {
        var records = Route.Store?.Saved2Game;
        if (records is null) return null;
        int entry = records.RecordListIndex - 1 - selectedRow;
        if (entry < 0 || entry >= records.RecordList.Count) return null;
        return Measurement.Of(records.RecordList[entry], CultureInfo.CurrentCulture).ToLine(Route.Text);
    }

    /// <summary>Writes the saved measurements as a dated CSV file into the documents folder and shows where.</summary>
    public void Export()
    {
        var store = Route.Store;
        if (store is null) return;
        string folder = Engine.Services.Storage.DocumentsPath;
        string status;
        try
        {
            LastExportPath = RecordExport.WriteDated(folder, RecordTaking.Now(Engine), RecordExport.Used(store.Saved2Game), CultureInfo.CurrentCulture);
            status = WithValue(ExportedKey, LastExportPath);
            Engine.Services.Log.Info($"records: exported to {LastExportPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastExportPath = null;
            status = WithValue(ExportFailedKey, e.Message);
            Engine.Services.Log.Warning($"records: the export into {folder} failed: {e.Message}");
        }
        if (ExportStatusText is not null) ExportStatusText.Text = status;
    }

    public void CheckNewRecord()
    {
        if (!newRecord) return;
        StartCoroutine(Highlight());
        newRecord = false;
    }

    /// <summary>Deletes the record shown in a row, saves at once, and hides the list button when none are left.</summary>
    public void DeleteRecord(int index)
    {
        var store = Route.Store;
        if (store is null) return;
        var records = store.Saved2Game;
        int entry = records.RecordListIndex - 1 - index;
        if (index < 0 || entry < 0) return;
        deletedRecord = records.RecordList[entry];
        deletedEntry = entry;
        undoTimeLeft = UndoSeconds;
        if (ExportStatusText is not null) ExportStatusText.Text = "";
        UndoPanel?.SetActive(true);
        records.DeleteRecord(entry);
        store.SaveGame2State();
        selectedRow = System.Math.Clamp(selectedRow, 0, System.Math.Max(0, records.RecordListIndex - 1));
        UpdateRecordList();
        if (records.RecordListIndex == 0) RecordShowButton.SetActive(false);
    }

    /// <summary>Bound to the undo control: the last deleted measurement goes back to its place and is saved.</summary>
    public void UndoDelete()
    {
        var store = Route.Store;
        if (store is null || deletedRecord is null) return;
        if (store.Saved2Game.RestoreRecord(deletedEntry, deletedRecord))
        {
            store.SaveMeasurement();
            UpdateRecordList();
            RecordShowButton.SetActive(true);
        }
        ForgetDeleted();
    }

    private void ForgetDeleted()
    {
        deletedRecord = null;
        undoTimeLeft = 0f;
        UndoPanel?.SetActive(false);
    }

    private string WithValue(string key, string value) => LocalizationManager.Fill(Route.Text(key), value);

    public void Close()
    {
        ForgetDeleted();
        WindowOpener.Close(Route.Controller, GameObject);
    }

    /// <summary>The top row's colour while the highlight runs, d from 0 (warm) past 1 (white).</summary>
    public static Color HighlightColor(float d) => new(
        1f,
        System.Math.Min(1f, 222f / 255f + d * 33f / 255f),
        System.Math.Min(1f, 137f / 255f + d * 118f / 255f),
        1f);

    private IEnumerator Highlight()
    {
        FindHighlightImages();
        float d = 0f;
        while (d <= 2f)
        {
            d += DeltaTime / 2f;
            var color = HighlightColor(d);
            foreach (var image in highlightImages)
                if (image is not null) image.Color = color;
            yield return null;
        }
    }

    private void FindHighlightImages()
    {
        if (highlightImagesFound) return;
        string row = RowPath(0);
        highlightImages[0] = GameObject.Find(row)?.GetComponent<Image>();
        highlightImages[1] = GameObject.Find(row + "/DateTimePanel")?.GetComponent<Image>();
        highlightImages[2] = GameObject.Find(row + "/OrientationPanel")?.GetComponent<Image>();
        highlightImages[3] = GameObject.Find(row + "/AnglePanel")?.GetComponent<Image>();
        highlightImagesFound = true;
    }
}
