using Raylib_cs;
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Engine.Desktop;

/// <summary>
/// Plays the engine's voice list through one Raylib audio stream. Playback state lives in the engine; this only
/// mixes samples at the positions the engine reports. Without a sound device: one warning, then silence.
/// </summary>
public sealed class DesktopAudioModule : EngineModule
{
    public const string NoDeviceWarning = "No audio device could be opened; the game runs without sound.";
    public const int SampleRate = 44100;

    /// <summary>Sample frames per stream buffer (the stream holds two).</summary>
    public const int BufferFrames = 2048;

    private readonly VoiceMixer _mixer = new(SampleRate);
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streamOpen;

    public DesktopAudioModule(EngineContext context, bool openDevice) : base(context)
    {
        if (!openDevice)
            return;
        AlsaErrorOutput.Silenced(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            EngineLog.Warning(NoDeviceWarning);
            return;
        }
        _deviceOpen = true;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        _streamOpen = Raylib.IsAudioStreamValid(_stream);
        if (!_streamOpen)
        {
            EngineLog.Warning("The audio stream could not be opened; the game runs without sound.");
            return;
        }
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>True when a sound device is open and the stream plays.</summary>
    public bool HasDevice => _deviceOpen && _streamOpen;

    protected internal override void MediaAdvance(float unscaledDeltaTime)
    {
        if (!HasDevice)
            return;
        var media = Context.GetModule<MediaModule>();
        if (media is null)
            return;
        var state = media.Mixer;
        _mixer.Sync(state.Voices);
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Mix(state.Voices, state.Paused, _buffer);
            unsafe
            {
                fixed (float* data = _buffer)
                    Raylib.UpdateAudioStream(_stream, data, BufferFrames);
            }
        }
    }

    public override void Dispose()
    {
        if (_streamOpen)
            Raylib.UnloadAudioStream(_stream);
        _streamOpen = false;
        if (_deviceOpen)
            Raylib.CloseAudioDevice();
        _deviceOpen = false;
        base.Dispose();
    }
}
