"""Figures of a recorded mix (a WAV from the game's --audio-out).

Usage: python3 measure-mix.py FILE.wav [--from S] [--to S] [--blocks]
Prints: samples at full scale, the loudest and quietest 400 ms windows (RMS, dBFS), the share of 100 ms
blocks below -60 dBFS, and the longest stretch below -60 dBFS. --blocks also lists every 100 ms block.
"""
import array
import math
import sys
import wave


def read(path):
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2:
            sys.exit(f"{path}: expected 16-bit PCM")
        ch, rate, n = w.getnchannels(), w.getframerate(), w.getnframes()
        data = array.array("h", w.readframes(n))
    # one mono level per frame: the louder channel
    mono = [max(abs(data[i + c]) for c in range(ch)) / 32768.0 for i in range(0, len(data), ch)]
    return mono, rate, data


def db(x):
    return -200.0 if x <= 0 else 20 * math.log10(x)


def rms(xs):
    return math.sqrt(sum(v * v for v in xs) / len(xs)) if xs else 0.0


def main():
    args = sys.argv[1:]
    if not args:
        sys.exit(__doc__)
    path = args[0]
    start = float(args[args.index("--from") + 1]) if "--from" in args else 0.0
    mono, rate, raw = read(path)
    end = float(args[args.index("--to") + 1]) if "--to" in args else len(mono) / rate
    a, b = int(start * rate), min(len(mono), int(end * rate))
    seg = mono[a:b]
    full = sum(1 for v in raw[a * 2:b * 2] if v >= 32767 or v <= -32767)
    win = int(0.4 * rate)
    hop = int(0.1 * rate)
    windows = [(i, rms(seg[i:i + win])) for i in range(0, max(1, len(seg) - win + 1), hop)]
    loud = max(windows, key=lambda t: t[1])
    quiet = min(windows, key=lambda t: t[1])
    blocks = [rms(seg[i:i + hop]) for i in range(0, len(seg) - hop + 1, hop)]
    silent = [db(v) < -60 for v in blocks]
    longest = run = 0
    for s in silent:
        run = run + 1 if s else 0
        longest = max(longest, run)
    print(f"file                     {path}")
    print(f"span                     {start:.2f} .. {end:.2f} s ({rate} Hz)")
    print(f"samples at full scale    {full}")
    print(f"peak                     {db(max(seg, default=0)):.1f} dBFS")
    print(f"loudest 400 ms window    {db(loud[1]):.1f} dBFS RMS at {start + loud[0] / rate:.1f} s")
    print(f"quietest 400 ms window   {db(quiet[1]):.1f} dBFS RMS at {start + quiet[0] / rate:.1f} s")
    print(f"100 ms blocks < -60 dBFS {sum(silent)} of {len(blocks)} ({100.0 * sum(silent) / max(1, len(blocks)):.1f} %)")
    print(f"longest stretch < -60    {longest * 0.1:.1f} s")
    if "--blocks" in args:
        for i, v in enumerate(blocks):
            print(f"{start + i * 0.1:7.1f} s {db(v):7.1f} dBFS")


if __name__ == "__main__":
    main()
