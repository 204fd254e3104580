namespace Engine2D;

/// <summary>
/// Counts every change that can alter what a draw list holds: while neither this count, the object registry nor the
/// view moved on, the list built last still holds, and a frame in which nothing changed neither walks the objects
/// nor builds anything.
/// </summary>
/// <remarks>One count for all engines: a change in another one only costs a rebuild.</remarks>
internal static class DrawChanges
{
    private static long _count;

    public static long Count => Volatile.Read(ref _count);

    public static void Touch() => Interlocked.Increment(ref _count);
}
