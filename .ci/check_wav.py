"""Measures a recorded round: the game's log names each stretch of it with its time in the recording.

Usage: check_wav.py ROUND.wav GAME.log [--table]
Fails unless every station's stretch holds sound and effects of its own, nothing reaches full scale,
and the music is there: no second of the round falls silent, which the effects alone (strikes with
gaps between them) would.
"""
import array
import math
import re
import sys
import wave

STATIONS = ["Mining", "Heating", "Pouring", "Hammering", "Etching", "Shining", "Cut", "ShowOff", "Shop"]
QUIET_DB = -50.0      # a stretch this quiet holds nothing anyone would hear
FLOOR_DB = -48.0      # the music alone stays above this in every second
PEAK_DB = -0.5        # below full scale, with room to spare


def db(x):
    return 20 * math.log10(x) if x > 0 else -120.0


def read(path):
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2:
            raise ValueError("expected 16-bit samples")
        rate, channels = w.getframerate(), w.getnchannels()
        data = array.array("h")
        data.frombytes(w.readframes(w.getnframes()))
    if sys.byteorder == "big":
        data.byteswap()
    return rate, channels, data


def stretches(log_path):
    """The stretches' start times, and how many effects the mixer started in each."""
    marks, effects, sounds = [], {}, {}
    for line in open(log_path, encoding="utf-8", errors="replace"):
        m = re.search(r"audio-out: ([0-9.]+) s (\S+)", line)
        if m:
            marks.append((float(m.group(1)), m.group(2)))
        m = re.search(r"audio-out: (\S+) held ([0-9]+) effects(?: \(([^)]*)\))?", line)
        if m:
            effects[m.group(1)] = effects.get(m.group(1), 0) + int(m.group(2))
            if m.group(3):
                sounds[m.group(1)] = m.group(3)
    return marks, effects, sounds


def measure(data, channels, rate, start, end):
    a, b = int(start * rate) * channels, int(end * rate) * channels
    part = data[a:b]
    if not part:
        return -120.0, -120.0
    total = 0
    peak = 0
    for s in part:
        total += s * s
        if s > peak:
            peak = s
        elif -s > peak:
            peak = -s
    return db(math.sqrt(total / len(part)) / 32768), db(peak / 32768)


def main():
    wav_path, log_path = sys.argv[1], sys.argv[2]
    rate, channels, data = read(wav_path)
    seconds = len(data) / channels / rate
    marks, effects, sounds = stretches(log_path)
    if not marks:
        sys.exit("the log names no stretch of the recording (no 'audio-out:' lines)")
    problems = []
    rows = []
    for i, (t, name) in enumerate(marks):
        end = marks[i + 1][0] if i + 1 < len(marks) else seconds
        if end - t < 0.05:
            continue
        rms, peak = measure(data, channels, rate, t, end)
        rows.append((name, t, end, rms, peak))
        if name in STATIONS and rms < QUIET_DB:
            problems.append(f"{name} ({t:.1f}-{end:.1f} s) is silent: {rms:.1f} dBFS")
    # The music alone would keep a stretch from silence: each station must have made its own sounds. The
    # round ends moments after it reaches the shop, so a last stretch that short may hold none yet.
    played = [(at, name) for at, name in marks if name != "end"]
    last_start, last_name = played[-1] if played else (0.0, None)
    for station in STATIONS:
        if station == last_name and seconds - last_start < 2.0:
            continue
        if effects.get(station, 0) == 0:
            problems.append(f"{station} played no effect")
    seen = {r[0] for r in rows}
    for station in STATIONS:
        if station not in seen:
            problems.append(f"no stretch of {station} in the recording")
    _, peak = measure(data, channels, rate, 0, seconds)
    if peak >= PEAK_DB:
        problems.append(f"the peak reaches {peak:.2f} dBFS")
    # The music: every whole second after the first two holds sound.
    quietest = (0.0, 0.0)
    for s in range(2, int(seconds) - 1):
        rms, _ = measure(data, channels, rate, s, s + 1)
        if rms < quietest[1]:
            quietest = (s, rms)
        if rms < FLOOR_DB:
            problems.append(f"second {s} of the round is silent ({rms:.1f} dBFS): no music")
            break
    print(f"recording: {seconds:.1f} s at {rate} Hz, {channels} channels, peak {peak:.2f} dBFS, quietest second {quietest[1]:.1f} dBFS at {quietest[0]} s")
    if "--table" in sys.argv:
        print(f"{'stretch':<16} {'from':>7} {'to':>7} {'RMS dBFS':>9} {'peak dBFS':>10} {'effects':>8}  sounds")
        for name, t, end, rms, pk in rows:
            print(f"{name:<16} {t:7.1f} {end:7.1f} {rms:9.1f} {pk:10.1f} {effects.get(name, 0):8d}  {sounds.get(name, '')}")
    if problems:
        sys.exit("; ".join(problems))


if __name__ == "__main__":
    main()
