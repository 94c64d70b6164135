using Hollowmere.Game.UI;
using System.Globalization;
using Hollowmere.Engine.Platform;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// F12: a PNG of the window in the player's pictures folder (Hollowmere inside $XDG_PICTURES_DIR, or
/// inside the folder the user-dirs file names, else ~/Pictures/Hollowmere), named by date and time.
/// The game says where in its fading line.
/// </summary>
public sealed class Screenshots
{
    public const string FolderName = "Hollowmere";
    bool asked;

    /// <summary>Reads the key; the picture is taken once the frame is drawn.</summary>
    public void Sample(InputHarvest input)
    {
        if (input.Pressed(RL.KeyboardKey.F12)) asked = true;
    }

    /// <summary>Called with the frame drawn and not yet shown.</summary>
    public void TakeIfAsked()
    {
        if (!asked) return;
        asked = false;
        string message;
        try
        {
            string folder = Folder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            Directory.CreateDirectory(folder);
            string path = WriteWindow(folder, DateTime.Now);
            Log.Info($"Screenshot written to {path}");
            message = SavedMessage(path, Environment.GetEnvironmentVariable("HOME"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("Could not write the screenshot: " + e.Message);
            message = "Could not save the screenshot.";
        }
        Hollowmere.Game.UI.UIHandler.instance?.ShowFadeMessage(message, 2f);
    }

    /// <summary>The folder the pictures go to. Relative paths are not followed (the XDG rules ignore them).</summary>
    public static string Folder(Func<string, string?> env, string? home)
    {
        if (string.IsNullOrWhiteSpace(home)) home = env("HOME");
        if (env("XDG_PICTURES_DIR") is { } pictures && Path.IsPathRooted(pictures)) return Path.Combine(pictures, FolderName);
        string? config = env("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config))
            config = string.IsNullOrWhiteSpace(home) ? null : Path.Combine(home, ".config");
        if (config != null && FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) is { } named) return Path.Combine(named, FolderName);
        if (string.IsNullOrWhiteSpace(home)) throw new InvalidOperationException("no home folder is known to put the pictures in");
        return Path.Combine(home, "Pictures", FolderName);
    }

    /// <summary>XDG_PICTURES_DIR="$HOME/Pictures" in the user-dirs file: only $HOME is expanded, as the file's rules say.</summary>
    public static string? FromUserDirs(string file, string? home)
    {
        try
        {
            if (!File.Exists(file) || new FileInfo(file).Length > 64 * 1024) return null;
            foreach (string raw in File.ReadLines(file))
            {
                string line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                string value = line["XDG_PICTURES_DIR=".Length..].Trim();
                if (value.Length < 2 || value[0] != '"' || value[^1] != '"') return null;
                value = value[1..^1];
                if (value.StartsWith("$HOME", StringComparison.Ordinal))
                {
                    if (string.IsNullOrWhiteSpace(home)) return null;
                    value = home + value["$HOME".Length..];
                }
                // A value of $HOME alone means "no pictures folder": the default then serves.
                if (!Path.IsPathRooted(value) || Path.GetFullPath(value).TrimEnd('/') == (home ?? "").TrimEnd('/')) return null;
                return value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>"Hollowmere 2027-01-04 15-02-33.png", with " (2)" and onwards when that name is taken.</summary>
    public static string FileName(DateTime when, int attempt) =>
        "Hollowmere " + when.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture)
        + (attempt > 1 ? $" ({attempt.ToString(CultureInfo.InvariantCulture)})" : "") + ".png";

    /// <summary>Writes <paramref name="png"/> under the first free name for <paramref name="when"/>.</summary>
    public static string WriteUnder(string folder, DateTime when, byte[] png)
    {
        for (int attempt = 1; attempt < 100; attempt++)
        {
            string path = Path.Combine(folder, FileName(when, attempt));
            if (File.Exists(path)) continue;
            try
            {
                PngFile.WriteNew(path, png);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Taken between the look and the write: the next name.
            }
        }
        throw new IOException($"every name for a screenshot at {when:yyyy-MM-dd HH-mm-ss} in {folder} is taken");
    }

    /// <summary>
    /// The fading line after a screenshot: the folder (the home folder as "~"), then the file's name. A
    /// long folder is broken after a "/": the line breaks only at spaces, and a path has few.
    /// </summary>
    public static string SavedMessage(string path, string? home)
    {
        const int LineLength = 30;
        string folder = Shorten(Path.GetDirectoryName(path) ?? "", home) + "/";
        var lines = new List<string> { "Screenshot saved to" };
        var line = new System.Text.StringBuilder();
        foreach (string part in folder.Split('/').SkipLast(1).Select(p => p + "/"))
        {
            if (line.Length > 0 && line.Length + part.Length > LineLength)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            line.Append(part);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        lines.Add(Path.GetFileName(path));
        return string.Join("\n", lines);
    }

    static string Shorten(string path, string? home) =>
        !string.IsNullOrEmpty(home) && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal) ? "~" + path[home.TrimEnd('/').Length..] : path;

    static unsafe string WriteWindow(string folder, DateTime when)
    {
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != RL.PixelFormat.UncompressedR8G8B8A8) RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return WriteUnder(folder, when, PngFile.Encode(image.Width, image.Height, pixels));
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }
}
