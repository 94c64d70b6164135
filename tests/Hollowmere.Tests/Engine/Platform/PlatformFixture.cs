/*
 * Gives a test its own uniquely named directory and resets the platform's static state on creation
 * and again on disposal, so settings from one test do not reach the next. Tests hold it in a using
 * declaration, which runs the clean-up even when an assertion fails.
 */
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Engine.Platform;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>A temporary data folder and clean platform statics for one test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hollowmere-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        ResetStatics();
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Reset comes before the delete, since a file still open in the folder can block its
        // removal on some systems.
        ResetStatics();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    static void ResetStatics()
    {
        Services.Reset();
        Log.Detach();
        Log.ClearWarnings();
        Haptics.Clear();
        Audio.Reset();
        Review.Reset();
        Links.Reset();
        NumberFormat.Reset();
    }
}
