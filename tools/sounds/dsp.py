"""Small pure-Python DSP kit for the sound generator (no numpy needed).

Signals are plain lists of floats at SR. Heavy effects (reverb) are piped through sox.
"""
import array
import math
import subprocess
import wave

SR = 44100
TAU = 2.0 * math.pi


def n_of(seconds):
    return max(1, int(round(seconds * SR)))


def zeros(n):
    return [0.0] * n


def white(n, rng):
    r = rng.random
    return [2.0 * r() - 1.0 for _ in range(n)]


def mix_into(dst, src, at=0, gain=1.0):
    """Adds src into dst starting at sample `at`, growing dst if needed."""
    end = at + len(src)
    if end > len(dst):
        dst.extend([0.0] * (end - len(dst)))
    for i, v in enumerate(src):
        dst[at + i] += v * gain
    return dst


def scale(x, g):
    return [v * g for v in x]


def mul(x, env):
    return [a * b for a, b in zip(x, env)]


def peak(x):
    return max((abs(v) for v in x), default=0.0)


def normalize(x, target=0.89):
    p = peak(x)
    return x if p == 0 else [v * (target / p) for v in x]


# ---------------------------------------------------------------- envelopes

def env_exp(n, tau, attack=0.0):
    """Exponential decay with time constant tau (s) and an optional linear attack (s).
    The last fifth tapers to zero so a layer never stops on a step (a click)."""
    a = n_of(attack) if attack > 0 else 0
    k = math.exp(-1.0 / (tau * SR))
    out = [0.0] * n
    g = 1.0
    for i in range(n):
        if i < a:
            out[i] = i / a
        else:
            out[i] = g
            g *= k
    return taper(out)


def taper(x, fraction=0.2):
    """Raised-cosine fade over the last `fraction` of x, in place; returns x."""
    m = max(1, int(len(x) * fraction))
    n = len(x)
    for i in range(m):
        x[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / m)
    return x


def env_points(n, points):
    """Piecewise-linear envelope through (time_s, level) points."""
    out = [0.0] * n
    pts = sorted(points)
    j = 0
    for i in range(n):
        t = i / SR
        while j < len(pts) - 2 and t > pts[j + 1][0]:
            j += 1
        t0, v0 = pts[j]
        t1, v1 = pts[min(j + 1, len(pts) - 1)]
        if t <= t0:
            out[i] = v0
        elif t >= t1:
            out[i] = v1
        else:
            out[i] = v0 + (v1 - v0) * (t - t0) / (t1 - t0)
    return out


def curve(n, points, shape=1.0):
    """Like env_points but with each segment eased by a power (shape>1 is slower start)."""
    out = [0.0] * n
    pts = sorted(points)
    j = 0
    for i in range(n):
        t = i / SR
        while j < len(pts) - 2 and t > pts[j + 1][0]:
            j += 1
        t0, v0 = pts[j]
        t1, v1 = pts[min(j + 1, len(pts) - 1)]
        if t <= t0 or t1 == t0:
            out[i] = v0 if t <= t0 else v1
        elif t >= t1:
            out[i] = v1
        else:
            u = ((t - t0) / (t1 - t0)) ** shape
            out[i] = v0 + (v1 - v0) * u
    return out


# ---------------------------------------------------------------- oscillators

def sine_sweep(n, freq, phase=0.0):
    """Sine whose frequency is a constant or a per-sample list."""
    out = [0.0] * n
    ph = phase
    if isinstance(freq, (int, float)):
        d = TAU * freq / SR
        for i in range(n):
            out[i] = math.sin(ph)
            ph += d
        return out
    for i in range(n):
        out[i] = math.sin(ph)
        ph += TAU * freq[i] / SR
    return out


def _blep(t, dt):
    if t < dt:
        t /= dt
        return t + t - t * t - 1.0
    if t > 1.0 - dt:
        t = (t - 1.0) / dt
        return t * t + t + t + 1.0
    return 0.0


def saw(n, freq, phase=0.0):
    """Band-limited (polyBLEP) sawtooth; freq constant or per-sample."""
    out = [0.0] * n
    ph = phase % 1.0
    const = isinstance(freq, (int, float))
    dt = freq / SR if const else 0.0
    for i in range(n):
        if not const:
            dt = freq[i] / SR
        out[i] = 2.0 * ph - 1.0 - _blep(ph, dt)
        ph += dt
        if ph >= 1.0:
            ph -= 1.0
    return out


def square(n, freq, duty=0.5, phase=0.0):
    out = [0.0] * n
    ph = phase % 1.0
    const = isinstance(freq, (int, float))
    dt = freq / SR if const else 0.0
    for i in range(n):
        if not const:
            dt = freq[i] / SR
        v = 1.0 if ph < duty else -1.0
        v += _blep(ph, dt)
        q = (ph - duty) % 1.0
        v -= _blep(q, dt)
        out[i] = v
        ph += dt
        if ph >= 1.0:
            ph -= 1.0
    return out


# ---------------------------------------------------------------- filters

def _coeffs(kind, f, q, gain_db=0.0):
    f = min(max(f, 10.0), SR * 0.49)
    w = TAU * f / SR
    cw, sw = math.cos(w), math.sin(w)
    alpha = sw / (2.0 * q)
    if kind == "lp":
        b0, b1, b2 = (1 - cw) / 2, 1 - cw, (1 - cw) / 2
        a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
    elif kind == "hp":
        b0, b1, b2 = (1 + cw) / 2, -(1 + cw), (1 + cw) / 2
        a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
    elif kind == "bp":  # constant 0 dB peak gain
        b0, b1, b2 = alpha, 0.0, -alpha
        a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
    elif kind == "peak":
        A = 10 ** (gain_db / 40)
        b0, b1, b2 = 1 + alpha * A, -2 * cw, 1 - alpha * A
        a0, a1, a2 = 1 + alpha / A, -2 * cw, 1 - alpha / A
    elif kind == "lowshelf" or kind == "highshelf":
        A = 10 ** (gain_db / 40)
        sq = 2 * math.sqrt(A) * alpha
        if kind == "lowshelf":
            b0 = A * ((A + 1) - (A - 1) * cw + sq)
            b1 = 2 * A * ((A - 1) - (A + 1) * cw)
            b2 = A * ((A + 1) - (A - 1) * cw - sq)
            a0 = (A + 1) + (A - 1) * cw + sq
            a1 = -2 * ((A - 1) + (A + 1) * cw)
            a2 = (A + 1) + (A - 1) * cw - sq
        else:
            b0 = A * ((A + 1) + (A - 1) * cw + sq)
            b1 = -2 * A * ((A - 1) + (A + 1) * cw)
            b2 = A * ((A + 1) + (A - 1) * cw - sq)
            a0 = (A + 1) - (A - 1) * cw + sq
            a1 = 2 * ((A - 1) - (A + 1) * cw)
            a2 = (A + 1) - (A - 1) * cw - sq
    else:
        raise ValueError(kind)
    return b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0


def biquad(x, kind, f, q=0.707, gain_db=0.0, block=32):
    """RBJ biquad. f (and q) may be constants or per-sample lists for sweeps."""
    out = [0.0] * len(x)
    x1 = x2 = y1 = y2 = 0.0
    fv = isinstance(f, (int, float))
    qv = isinstance(q, (int, float))
    b0, b1, b2, a1, a2 = _coeffs(kind, f if fv else f[0], q if qv else q[0], gain_db)
    for i, v in enumerate(x):
        if (not fv or not qv) and i % block == 0:
            b0, b1, b2, a1, a2 = _coeffs(kind, f if fv else f[i], q if qv else q[i], gain_db)
        y = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1 = x1, v
        y2, y1 = y1, y
        out[i] = y
    return out


def lp(x, f, q=0.707):
    return biquad(x, "lp", f, q)


def hp(x, f, q=0.707):
    return biquad(x, "hp", f, q)


def bp(x, f, q=1.0):
    return biquad(x, "bp", f, q)


def onepole(x, f):
    a = math.exp(-TAU * f / SR)
    out = [0.0] * len(x)
    y = 0.0
    for i, v in enumerate(x):
        y = (1 - a) * v + a * y
        out[i] = y
    return out


def dc_block(x, f=20.0):
    r = math.exp(-TAU * f / SR)
    out = [0.0] * len(x)
    px = py = 0.0
    for i, v in enumerate(x):
        py = v - px + r * py
        px = v
        out[i] = py
    return out


def modes(excitation, freqs, decays, amps, n=None):
    """Bank of two-pole resonators (modal synthesis): each mode rings at f with time constant tau."""
    n = n or len(excitation)
    exc = excitation + [0.0] * (n - len(excitation))
    out = [0.0] * n
    for f, tau, a in zip(freqs, decays, amps):
        if f >= SR * 0.48:
            continue
        r = math.exp(-1.0 / (tau * SR))
        c1 = 2 * r * math.cos(TAU * f / SR)
        c2 = -r * r
        g = a * math.sin(TAU * f / SR)
        y1 = y2 = 0.0
        # stop computing once the mode has died away after the excitation ends
        last = min(n, len(excitation) + int(tau * SR * 9.2))
        for i in range(last):
            y = exc[i] * g + c1 * y1 + c2 * y2
            y2, y1 = y1, y
            out[i] += y
    return out


# ---------------------------------------------------------------- shaping

def softclip(x, drive=1.0):
    if drive <= 0:
        return list(x)
    t = math.tanh(drive)
    return [math.tanh(v * drive) / t for v in x]


def pan(x, position):
    """Equal-power pan of a mono list into (left, right), position -1..1."""
    a = (position + 1) * math.pi / 4
    return [v * math.cos(a) for v in x], [v * math.sin(a) for v in x]


# ---------------------------------------------------------------- sox bridge

def sox(channels, effects, *signals):
    """Runs mono or stereo float signals through a sox effects chain; returns a list per channel."""
    n = len(signals[0])
    inter = array.array("f", [0.0] * (n * channels))
    for c, s in enumerate(signals):
        inter[c::channels] = array.array("f", s[:n] + [0.0] * (n - len(s)))
    fmt = ["-t", "raw", "-r", str(SR), "-e", "floating-point", "-b", "32", "-c", str(channels)]
    cmd = ["sox", "-V1", "-R"] + fmt + ["-"] + fmt + ["-"] + effects
    res = subprocess.run(cmd, input=inter.tobytes(), capture_output=True, check=True)
    out = array.array("f")
    out.frombytes(res.stdout[: len(res.stdout) // 4 * 4])
    return [list(out[c::channels]) for c in range(channels)]


def reverb(x, reverberance=50, room=50, damping=50, wet=0.3, predelay=0, tail=1.0):
    """Freeverb-style room via sox, mixed under the dry signal; the tail is kept."""
    padded = x + [0.0] * n_of(tail)
    fx = ["reverb", "-w", str(reverberance), str(damping), str(room), "100", str(predelay), "0"]
    (w,) = sox(1, fx, padded)
    return [a + b * wet for a, b in zip(padded, w)]


# ---------------------------------------------------------------- finishing

def fade(x, fade_in=0.003, fade_out=0.015):
    """Raised-cosine fades; a long fade-out lets a cut ringing tail die away naturally."""
    x = list(x)
    a = min(len(x) // 2, n_of(fade_in))
    b = min(len(x) // 2, n_of(fade_out))
    for i in range(a):
        x[i] *= 0.5 - 0.5 * math.cos(math.pi * i / a)
    for i in range(b):
        x[len(x) - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / b)
    return x


def write_wav(path, channels, rng, target_peak=0.891):
    """Normalises all channels together to target_peak (-1 dBFS) and writes 16-bit PCM with TPDF dither."""
    p = max(peak(c) for c in channels)
    g = 0 if p == 0 else target_peak / p
    n = min(len(c) for c in channels)
    out = array.array("h", [0] * (n * len(channels)))
    r = rng.random
    k = 0
    for i in range(n):
        for c in channels:
            v = c[i] * g * 32767.0 + (r() - r())
            out[k] = max(-32767, min(32767, int(round(v))))
            k += 1
    with wave.open(path, "wb") as w:
        w.setnchannels(len(channels))
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(out.tobytes())


def loop_seamless(x, xfade):
    """Folds the last `xfade` seconds over the start with an equal-power crossfade: the result's end runs
    straight into its beginning, with no step and no dip."""
    k = n_of(xfade)
    body = list(x[:len(x) - k])
    tail = x[len(x) - k:]
    for i in range(k):
        a = math.sin(0.5 * math.pi * i / k)
        body[i] = body[i] * a + tail[i] * math.cos(0.5 * math.pi * i / k)
    return body


def remove_dc(x):
    m = sum(x) / len(x) if x else 0.0
    return [v - m for v in x]


def zero_mean_keep_ends(x):
    """Takes the mean out with a Hann-shaped correction, so the result averages zero and still starts and
    ends at exactly zero (a plain subtraction would leave a tiny step at each end)."""
    n = len(x)
    if n < 3:
        return list(x)
    w = [0.5 - 0.5 * math.cos(TAU * i / (n - 1)) for i in range(n)]
    k = sum(x) / sum(w)
    return [v - k * wi for v, wi in zip(x, w)]
