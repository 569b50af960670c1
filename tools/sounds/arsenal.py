"""Sounds of the special weapons and hazards: shots with the slide's click, bursts, the flush, music-box tunes,
wood shatter, the hydrant's jet, the fire plate's roar and the knife."""
import math

from dsp import (SR, TAU, biquad, bp, curve, dc_block, env_exp, env_points, hp, lp, mix_into, modes, mul,
                 n_of, normalize, onepole, peak, reverb, sine_sweep, softclip, taper, white, zeros)
import sfx
from sfx import burst, layer, ringing, thump


def recoil_click(rng):
    """The slide racking back and slamming home: two bright metal ticks."""
    a = ringing(rng, 0.06, 3100, [1, 2.3, 3.9], [0.012, 0.008, 0.005], [1, 0.6, 0.4], 0.00005)
    b = ringing(rng, 0.08, 2400, [1, 2.7, 4.4], [0.018, 0.01, 0.006], [1, 0.5, 0.3], 0.00006)
    tick = bp(burst(rng, 0.01, 0.0012), 5200, 2.5)
    return layer((0.6, a, 0), (0.5, tick, 0), (0.8, b, 0.045), (0.4, tick, 0.046))


def pistol_shot(rng, v):
    shot = sfx.gunshot(rng, v)
    click = recoil_click(rng)
    return layer((1.0, shot, 0), (0.35, click, 0.06))


def pipe_hiss(rng):
    """Steam leaking from a loose valve as the pipe leaves the hand."""
    dur = 1.1
    n = n_of(dur)
    cut = curve(n, [(0, 2500), (0.15, 4200), (dur, 3000)], 1)
    hiss = biquad(white(n, rng), "bp", cut, 0.9)
    env = env_points(n, [(0, 0), (0.05, 1), (0.7, 0.8), (dur, 0)])
    sputter = []
    t = 0.05
    while t < 0.9:
        mix_into(sputter, bp(burst(rng, 0.02, 0.003), rng.uniform(1200, 2600), 2.0), n_of(t), rng.uniform(0.1, 0.4))
        t += rng.expovariate(18)
    squeal = mul(sine_sweep(n, [1800 + 120 * math.sin(TAU * 6 * i / SR) for i in range(n)]), env_exp(n, 0.5, 0.02))
    return layer((1.0, mul(hiss, env), 0), (0.6, sputter, 0), (0.08, squeal, 0))


def pipe_burst(rng, v):
    """A pressurised pipe splitting: a metallic bang, a shriek of steam and rattling fragments."""
    dur = 1.6
    n = n_of(dur)
    bang = thump(0.5, [220, 180][v], 70, 0.03, 0.09, attack=0.0005)
    crack = hp(burst(rng, 0.04, 0.006, attack=0.0002), 1200)
    clang = ringing(rng, 0.9, [620, 500][v], [1, 2.756, 5.404, 8.933], [0.3, 0.15, 0.08, 0.05], [1, 0.6, 0.4, 0.2],
                    0.0002, detune=0.004)
    steam_cut = curve(n, [(0, 6000), (0.3, 3800), (dur, 2200)], 1)
    steam = biquad(mul(white(n, rng), env_exp(n, 0.45, 0.01)), "bp", steam_cut, 0.6)
    rattle = []
    t = 0.05
    while t < 1.2:
        piece = ringing(rng, 0.12, rng.uniform(1500, 4500), [1, 2.4, 4.1], [0.03, 0.02, 0.01], [1, 0.5, 0.3], 0.0001)
        mix_into(rattle, piece, n_of(t), math.exp(-t / 0.5) * rng.uniform(0.2, 0.8))
        t += rng.expovariate(20)
    out = layer((1.0, bang, 0), (1.0, crack, 0), (0.5, clang, 0), (0.7, steam, 0.01), (0.35, rattle, 0.02))
    out = softclip(normalize(out, 1.0), 2.0)
    return reverb(dc_block(out), 55, 60, 50, wet=0.25, tail=0.4)


def toilet_flush(rng):
    """The lever's clunk, the rush of the bowl emptying with a gurgle, and the tank refilling."""
    dur = 3.2
    n = n_of(dur)
    lever = ringing(rng, 0.2, 900, [1, 2.1, 3.7], [0.05, 0.03, 0.02], [1, 0.5, 0.3], 0.0006)
    rush_env = env_points(n, [(0, 0), (0.15, 0.3), (0.4, 1.0), (1.6, 0.8), (2.4, 0.25), (dur, 0)])
    rush_cut = curve(n, [(0, 900), (0.5, 1600), (2.0, 1100), (dur, 700)], 1)
    rush = biquad(mul(white(n, rng), rush_env), "bp", rush_cut, 0.5)
    low = lp(mul(white(n, rng), rush_env), 300)
    gurgle = []
    t = 0.6
    while t < 2.6:
        f0 = rng.uniform(250, 700)
        mix_into(gurgle, sfx.bubble(f0, rng.uniform(0.015, 0.04), rng.uniform(3, 12)), n_of(t),
                 rng.uniform(0.2, 0.7) * (1.0 if t < 2.0 else 0.5))
        t += rng.expovariate(22)
    fill_n = n_of(1.4)
    fill = bp(mul(white(fill_n, rng), env_points(fill_n, [(0, 0), (0.3, 1), (1.4, 0)])), 2600, 1.5)
    return layer((0.6, lever, 0), (1.0, rush, 0.1), (0.6, low, 0.1), (0.7, gurgle, 0), (0.25, fill, 1.8))


def _tine(f, dur, rng):
    """One comb tine plucked by a pin: a bright, slightly inharmonic bell tone."""
    nn = n_of(dur)
    exc = [0.5 - 0.5 * math.cos(TAU * i / 4) for i in range(4)]
    return taper(modes(exc, [f, f * 2.0 * 1.003, f * 5.96, f * 3.0],
                       [0.9, 0.35, 0.08, 0.2], [1, 0.22, 0.12, 0.08], nn), 0.3)


def _tune(rng, notes, beat):
    """Notes are (semitones above C5 or None, beats)."""
    total = sum(b for _, b in notes) * beat + 1.6
    out = zeros(n_of(total))
    t = 0.0
    for semis, beats in notes:
        if semis is not None:
            for s in (semis if isinstance(semis, tuple) else (semis,)):
                f = 523.25 * 2 ** (s / 12)
                mix_into(out, _tine(f * rng.uniform(0.998, 1.002), 1.4, rng), n_of(t + rng.uniform(0, 0.006)),
                         0.7 if s < 0 else 1.0)
        t += beats * beat
    # the clockwork's faint tick under the tune
    tick = zeros(len(out))
    k = 0.0
    while k < t:
        mix_into(tick, bp(burst(rng, 0.006, 0.0008), 6500, 3.0), n_of(k), 0.05)
        k += beat / 2
    return reverb([a + b for a, b in zip(out, tick)], 40, 40, 30, wet=0.3, tail=0.8)


def music_box(rng, v):
    if v == 0:  # a waltz in C
        notes = [(0, 1), (4, 1), (7, 1), (12, 2), (11, 1), (9, 1), (7, 1), (4, 1), (5, 1), (7, 2), (None, 1),
                 ((2, -5), 1), (5, 1), (9, 1), (14, 2), (12, 1), (11, 1), (7, 1), (5, 1), (4, 1), ((0, -12), 3)]
        return _tune(rng, notes, 0.24)
    # a bouncy ditty in G
    notes = [(7, 0.5), (7, 0.5), (9, 1), (7, 1), (12, 1), (11, 2), (7, 0.5), (7, 0.5), (9, 1), (7, 1),
             (14, 1), (12, 2), ((7, -5), 0.5), (7, 0.5), (19, 1), (16, 1), (12, 1), (11, 1), (9, 2),
             (17, 0.5), (17, 0.5), (16, 1), (12, 1), (14, 1), ((12, 0), 3)]
    return _tune(rng, notes, 0.2)


def wood_break(rng, v):
    """Boards splitting: a sharp crack, splintering, and the pieces knocking on the roof."""
    crack = hp(burst(rng, 0.06, 0.008, attack=0.0002), 900)
    snap = thump(0.2, [320, 260][v], 110, 0.02, 0.05, attack=0.0005)
    body = sfx.impact_wood(rng, v)
    splinters = []
    t = 0.0
    while t < 0.35:
        mix_into(splinters, bp(burst(rng, 0.03, rng.uniform(0.002, 0.008)), rng.uniform(1500, 5000), 1.2), n_of(t),
                 rng.uniform(0.2, 0.9))
        t += rng.expovariate(55)
    knocks = []
    t = 0.18
    while t < 1.1:
        mix_into(knocks, sfx.impact_wood(rng, rng.randrange(4)), n_of(t), math.exp(-t / 0.5) * rng.uniform(0.15, 0.5))
        t += rng.expovariate(9)
    out = layer((1.0, crack, 0), (0.8, snap, 0), (0.7, body, 0.002), (0.6, splinters, 0.004), (0.6, knocks, 0))
    return reverb(out, 40, 35, 60, wet=0.18, tail=0.3)


def hydrant_jet(rng):
    """The cap blowing off and seven seconds of a hard water jet, thinning towards the end."""
    dur = 7.0
    n = n_of(dur)
    pop = layer((1.0, thump(0.3, 160, 60, 0.03, 0.07, attack=0.0005), 0),
                (0.8, hp(burst(rng, 0.05, 0.008), 1000), 0))
    env = env_points(n, [(0, 0), (0.05, 1.0), (5.0, 0.9), (6.5, 0.4), (dur, 0)])
    roar = biquad(mul(white(n, rng), env), "bp", 700, 0.6)
    hiss = biquad(mul(white(n, rng), env), "bp", 3500, 0.5)
    flutter = [1 + 0.12 * math.sin(TAU * 7.3 * i / SR) + 0.08 * math.sin(TAU * 2.1 * i / SR) for i in range(n)]
    patter = []
    t = 0.1
    while t < dur - 0.3:
        mix_into(patter, bp(burst(rng, 0.01, 0.0015), rng.uniform(2500, 7000), 3.0), n_of(t), rng.uniform(0.05, 0.3))
        t += rng.expovariate(60)
    jet = [0.9 * r * f + 0.6 * h * f for r, h, f in zip(roar, hiss, flutter)]
    return layer((0.9, pop, 0), (1.0, jet, 0.02), (0.5, patter, 0))


def fire_roar(rng):
    """A gas plate catching: a deep whoomp, then a roaring column of fire that dies down over six seconds."""
    dur = 6.5
    n = n_of(dur)
    whoomp = thump(1.0, 90, 38, 0.08, 0.3, attack=0.01)
    rush = lp(mul(white(n_of(0.6), rng), env_exp(n_of(0.6), 0.15, 0.02)), 1500)
    env = env_points(n, [(0, 0), (0.08, 1.0), (3.5, 0.85), (5.5, 0.45), (dur, 0)])
    roar = lp(lp(mul(white(n, rng), env), 300), 300)
    body = bp(mul(white(n, rng), env), 600, 0.5)
    breathe = [1 + 0.25 * math.sin(TAU * 2.7 * i / SR) * math.sin(TAU * 0.9 * i / SR) for i in range(n)]
    crackle = []
    t = 0.1
    while t < dur - 0.2:
        mix_into(crackle, bp(burst(rng, 0.02, rng.uniform(0.0008, 0.003)), rng.uniform(1500, 6000), 3.0), n_of(t),
                 rng.uniform(0.2, 1.0) ** 2 * 0.5)
        t += rng.expovariate(20)
    rp, bpk = peak(roar) or 1.0, peak(body) or 1.0
    fire = [1.0 * r / rp * m + 0.35 * b / bpk * m for r, b, m in zip(roar, body, breathe)]
    out = layer((1.0, whoomp, 0), (0.6, rush, 0), (0.9, fire, 0.03), (0.5, crackle, 0))
    return softclip(normalize(dc_block(out), 1.0), 1.5)


def knife_stab(rng):
    """The blade going in: a wet thud, a squelch and a short steel ring."""
    thud = sfx.impact_flesh(rng, 1)
    n = n_of(0.35)
    squelch = biquad(mul(white(n, rng), env_points(n, [(0, 0), (0.03, 1), (0.35, 0)])), "bp",
                     curve(n, [(0, 400), (0.35, 1500)], 1), 2.5)
    ring = ringing(rng, 0.6, 2900, [1, 2.6, 4.9], [0.2, 0.1, 0.05], [1, 0.4, 0.2], 0.0001, detune=0.003)
    return layer((1.0, thud, 0), (0.7, squelch, 0.02), (0.18, ring, 0))
