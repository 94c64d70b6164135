extern alias savehelpers;

using System.Diagnostics;
using Hollowmere.Engine.Platform;
using Hollowmere.Game;
using CrashChild = savehelpers::Hollowmere.SaveHelpers.Program;

namespace Hollowmere.Tests.Save;

/// <summary>
/// A child process saves the player file in a loop and is killed at random moments. After every kill
/// the file in place is the last save the child reported or the one it was finishing, never a torn one.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    const int Kills = 100;

    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    sealed class Child : IDisposable
    {
        readonly Process process;
        readonly System.Text.StringBuilder errors = new();
        long lastReported = -1;

        public Child(string dataDir, long first)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Hollowmere.SaveHelpers.dll");
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { "exec", dll, "save-loop", dataDir, first.ToString() }) start.ArgumentList.Add(arg);
            start.Environment["HOLLOWMERE_QUIET"] = "1";
            process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) =>
            {
                if (long.TryParse(e.Data, out long n)) Interlocked.Exchange(ref lastReported, n);
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
            };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public long LastReported => Interlocked.Read(ref lastReported);

        public void WaitForFirstSave(long first)
        {
            var deadline = Stopwatch.StartNew();
            while (LastReported < first)
            {
                if (process.HasExited) Assert.Fail($"The save loop stopped with code {process.ExitCode}: {errors}");
                if (deadline.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail("The save loop never reported a save.");
                Thread.Sleep(1);
            }
        }

        public long Kill()
        {
            process.Kill();
            // Waits for the output pipe to close too, so every printed number has been seen.
            process.WaitForExit();
            return LastReported;
        }

        public void Dispose() => process.Dispose();
    }

    [Fact]
    public void Killing_the_game_mid_save_never_loses_the_file()
    {
        var random = new Random(20240301);
        long first = 1;
        int midWrite = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            long reported;
            using (var child = new Child(folder.Path, first))
            {
                child.WaitForFirstSave(first);
                Thread.Sleep(random.Next(0, 12));
                reported = child.Kill();
            }

            if (Directory.GetFiles(folder.Path, "*" + DataSerialization.TempSuffix).Length > 0) midWrite++;
            var main = DataSerialization.BinaryLoad(CrashChild.PlayerFile, fromBackup: false);
            var loaded = main ?? DataSerialization.BinaryLoad(CrashChild.PlayerFile, fromBackup: true);

            Assert.NotNull(loaded);
            Assert.NotNull(main);
            Assert.Empty(Log.Warnings);
            long n = loaded!.level;
            // The save under way when the kill came may have finished without being reported.
            Assert.True(n == reported || n == reported + 1, $"kill {kill}: loaded save {n}, last reported {reported}");
            SaveAssert.Equal(CrashChild.Sample(n), loaded);
            first = n + 1;
        }
        // A temporary file left behind shows the kill came in the middle of writing.
        Assert.True(midWrite >= Kills / 4, $"only {midWrite} of {Kills} kills came mid-write");
    }
}
