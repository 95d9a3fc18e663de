#!/usr/bin/env python3
"""Composes the sample game's rhythm pieces into content/game: each piece's music (WAV), its
timeline of notes on five lanes, the piece prefab that holds the timeline, and the authoring
scene that exports every piece's note timing.

A piece is a tempo, a chord progression and a melody written in beats; each melody note becomes
a note on the lane of its pitch (or the nearest free lane) with the signals the rhythm screen
judges by. Run `python3 tools/SampleGameContent/make_rhythm.py` after changing a piece.
"""
import json
import math
import os
import struct
import wave

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "game")
RATE = 22050
LANES = 5
MARKER = "Host.Audio.ActMusicPlaySignalWithParam"

# When the signals of a note come, in seconds from its hit time T (the middle of the perfect window).
FALL = 1.0  # Star: the note appears at the top of its lane and falls for this long
MISS = -0.30  # from here a tap is too early: a miss
GOOD_EARLY = -0.15
PERFECT = -0.06
GOOD_LATE = 0.06
LATE = 0.15  # End of a tap: the window closes; a note not hit by now is missed

# Pentatonic degrees C D E G A, one per lane, and the chords (root, third, fifth) of the backing.
DEGREES = [523.25, 587.33, 659.25, 783.99, 880.0]
CHORDS = {"C": (130.81, 164.81, 196.0), "Am": (110.0, 130.81, 164.81), "F": (87.31, 110.0, 130.81), "G": (98.0, 123.47, 146.83)}

PIECES = [
    {
        "name": "song1",
        "bpm": 120,
        "intro_bars": 2,
        "chords": ["C", "Am", "F", "G"],
        # Per bar: (beat, length in beats, degree, hold)
        "melody": [
            [(0, 1, 0, False), (1, 1, 2, False), (2, 1, 3, False), (3, 1, 4, False)],
            [(0, 2, 3, True), (2, 1, 2, False), (3, 1, 1, False)],
            [(0, 1, 0, False), (1, 0.5, 1, False), (1.5, 0.5, 2, False), (2, 1, 3, False), (3, 1, 2, False)],
            [(0, 3, 4, True)],
            [(0, 1, 4, False), (1, 1, 3, False), (2, 1, 2, False), (3, 1, 1, False)],
            [(0, 1, 0, False), (0, 1, 3, False), (2, 2, 2, True)],
            [(0, 0.5, 0, False), (0.5, 0.5, 1, False), (1, 1, 2, False), (2, 1, 4, False), (3, 1, 3, False)],
            [(0, 2, 2, True), (2, 1, 1, False), (3, 1, 0, False)],
            [(0, 1, 1, False), (1, 1, 3, False), (2, 1, 0, False), (2, 1, 4, False), (3, 1, 2, False)],
            [(0, 3, 0, True)],
        ],
    },
    {
        "name": "song2",
        "bpm": 140,
        "intro_bars": 2,
        "chords": ["Am", "F", "C", "G"],
        "melody": [
            [(0, 1, 4, False), (1, 1, 3, False), (2, 1, 4, False), (3, 1, 2, False)],
            [(0, 0.5, 1, False), (0.5, 0.5, 2, False), (1, 1, 3, False), (2, 2, 4, True)],
            [(0, 1, 0, False), (1, 1, 2, False), (2, 1, 1, False), (3, 1, 3, False)],
            [(0, 2, 2, True), (2, 1, 0, False), (2, 1, 4, False)],
            [(0, 1, 3, False), (1, 1, 1, False), (2, 1, 2, False), (3, 1, 0, False)],
            [(0, 3, 1, True)],
        ],
    },
]


class Noise:
    """A fixed linear congruential generator, so the drums come out the same on every machine."""

    def __init__(self):
        self.state = 12345

    def next(self):
        self.state = (self.state * 1103515245 + 12345) & 0x7FFFFFFF
        return self.state / 0x3FFFFFFF - 1.0


def render(piece):
    """The piece's music as float samples, and the hit times of its notes."""
    beat = 60.0 / piece["bpm"]
    bars = piece["intro_bars"] + len(piece["melody"])
    seconds = bars * 4 * beat + 1.5
    out = [0.0] * int(seconds * RATE)
    noise = Noise()

    def add(start, length, voice):
        first = int(start * RATE)
        for i in range(int(length * RATE)):
            if first + i < len(out):
                out[first + i] += voice(i / RATE)

    for bar in range(bars):
        chord = CHORDS[piece["chords"][bar % len(piece["chords"])]]
        at = bar * 4 * beat
        # A soft pad over the bar and the root in the bass on each beat.
        add(at, 4 * beat, lambda t, c=chord: sum(math.sin(2 * math.pi * f * 2 * t) for f in c) * 0.035 * min(1.0, t * 4, (4 * beat - t) * 4))
        for b in range(4):
            add(at + b * beat, beat, lambda t, f=chord[0]: math.sin(2 * math.pi * f * t) * 0.22 * math.exp(-t * 5))
            # Kick on 1 and 3, snare on 2 and 4, hats on the eighths.
            if b % 2 == 0:
                add(at + b * beat, 0.25, lambda t: math.sin(2 * math.pi * (50 + 90 * math.exp(-t * 30)) * t) * 0.5 * math.exp(-t * 14))
            else:
                add(at + b * beat, 0.2, lambda t: noise.next() * 0.18 * math.exp(-t * 22))
            for half in (0, 0.5):
                add(at + (b + half) * beat, 0.05, lambda t: noise.next() * 0.05 * math.exp(-t * 90))

    notes = []
    for index, bar in enumerate(piece["melody"]):
        at = (piece["intro_bars"] + index) * 4 * beat
        for start, length, degree, hold in bar:
            hit = at + start * beat
            duration = length * beat
            f = DEGREES[degree]
            add(hit, duration + 0.3, lambda t, f=f, d=duration, h=hold: (math.sin(2 * math.pi * f * t) + 0.3 * math.sin(4 * math.pi * f * t))
                * 0.16 * (min(1.0, t * 200) * (1.0 if h and t < d else math.exp(-(t - (d if h else 0)) * (6 if h else 4)))))
            notes.append((hit, duration, degree, hold))

    peak = max(abs(s) for s in out)
    return [s / peak * 0.85 for s in out], notes, seconds


def write_wav(path, samples):
    frames = bytearray()
    for s in samples:
        frames.extend(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32767)))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))


def chart(notes):
    """Signal markers of every note, each on the lane of its pitch or, when that lane still holds a note, the nearest free one."""
    free_after = [0.0] * LANES
    markers = []
    for hit, duration, degree, hold in sorted(notes):
        star = hit - FALL
        end = hit + max(duration, 0.3) if hold else hit + LATE
        free = [l for l in range(LANES) if free_after[l] < star]
        if not free:
            raise SystemExit(f"The note at {hit:.3f} s finds every lane still holding a note: the melody is too dense there.")
        lane = min(free, key=lambda l: abs(l - degree))
        free_after[lane] = end
        kinds = ("LongPressZhon", "LongPressShang") if hold else ("ClickZhon", "ClickShang")
        for offset, kind in ((-FALL, "Star"), (MISS, "Miss"), (GOOD_EARLY, kinds[0]), (PERFECT, kinds[1]), (GOOD_LATE, kinds[0])):
            markers.append((round(hit + offset, 4), lane + 1, kind))
        markers.append((round(end, 4), lane + 1, "End"))
    return [{"time": t, "type": MARKER, "fields": {"track": lane, "type": kind}} for t, lane, kind in sorted(markers)]


def node(id_, name, components, children=()):
    return {"id": id_, "name": name, "components": components, "children": list(children)}


def main():
    folder = os.path.join(ROOT, "rhythm")
    os.makedirs(folder, exist_ok=True)
    for piece in PIECES:
        name = piece["name"]
        samples, notes, seconds = render(piece)
        write_wav(os.path.join(ROOT, "sounds", f"rhythm_{name}.wav"), samples)
        count_in = piece["intro_bars"] * 4 * 60.0 / piece["bpm"]
        timeline = {
            "version": 1,
            "name": name,
            "duration": round(seconds, 4),
            "tracks": [
                {"kind": "audio", "name": "Music", "clips": [{"clip": {"$asset": f"rhythm_{name}"}, "start": 0}]},
                {"kind": "activation", "name": "CountIn", "clips": [{"start": 0, "length": round(count_in - FALL, 4)}], "afterPlayback": "inactive"},
                {"kind": "signal", "name": "Notes", "markers": chart(notes)},
            ],
        }
        with open(os.path.join(folder, f"{name}.timeline.json"), "w") as f:
            json.dump(timeline, f, indent=1)
            f.write("\n")
        prefab = {"version": 1, "root": node(1, f"act_music_{name}", [], [node(2, "TimeLine", [
            {"id": 3, "type": "Engine.Timelines.TimelinePlayer", "fields": {"Asset": {"$asset": f"game/rhythm/{name}"}, "Clock": "Audio", "WrapMode": "None"}},
            {"id": 4, "type": "Host.Audio.ActMusicPlayTrackSignal"},
        ])])}
        with open(os.path.join(folder, f"act_music_{name}.prefab.json"), "w") as f:
            json.dump(prefab, f, indent=1)
            f.write("\n")

    authoring = {"version": 1, "root": node(1, "RhythmAuthoring", [
        {"id": 2, "type": "Host.Audio.ActMusicTool", "fields": {
            "outpath": "rhythm-export",
            "musicPfList": [{"$asset": f"game/rhythm/act_music_{p['name']}"} for p in PIECES]}},
    ])}
    with open(os.path.join(folder, "RhythmAuthoring.prefab.json"), "w") as f:
        json.dump(authoring, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
