using System.Threading;

namespace Zeph.Game.Assets;

/// <summary>
/// One settings object mapped ahead on a worker from a text, handed once to the first load that reads the same text.
/// The load waits for a mapping under way; when the worker has not begun, the load claims the slot and the worker
/// leaves it. Every load thus gets a fresh object mapped from its own text, whichever thread mapped it.
/// </summary>
internal sealed class MappedAhead<T> where T : class
{
    private const int Idle = 0;
    private const int Mapping = 1;
    private const int Ready = 2;
    private const int Taken = 3;

    private readonly ManualResetEventSlim _done = new(false);
    private int _state;
    private string? _text;
    private T? _mapped;

    /// <summary>True while a mapped object waits for its load.</summary>
    public bool HasMapped => Volatile.Read(ref _state) == Ready && _mapped is not null;

    /// <summary>Maps <paramref name="text"/> with <paramref name="map"/> unless a load or another worker claimed the slot first.</summary>
    public void Map(string text, Func<string, T?> map)
    {
        if (Interlocked.CompareExchange(ref _state, Mapping, Idle) != Idle)
            return;
        try
        {
            _text = text;
            _mapped = map(text);
        }
        catch (Exception)
        {
            // Not thrown on the worker: the load maps the text itself and reports what is wrong with it.
            _mapped = null;
        }
        finally
        {
            Volatile.Write(ref _state, Ready);
            _done.Set();
        }
    }

    /// <summary>
    /// The object mapped from exactly <paramref name="text"/>, once; null when there is none for it (the slot was
    /// never mapped, was taken, was mapped from another text or the text could not be mapped).
    /// </summary>
    public T? Take(string text)
    {
        int state = Interlocked.CompareExchange(ref _state, Taken, Idle);
        if (state is Idle or Taken)
            return null;
        if (state == Mapping)
            _done.Wait();
        if (Interlocked.Exchange(ref _state, Taken) != Ready)
            return null;
        var mapped = _mapped;
        _mapped = null;
        return string.Equals(_text, text, StringComparison.Ordinal) ? mapped : null;
    }
}
