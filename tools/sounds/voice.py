"""The boss's voice: a small cascade formant synthesiser (glottal pulses through vocal-tract resonances).

Grunts and screams are not words, so a speech engine reading text sounds wrong for them; shaping the
pitch, breath, growl and vowel glide directly gives cartoon-style pain noises.
"""
import math

from dsp import SR, TAU, biquad, bp, curve, env_points, hp, lp, mix_into, mul, n_of, normalize, reverb, softclip, white

# male vowel formants (F1, F2, F3) in Hz
VOWELS = {
    "a": (730, 1090, 2440),   # father
    "uh": (640, 1190, 2390),  # but
    "aw": (570, 840, 2410),   # thought
    "o": (450, 800, 2400),
    "oo": (300, 870, 2240),
    "u": (440, 1020, 2240),   # book
    "ae": (660, 1720, 2410),  # cat
    "e": (530, 1840, 2480),
    "i": (270, 2290, 3010),
    "er": (490, 1350, 1690),
    "h": (600, 1300, 2500),
}
BANDWIDTHS = (80, 100, 140, 220, 280)
F4, F5 = 3300, 3850


def _track(n, points):
    """Vowel path [(t, vowel name)] → three per-sample formant lists."""
    return [env_points(n, [(t, VOWELS[v][k]) for t, v in points]) for k in range(3)]


def glottal(rng, n, f0, amp, breath, jitter=0.012, shimmer=0.08, growl=0.0, open_q=0.62):
    """Rosenberg pulses with per-period jitter and shimmer, growl (alternate-period damping), and breath
    noise gated by the open phase, as a throat under strain produces."""
    out = [0.0] * n
    noise = white(n, rng)
    phase = 0.0
    period_amp = 1.0
    period_jit = 1.0
    odd = False
    prev = 0.0
    tp = open_q * 0.8  # quick closure: the bright edge of a tense, shouting voice
    drift = 0.0
    for i in range(n):
        f = f0[i] * period_jit * (1 + drift)
        phase += f / SR
        if phase >= 1.0:
            phase -= 1.0
            odd = not odd
            period_amp = 1.0 + rng.uniform(-shimmer, shimmer)
            if growl and odd:
                period_amp *= 1.0 - growl * rng.uniform(0.6, 1.0)
            period_jit = 1.0 + rng.uniform(-jitter, jitter) * (1 + 2 * growl)
            drift = drift * 0.9 + rng.uniform(-0.004, 0.004)
        p = phase
        if p < tp:
            g = 0.5 - 0.5 * math.cos(math.pi * p / tp)
        elif p < open_q:
            g = math.cos(0.5 * math.pi * (p - tp) / (open_q - tp))
        else:
            g = 0.0
        flow = g * period_amp
        d = flow - prev  # lip radiation: the pressure wave is the flow's derivative
        prev = flow
        opening = 1.0 if p < open_q else 0.35
        # breath rides on the same airflow as the voicing, so it starts and stops with it
        out[i] = amp[i] * (d * 4.0 + breath[i] * noise[i] * opening * 0.25)
    return out


def _resonate(x, freqs, bandwidth, block=16):
    """Klatt resonator (unity gain at DC) with a per-sample centre frequency."""
    out = [0.0] * len(x)
    y1 = y2 = 0.0
    T = 1.0 / SR
    const = isinstance(freqs, (int, float))
    a = b = c = 0.0
    for i, v in enumerate(x):
        if i % block == 0:
            f = freqs if const else freqs[i]
            c = -math.exp(-TAU * bandwidth * T)
            b = 2 * math.exp(-math.pi * bandwidth * T) * math.cos(TAU * f * T)
            a = 1 - b - c
        y = a * v + b * y1 + c * y2
        y2, y1 = y1, y
        out[i] = y
    return out


def tract(src, f1, f2, f3, scale_formants=1.0):
    """Cascade of five formants; scale_formants < 1 makes a bigger (lower) head."""
    s = scale_formants
    x = _resonate(src, [f * s for f in f1], BANDWIDTHS[0])
    x = _resonate(x, [f * s for f in f2], BANDWIDTHS[1])
    x = _resonate(x, [f * s for f in f3], BANDWIDTHS[2])
    x = _resonate(x, F4 * s, BANDWIDTHS[3])
    x = _resonate(x, F5 * s, BANDWIDTHS[4])
    return hp(x, 70)


def utter(rng, dur, pitch, vowels, loud, breathy, growl=0.0, jitter=0.012, head=0.93):
    """One voiced gesture: pitch and loudness as [(t, value)] curves, vowels as [(t, name)]."""
    n = n_of(dur)
    f0 = curve(n, pitch, 1.0)
    amp = curve(n, loud, 1.0)
    breath = curve(n, breathy, 1.0)
    f1, f2, f3 = _track(n, vowels)
    src = glottal(rng, n, f0, amp, breath, jitter=jitter, growl=growl)
    return tract(src, f1, f2, f3, head)


def fricative(rng, dur, centre, q, env):
    n = n_of(dur)
    return mul(bp(hp(white(n, rng), centre * 0.5), centre, q), curve(n, env, 1.0))


def finish(x, drive=1.4, room=0.12):
    """Shared voice chain: a little strain, presence and a small office room."""
    x = normalize(x, 1.0)
    x = biquad(x, "highshelf", 1400, 0.7, gain_db=12)
    x = biquad(x, "peak", 3000, 1.0, gain_db=5)
    x = softclip(normalize(x, 1.0), drive)
    return reverb(x, 25, 15, 60, wet=room, tail=0.25)


def hurt(rng, v):
    j = rng.uniform(0.96, 1.04)  # small pitch change per file so repeats do not sound identical
    if v == 0:  # "Ugh!" short gut grunt
        x = utter(rng, 0.34, [(0, 150 * j), (0.05, 158 * j), (0.34, 98 * j)], [(0, "uh"), (0.34, "uh")],
                  [(0, 0), (0.012, 1), (0.2, 0.85), (0.3, 0.25), (0.34, 0)],
                  [(0, 0.6), (0.05, 0.15), (0.34, 0.5)], growl=0.35)
        tail = fricative(rng, 0.12, 1400, 2.0, [(0, 0), (0.02, 0.12), (0.12, 0)])
        mix_into(x, tail, n_of(0.28))
        return finish(x, 1.8)
    if v == 1:  # "Ow!" rising then falling, aw→oo glide
        x = utter(rng, 0.5, [(0, 175 * j), (0.12, 240 * j), (0.5, 150 * j)],
                  [(0, "a"), (0.18, "a"), (0.45, "oo")],
                  [(0, 0), (0.02, 1), (0.3, 0.9), (0.5, 0)],
                  [(0, 0.5), (0.06, 0.12), (0.5, 0.3)], growl=0.15)
        return finish(x, 1.6)
    if v == 2:  # "Ouch!" ow-glide then the "ch" burst
        x = utter(rng, 0.3, [(0, 205 * j), (0.08, 225 * j), (0.3, 165 * j)],
                  [(0, "a"), (0.1, "a"), (0.28, "u")],
                  [(0, 0), (0.015, 1), (0.22, 0.8), (0.3, 0)],
                  [(0, 0.4), (0.05, 0.12), (0.3, 0.2)], growl=0.1)
        ch = fricative(rng, 0.16, 3400, 1.4, [(0, 0), (0.006, 0.9), (0.05, 0.45), (0.16, 0)])
        mix_into(x, ch, n_of(0.33), 0.22)
        return finish(x, 1.5)
    if v == 3:  # "Argh!" growled, a→er
        x = utter(rng, 0.62, [(0, 165 * j), (0.1, 190 * j), (0.62, 128 * j)],
                  [(0, "a"), (0.25, "a"), (0.55, "er")],
                  [(0, 0), (0.03, 1), (0.45, 0.9), (0.62, 0)],
                  [(0, 0.5), (0.1, 0.2), (0.62, 0.4)], growl=0.6, jitter=0.02)
        return finish(x, 2.2)
    if v == 4:  # "Oof!" winded
        pre = fricative(rng, 0.07, 1200, 0.8, [(0, 0), (0.04, 0.15), (0.07, 0)])
        x = utter(rng, 0.2, [(0, 140 * j), (0.2, 112 * j)], [(0, "u"), (0.2, "oo")],
                  [(0, 0), (0.01, 1), (0.13, 0.8), (0.2, 0)], [(0, 0.8), (0.05, 0.3), (0.2, 0.7)], growl=0.25)
        f = fricative(rng, 0.16, 2200, 0.5, [(0, 0.25), (0.03, 0.3), (0.16, 0)])
        out = list(pre)
        mix_into(out, x, n_of(0.03))
        mix_into(out, f, n_of(0.2), 0.18)
        return finish(out, 1.6)
    # "Aiee!" pained yelp, a→i glide
    x = utter(rng, 0.45, [(0, 230 * j), (0.1, 275 * j), (0.45, 205 * j)],
              [(0, "ae"), (0.12, "a"), (0.4, "i")],
              [(0, 0), (0.02, 1), (0.32, 0.85), (0.45, 0)],
              [(0, 0.4), (0.08, 0.15), (0.45, 0.3)], growl=0.2)
    return finish(x, 1.7)


def scream_fall(rng, v):
    dur = [1.55, 1.75][v]
    n = n_of(dur)
    top, bottom = [(330, 150), (300, 135)][v]
    vib = [1 + 0.028 * math.sin(TAU * 5.6 * i / SR) for i in range(n)]
    fall = curve(n, [(0, top * 0.9), (0.12, top * 1.08), (0.35, top), (dur, bottom)], 1.3)
    f0 = [a * b for a, b in zip(fall, vib)]
    vowels = [(0, "a"), (dur * 0.6, "a"), (dur, "aw")] if v == 0 else [(0, "oo"), (0.12, "o"), (0.3, "a"), (dur, "aw")]
    amp = curve(n, [(0, 0), (0.06, 1), (dur * 0.5, 0.9), (dur * 0.85, 0.45), (dur, 0)], 1.0)
    breath = curve(n, [(0, 0.4), (0.1, 0.18), (dur, 0.3)], 1.0)
    f1, f2, f3 = _track(n, vowels)
    src = glottal(rng, n, f0, amp, breath, jitter=0.015, growl=0.3)
    x = tract(src, f1, f2, f3, 0.95)
    # falling away: highs fade first
    x = lp(x, curve(n, [(0, 8000), (dur * 0.5, 6000), (dur, 1800)], 1.0))
    return finish(x, 2.0, room=0.2)


def laugh(rng):
    """Smug boss chuckle for the victory dance: "heh-heh-heh-hah-hah"."""
    out = []
    t = 0.0
    pitches = [185, 178, 172, 165, 158, 150, 140]
    for k, f in enumerate(pitches):
        f *= rng.uniform(0.97, 1.03)
        vowel = "uh" if k < 4 else "a"
        h = lp(fricative(rng, 0.06, 1300, 0.6, [(0, 0), (0.02, 0.12), (0.06, 0.06)]), 3000)
        syl = utter(rng, 0.13, [(0, f * 1.06), (0.13, f * 0.92)], [(0, "h"), (0.03, vowel), (0.13, vowel)],
                    [(0, 0), (0.025, 1), (0.09, 0.7), (0.13, 0)], [(0, 0.9), (0.04, 0.25), (0.13, 0.5)], growl=0.2)
        mix_into(out, h, n_of(t))
        mix_into(out, syl, n_of(t + 0.035), 1.0 - 0.05 * k)
        t += 0.17 + 0.01 * k
    inhale = fricative(rng, 0.35, 1800, 0.6, [(0, 0), (0.25, 0.25), (0.35, 0)])
    mix_into(out, lp(inhale, 4000), n_of(t + 0.1), 0.25)
    return finish(out, 1.5)


def death_cry(rng, v):
    """The boss's last cry as he goes down: a long, breaking wail that sinks and dies."""
    dur = [1.1, 0.95][v]
    n = n_of(dur)
    top = [260, 230][v]
    vib = [1 + 0.04 * math.sin(TAU * 7.5 * i / SR) for i in range(n)]
    fall = curve(n, [(0, top * 0.85), (0.08, top * 1.1), (dur * 0.4, top * 0.9), (dur, top * 0.45)], 1.2)
    f0 = [a * b for a, b in zip(fall, vib)]
    vowels = [(0, "a"), (dur * 0.5, "a"), (dur, "uh")] if v == 0 else [(0, "oo"), (0.1, "a"), (dur, "uh")]
    amp = curve(n, [(0, 0), (0.04, 1), (dur * 0.45, 0.8), (dur * 0.8, 0.3), (dur, 0)], 1.0)
    breath = curve(n, [(0, 0.3), (0.1, 0.15), (dur, 0.7)], 1.0)
    f1, f2, f3 = _track(n, vowels)
    src = glottal(rng, n, f0, amp, breath, jitter=0.03, growl=0.55)
    x = tract(src, f1, f2, f3, 0.95)
    return finish(x, 2.2, room=0.18)
