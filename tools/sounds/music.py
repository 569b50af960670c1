"""Music: the main loop, the advert jingle and the loading sting, from small synthesised instruments.

Notes are written as (beat, length in beats, MIDI note). In the loop every note is mixed modulo the loop
length and effects run over two copies of which the second is kept, so the end flows into the start.
"""
import math

from dsp import (SR, TAU, biquad, bp, env_exp, hp, lp, modes, mul, n_of, onepole, pan, saw,
                 sine_sweep, softclip, sox, square, taper, white)


def hz(note):
    return 440.0 * 2 ** ((note - 69) / 12)


# ---------------------------------------------------------------- instruments (mono note buffers)

def adsr(n, attack, decay, sustain, release_at, release):
    out = [0.0] * n
    a, d, r = max(1, n_of(attack)), max(1, n_of(decay)), max(1, n_of(release))
    ra = n_of(release_at)
    level = 0.0
    for i in range(n):
        if i < a:
            level = i / a
        elif i < a + d:
            level = 1 - (1 - sustain) * (i - a) / d
        else:
            level = sustain
        if i >= ra:
            level *= max(0.0, 1 - (i - ra) / r)
        out[i] = level
    return out


def lead(note, beats, spb, rng):
    dur = beats * spb
    n = n_of(dur + 0.12)
    f = hz(note)
    vib = [f * (1 + 0.005 * min(1.0, max(0.0, (i / SR - 0.12) / 0.1)) * math.sin(TAU * 5.5 * i / SR))
           for i in range(n)]
    tone = [0.55 * a + 0.3 * b + 0.25 * c for a, b, c in
            zip(square(n, vib, 0.32), saw(n, vib), sine_sweep(n, [2 * v for v in vib]))]
    tone = onepole(onepole(tone, 4200), 6000)
    return mul(tone, adsr(n, 0.006, 0.12, 0.72, dur * 0.92, 0.09))


def pluck(note, beats, spb, rng, bright=0.5):
    """Karplus-Strong string: a noise burst circulating through a damped, averaged delay line."""
    f = hz(note)
    n = n_of(beats * spb + 0.25)
    # the two-point average adds half a sample of delay; the rest is an interpolated read
    delay_len = SR / f - 0.5
    d = int(delay_len)
    frac = delay_len - d
    out = [0.0] * n
    burst = onepole([rng.uniform(-1, 1) for _ in range(d + 2)], 2500 + 6000 * bright)
    out[: d + 2] = burst
    damp = 0.996
    for i in range(d + 2, n):
        a, b, c = out[i - d], out[i - d - 1], out[i - d - 2]
        out[i] = damp * 0.5 * ((a + (b - a) * frac) + (b + (c - b) * frac))
    env = adsr(n, 0.002, 0.05, 0.8, beats * spb, 0.15)
    return hp(mul(out, env), 120)


def pad(note, beats, spb, rng):
    dur = beats * spb
    n = n_of(dur + 0.35)
    f = hz(note)
    tone = [a + b for a, b in zip(saw(n, f * 1.004, rng.random()), saw(n, f * 0.996, rng.random()))]
    tone = onepole(onepole(tone, 1500), 2200)
    return mul(tone, adsr(n, 0.18, 0.3, 0.8, dur, 0.3))


_bass_cache = {}


def bass(note, beats, spb, rng):
    key = (note, beats)
    if key not in _bass_cache:
        dur = beats * spb
        n = n_of(dur + 0.05)
        f = hz(note)
        tone = [0.7 * a + 0.4 * b for a, b in zip(saw(n, f), square(n, f, 0.5, 0.25))]
        cut = [250 + 1600 * math.exp(-i / (0.07 * SR)) for i in range(n)]
        tone = biquad(tone, "lp", cut, 1.2)
        _bass_cache[key] = mul(tone, adsr(n, 0.003, 0.1, 0.75, dur, 0.04))
    return _bass_cache[key]


def bell(note, beats, spb, rng):
    f = hz(note)
    n = n_of(1.6)
    exc = [0.5 - 0.5 * math.cos(TAU * i / 6) for i in range(6)]
    return taper(modes(exc, [f, f * 2.76, f * 5.4, f * 2.0], [0.45, 0.18, 0.07, 0.3], [1, 0.35, 0.15, 0.25], n), 0.4)


def kick(rng):
    n = n_of(0.4)
    fr = [48 + 140 * math.exp(-i / (0.028 * SR)) for i in range(n)]
    body = mul(sine_sweep(n, fr), env_exp(n, 0.16, 0.001))
    click = mul(lp(white(n_of(0.01), rng), 4000), env_exp(n_of(0.01), 0.0015))
    out = list(body)
    for i, v in enumerate(click):
        out[i] += 0.5 * v
    return softclip(out, 1.6)


def snare(rng):
    n = n_of(0.3)
    tone = mul(sine_sweep(n, [190 + 40 * math.exp(-i / (0.01 * SR)) for i in range(n)]), env_exp(n, 0.045, 0.001))
    rattle = mul(bp(white(n, rng), 2200, 0.6), env_exp(n, 0.1, 0.001))
    sizzle = mul(hp(white(n, rng), 5000), env_exp(n, 0.06, 0.001))
    return [0.6 * a + 0.9 * b + 0.35 * c for a, b, c in zip(tone, rattle, sizzle)]


def clap(rng):
    n = n_of(0.3)
    noise = bp(white(n, rng), 1300, 0.9)
    env = [0.0] * n
    for k, t in enumerate((0.0, 0.009, 0.019)):
        s = n_of(t)
        for i in range(s, min(n, s + n_of(0.008))):
            env[i] = max(env[i], 1 - (i - s) / n_of(0.008))
    tail = env_exp(n, 0.07)
    s = n_of(0.025)
    for i in range(s, n):
        env[i] = max(env[i], 0.8 * tail[i - s])
    return mul(noise, env)


def hat(rng, open_=False):
    n = n_of(0.45 if open_ else 0.08)
    metal = [0.0] * n
    for f in (3140, 4270, 5830, 7410):
        sq = square(n, f, 0.5, rng.random())
        for i in range(n):
            metal[i] += sq[i] * 0.15
    noise = white(n, rng)
    mixed = [a + 0.8 * b for a, b in zip(metal, noise)]
    return mul(hp(hp(mixed, 6500), 6500), env_exp(n, 0.16 if open_ else 0.022, 0.0005))


def crash(rng):
    n = n_of(1.8)
    return mul(hp(white(n, rng), 3500), env_exp(n, 0.55, 0.002))


def shaker(rng):
    n = n_of(0.08)
    return mul(bp(white(n, rng), 6500, 1.2), env_exp(n, 0.02, 0.008))


# ---------------------------------------------------------------- arranging

class Track:
    """A mono stem of fixed length; notes that run past the end wrap to the start when looping."""

    def __init__(self, length, wrap):
        self.data = [0.0] * length
        self.wrap = wrap

    def put(self, sig, at_seconds, gain=1.0):
        d = self.data
        n = len(d)
        at = int(round(at_seconds * SR))
        if self.wrap:
            for i, v in enumerate(sig):
                d[(at + i) % n] += v * gain
        else:
            for i, v in enumerate(sig):
                j = at + i
                if j >= n:
                    break
                d[j] += v * gain


def periodic_fx(channels, effects, loop):
    """Runs an effect over the signal twice in a row and keeps the second pass: tails wrap seamlessly."""
    if not loop:
        return sox(len(channels), effects, *channels)
    n = len(channels[0])
    doubled = sox(len(channels), effects, *[c + c for c in channels])
    return [c[n:2 * n] for c in doubled]


def stereo_mix(parts, n):
    left, right = [0.0] * n, [0.0] * n
    for sig, position, gain in parts:
        l, r = pan(sig, position)
        for i in range(n):
            left[i] += l[i] * gain
            right[i] += r[i] * gain
    return left, right


def delay(sig, seconds, feedback, n, wrap):
    """Feedback echo, wrapping around the loop so the echo of the last notes lands at the start."""
    d = int(seconds * SR)
    out = [0.0] * n
    src = sig + [0.0] * (n - len(sig))
    passes = 2 if wrap else 1
    for _ in range(passes):
        for i in range(n):
            j = i - d
            if j >= 0 or wrap:
                out[i] = src[i] + feedback * out[j % n]
            else:
                out[i] = src[i]
    return [o - s for o, s in zip(out, src)]


CHORDS = {
    "C": [64, 67, 72], "G": [62, 67, 71], "Am": [64, 69, 72], "F": [65, 69, 72],
    "Em": [64, 67, 71], "Dm": [62, 65, 69], "G7": [62, 65, 67, 71], "Bb": [65, 70, 74],
}
ROOTS = {"C": 36, "G": 43, "Am": 45, "F": 41, "Em": 40, "Dm": 38, "G7": 43, "Bb": 46}


def N(name):
    """Note name like "E5" or "F#4" → MIDI number."""
    steps = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}
    base = steps[name[0]]
    rest = name[1:]
    if rest[0] == "#":
        base += 1
        rest = rest[1:]
    elif rest[0] == "b":
        base -= 1
        rest = rest[1:]
    return 12 * (int(rest) + 1) + base


def phrase(bar, text):
    """'0 .5 E5, .5 .5 G5' → [(beat, beats, note)] with beats counted from the song start."""
    out = []
    for item in text.split(","):
        b, length, name = item.split()
        out.append((bar * 4 + float(b), float(length), N(name)))
    return out


# fmt: off
MELODY_A = [
    "0 .5 E5, .5 .5 G5, 1 1 C6, 2 .5 B5, 2.5 .5 A5, 3 1 G5",
    "0 .5 D5, .5 .5 G5, 1 1 B5, 2 .5 A5, 2.5 .5 G5, 3 1 D5",
    "0 .5 C5, .5 .5 E5, 1 1 A5, 2 .5 G5, 2.5 .5 E5, 3 .5 C5, 3.5 .5 E5",
    "0 1.5 F5, 1.5 .5 E5, 2 1 D5, 3 .5 C5, 3.5 .5 D5",
    "0 .5 E5, .5 .5 G5, 1 1 C6, 2 .5 D6, 2.5 .5 C6, 3 1 G5",
    "0 .5 B5, .5 .5 A5, 1 .5 G5, 1.5 .5 A5, 2 1 B5, 3 1 D6",
    "0 .5 C6, .5 .5 A5, 1 1 F5, 2 .5 A5, 2.5 .5 C6, 3 1 A5",
    "0 1.5 B5, 1.5 .5 A5, 2 1 G5, 3.5 .5 G5",
]
MELODY_B = [
    "0 1.5 A5, 1.5 .5 G5, 2 .5 F5, 2.5 1.5 A5",
    "0 1.5 B5, 1.5 .5 A5, 2 .5 G5, 2.5 1.5 B5",
    "0 1 G5, 1 .5 E5, 1.5 .5 G5, 2 1 B5, 3 .5 A5, 3.5 .5 G5",
    "0 1 A5, 1 1 C6, 2 1.5 E6, 3.5 .5 D6",
    "0 1 D6, 1 .5 C6, 1.5 .5 A5, 2 1 F5, 3 .5 A5, 3.5 .5 D6",
    "0 .5 D6, .5 .5 C6, 1 1 B5, 2 .5 G5, 2.5 .5 A5, 3 1 B5",
    "0 2 C6, 2 .5 G5, 2.5 .5 E5, 3 1 G5",
    "0 1.5 C6, 2 .5 D6, 2.5 .5 B5, 3 1 G5",
]
MELODY_C_END = [
    "0 .5 F5, .5 .5 A5, 1 1 D6, 2 .5 C6, 2.5 .5 A5, 3 1 F5",
    "0 .5 G5, .5 .5 B5, 1 1 D6, 2 .5 E6, 2.5 .5 D6, 3 1 B5",
    "0 1.5 C6, 1.5 .5 G5, 2 .5 E5, 2.5 .5 G5, 3 1 C6",
    "0 1 D6, 1 .5 B5, 1.5 .5 G5, 2 .5 A5, 2.5 .5 B5, 3 .5 G5, 3.5 .5 D5",
]
PROGRESSION = (["C", "G", "Am", "F", "C", "G", "F", "G"]
               + ["F", "G", "Em", "Am", "Dm", "G", "C", "C"]
               + ["C", "G", "Am", "F", "Dm", "G", "C", "G"])
# fmt: on


def music_main(rng):
    bpm = 140
    spb = 60.0 / bpm
    bars = len(PROGRESSION)
    length = n_of(bars * 4 * spb)

    def T():
        return Track(length, wrap=True)

    mel, plk, pd, bs, arp = T(), T(), T(), T(), T()
    kk, sn, hh, perc = T(), T(), T(), T()

    melody = []
    for i, text in enumerate(MELODY_A + MELODY_B + MELODY_A[:4] + MELODY_C_END):
        melody += phrase(i, text)
    for beat, beats, note in melody:
        mel.put(lead(note, beats, spb, rng), beat * spb, 0.5)

    k_s, s_s, c_s = kick(rng), snare(rng), clap(rng)
    hats = [hat(rng) for _ in range(4)]
    open_hat, cr, shk = hat(rng, True), crash(rng), [shaker(rng) for _ in range(3)]

    for bar, name in enumerate(PROGRESSION):
        t0 = bar * 4 * spb
        section = bar // 8  # 0 verse, 1 lift, 2 return
        chord = CHORDS[name]
        if bar == 15:
            chord_parts = [(0, 2, CHORDS["C"], "C"), (2, 2, CHORDS["G7"], "G7")]
        else:
            chord_parts = [(0, 4, chord, name)]

        for start, span, notes, cname in chord_parts:
            # offbeat strums: the bounce of the tune
            for off in (0.5, 1.5, 2.5, 3.5):
                if start <= off < start + span:
                    for k, note in enumerate(notes):
                        plk.put(pluck(note, 0.4, spb, rng, 0.6), t0 + (off + 0.012 * k) * spb, 0.8)
            if section == 1:
                for note in notes:
                    pd.put(pad(note, span, spb, rng), t0 + start * spb, 0.3)
            root = ROOTS[cname]
            pattern = [(0, 0), (0.5, 0), (1, 12), (1.5, 0), (2, 0), (2.5, 12), (3, 7), (3.5, 12)]
            for b, step in pattern:
                if start <= b < start + span:
                    bs.put(bass(root + step, 0.42, spb, rng), t0 + b * spb, 0.42)

        if section == 2 and bar < 20:
            # a glockenspiel arpeggio answers the returning tune
            up = chord + [chord[0] + 12]
            for s in range(8):
                arp.put(bell(up[s % len(up)] + 12, 0.5, spb, rng), t0 + (s * 0.5) * spb, 0.05)

        # drums
        kicks = [0, 1, 2, 3] if section == 1 else ([0, 2, 2.5] if bar % 2 else [0, 2])
        for b in kicks:
            kk.put(k_s, t0 + b * spb, 0.75)
        for b in (1, 3):
            sn.put(s_s, t0 + b * spb, 1.0)
            if section == 1:
                sn.put(c_s, t0 + b * spb + 0.004, 0.8)
        for e in range(8):
            accent = 0.5 if e % 2 else 0.3
            hh.put(hats[(e + bar) % 4], t0 + e * 0.5 * spb, accent * rng.uniform(0.85, 1.0))
        if bar % 2 == 1:
            hh.put(open_hat, t0 + 3.5 * spb, 0.35)
        if section == 1 or section == 2:
            for s in range(16):
                perc.put(shk[s % 3], t0 + s * 0.25 * spb, (0.22 if s % 2 else 0.12) * rng.uniform(0.8, 1.0))
        if bar in (0, 8, 16):
            perc.put(cr, t0, 0.35)
        if bar == bars - 1:
            # snare fill into the loop point
            for s in range(8):
                sn.put(s_s, t0 + (2 + s * 0.25) * spb, 0.4 + 0.08 * s)

    echo = delay(mel.data, 3 * 0.25 * spb, 0.35, length, True)
    haas = n_of(0.013)  # the strum a touch later on the right widens it
    plk_late = [plk.data[(i - haas) % length] for i in range(length)]
    parts = [
        (kk.data, 0.0, 1.0), (bs.data, 0.0, 1.0), (sn.data, 0.05, 0.9), (hh.data, 0.3, 0.9),
        (perc.data, -0.35, 0.5), (mel.data, -0.05, 1.0), (echo, 0.6, 0.25), (arp.data, 0.45, 1.0),
    ]
    left, right = stereo_mix(parts, length)
    for i in range(length):
        left[i] += 0.7 * plk.data[i] + 0.25 * pd.data[i]
        right[i] += 0.7 * plk_late[i] + 0.25 * pd.data[i]
    # reverb send: pluck, pad, lead and arp share one room
    send = [0.25 * a + 0.5 * b + 0.35 * c + 0.3 * d for a, b, c, d in zip(plk.data, pd.data, mel.data, arp.data)]
    wl, wr = periodic_fx([send, send], ["reverb", "-w", "55", "50", "80", "100", "10", "0"], True)
    left = [a + 0.35 * b for a, b in zip(left, wl)]
    right = [a + 0.35 * b for a, b in zip(right, wr)]
    left, right = periodic_fx([left, right], ["highpass", "30", "compand", "0.005,0.12", "6:-18,-12,-6", "-4", "-8", "0.02"], True)
    return left, right


def ad_jingle(rng):
    """A five-second, bright "buy it now" jingle in the tune's style, mono."""
    bpm = 150
    spb = 60.0 / bpm
    prog = ["C", "F", "G", "C"]
    length = n_of(len(prog) * 4 * spb + 1.2)
    mel, plk, bs, dr = (Track(length, wrap=False) for _ in range(4))
    notes = (phrase(0, "0 .5 G5, .5 .5 C6, 1 .5 E6, 1.5 .5 C6, 2 1 G6, 3 .5 E6, 3.5 .5 G6")
             + phrase(1, "0 .5 A6, .5 .5 G6, 1 .5 F6, 1.5 .5 A6, 2 1.5 C7")
             + phrase(2, "0 .5 B6, .5 .5 A6, 1 .5 G6, 1.5 .5 F6, 2 .5 D6, 2.5 .5 F6, 3 1 B6")
             + phrase(3, "0 2 C7"))
    for beat, beats, note in notes:
        mel.put(lead(note - 12, beats, spb, rng), beat * spb, 0.45)
        mel.put(bell(note, beats, spb, rng), beat * spb, 0.15)
    k_s, s_s, c_s, h = kick(rng), snare(rng), clap(rng), hat(rng)
    for bar, name in enumerate(prog):
        t0 = bar * 4 * spb
        last = bar == len(prog) - 1
        for off in ((0,) if last else (0.5, 1.5, 2.5, 3.5)):
            for k, note in enumerate(CHORDS[name] + [CHORDS[name][0] + 12]):
                plk.put(pluck(note, 2.5 if last else 0.4, spb, rng, 0.8), t0 + (off + 0.01 * k) * spb, 0.3)
        root = ROOTS[name]
        for b, step in (((0, 0),) if last else ((0, 0), (0.5, 12), (1, 0), (1.5, 12), (2, 0), (2.5, 12), (3, 7), (3.5, 12))):
            bs.put(bass(root + step, 2.0 if last else 0.42, spb, rng), t0 + b * spb, 0.5)
        for b in ((0,) if last else (0, 1, 2, 3)):
            dr.put(k_s, t0 + b * spb, 0.8)
        if not last:
            for b in (1, 3):
                dr.put(s_s, t0 + b * spb, 0.45)
                dr.put(c_s, t0 + b * spb, 0.35)
            for e in range(8):
                dr.put(h, t0 + e * 0.5 * spb, 0.2 if e % 2 == 0 else 0.32)
        else:
            dr.put(crash(rng), t0, 0.12)
    mix = [a + b + c + d for a, b, c, d in zip(mel.data, plk.data, bs.data, dr.data)]
    wet = sox(1, ["reverb", "-w", "45", "50", "60", "100", "5", "0"], mix)[0]
    mix = [a + 0.25 * b for a, b in zip(mix, wet)]
    return sox(1, ["compand", "0.005,0.1", "6:-18,-12,-6", "-4", "-8", "0.02"], mix)[0]


def loading_sting(rng):
    """A rising bell arpeggio that settles on a warm chord with a soft pad: about 1.6 s."""
    spb = 0.1
    length = n_of(1.6)
    t = Track(length, wrap=False)
    for k, note in enumerate([N("C5"), N("E5"), N("G5"), N("B5"), N("D6")]):
        t.put(bell(note, 2, spb, rng), k * 0.08, 0.35)
        t.put(pluck(note - 12, 5, spb, rng, 0.7), k * 0.08, 0.25)
    for note in (N("C4"), N("G4"), N("E5"), N("B4")):
        t.put(pad(note, 6, spb, rng), 0.36, 0.12)
    t.put(bell(N("C6"), 8, spb, rng), 0.42, 0.4)
    wet = sox(1, ["reverb", "-w", "60", "40", "70", "100", "10", "0"], t.data)[0]
    return [a + 0.4 * b for a, b in zip(t.data, wet)]


def sting_win(rng):
    """Mission complete: a bright rising fanfare that lands on a major chord, about 1.8 s."""
    spb = 0.12
    t = Track(n_of(2.0), wrap=False)
    for k, note in enumerate([N("C5"), N("E5"), N("G5"), N("C6")]):
        t.put(lead(note, 1.2, spb, rng), k * 0.11, 0.35)
        t.put(bell(note + 12, 2, spb, rng), k * 0.11, 0.15)
    for note in (N("C4"), N("E4"), N("G4"), N("C5")):
        t.put(pluck(note, 9, spb, rng, 0.8), 0.46, 0.25)
        t.put(pad(note, 10, spb, rng), 0.46, 0.12)
    t.put(crash(rng), 0.46, 0.1)
    wet = sox(1, ["reverb", "-w", "55", "40", "70", "100", "10", "0"], t.data)[0]
    return [a + 0.35 * b for a, b in zip(t.data, wet)]


def sting_loss(rng):
    """Mission failed: a falling, slightly sour phrase that sinks onto a low minor chord, about 1.8 s."""
    spb = 0.16
    t = Track(n_of(2.0), wrap=False)
    for k, note in enumerate([N("G4"), N("F#4"), N("F4"), N("E4")]):
        t.put(lead(note, 1.3, spb, rng), k * 0.2, 0.35)
    for note in (N("C3"), N("D#4"), N("G3")):
        t.put(pad(note, 7, spb, rng), 0.8, 0.16)
        t.put(pluck(note, 6, spb, rng, 0.4), 0.8, 0.25)
    wet = sox(1, ["reverb", "-w", "55", "40", "70", "100", "10", "0"], t.data)[0]
    return [a + 0.35 * b for a, b in zip(t.data, wet)]
