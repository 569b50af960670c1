"""Writes every game sound as 16-bit mono (music stereo) 44100 Hz WAV.

Usage: python3 gen.py OUT_DIR [name-prefix ...]
Each sound has its own seed, so a rerun reproduces the same files.
"""
import multiprocessing
import os
import random
import sys
import zlib

import dsp
import music
import arsenal
import sfx
import voice


def _v(fn, v):
    return lambda rng: fn(rng, v)


JOBS = {}


def add(name, fn, loop=False, fade_out=None):
    """fade_out None: a quarter of the sound (capped), which lets ringing tails die away."""
    JOBS[name] = (fn, loop, fade_out)


for i in range(4):
    add(f"impact_wood_{i + 1}", _v(sfx.impact_wood, i))
    add(f"impact_metal_{i + 1}", _v(sfx.impact_metal, i))
    add(f"impact_flesh_{i + 1}", _v(sfx.impact_flesh, i))
for i in range(3):
    add(f"impact_glass_{i + 1}", _v(sfx.impact_glass, i))
    add(f"impact_stone_{i + 1}", _v(sfx.impact_stone, i))
    add(f"impact_rubber_{i + 1}", _v(sfx.impact_rubber, i))
    add(f"whoosh_{i + 1}", _v(sfx.whoosh, i))
for i in range(6):
    add(f"hurt_{i + 1}", _v(voice.hurt, i), fade_out=0.03)
for i in range(2):
    add(f"scream_fall_{i + 1}", _v(voice.scream_fall, i), fade_out=0.1)
    add(f"explosion_{i + 1}", _v(sfx.explosion, i))
    add(f"swing_heavy_{i + 1}", _v(sfx.swing_heavy, i))
    add(f"death_cry_{i + 1}", _v(voice.death_cry, i), fade_out=0.15)
    add(f"splash_{i + 1}", _v(sfx.splash, i))
    add(f"glass_break_{i + 1}", _v(sfx.glass_break, i))
for i in range(2):
    add(f"pistol_shot_{i + 1}", _v(arsenal.pistol_shot, i))
    add(f"pipe_burst_{i + 1}", _v(arsenal.pipe_burst, i))
    add(f"music_box_{i + 1}", _v(arsenal.music_box, i), fade_out=0.4)
    add(f"wood_break_{i + 1}", _v(arsenal.wood_break, i))
add("pipe_hiss_1", arsenal.pipe_hiss)
add("toilet_flush_1", arsenal.toilet_flush, fade_out=0.3)
add("hydrant_jet_1", arsenal.hydrant_jet, fade_out=0.5)
add("fire_roar_1", arsenal.fire_roar, fade_out=0.6)
add("knife_stab_1", arsenal.knife_stab)
add("dance_laugh", voice.laugh, fade_out=0.05)
add("cash_1", sfx.cash)
add("ui_click", sfx.ui_click)
add("ui_whoosh", sfx.ui_whoosh)
add("loading_sting", music.loading_sting)
add("ad_jingle", music.ad_jingle)
add("sting_win", music.sting_win, fade_out=0.3)
add("sting_loss", music.sting_loss, fade_out=0.3)
for _map in ("rooftop", "island", "harbour", "mountain", "helipad"):
    add(f"amb_{_map}", getattr(sfx, f"amb_{_map}"), loop=True)
add("music_main", music.music_main, loop=True)


def render(args):
    name, out_dir = args
    fn, loop, fade_out = JOBS[name]
    seed = zlib.crc32(name.encode())
    rng = random.Random(seed)
    sig = fn(rng)
    channels = list(sig) if isinstance(sig, tuple) else [sig]
    if not loop:
        # trim and fade on the mixed-down level so stereo channels stay aligned
        mono = [max(abs(a) for a in frame) for frame in zip(*channels)]
        start, end = _bounds(mono)
        seconds = (end - start) / dsp.SR
        # no DC: the slow drift filtered, the fades, then what is left of the mean taken out with the ends kept at zero
        channels = [dsp.zero_mean_keep_ends(dsp.fade(dsp.dc_block(c[start:end]), 0.003, fade_out or min(0.3, max(0.02, 0.25 * seconds))))
                    for c in channels]
    else:
        # a loop keeps its join: the mean is taken out, no filter runs across the end
        channels = [dsp.remove_dc(c) for c in channels]
    path = os.path.join(out_dir, name + ".wav")
    dsp.write_wav(path, channels, random.Random(seed + 1))
    return name, len(channels[0]) / dsp.SR, len(channels)


def _bounds(level, threshold_db=-60.0):
    th = max(level) * 10 ** (threshold_db / 20)
    start = next((i for i, v in enumerate(level) if v > th), 0)
    end = next((len(level) - i for i, v in enumerate(reversed(level)) if v > th), len(level))
    return max(0, start - dsp.n_of(0.002)), min(len(level), end + dsp.n_of(0.01))


def main():
    out_dir = sys.argv[1]
    prefixes = sys.argv[2:]
    names = [n for n in JOBS if not prefixes or any(n.startswith(p) for p in prefixes)]
    os.makedirs(out_dir, exist_ok=True)
    # the longest jobs first so the pool finishes together
    names.sort(key=lambda n: not (n.startswith("amb_") or n in ("music_main", "ad_jingle", "explosion_1", "explosion_2")))
    with multiprocessing.Pool(min(len(names), os.cpu_count() or 1)) as pool:
        for name, seconds, ch in pool.imap_unordered(render, [(n, out_dir) for n in names]):
            print(f"{name:22s} {seconds:6.2f} s  {'stereo' if ch == 2 else 'mono'}", flush=True)


if __name__ == "__main__":
    main()
