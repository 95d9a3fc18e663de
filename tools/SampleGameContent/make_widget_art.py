#!/usr/bin/env python3
"""Draws the art of the sample game's widgets into content/game: the emoji atlas and its index
(art/emoji.png, text/emoji.tsv), the web behind the role screen's radar chart (art/radar_web.png)
and the shop's turning gem, a sprite sheet of 4 x 2 frames (art/gem_sheet.png).

Shapes are signed distances sampled 4 x 4 per pixel, so edges are smooth and the files small and
reproducible: run `python3 tools/SampleGameContent/make_widget_art.py` after changing one.
"""
import math
import os

from make_art import ROOT, write_png

SAMPLES = [(i + 0.5) / 4 for i in range(4)]

# The emoji atlas: 3 x 3 cells of 64 pixels, square so that one size fits a cell both ways in
# texture coordinates; named in reading order from the top left.
CELL = 64
EMOJI = ["smile", "laugh", "wink", "cool", "wow", "cry", "angry", "heart", "star"]
COLUMNS, ROWS = 3, 3

INK = (60, 36, 24)
GOLD = (255, 204, 64)
GOLD_EDGE = (226, 150, 30)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def over(dst, colour, alpha):
    """Paints an opaque colour with coverage alpha over an (r, g, b, a) pixel in 0..1 floats."""
    r, g, b, a = dst
    out_a = alpha + a * (1 - alpha)
    if out_a <= 0:
        return (0.0, 0.0, 0.0, 0.0)
    blend = lambda s, d: (s * alpha + d * a * (1 - alpha)) / out_a
    return (blend(colour[0], r), blend(colour[1], g), blend(colour[2], b), out_a)


def circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def ellipse(x, y, cx, cy, rx, ry):
    return (math.hypot((x - cx) / rx, (y - cy) / ry) - 1) * min(rx, ry)


def segment(x, y, ax, ay, bx, by, width):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(x - (ax + t * dx), y - (ay + t * dy)) - width


def arc(x, y, cx, cy, r, start, end, width):
    """An arc from angle start to end (radians, y down, 0 to the right), as a stroke."""
    angle = math.atan2(y - cy, x - cx)
    if start <= angle <= end:
        return abs(math.hypot(x - cx, y - cy) - r) - width
    ends = [(cx + r * math.cos(a), cy + r * math.sin(a)) for a in (start, end)]
    return min(math.hypot(x - px, y - py) for px, py in ends) - width


def heart(x, y):
    # A heart from two circles and a V; y grows downward, so the point is at the bottom.
    lobes = min(circle(x, y, -0.17, -0.08, 0.2), circle(x, y, 0.17, -0.08, 0.2))
    v = max(abs(x) * 0.78 + (y - 0.36) * 0.62, -y - 0.1)
    return min(lobes, v)


def polygon(x, y, points):
    """Signed distance to a closed polygon: negative inside (even-odd rule)."""
    inside = False
    nearest = float("inf")
    for i, (ax, ay) in enumerate(points):
        bx, by = points[i - 1]
        if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
            inside = not inside
        nearest = min(nearest, segment(x, y, ax, ay, bx, by, 0))
    return -nearest if inside else nearest


def star_points(outer, inner):
    """Five points, the first straight up (y down), with the inner corners between them."""
    return [((outer if i % 2 == 0 else inner) * math.sin(math.pi / 5 * i), -(outer if i % 2 == 0 else inner) * math.cos(math.pi / 5 * i))
            for i in range(10)]


STAR_OUTER = star_points(0.46, 0.2)
STAR_INNER = star_points(0.36, 0.155)


def face(x, y, kind):
    """The layers of one emoji at (x, y) in -0.5..0.5 of its cell (y down): a list of (distance, colour)."""
    layers = []
    skin = (236, 84, 60) if kind == "angry" else GOLD
    rim = (190, 50, 40) if kind == "angry" else GOLD_EDGE
    if kind == "heart":
        layers.append((heart(x, y), (222, 48, 76)))
        layers.append((heart(x * 1.25 + 0.02, y * 1.25 + 0.06), (244, 92, 112)))
        layers.append((circle(x, y, -0.16, -0.13, 0.06), (255, 214, 222)))
        return layers
    if kind == "star":
        layers.append((polygon(x, y + 0.03, STAR_OUTER), GOLD_EDGE))
        layers.append((polygon(x, y + 0.03, STAR_INNER), GOLD))
        layers.append((circle(x, y, -0.06, -0.12, 0.05), (255, 246, 200)))
        return layers
    layers.append((circle(x, y, 0, 0, 0.45), rim))
    layers.append((circle(x, y, 0, 0, 0.41), skin))
    layers.append((ellipse(x, y, -0.14, -0.24, 0.12, 0.06), mix(skin, (255, 255, 255), 0.45)))
    if kind == "smile":
        layers += [(ellipse(x, y, -0.14, -0.08, 0.045, 0.07), INK), (ellipse(x, y, 0.14, -0.08, 0.045, 0.07), INK)]
        layers.append((arc(x, y, 0, 0.02, 0.22, 0.45, math.pi - 0.45, 0.03), INK))
    elif kind == "laugh":
        layers += [(arc(x, y, -0.14, -0.04, 0.07, -math.pi + 0.3, -0.3, 0.025), INK), (arc(x, y, 0.14, -0.04, 0.07, -math.pi + 0.3, -0.3, 0.025), INK)]
        mouth = max(circle(x, y, 0, 0.08, 0.22), 0.08 - y)
        layers.append((mouth, INK))
        layers.append((max(circle(x, y, 0, 0.24, 0.1), mouth), (232, 88, 96)))
    elif kind == "wink":
        layers.append((ellipse(x, y, -0.14, -0.08, 0.045, 0.07), INK))
        layers.append((arc(x, y, 0.14, -0.1, 0.07, 0.3, math.pi - 0.3, 0.025), INK))
        layers.append((arc(x, y, 0.03, 0.04, 0.2, 0.5, math.pi - 0.7, 0.03), INK))
    elif kind == "cool":
        lens = min(ellipse(x, y, -0.15, -0.07, 0.13, 0.085), ellipse(x, y, 0.15, -0.07, 0.13, 0.085))
        layers.append((min(lens, segment(x, y, -0.3, -0.12, 0.3, -0.12, 0.022)), (28, 30, 44)))
        layers.append((ellipse(x, y, -0.19, -0.1, 0.035, 0.02), (120, 130, 170)))
        layers.append((arc(x, y, 0.02, 0.08, 0.18, 0.5, math.pi - 0.9, 0.028), INK))
    elif kind == "wow":
        layers += [(circle(x, y, -0.14, -0.09, 0.06), INK), (circle(x, y, 0.14, -0.09, 0.06), INK)]
        layers.append((ellipse(x, y, 0, 0.18, 0.08, 0.11), INK))
    elif kind == "cry":
        layers += [(arc(x, y, -0.14, -0.12, 0.07, 0.3, math.pi - 0.3, 0.025), INK), (arc(x, y, 0.14, -0.12, 0.07, 0.3, math.pi - 0.3, 0.025), INK)]
        layers.append((arc(x, y, 0, 0.3, 0.16, -math.pi + 0.55, -0.55, 0.03), INK))
        layers += [(ellipse(x, y, -0.2, 0.08, 0.05, 0.09), (90, 170, 250)), (ellipse(x, y, 0.2, 0.08, 0.05, 0.09), (90, 170, 250))]
    elif kind == "angry":
        layers += [(segment(x, y, -0.26, -0.2, -0.06, -0.12, 0.028), INK), (segment(x, y, 0.26, -0.2, 0.06, -0.12, 0.028), INK)]
        layers += [(circle(x, y, -0.14, -0.04, 0.045), INK), (circle(x, y, 0.14, -0.04, 0.045), INK)]
        layers.append((arc(x, y, 0, 0.34, 0.17, -math.pi + 0.6, -0.6, 0.03), INK))
    return layers


def sampled(width, height, paint):
    """pixel(x, y) averaging paint(u, v) -> (r, g, b, a) in 0..1 over 4 x 4 samples of the pixel."""
    def pixel(px, py):
        total = [0.0, 0.0, 0.0, 0.0]
        for sy in SAMPLES:
            for sx in SAMPLES:
                r, g, b, a = paint(px + sx, py + sy)
                total[0] += r * a
                total[1] += g * a
                total[2] += b * a
                total[3] += a
        count = len(SAMPLES) ** 2
        alpha = total[3] / count
        if alpha <= 0:
            return (0, 0, 0, 0)
        return tuple(int(round(min(255, c / total[3] * 255))) for c in total[:3]) + (int(round(alpha * 255)),)
    return pixel


def layered(layers):
    colour = (0.0, 0.0, 0.0, 0.0)
    for distance, rgb in layers:
        if distance < 0:
            colour = over(colour, tuple(c / 255 for c in rgb), 1.0)
    return colour


def emoji_atlas():
    def paint(x, y):
        column, row = int(x // CELL), int(y // CELL)
        kind = EMOJI[row * COLUMNS + column]
        return layered(face((x % CELL) / CELL - 0.5, (y % CELL) / CELL - 0.5, kind))
    return sampled(COLUMNS * CELL, ROWS * CELL, paint)


def emoji_index():
    """Header, then one line per emoji: name, token, cell, x, y, size in texture coordinates (y up)."""
    lines = ["name\ttoken\tcell\tx\ty\tsize"]
    for cell, name in enumerate(EMOJI):
        column, row = cell % COLUMNS, cell // COLUMNS
        x = column / COLUMNS
        y = 1 - (row + 1) / ROWS
        lines.append(f"{name}\tsprite[{name}]\t{cell}\t{x:.6f}\t{y:.6f}\t{1 / COLUMNS:.6f}")
    return "\n".join(lines) + "\n"


def radar_web(size=256, axes=6):
    """Rings at a quarter, half, three quarters and all of the radius, and the axes: the first
    straight up, the rest clockwise, as the radar chart draws them."""
    centre = size / 2
    radius = size / 2 - 4
    corners = [(math.sin(2 * math.pi / axes * i), -math.cos(2 * math.pi / axes * i)) for i in range(axes)]

    def ring_distance(x, y, scale):
        d = float("inf")
        for i in range(axes):
            ax, ay = corners[i]
            bx, by = corners[(i + 1) % axes]
            d = min(d, abs(segment(x, y, centre + ax * radius * scale, centre + ay * radius * scale,
                                   centre + bx * radius * scale, centre + by * radius * scale, 0)))
        return d

    def inside(x, y):
        # Inside the outer hexagon: on the inner side of every edge.
        for i in range(axes):
            ax, ay = corners[i]
            bx, by = corners[(i + 1) % axes]
            ex, ey = (bx - ax), (by - ay)
            if (x - centre - ax * radius) * ey - (y - centre - ay * radius) * ex > 0:
                return False
        return True

    def paint(x, y):
        colour = (0.0, 0.0, 0.0, 0.0)
        if inside(x, y):
            colour = (0.08, 0.11, 0.22, 0.85)
        for scale, alpha in ((0.25, 0.25), (0.5, 0.3), (0.75, 0.3), (1.0, 0.7)):
            if ring_distance(x, y, scale) < (1.6 if scale == 1.0 else 1.0):
                colour = over(colour, (0.62, 0.72, 0.98), alpha)
        for ax, ay in corners:
            if segment(x, y, centre, centre, centre + ax * radius, centre + ay * radius, 0.8) < 0:
                colour = over(colour, (0.62, 0.72, 0.98), 0.3)
        return colour
    return sampled(size, size, paint)


def gem_sheet(frame_size=64, columns=4, rows=2):
    """A gem turning half a round over the frames, its facets lit by where they face."""
    frames = columns * rows

    def paint(x, y):
        column, row = int(x // frame_size), int(y // frame_size)
        turn = (row * columns + column) / frames * math.pi
        u = (x % frame_size) / frame_size - 0.5
        v = (y % frame_size) / frame_size - 0.5
        # Silhouette: a flat crown from -0.18 to -0.06, then a point at 0.36.
        half_width = 0.34 if v < -0.06 else 0.34 * (0.36 - v) / 0.42
        if v < -0.18 or v > 0.36 or abs(u) > half_width * (1.0 if v >= -0.06 else 0.7 + 0.3 * (v + 0.18) / 0.12):
            # A four-pointed glint above the crown that flares and fades as the gem turns.
            su, sv = abs(u - 0.24) * 3, abs(v + 0.3) * 3
            flare = 0.5 + 0.5 * math.cos(turn * 2)
            glint = max(0.0, 1 - min(su * 10 + sv * 1.6, su * 1.6 + sv * 10) / (0.3 + 0.7 * flare))
            return (1.0, 1.0, 1.0, glint * flare)
        # Which facet the point lies on: facets are slices of a turning octagon seen from the side.
        across = max(-1.0, min(1.0, u / max(half_width, 1e-3)))
        angle = math.asin(across) + turn
        facet = math.floor(angle / (math.pi / 4))
        normal = facet * (math.pi / 4) + math.pi / 8
        light = 0.5 + 0.5 * math.cos(normal - 0.6)
        base = (0.36, 0.70, 1.0) if v < -0.06 else (0.14, 0.38, 0.92)
        colour = tuple(min(1.0, c * (0.45 + 0.9 * light)) for c in base)
        edge = min(abs(u) - half_width, 0) if v >= -0.06 else 0
        if abs(v + 0.06) < 0.012 or abs(edge) < 0.015:
            colour = mix(colour, (0.85, 0.95, 1.0), 0.6)
        return colour + (1.0,)
    return sampled(columns * frame_size, rows * frame_size, paint)


def main():
    art = os.path.join(ROOT, "art")
    write_png(os.path.join(art, "emoji.png"), COLUMNS * CELL, ROWS * CELL, emoji_atlas())
    with open(os.path.join(ROOT, "text", "emoji.tsv"), "w", encoding="utf-8", newline="\n") as f:
        f.write(emoji_index())
    write_png(os.path.join(art, "radar_web.png"), 256, 256, radar_web())
    write_png(os.path.join(art, "gem_sheet.png"), 256, 128, gem_sheet())


if __name__ == "__main__":
    main()
