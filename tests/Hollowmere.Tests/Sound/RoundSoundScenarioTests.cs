/*
 * Lets AutoPlayer play a forge round on the headless host and measures the sound phase by phase.
 * Two callbacks gather the data: one adds up the energy and peak of the rendered blocks, the other
 * collects the names of effects as their voices start. Both file their results under a shared
 * local, the phase, which the loop refreshes before each step. Afterwards the expected phases must
 * have played their cues loudly enough, and every phase heard must stay under the mixer's ceiling.
 */
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Scene;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Sound;

/// <summary>
/// The scripted round on the real scene, listened to with the music off: every station answers the
/// player with its own sounds, and the mix never reaches full scale.
/// </summary>
public sealed class RoundSoundScenarioTests : IDisposable
{
    readonly HeadlessHost host = new(w => ForgeScene.Build(w));

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    [Fact]
    public void Every_station_is_heard_and_nothing_clips()
    {
        SoundSettings.MusicOn = false;
        var heard = new Dictionary<Phase, (double Sum, long Count, int Peak)>();
        Phase phase = Phase.None;
        host.BlockRendered = block =>
        {
            // A phase not heard before gives zeros here, so its first block needs no special case.
            var (sum, count, peak) = heard.GetValueOrDefault(phase);
            foreach (short s in block)
            {
                sum += (double)s * s;
                // Widened to int first, because Math.Abs on a short throws for -32768.
                peak = Math.Max(peak, Math.Abs((int)s));
            }
            heard[phase] = (sum, count + block.Length, peak);
        };
        var played = new Dictionary<Phase, HashSet<string>>();
        Audio.Mixer.VoiceStarted += (clip, bus) =>
        {
            if (bus != Hollowmere.Engine.Audio.Bus.Sfx) return;
            if (!played.TryGetValue(phase, out var names)) played[phase] = names = new();
            // "RockStrike 3" is a take of RockStrike.
            names.Add(clip.Name.Split(' ')[0]);
        };
        var pilot = new AutoPlayer();
        // The limit of 12,000 frames ends the loop if the pilot gets stuck; the assertion after it
        // then prints the journal.
        for (int f = 0; f < 60 * 200 && !pilot.Finished; f++)
        {
            // Read before the step, so sounds from the step that changes the phase count for the
            // phase it began in.
            phase = GameStageHandler.instance!.currentPhase;
            var (held, at) = pilot.NextTouch();
            if (held) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
            pilot.TakeShotRequest();
        }
        Assert.True(pilot.Finished && pilot.Failure == null, pilot.Failure + "\n" + string.Join("\n", pilot.Journal));

        // What each station must be heard doing (the show-off's sparkle comes as the sword arrives there).
        var expected = new (Phase Phase, string[] Cues)[]
        {
            (Phase.Mining, ["RockStrike", "RockBreak", "NuggetDrop"]),
            (Phase.Heating, ["FireCrackle", "FireRoar", "MetalBubble"]),
            (Phase.Pouring, ["PourHiss", "PourFlow"]),
            (Phase.Hammering, ["HammerHot", "HammerCool", "QuenchSizzle"]),
            (Phase.Etching, ["StylusScratch", "PaperPeel", "PaperRip"]),
            (Phase.Shining, ["WheelWhirr", "GrindSparks"]),
            (Phase.Cut, ["StrawSwish", "CutThud", "SuccessSting"]),
            (Phase.CutToShowOff, ["Sparkle"]),
            (Phase.ShowOff, ["LevelUp"]),
        };
        foreach (var (station, cues) in expected)
        {
            var names = played.GetValueOrDefault(station) ?? new HashSet<string>();
            Assert.True(cues.All(names.Contains), $"{station} played {string.Join(", ", names.Order())}; wanted {string.Join(", ", cues)}");
            // Throws if no block was rendered in that phase, so a station that was skipped fails
            // here too.
            var h = heard[station];
            // RMS level against a full scale of 32768. The tiny addend keeps the logarithm finite
            // for pure silence. The limit of -45 dB is an RMS of about 184 in sample units.
            double rmsDb = 20 * Math.Log10(Math.Sqrt(h.Sum / h.Count) / 32768 + 1e-12);
            Assert.True(rmsDb > -45, $"{station}: {rmsDb:0.0} dBFS of effects");
        }
        // The 2 added to the ceiling leaves room for rounding to whole samples.
        Assert.All(heard, p => Assert.True(p.Value.Peak < 32767 * Hollowmere.Engine.Audio.Mixer.Ceiling + 2, $"{p.Key} peaks at {p.Value.Peak}"));
    }
}
