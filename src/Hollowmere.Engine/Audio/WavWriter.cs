namespace Hollowmere.Engine.Audio;

/// <summary>
/// Writes 16-bit PCM to a WAV file as it comes. The sizes in the header are brought up to date every
/// second of sound and on dispose, so a run that ends early still leaves a file that opens.
/// </summary>
public sealed class WavWriter : IDisposable
{
    const int HeaderBytes = 44;
    readonly FileStream file;
    readonly int channels, sampleRate, framesBetweenHeaders;
    byte[] bytes = new byte[8192];
    long dataBytes, framesSinceHeader;
    bool disposed;

    public WavWriter(string path, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Must be 1 to 8.");
        this.sampleRate = sampleRate;
        this.channels = channels;
        framesBetweenHeaders = sampleRate;
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public long FramesWritten => dataBytes / (2 * channels);

    /// <summary>Appends interleaved samples (a whole number of frames).</summary>
    public void Write(ReadOnlySpan<short> samples)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples is not a whole number of {channels}-channel frames.", nameof(samples));
        int need = samples.Length * 2;
        if (bytes.Length < need) bytes = new byte[need];
        for (int i = 0; i < samples.Length; i++)
        {
            short s = samples[i];
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        // The data chunk's size is a 32-bit field: a longer recording stops growing rather than lying.
        if (dataBytes + need > uint.MaxValue - HeaderBytes) return;
        file.Write(bytes, 0, need);
        dataBytes += need;
        framesSinceHeader += samples.Length / channels;
        if (framesSinceHeader >= framesBetweenHeaders)
        {
            framesSinceHeader = 0;
            UpdateHeader();
        }
    }

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        Le32(h[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        Le32(h[16..], 16);
        Le16(h[20..], 1); // PCM
        Le16(h[22..], (ushort)channels);
        Le32(h[24..], (uint)sampleRate);
        Le32(h[28..], (uint)(sampleRate * channels * 2));
        Le16(h[32..], (ushort)(channels * 2));
        Le16(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        Le32(h[40..], (uint)dataBytes);
        file.Write(h);
    }

    void UpdateHeader()
    {
        long at = file.Position;
        file.Position = 0;
        WriteHeader();
        file.Position = at;
        file.Flush();
    }

    static void Le16(Span<byte> b, ushort v) { b[0] = (byte)v; b[1] = (byte)(v >> 8); }
    static void Le32(Span<byte> b, uint v) { b[0] = (byte)v; b[1] = (byte)(v >> 8); b[2] = (byte)(v >> 16); b[3] = (byte)(v >> 24); }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        UpdateHeader();
        file.Dispose();
    }
}
