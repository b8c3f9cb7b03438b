namespace SpiritLevel.State;

/// <summary>Zero references and the saved measurement records (the second state file).</summary>
public sealed class Game2State
{
    /// <summary>How many measurements the record list keeps.</summary>
    public const int RecordCapacity = 10;

    public SerializableVector3 ZeroReferenceLandscapeLeftVector = new(0, 0, 0);
    public SerializableVector3 ZeroReferenceLandscapeRightVector = new(0, 0, 0);
    public SerializableVector3 ZeroReferenceLandscapeFaceUpVector = new(0, 0, 0);
    public SerializableVector3 ZeroReferencePortraitUpVector = new(0, 0, 0);
    public SerializableVector3 ZeroReferencePortraitDownVector = new(0, 0, 0);
    public SerializableVector3 ZeroReferencePortraitFaceUpVector = new(0, 0, 0);
    public bool IsEnabledRefLandscapeLeft;
    public bool IsEnabledRefLandscapeRight;
    public bool IsEnabledRefPortraitUp;
    public bool IsEnabledRefPortraitDown;
    public string ReferenceOrientation = "";
    public string VerticalReferenceOrientation = "";
    public List<RecordItem> RecordList = BlankRecords(RecordCapacity);
    public int RecordListIndex;

    /// <summary>Appends a measurement; when the list is full the oldest one is dropped.</summary>
    public void AddRecord(RecordItem record)
    {
        int i = RecordListIndex;
        if (i >= RecordList.Count)
        {
            RecordList.RemoveAt(0);
            RecordList.Add(new RecordItem());
            i = RecordListIndex - 1;
        }
        RecordListIndex = i + 1;
        RecordList[i] = record;
    }

    /// <summary>Removes a saved measurement; the later ones move up and a blank record fills the end.</summary>
    public void DeleteRecord(int index)
    {
        if (index >= RecordList.Count)
            return;
        RecordList.RemoveAt(index);
        RecordList.Add(new RecordItem());
        RecordListIndex--;
    }

    /// <summary>Puts a deleted measurement back where it was; nothing when the list is full or the place is past its end.</summary>
    public bool RestoreRecord(int index, RecordItem record)
    {
        if (index < 0 || index > RecordListIndex || RecordListIndex >= RecordList.Count) return false;
        RecordList.Insert(index, record);
        RecordList.RemoveAt(RecordList.Count - 1);
        RecordListIndex++;
        return true;
    }

    internal static List<RecordItem> BlankRecords(int count)
    {
        var list = new List<RecordItem>(count);
        for (int i = 0; i < count; i++)
            list.Add(new RecordItem());
        return list;
    }
}
