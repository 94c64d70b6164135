using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Platform;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// The speakers: the engine's mixer renders 16-bit stereo blocks and they are pushed into one raylib
/// audio stream whenever it has played one of its two halves.
/// </summary>
sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>Frames a block: two of them (about 46 ms) are queued at most, which is the delay a strike is heard with.</summary>
    public const int BlockFrames = 1024;

    readonly RL.AudioStream stream;

    RaylibAudio()
    {
        RL.Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = RL.Raylib.LoadAudioStream(Mixer.DefaultSampleRate, 16, Mixer.Channels);
        RL.Raylib.PlayAudioStream(stream);
    }

    /// <summary>Opens the audio device; null (and stay silent) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        if (!AudioDeviceCheck.HasDevice())
        {
            Log.Info(AudioDeviceCheck.SilentMessage);
            return null;
        }
        RL.Raylib.InitAudioDevice();
        if (!RL.Raylib.IsAudioDeviceReady())
        {
            Log.Info(AudioDeviceCheck.SilentMessage);
            return null;
        }
        // The instance owns the device opened above and closes it in Dispose.
        return new RaylibAudio();
    }

    /// <summary>
    /// Fills what the stream has played from the current mixer and hands each block to
    /// <paramref name="sink"/> too; cheap when nothing was played since.
    /// </summary>
    public void Update(BlockSink? sink)
    {
        // Both halves at the start, and after a stall.
        for (int i = 0; i < 2 && RL.Raylib.IsAudioStreamProcessed(stream); i++)
        {
            var block = Audio.Mixer.RenderBlock(BlockFrames);
            fixed (short* p = block) RL.Raylib.UpdateAudioStream(stream, p, BlockFrames);
            sink?.Invoke(block);
        }
    }

    public void Dispose()
    {
        RL.Raylib.StopAudioStream(stream);
        RL.Raylib.UnloadAudioStream(stream);
        RL.Raylib.CloseAudioDevice();
    }
}
