/*
 * Writes short recordings to a temporary folder and checks the bytes on disk. Read parses the
 * header on its own and does not use the writer's code, so an error in the writer cannot cancel
 * itself out. The sizes in the header are final only once the writer is disposed; one test looks
 * at the file before that, to see what a broken-off recording would leave.
 */
using System.Buffers.Binary;
using System.Text;
using Hollowmere.Engine.Audio;
using Hollowmere.Tests.Engine.Platform;

namespace Hollowmere.Tests.Engine.Mixing;

public class WavWriterTests
{
    // Reads a PCM WAV by walking its chunks, as any player would.
    static (int Channels, int Rate, int Bits, short[] Samples, uint RiffSize) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        uint riff = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4));
        // Starts behind the 12 bytes of "RIFF", size and "WAVE". A chunk is an 8-byte head and its
        // body; unknown ones are skipped. No padding is added for odd sizes, which 16-bit data
        // cannot have. A size reaching past the end of the file makes the slice throw and fails
        // the test.
        int pos = 12, channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        while (pos + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            var body = b.AsSpan(pos + 8, size);
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                // Byte rate and frame size follow from the other fields at two bytes a sample:
                // 44100 Hz stereo gives 176400 and 4.
                Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(body[12..]));
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
            }
            pos += 8 + size;
        }
        Assert.NotNull(samples);
        return (channels, rate, bits, samples!, riff);
    }

    [Fact]
    public void Samples_written_are_read_back_with_a_true_header()
    {
        using var dir = new TempFolder();
        // Nothing here creates the "out" folder; the writer has to.
        string path = Path.Combine(dir.Path, "out", "mix.wav");
        short[] first = [0, 1, -1, short.MaxValue, short.MinValue, 12345];
        short[] second = [-300, 300];
        using (var w = new WavWriter(path, 44100, 2))
        {
            w.Write(first);
            w.Write(second);
            // Six and two samples make eight, which is four stereo frames.
            Assert.Equal(4, w.FramesWritten);
        }
        var (channels, rate, bits, samples, riff) = Read(path);
        Assert.Equal((2, 44100, 16), (channels, rate, bits));
        Assert.Equal(first.Concat(second), samples);
        // The RIFF size leaves out its own 8-byte head.
        Assert.Equal(new FileInfo(path).Length - 8, riff);
    }

    [Fact]
    public void A_recording_cut_short_still_opens_with_what_it_had_a_second_ago()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "mix.wav");
        var w = new WavWriter(path, 8000, 1);
        // At 8000 Hz mono this is exactly one second, enough for the writer to bring the header up
        // to date. The ten samples after it are not counted there until dispose.
        var second = Enumerable.Range(0, 8000).Select(i => (short)(i % 100)).ToArray();
        w.Write(second);
        // Sharing must allow writing, because the writer still holds the file open.
        w.Write(new short[10]);
        // Read while still open: no dispose has put the sizes right.
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            var head = new byte[44];
            f.ReadExactly(head);
            // Byte 40 holds the data size in a 44-byte header: 8000 samples of two bytes are
            // 16000.
            Assert.Equal(8000u * 2, BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(40)));
        }
        w.Dispose();
        Assert.Equal(8010, Read(path).Samples.Length);
    }

    [Fact]
    public void Half_a_frame_is_refused()
    {
        using var dir = new TempFolder();
        using var w = new WavWriter(Path.Combine(dir.Path, "mix.wav"), 44100, 2);
        // Three samples on two channels are one and a half frames; accepting them would swap left
        // and right for all that follows.
        Assert.Throws<ArgumentException>(() => w.Write(new short[3]));
    }
}
