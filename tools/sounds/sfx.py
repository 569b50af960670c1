"""Impact, effect and UI sounds: modal resonators plus shaped noise layers."""
import math

from dsp import (SR, TAU, biquad, bp, env_exp, curve, hp, lp, mix_into, modes, mul, n_of,
                 normalize, onepole, peak, reverb, scale, sine_sweep, softclip, taper, white, zeros,
                 dc_block, loop_seamless)


def jitter(rng, value, spread):
    return value * (1.0 + rng.uniform(-spread, spread))


def mallet(width):
    """Raised-cosine force pulse; a shorter pulse is a harder hit and excites higher modes."""
    n = max(2, n_of(width))
    return [0.5 - 0.5 * math.cos(TAU * i / n) for i in range(n)]


def burst(rng, dur, tau, attack=0.0005):
    n = n_of(dur)
    return mul(white(n, rng), env_exp(n, tau, attack))


def thump(dur, f_start, f_end, glide, tau, attack=0.001):
    """Sine whose pitch falls exponentially from f_start to f_end: the body of a heavy hit."""
    n = n_of(dur)
    k = math.exp(-1.0 / (glide * SR))
    freqs = [0.0] * n
    f = f_start - f_end
    for i in range(n):
        freqs[i] = f_end + f
        f *= k
    return mul(sine_sweep(n, freqs), env_exp(n, tau, attack))


def ringing(rng, dur, f0, ratios, decays, amps, hardness, spread=0.02, detune=0.0):
    """Modal body struck by a mallet; detune adds a slightly mistuned twin per mode for beating."""
    fs, ds, gs = [], [], []
    for r, d, a in zip(ratios, decays, amps):
        f = f0 * r * (1.0 + rng.uniform(-spread, spread))
        fs.append(f)
        ds.append(d * rng.uniform(0.85, 1.15))
        gs.append(a * rng.uniform(0.8, 1.2))
        if detune:
            fs.append(f * (1.0 + detune * rng.uniform(0.5, 1.5)))
            ds.append(d * rng.uniform(0.8, 1.1))
            gs.append(a * 0.5)
    exc = mallet(hardness)
    out = modes(exc, fs, ds, gs, n_of(dur))
    return normalize(taper(out), 1.0)


def layer(*parts):
    out = []
    for gain, sig, at in parts:
        mix_into(out, sig, n_of(at), gain)
    return out


# ---------------------------------------------------------------- impacts by material

def impact_wood(rng, v):
    f0 = [430, 560, 340, 680][v] * rng.uniform(0.95, 1.05)
    body = ringing(rng, 0.35, f0, [1, 1.58, 2.46, 3.31, 4.62, 6.1, 7.9],
                   [0.05, 0.038, 0.03, 0.022, 0.017, 0.013, 0.01],
                   [1, 0.7, 0.55, 0.4, 0.3, 0.2, 0.12], hardness=0.0006, spread=0.04)
    click = hp(burst(rng, 0.03, 0.0025), 1800)
    knock = thump(0.15, f0 * 0.55, f0 * 0.35, 0.02, 0.03)
    grain = bp(burst(rng, 0.08, 0.015), f0 * 2.2, 1.2)
    return layer((0.8, body, 0), (0.35, click, 0), (0.45, knock, 0), (0.45, grain, 0))


def impact_metal(rng, v):
    if v == 0:  # pipe clang
        f0, ratios = 520, [1, 2.756, 5.404, 8.933, 13.34]
        decays, amps, dur, hard = [0.5, 0.38, 0.26, 0.17, 0.11], [1, 0.8, 0.6, 0.4, 0.25], 1.6, 0.00015
    elif v == 1:  # heavy plate
        f0 = 190
        ratios = sorted([1] + [rng.uniform(1.3, 14) for _ in range(16)])
        decays = [0.45 - 0.022 * i for i in range(len(ratios))]
        amps = [0.9 / (1 + 0.12 * i) for i in range(len(ratios))]
        dur, hard = 1.6, 0.0003
    elif v == 2:  # tin can
        f0 = 880
        ratios = [1, 1.48, 2.13, 2.9, 3.7, 4.6, 5.9]
        decays, amps, dur, hard = [0.12, 0.1, 0.08, 0.06, 0.05, 0.04, 0.03], [1, 0.9, 0.7, 0.6, 0.5, 0.3, 0.2], 0.6, 0.0002
    else:  # small bar / wrench
        f0, ratios = 1250, [1, 2.756, 5.404, 8.933]
        decays, amps, dur, hard = [0.38, 0.24, 0.15, 0.09], [1, 0.6, 0.35, 0.2], 1.2, 0.0001
    f0 *= rng.uniform(0.96, 1.04)
    dur = min(dur, 1.35)
    # a cloud of weak, short inharmonic modes makes it clank instead of chime
    clutter = [rng.uniform(1.2, 16) for _ in range(14)]
    ratios = list(ratios) + clutter
    decays = list(decays) + [rng.uniform(0.03, 0.12) for _ in clutter]
    amps = list(amps) + [rng.uniform(0.08, 0.3) for _ in clutter]
    body = ringing(rng, dur, f0, ratios, decays, amps, hard, spread=0.01, detune=0.004)
    clank = hp(burst(rng, 0.05, 0.004), 2500)
    weight = thump(0.2, 220, 90, 0.02, 0.045) if v in (0, 1) else zeros(10)
    out = layer((0.75, body, 0), (0.4, clank, 0), (0.5, weight, 0))
    return softclip(normalize(out, 1.0), 1.2)


def impact_glass(rng, v):
    f0 = [2100, 2650, 1750][v] * rng.uniform(0.97, 1.03)
    body = ringing(rng, 1.1, f0, [1, 2.32, 4.25, 6.63], [0.3, 0.18, 0.1, 0.06],
                   [1, 0.5, 0.3, 0.15], hardness=0.0001, spread=0.01, detune=0.002)
    tick = hp(burst(rng, 0.02, 0.0015), 4000)
    knock = thump(0.08, 600, 400, 0.01, 0.012)
    # the sparkle: short, very high partials that only a full-rate file can carry
    sparkle = ringing(rng, 0.5, f0 * 4.1, [1, 1.37, 1.83, 2.21, 2.6], [0.09, 0.07, 0.05, 0.04, 0.03],
                      [1, 0.8, 0.6, 0.5, 0.4], hardness=0.00003, spread=0.02)
    air = hp(burst(rng, 0.06, 0.008), 9000)
    return layer((0.8, body, 0), (0.35, tick, 0), (0.2, knock, 0), (0.35, sparkle, 0), (0.25, air, 0))


def impact_stone(rng, v):
    base = [120, 95, 150][v] * rng.uniform(0.93, 1.07)
    boom = thump(0.25, base * 2.2, base, 0.015, 0.05, attack=0.0008)
    grit = lp(burst(rng, 0.2, 0.028), 2600)
    chips = ringing(rng, 0.15, base * 4, [1, 1.9, 2.7, 3.8, 5.3, 7.1], [0.02, 0.015, 0.012, 0.01, 0.008, 0.006],
                    [1, 0.8, 0.7, 0.5, 0.4, 0.3], hardness=0.0005, spread=0.08)
    crumble = []
    t = 0.01
    while t < 0.3:
        g = math.exp(-t / 0.08) * rng.uniform(0.3, 1.0)
        grain = bp(burst(rng, 0.012, 0.0015), rng.uniform(1800, 5000), 2.0)
        mix_into(crumble, grain, n_of(t), g)
        t += rng.expovariate(90)
    # the clack: a hard, short, bright crack of fired clay, well above the body's thump
    clack = ringing(rng, 0.06, rng.uniform(1900, 2400), [1, 1.47, 2.09, 2.83], [0.008, 0.006, 0.005, 0.004],
                    [1, 0.8, 0.6, 0.4], hardness=0.00004, spread=0.05)
    snap = hp(burst(rng, 0.015, 0.0012, attack=0.0001), 3500)
    return softclip(normalize(layer((0.1, boom, 0), (0.4, grit, 0), (0.45, chips, 0), (0.6, crumble, 0),
                                    (0.9, clack, 0), (0.5, snap, 0)), 1), 1.4)


def impact_rubber(rng, v):
    f = [200, 245, 170][v] * rng.uniform(0.95, 1.05)
    bonk = thump(0.3, f * 1.35, f, 0.012, 0.07, attack=0.0015)
    hollow = thump(0.2, f * 2.6, f * 2.3, 0.01, 0.03, attack=0.001)
    slap = lp(burst(rng, 0.04, 0.005, attack=0.001), 1600)
    return layer((0.9, bonk, 0), (0.3, hollow, 0), (0.45, slap, 0))


def impact_flesh(rng, v):
    # punch = low thump + meaty mid body + skin slap; weights differ per variant
    w_thump, w_body, w_slap, low = [(1.0, 0.9, 0.5, 95), (0.8, 1.0, 0.8, 110), (1.1, 0.8, 0.35, 85), (0.7, 0.9, 1.0, 120)][v]
    low *= rng.uniform(0.92, 1.08)
    th = thump(0.3, low * 2.2, low, 0.02, 0.055, attack=0.002)
    body = bp(burst(rng, 0.25, 0.04, attack=0.001), rng.uniform(220, 380), 0.9)
    slap = bp(hp(burst(rng, 0.05, 0.007, attack=0.0004), 1000), 2600, 0.7)
    squish_n = n_of(0.25)
    wobble = [1 + 0.6 * math.sin(TAU * rng.uniform(25, 40) * i / SR) for i in range(squish_n)]
    squish = lp(mul(mul(white(squish_n, rng), env_exp(squish_n, 0.06, 0.004)), wobble), 900)
    out = layer((w_thump, th, 0), (w_body, body, 0), (w_slap, slap, 0), (0.35, squish, 0.003))
    return softclip(normalize(out, 1.0), 1.8)


# ---------------------------------------------------------------- motion

def whoosh(rng, v):
    dur = [0.42, 0.34, 0.55][v] * rng.uniform(0.95, 1.05)
    n = n_of(dur)
    lo, hi = [(380, 1700), (600, 2600), (260, 1200)][v]
    centre = curve(n, [(0, lo), (dur * 0.55, hi), (dur, lo * 1.2)], 1.0)
    amp = curve(n, [(0, 0), (dur * 0.6, 1), (dur, 0)], 1.6)
    noise = white(n, rng)
    band = biquad(noise, "bp", centre, 2.2)
    air = biquad(noise, "bp", [c * 2.1 for c in centre], 1.6)
    rush = lp(noise, 350)
    out = [a * (b + 0.35 * c + (0.6 if v == 2 else 0.25) * d) for a, b, c, d in zip(amp, band, air, rush)]
    # the hand letting go: a short flap of air that marks the throw's moment before the rush builds
    fwip = bp(burst(rng, 0.04, 0.009, attack=0.001), [2400, 3000, 2000][v], 1.1)
    return layer((1.0, out, 0), (0.9 * peak(out) / max(1e-9, peak(fwip)), fwip, 0))


def ui_whoosh(rng):
    dur = 0.3
    n = n_of(dur)
    centre = curve(n, [(0, 700), (dur, 3200)], 1.5)
    amp = curve(n, [(0, 0), (0.1, 1), (dur, 0)], 1.3)
    band = biquad(white(n, rng), "bp", centre, 1.4)
    tone = scale(sine_sweep(n, [c * 0.5 for c in centre]), 0.04)
    return lp([a * (b + t) for a, b, t in zip(amp, band, tone)], 7000)


def ui_click(rng):
    tick = bp(burst(rng, 0.01, 0.0008, attack=0.0001), 4200, 1.2)
    blip = thump(0.06, 2000, 1500, 0.005, 0.011, attack=0.0003)
    body = thump(0.05, 700, 600, 0.01, 0.007, attack=0.0003)
    return layer((0.7, tick, 0), (0.5, blip, 0), (0.35, body, 0))


# ---------------------------------------------------------------- money

def cash(rng):
    clicks = []
    for t, f in ((0.0, 3200), (0.035, 2400), (0.06, 1800)):
        mix_into(clicks, bp(burst(rng, 0.03, 0.003), f, 2.0), n_of(t))
    drawer = layer((0.8, thump(0.15, 160, 110, 0.01, 0.04), 0.09),
                   (0.5, lp(burst(rng, 0.1, 0.02), 1200), 0.09))
    bell_ratios = [1, 2.0, 2.76, 3.0, 4.07, 5.4]
    bell_decays = [0.45, 0.32, 0.22, 0.28, 0.15, 0.1]
    bell_amps = [1, 0.55, 0.35, 0.3, 0.2, 0.12]
    ding = ringing(rng, 1.2, 1568, bell_ratios, bell_decays, bell_amps, 0.0002, spread=0.002, detune=0.0015)
    ding2 = ringing(rng, 1.1, 2093, bell_ratios, bell_decays, bell_amps, 0.0002, spread=0.002, detune=0.0015)
    coins = []
    t = 0.12
    while t < 0.5:
        c = ringing(rng, 0.15, rng.uniform(3500, 6500), [1, 2.4], [0.04, 0.02], [1, 0.5], 0.0001, spread=0.05)
        mix_into(coins, c, n_of(t), rng.uniform(0.2, 0.5) * math.exp(-(t - 0.12) / 0.2))
        t += rng.expovariate(35)
    out = layer((0.6, clicks, 0), (0.7, drawer, 0), (0.8, ding, 0.13), (0.6, ding2, 0.2), (0.35, coins, 0))
    return reverb(out, 40, 30, 60, wet=0.2, tail=0.3)


# ---------------------------------------------------------------- weapons and hazards

def explosion(rng, v):
    dur = 2.3
    n = n_of(dur)
    crack = lp(burst(rng, 0.1, 0.012, attack=0.0003), 9000)
    boom = thump(1.4, [130, 105][v], [55, 46][v], 0.1, 0.35, attack=0.003)
    crunch = softclip(bp(burst(rng, 1.0, 0.22, attack=0.004), [420, 320][v], 0.7), 3.0)
    cutoff = curve(n, [(0, 2400), (0.3, 900), (dur, 140)], 0.6)
    rumble = biquad(mul(white(n, rng), env_exp(n, 0.6, 0.012)), "lp", cutoff, 0.8)
    rumble = onepole(rumble, 1400)
    debris = []
    t = 0.15
    while t < 2.0:
        g = math.exp(-t / 0.6) * rng.uniform(0.2, 1.0)
        d = bp(burst(rng, 0.04, rng.uniform(0.003, 0.012)), rng.uniform(700, 4000), 1.5)
        mix_into(debris, d, n_of(t), g)
        t += rng.expovariate(25 if v == 0 else 40)
    out = layer((1.0, crack, 0), (0.9, boom, 0), (1.3, rumble, 0), (0.5, crunch, 0.002), (0.4, debris, 0))
    out = softclip(normalize(out, 1.0), 2.2)
    return reverb(dc_block(out), 70, 90, 50, wet=0.35, tail=0.4)


def gunshot(rng, v):
    pitch = [1.0, 0.78][v]
    crack = hp(burst(rng, 0.03, 0.003, attack=0.0001), 1500)
    body = bp(burst(rng, 0.15, 0.022, attack=0.0002), 650 * pitch, 0.8)
    kick = thump(0.2, 170 * pitch, 60 * pitch, 0.015, 0.04, attack=0.0005)
    tail = lp(burst(rng, 0.7, 0.16, attack=0.006), 1800 * pitch)
    mech = bp(burst(rng, 0.02, 0.002), 3800, 3.0)
    out = layer((1.5, crack, 0), (1.0, body, 0), (0.8, kick, 0), (0.35, tail, 0.004), (0.25, mech, 0.045))
    out = softclip(normalize(out, 1.0), 3.0)
    return reverb(dc_block(out), 55, 70, 40, wet=0.3, predelay=15, tail=0.6)


def bubble(f0, tau, rise):
    """A single bubble: a sine blip whose pitch rises as it rings out (bubble resonance)."""
    n = n_of(tau * 6)
    freqs = [f0 * (1 + rise * i / SR) for i in range(n)]
    return mul(sine_sweep(n, freqs), env_exp(n, tau, 0.0005))


def splash(rng, v):
    dur = 1.2
    n = n_of(dur)
    slap = layer((0.8, bp(burst(rng, 0.12, 0.02, attack=0.001), 1300, 0.7), 0),
                 (0.9, lp(burst(rng, 0.3, 0.06, attack=0.002), 700), 0))
    wash_cut = curve(n, [(0, 3000), (0.2, 1800), (dur, 900)], 1)
    wash = biquad(mul(white(n, rng), env_exp(n, [0.22, 0.3][v], 0.01)), "bp", wash_cut, 0.6)
    bubbles = []
    t = 0.01
    while t < 0.9:
        g = math.exp(-t / 0.3) * rng.uniform(0.2, 1.0)
        mix_into(bubbles, bubble(rng.uniform(400, 2400), rng.uniform(0.006, 0.025), rng.uniform(4, 20)), n_of(t), g)
        t += rng.expovariate(70 if v == 0 else 45)
    drops = []
    t = 0.35
    while t < 1.0:
        mix_into(drops, bubble(rng.uniform(1200, 3500), rng.uniform(0.004, 0.01), 15), n_of(t), rng.uniform(0.1, 0.3))
        t += rng.expovariate(14)
    return layer((1.0, slap, 0), (0.8, wash, 0), (0.45, bubbles, 0.01), (0.4, drops, 0))


def glass_break(rng, v):
    hit = ringing(rng, 0.5, [2400, 2000][v], [1, 2.32, 4.25], [0.15, 0.08, 0.05], [1, 0.5, 0.3], 0.0001)
    crack = hp(burst(rng, 0.05, 0.008, attack=0.0002), 1800)
    n = n_of(0.6)
    shatter = hp(mul(white(n, rng), env_exp(n, 0.12, 0.002)), 3000)
    shards = []
    t = 0.005
    while t < 1.0:
        g = math.exp(-t / 0.3) * rng.uniform(0.15, 1.0)
        f = rng.uniform(2500, 8500)
        s = ringing(rng, 0.25, f, [1, rng.uniform(1.9, 2.8), rng.uniform(3.5, 4.8)],
                    [rng.uniform(0.02, 0.1), 0.03, 0.015], [1, 0.5, 0.3], 0.00008, spread=0.0)
        mix_into(shards, s, n_of(t), g)
        t += rng.expovariate(60 if t < 0.15 else 28)
    out = layer((0.6, hit, 0), (0.8, crack, 0), (0.5, shatter, 0), (0.55, shards, 0.004))
    return reverb(out, 35, 30, 50, wet=0.18, tail=0.3)


# ---------------------------------------------------------------- loops (periodic by construction)

def swing_heavy(rng, v):
    """A heavy ball heaved off: a slow, low, breathy swing."""
    dur = [0.7, 0.62][v] * rng.uniform(0.96, 1.04)
    n = n_of(dur)
    centre = curve(n, [(0, 140), (dur * 0.5, 520), (dur, 180)], 1.0)
    amp = curve(n, [(0, 0), (dur * 0.55, 1), (dur, 0)], 1.4)
    noise = white(n, rng)
    band = biquad(noise, "bp", centre, 1.6)
    rush = lp(noise, 240)
    hum = sine_sweep(n, [c * 0.5 for c in centre])
    out = [a * (b + 0.7 * r + 0.12 * h) for a, b, r, h in zip(amp, band, rush, hum)]
    heave = bp(burst(rng, 0.06, 0.014, attack=0.002), 900, 0.9)
    return layer((1.0, out, 0), (0.8 * peak(out) / max(1e-9, peak(heave)), heave, 0))


def _wind(rng, n, lo, hi, rate):
    """Gusting wind: band noise whose centre and level wander slowly."""
    pts_c = []
    pts_a = []
    t = 0.0
    dur = n / SR
    while t < dur + 1:
        pts_c.append((t, rng.uniform(lo, hi)))
        pts_a.append((t, rng.uniform(0.35, 1.0)))
        t += rng.uniform(0.6, 1.4) / rate
    centre = curve(n, pts_c, 1.0)
    amp = curve(n, pts_a, 1.0)
    return [a * b for a, b in zip(amp, biquad(white(n, rng), "bp", centre, 0.9))]


def _scatter(rng, n, make, rate, gain=(0.2, 1.0)):
    out = zeros(n)
    t = rng.uniform(0, 0.5)
    while t < n / SR - 0.5:
        ev = make()
        mix_into(out, ev, n_of(t), rng.uniform(*gain))
        t += rng.expovariate(rate)
    return out[:n]


LOOP_SECONDS = 10.0
XFADE = 1.0


def _ambience(rng, layers):
    n = n_of(LOOP_SECONDS + XFADE)
    out = zeros(n)
    for gain, make in layers:
        sig = make(n)
        for i in range(n):
            out[i] += gain * sig[i]
    # mono: the mixer places it; a stereo bed would double the file for little gain
    return loop_seamless(out, XFADE)


def amb_rooftop(rng):
    """City below and wind on the roof: traffic rumble, a far siren now and then, gusts."""
    def city(n):
        rumble = lp(white(n, rng), 180)
        hiss = bp(white(n, rng), 900, 0.5)
        return [a + 0.25 * b for a, b in zip(rumble, hiss)]

    def horns(n):
        def horn():
            m = n_of(rng.uniform(0.25, 0.5))
            f = rng.uniform(330, 480)
            return lp(mul(sine_sweep(m, f), env_exp(m, 0.3, 0.02)), 1500)
        return _scatter(rng, n, horn, 0.15, (0.03, 0.08))
    return _ambience(rng, [(1.0, city), (0.9, lambda n: _wind(rng, n, 300, 1400, 0.5)), (1.0, horns)])


def amb_island(rng):
    """Surf: slow waves that swell and break on the beach, under a light breeze."""
    def surf(n):
        out = zeros(n)
        t = 0.0
        while t < n / SR:
            length = rng.uniform(3.5, 5.5)
            m = n_of(length)
            env = curve(m, [(0, 0), (length * 0.55, 1), (length * 0.7, 0.8), (length, 0)], 1.3)
            wave_ = mul(biquad(white(m, rng), "bp", curve(m, [(0, 300), (length * 0.6, 1600), (length, 600)], 1.0), 0.6), env)
            mix_into(out, wave_, n_of(t), rng.uniform(0.6, 1.0))
            t += length * rng.uniform(0.55, 0.75)
        return out[:n]
    return _ambience(rng, [(1.0, surf), (0.35, lambda n: _wind(rng, n, 500, 1800, 0.4))])


def amb_harbour(rng):
    """Harbour: water lapping at the quay, a rope creak, gulls far off."""
    def lapping(n):
        def lap():
            m = n_of(rng.uniform(0.15, 0.35))
            return mul(bp(white(m, rng), rng.uniform(250, 700), 1.5), env_exp(m, 0.08, 0.03))
        return _scatter(rng, n, lap, 3.0, (0.3, 0.9))

    def gulls(n):
        def gull():
            m = n_of(rng.uniform(0.25, 0.4))
            dur = m / SR
            top = rng.uniform(1500, 2100)
            f = curve(m, [(0, top * 0.8), (dur * 0.3, top), (dur, top * 0.6)], 1.0)
            cry = sine_sweep(m, f)
            cry = [c + 0.4 * c * c * c for c in cry]
            return bp(mul(cry, curve(m, [(0, 0), (dur * 0.2, 1), (dur, 0)], 1.0)), top, 0.8)
        return _scatter(rng, n, gull, 0.35, (0.05, 0.15))
    low = lambda n: lp(white(n, rng), 220)
    return _ambience(rng, [(1.0, lapping), (0.4, low), (1.0, gulls), (0.3, lambda n: _wind(rng, n, 400, 1200, 0.4))])


def amb_mountain(rng):
    """High mountain: strong cold wind in gusts and the cart's rumble on its rails."""
    def rumble(n):
        base = lp(white(n, rng), 90)
        clack = _scatter(rng, n, lambda: lp(burst(rng, 0.04, 0.01), 900), 2.2, (0.2, 0.5))
        return [a + b for a, b in zip(base, clack)]
    return _ambience(rng, [(1.0, lambda n: _wind(rng, n, 250, 2200, 0.7)), (0.7, rumble)])


def amb_helipad(rng):
    """A helipad: a rotor turning somewhere near and the wind over the pad."""
    def rotor(n):
        # blade passes at 11 per second, exactly periodic over the loop so the join stays clean
        rate = round(11 * (LOOP_SECONDS + XFADE)) / (LOOP_SECONDS + XFADE)
        chop = [0.35 + 0.65 * (0.5 + 0.5 * math.cos(TAU * rate * i / SR)) ** 6 for i in range(n)]
        return mul(lp(white(n, rng), 400), chop)
    return _ambience(rng, [(1.0, rotor), (0.7, lambda n: _wind(rng, n, 300, 1500, 0.5))])
