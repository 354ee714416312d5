namespace com.Orvane.InGameConsole.Extensions;

/// <summary>A list used as a queue, with a head insert.</summary>
public static class ListExtensions
{
    public static T DequeueFromList<T>(this List<T> list)
    {
        T first = list[0];
        list.RemoveAt(0);
        return first;
    }

    public static void EnqueueToList<T>(this List<T> list, T item) => list.Add(item);

    public static void InsertHead<T>(this List<T> list, T item) => list.Insert(0, item);
}
