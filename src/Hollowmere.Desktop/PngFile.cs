using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>Encodes 8-bit RGBA pixels (top row first) as a PNG file, with raylib's own encoder.</summary>
public static class PngFile
{
    public static unsafe byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs at least one pixel.");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{width}x{height} RGBA pixels take {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        fixed (byte* pixels = rgba)
        {
            var image = new RL.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            byte* png = RL.Raylib.ExportImageToMemory(image, type, &size);
            if (png == null || size <= 0) throw new IOException($"The {width}x{height} picture could not be encoded as PNG.");
            try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
            finally { RL.Raylib.MemFree(png); }
        }
    }

    /// <summary>
    /// Writes <paramref name="png"/> as a new file; never replaces one (an <see cref="IOException"/> says so
    /// when the name is taken). A failed write leaves no partial file behind.
    /// </summary>
    public static void WriteNew(string path, byte[] png)
    {
        using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            try
            {
                stream.Write(png);
                stream.Flush(flushToDisk: true);
                return;
            }
            catch (IOException)
            {
                stream.Dispose();
                TryDelete(path);
                throw;
            }
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
