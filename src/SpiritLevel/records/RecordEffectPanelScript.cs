using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Records;

/// <summary>
/// The small panel that shows a record just taken: fully visible for a second, fading out during the
/// next, hidden after two. It is laid out only when a record is taken, for the last edge orientation.
/// </summary>
internal sealed class RecordEffectPanelScript : PlacedWidgetScript
{
    private CanvasGroup? canvasGroup;
    private float effectTotalTime = 2f;
    private float currentTime;
    private bool startFadeOut;

    /// <summary>The line under the row that says the record took the oldest one's place, given in the layout.</summary>
    public SceneObject? ReplacedNotice;

    /// <summary>Set by the record button before the panel shows: the list was full and lost its oldest record.</summary>
    public bool OldestReplaced;

    protected override PlacementRow Placement => PlacementTable.NewRecordPanel;
    protected override bool FollowsBaseOrientation => true;

    protected override void Awake() => canvasGroup = GetComponent<CanvasGroup>();

    protected override void OnEnable() => ShowNewest();

    protected override void Start() => currentOrientation = null;

    /// <summary>Shows the newest saved record and starts the panel's two seconds over.</summary>
    public void ShowNewest()
    {
        var records = Route.Store?.Saved2Game;
        var row = GameObject.GetComponentInChildren<RecordPanelScript>(includeInactive: true);
        if (records is not null && row is not null && records.RecordListIndex > 0 && records.RecordListIndex <= records.RecordList.Count)
            row.SetRecord(records.RecordList[records.RecordListIndex - 1]);
        ReplacedNotice?.SetActive(OldestReplaced);
        currentTime = 0f;
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        startFadeOut = false;
    }

    protected override void Update()
    {
        float dt = DeltaTime;
        currentTime += dt;
        if (currentTime >= effectTotalTime - 1f && !startFadeOut) startFadeOut = true;
        else if (currentTime >= effectTotalTime)
        {
            GameObject.SetActive(false);
            return;
        }
        if (startFadeOut && canvasGroup is { Alpha: > 0f }) canvasGroup.Alpha -= dt / 1f;
    }

    protected override void OnPlaced() => Transform.LocalScale = Vector3.One;
}
