using Platform.Audio;
using Platform.Core;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays the software mixer through one Raylib audio stream (32-bit float stereo). Each frame it refills
/// every buffer the device has finished. Without an audio device the game runs silently: one warning is
/// logged and the mixer stays headless.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int BufferFrames = 1024;
    private readonly float[] _buffer = new float[BufferFrames * AudioMixer.Channels];
    private AudioStream _stream;
    private bool _open;
    private bool _ownsDevice;

    /// <summary>Opens the device and attaches to <paramref name="mixer"/>; returns null when there is no device.</summary>
    public static RaylibAudioOutput? TryAttach(AudioMixer mixer)
    {
        var output = new RaylibAudioOutput();
        if (!output.Open(mixer.SampleRate))
        {
            output.Dispose();
            Log.Warning("No audio device: the game runs without sound.");
            return null;
        }
        mixer.Output = output;
        return output;
    }

    private bool Open(int sampleRate)
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                // Raylib reports a missing device itself; our one warning says it instead.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                try { Raylib.InitAudioDevice(); }
                finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
                if (!Raylib.IsAudioDeviceReady()) return false;
                _ownsDevice = true;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, AudioMixer.Channels);
            if (!Raylib.IsAudioStreamValid(_stream)) return false;
            Raylib.PlayAudioStream(_stream);
            _open = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    public void Pump(AudioMixer mixer)
    {
        if (!_open) return;
        // Two buffers at most per frame: the device asks again next frame.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Mix(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _open = false;
        }
        if (_ownsDevice)
        {
            Raylib.CloseAudioDevice();
            _ownsDevice = false;
        }
    }
}
