using System.Runtime.ExceptionServices;

namespace Zeph.Engine.Audio;

/// <summary>
/// The samples of a deferred clip, made once by whichever thread claims them first: a synthesis worker or a reader.
/// </summary>
internal sealed class PendingSamples
{
    private const int Waiting = 0;
    private const int Making = 1;
    private const int Made = 2;

    private readonly Func<AudioClip> _make;
    private readonly ManualResetEventSlim _made = new(false);
    private int _state;
    private AudioClip? _result;
    private Exception? _failure;

    public PendingSamples(Func<AudioClip> make) => _make = make;

    /// <summary>True once the maker has returned or failed.</summary>
    public bool IsMade => Volatile.Read(ref _state) == Made;

    /// <summary>Runs the maker on the calling thread unless another thread has claimed it; true when this call ran it.</summary>
    public bool TryMake()
    {
        if (Interlocked.CompareExchange(ref _state, Making, Waiting) != Waiting)
            return false;
        try
        {
            _result = _make();
        }
        catch (Exception e)
        {
            // Kept for the reader, which reports it: a worker throws nothing.
            _failure = e;
        }
        finally
        {
            Volatile.Write(ref _state, Made);
            _made.Set();
        }
        return true;
    }

    /// <summary>The made clip: made here when no thread has begun, else waited for; throws what the maker threw.</summary>
    public AudioClip Result()
    {
        if (!TryMake())
            _made.Wait();
        if (_failure is not null)
            ExceptionDispatchInfo.Throw(_failure);
        return _result!;
    }
}
