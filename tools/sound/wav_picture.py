"""Draws a recorded round so it can be looked at: the loudness over time above a spectrogram,
with the log's stretches marked. Plain Python (no numpy here).

Usage: wav_picture.py ROUND.wav GAME.log OUT.png [--from S] [--to S]
"""
import array
import cmath
import math
import re
import struct
import sys
import wave
import zlib

W, ENV_H, SPEC_H = 1400, 160, 300
BINS = 256  # of a 512-point transform: 0 to 11 kHz at 44.1 kHz, drawn on a square-root scale


def fft(x):
    n = len(x)
    if n == 1:
        return x
    even, odd = fft(x[0::2]), fft(x[1::2])
    tw = [cmath.exp(-2j * math.pi * k / n) * odd[k] for k in range(n // 2)]
    return [even[k] + tw[k] for k in range(n // 2)] + [even[k] - tw[k] for k in range(n // 2)]


def png(path, width, height, rows):
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


def main():
    wav_path, log_path, out = sys.argv[1:4]
    args = sys.argv[4:]
    with wave.open(wav_path, "rb") as w:
        rate, ch = w.getframerate(), w.getnchannels()
        data = array.array("h")
        data.frombytes(w.readframes(w.getnframes()))
    mono = [(data[i] + data[i + 1]) / 65536 for i in range(0, len(data) - 1, 2)] if ch == 2 else [s / 32768 for s in data]
    t0 = float(args[args.index("--from") + 1]) if "--from" in args else 0.0
    t1 = float(args[args.index("--to") + 1]) if "--to" in args else len(mono) / rate
    a, b = int(t0 * rate), int(t1 * rate)
    seg = mono[a:b]
    height = ENV_H + SPEC_H
    img = [[20, 20, 24] * W for _ in range(height)]
    per = max(1, len(seg) // W)
    window = [0.5 - 0.5 * math.cos(2 * math.pi * i / 511) for i in range(512)]
    for x in range(W):
        chunk = seg[x * per:(x + 1) * per]
        if not chunk:
            break
        rms = math.sqrt(sum(s * s for s in chunk) / len(chunk))
        peak = max(abs(s) for s in chunk)
        # -60..0 dBFS over the envelope's height.
        for value, colour in ((peak, (90, 140, 200)), (rms, (240, 200, 90))):
            db = 20 * math.log10(value) if value > 0 else -120
            h = int(max(0, min(1, (db + 60) / 60)) * (ENV_H - 4))
            for y in range(ENV_H - 2 - h, ENV_H - 2):
                img[y][3 * x:3 * x + 3] = colour
        # The transform's window is centred on the column, however few samples a column holds.
        mid = x * per + per // 2
        frame = seg[max(0, mid - 256):max(0, mid - 256) + 512]
        if len(frame) == 512:
            spec = fft([complex(frame[i] * window[i]) for i in range(512)])
            for y in range(SPEC_H):
                k = int(((SPEC_H - 1 - y) / (SPEC_H - 1)) ** 2 * (BINS - 1))
                db = 20 * math.log10(abs(spec[k]) + 1e-9)
                v = max(0.0, min(1.0, (db + 50) / 60))
                img[ENV_H + y][3 * x:3 * x + 3] = (int(255 * v), int(255 * v ** 2), int(120 * (1 - v) * v + 255 * v ** 4))
    for line in open(log_path, encoding="utf-8", errors="replace"):
        m = re.search(r"audio-out: ([0-9.]+) s (\S+)", line)
        if not m:
            continue
        t = float(m.group(1))
        if t0 <= t <= t1:
            x = int((t - t0) / max(1e-9, t1 - t0) * (W - 1))
            for y in range(height):
                img[y][3 * x:3 * x + 3] = (255, 255, 255) if y < ENV_H else (200, 200, 200)
    png(out, W, height, img)
    print(f"{out}: {t1 - t0:.1f} s, loudness (yellow RMS, blue peak, -60 to 0 dBFS) over a 0-11 kHz spectrogram")


if __name__ == "__main__":
    main()
