using System.Text;

namespace Hollowmere.Desktop;

/// <summary>
/// Puts Hollowmere into the desktop's application menu: hollowmere.desktop in
/// $XDG_DATA_HOME/applications (~/.local/share/applications) and the coin icon as
/// icons/hicolor/256x256/apps/hollowmere.png beside it. The entry starts this very build.
/// </summary>
public static class DesktopEntry
{
    public const string Id = "hollowmere";
    public const int IconSize = 256;

    public sealed record Paths(string Entry, string Icon);

    /// <summary>Where the entry and its icon go.</summary>
    public static Paths Where(Func<string, string?> env, string? home)
    {
        if (string.IsNullOrWhiteSpace(home)) home = env("HOME");
        string? data = env("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(data) || !Path.IsPathRooted(data))
        {
            if (string.IsNullOrWhiteSpace(home)) throw new IOException("No home folder is known to put the menu entry in.");
            data = Path.Combine(home, ".local", "share");
        }
        return new Paths(Path.Combine(data, "applications", Id + ".desktop"),
            Path.Combine(data, "icons", "hicolor", $"{IconSize}x{IconSize}", "apps", Id + ".png"));
    }

    /// <summary>The command that starts this build: the executable, or dotnet with the game's assembly.</summary>
    public static IReadOnlyList<string> Command(string processPath, string assemblyPath)
    {
        string name = Path.GetFileNameWithoutExtension(processPath);
        return name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? new[] { processPath, assemblyPath } : new[] { processPath };
    }

    /// <summary>The entry's text; the icon is named by its full path so no theme lookup is needed.</summary>
    public static string Text(IReadOnlyList<string> command, string iconPath) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Version=1.0\n" +
        "Name=Hollowmere\n" +
        "GenericName=Blacksmith's Forge\n" +
        "Comment=Forge swords, sell them and hear the tales of those who carry them\n" +
        "Exec=" + string.Join(" ", command.Select(ExecArgument)) + "\n" +
        "Icon=" + Escape(iconPath) + "\n" +
        "Terminal=false\n" +
        "Categories=Game;Simulation;\n" +
        "StartupWMClass=Hollowmere\n";

    /// <summary>
    /// One argument of Exec: quoted, with the characters the quoting reserves escaped, then escaped once
    /// more as a string value; "%" is doubled so it is no field code.
    /// </summary>
    public static string ExecArgument(string arg)
    {
        Refuse(arg);
        var quoted = new StringBuilder("\"");
        foreach (char c in arg)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        quoted.Append('"');
        return Escape(quoted.ToString()).Replace("%", "%%");
    }

    static string Escape(string value)
    {
        Refuse(value);
        return value.Replace("\\", "\\\\");
    }

    // A line break would end the key's line and start another.
    static void Refuse(string value)
    {
        if (value.Any(char.IsControl)) throw new IOException($"The path \"{value.Replace("\n", "\\n")}\" holds a control character and cannot go into a menu entry.");
    }

    /// <summary>Writes the icon and the entry; says where, or what went wrong.</summary>
    public static int Install(TextWriter output, TextWriter error)
    {
        try
        {
            var paths = Where(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            string process = Environment.ProcessPath ?? throw new IOException("The path of the running program is not known.");
            string assembly = Path.Combine(AppContext.BaseDirectory, "Hollowmere.dll");
            WriteReplacing(paths.Icon, PngFile.Encode(IconSize, IconSize, AppIcon.Pixels(IconSize)));
            WriteReplacing(paths.Entry, Encoding.UTF8.GetBytes(Text(Command(process, assembly), paths.Icon)));
            output.WriteLine($"Menu entry written to {paths.Entry}");
            output.WriteLine($"Icon written to {paths.Icon}");
            return Program.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("Could not install the menu entry: " + e.Message);
            return Program.ExitFailure;
        }
    }

    /// <summary>A new file of a name of its own beside the target, then moved over it: never half a file.</summary>
    public static void WriteReplacing(string path, byte[] bytes)
    {
        string folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
