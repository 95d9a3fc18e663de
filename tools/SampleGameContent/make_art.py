#!/usr/bin/env python3
"""Draws the sample game's sprites (PNG) and sounds (WAV) into content/game/art and content/game/sounds.

Everything is computed, so the outputs are small, reproducible and owned by the project:
run `python3 tools/SampleGameContent/make_art.py` after changing a shape or a tone.
"""
import math
import os
import struct
import wave
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "game")


def write_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b, a) with y growing downward, as PNG rows are stored."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(bytes(pixel(x, y)))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def rounded_rect(size, radius, fill, edge=None, edge_width=0):
    """A square sprite with rounded corners, for 9-slicing: anti-aliased corner, optional border."""
    def pixel(x, y):
        cx = min(max(x + 0.5, radius), size - radius)
        cy = min(max(y + 0.5, radius), size - radius)
        distance = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
        coverage = max(0.0, min(1.0, radius - distance + 0.5))
        colour = fill
        if edge and distance > radius - edge_width - 0.5:
            colour = edge
        return (colour[0], colour[1], colour[2], int(colour[3] * coverage))
    return pixel


def disc(size, colour):
    def pixel(x, y):
        r = size / 2
        distance = math.hypot(x + 0.5 - r, y + 0.5 - r)
        coverage = max(0.0, min(1.0, r - distance))
        return (colour[0], colour[1], colour[2], int(colour[3] * coverage))
    return pixel


def gradient(top, bottom, height):
    def pixel(x, y):
        t = y / (height - 1)
        return tuple(int(top[i] + (bottom[i] - top[i]) * t) for i in range(4))
    return pixel


def check_mark(size, colour):
    def pixel(x, y):
        u, v = (x + 0.5) / size, (y + 0.5) / size
        # Two strokes: down-right from (0.2, 0.5) to (0.42, 0.72), up-right to (0.8, 0.3).
        def segment(ax, ay, bx, by):
            dx, dy = bx - ax, by - ay
            t = max(0.0, min(1.0, ((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy)))
            return math.hypot(u - (ax + t * dx), v - (ay + t * dy))
        distance = min(segment(0.2, 0.5, 0.42, 0.72), segment(0.42, 0.72, 0.8, 0.3))
        coverage = max(0.0, min(1.0, (0.09 - distance) * size))
        return (colour[0], colour[1], colour[2], int(colour[3] * coverage))
    return pixel


def write_wav(path, seconds, sample, rate=22050):
    frames = bytearray()
    for i in range(int(seconds * rate)):
        value = max(-1.0, min(1.0, sample(i / rate)))
        frames.extend(struct.pack("<h", int(value * 32767)))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))


def glow(size, colour):
    """A soft round light: full at the middle, fading to nothing at the edge."""
    def pixel(x, y):
        d = math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2) / (size / 2)
        a = max(0.0, 1.0 - d) ** 1.6
        return (colour[0], colour[1], colour[2], int(255 * a))
    return pixel


def spark(size):
    """A four-pointed white star with a soft core (the payment burst)."""
    def pixel(x, y):
        u, v = (x + 0.5) / size * 2 - 1, (y + 0.5) / size * 2 - 1
        arms = max(0.0, 1 - abs(u) * 9) * (1 - abs(v)) + max(0.0, 1 - abs(v) * 9) * (1 - abs(u))
        core = max(0.0, 1 - math.hypot(u, v) * 2.2)
        return (255, 255, 255, int(255 * min(1.0, arms + core)))
    return pixel


def streak(size):
    """White across its width, fading out toward both long edges (a band's soft sides)."""
    def pixel(x, y):
        t = abs((y + 0.5) / size * 2 - 1)
        return (255, 255, 255, int(255 * (1 - t * t)))
    return pixel


def click(t):
    return math.sin(2 * math.pi * 1200 * t) * math.exp(-t * 60) * 0.6


def close(t):
    # Two falling blips: the sound of something going away.
    f = 900 if t < 0.06 else 600
    return math.sin(2 * math.pi * f * t) * math.exp(-(t % 0.06) * 50) * 0.5


def title_loop(t):
    # An A-minor arpeggio over four seconds; each note rings out before the next.
    notes = (220.0, 261.63, 329.63, 392.0, 329.63, 261.63, 246.94, 293.66)
    step = 0.5
    n = int(t / step) % len(notes)
    local = t % step
    tone = math.sin(2 * math.pi * notes[n] * t) + 0.4 * math.sin(4 * math.pi * notes[n] * t)
    pad = sum(math.sin(2 * math.pi * f * t) for f in (110.0, 164.81)) * 0.08
    envelope = min(1.0, t * 8, (4 - t) * 8)
    return (tone * 0.16 * math.exp(-local * 4) + pad) * envelope


def shop_mood(t):
    # Soft bells over the lobby music while the shop is open.
    bells = (1046.5, 1318.5, 1568.0, 1318.5)
    n = int(t / 1.0) % len(bells)
    local = t % 1.0
    envelope = min(1.0, t * 8, (4 - t) * 8)
    return math.sin(2 * math.pi * bells[n] * t) * 0.2 * math.exp(-local * 3) * envelope


def fanfare(t):
    # Up a major triad and hold: the rhythm result.
    f = 523.25 if t < 0.12 else 659.25 if t < 0.24 else 783.99
    local = t if t < 0.24 else t - 0.24
    return (math.sin(2 * math.pi * f * t) + 0.3 * math.sin(4 * math.pi * f * t)) * 0.35 * math.exp(-local * (6 if t < 0.24 else 2.5))


def chime(t):
    notes = (523.25, 659.25, 783.99)
    return sum(math.sin(2 * math.pi * f * t) * math.exp(-t * 3) for f in notes) * 0.25


def lobby_loop(t):
    # Two bars of a soft C-major / A-minor pad; the loop point falls on a zero crossing.
    chord = (261.63, 329.63, 392.0) if t < 2 else (220.0, 261.63, 329.63)
    envelope = min(1.0, (t % 2) * 8, (2 - t % 2) * 8)
    return sum(math.sin(2 * math.pi * f * t) for f in chord) * 0.12 * envelope


def main():
    art = os.path.join(ROOT, "art")
    sounds = os.path.join(ROOT, "sounds")
    os.makedirs(art, exist_ok=True)
    os.makedirs(sounds, exist_ok=True)
    write_png(os.path.join(art, "background.png"), 16, 64, gradient((36, 52, 92, 255), (14, 18, 34, 255), 64))
    write_png(os.path.join(art, "panel.png"), 32, 32, rounded_rect(32, 10, (24, 30, 52, 255), (120, 150, 220, 255), 2))
    write_png(os.path.join(art, "button.png"), 32, 32, rounded_rect(32, 10, (255, 255, 255, 255)))
    write_png(os.path.join(art, "field.png"), 32, 32, rounded_rect(32, 6, (250, 250, 255, 255), (150, 160, 190, 255), 2))
    write_png(os.path.join(art, "bar.png"), 16, 16, rounded_rect(16, 6, (255, 255, 255, 255)))
    write_png(os.path.join(art, "knob.png"), 32, 32, disc(32, (255, 255, 255, 255)))
    write_png(os.path.join(art, "check.png"), 32, 32, check_mark(32, (40, 180, 90, 255)))
    write_png(os.path.join(art, "glow.png"), 64, 64, glow(64, (255, 255, 255)))
    write_png(os.path.join(art, "spark.png"), 32, 32, spark(32))
    write_png(os.path.join(art, "streak.png"), 16, 16, streak(16))
    write_png(os.path.join(art, "dot.png"), 16, 16, disc(16, (255, 255, 255, 255)))
    write_png(os.path.join(art, "square.png"), 8, 8, lambda x, y: (255, 255, 255, 255))
    # A sound's file is named as its key: the music channel tells pieces apart by clip name.
    write_wav(os.path.join(sounds, "common_click.wav"), 0.12, click)
    write_wav(os.path.join(sounds, "common_close.wav"), 0.16, close)
    write_wav(os.path.join(sounds, "ui_chime.wav"), 0.8, chime)
    write_wav(os.path.join(sounds, "ui_result.wav"), 1.2, fanfare)
    write_wav(os.path.join(sounds, "bgm_lobby.wav"), 4.0, lobby_loop)
    write_wav(os.path.join(sounds, "bgm_title.wav"), 4.0, title_loop)
    write_wav(os.path.join(sounds, "bgm_shop_mood.wav"), 4.0, shop_mood)


if __name__ == "__main__":
    main()
