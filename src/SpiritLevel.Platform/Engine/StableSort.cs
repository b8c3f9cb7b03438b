namespace SpiritLevel.Platform;

/// <summary>A sort that keeps equal items in their order (List.Sort does not) and allocates nothing.</summary>
public static class StableSort
{
    /// <summary>Insertion sort: the lists it serves are short and mostly in order already.</summary>
    public static void Sort<T>(List<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            T item = list[i];
            int j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
