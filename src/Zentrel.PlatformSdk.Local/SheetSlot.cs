namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The one sheet of a kind waiting for the player: set by the SDK's worker, read by the overlay on the main thread.
/// Clearing takes only the sheet it is given, so a newer sheet shown meanwhile stays.
/// </summary>
internal sealed class SheetSlot<T> where T : class
{
    private T? current;

    public T? Current => Volatile.Read(ref current);

    public void Show(T sheet) => Volatile.Write(ref current, sheet);

    public void Clear(T sheet) => Interlocked.CompareExchange(ref current, null, sheet);

    public void Reset() => Volatile.Write(ref current, null);
}
