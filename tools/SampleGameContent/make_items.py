#!/usr/bin/env python3
"""Draws the bag's item icons (content/game/art/items.png) and the frame of a bag slot (item_frame.png).

The icons are a 4 x 4 atlas of 96-pixel cells, painted from signed-distance shapes with a dark
outline and a soft top light, so they stay crisp and small. Cell i sits at column i % 4 and row
i // 4 counted from the top; the Lua bag (Game/Proxy/BagProxy.lua) names them in this order.
Run `python3 tools/SampleGameContent/make_items.py` after changing a shape.
"""
import math
import os

from make_art import ROOT, rounded_rect, write_png

CELL = 96
COLUMNS = 4
OUTLINE = (22, 18, 30)

STEEL = (196, 206, 220)
DARK_STEEL = (120, 132, 150)
WOOD = (150, 96, 52)
LEATHER = (112, 70, 40)
GOLD = (240, 190, 70)
RED = (222, 58, 70)
BLUE = (70, 130, 235)
GREEN = (86, 190, 90)
PARCHMENT = (236, 216, 170)
PURPLE = (160, 90, 220)
STONE = (130, 126, 122)


# Signed distances in cell pixels: negative inside.
def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def box(cx, cy, hw, hh, angle=0.0, radius=0.0):
    c, s = math.cos(angle), math.sin(angle)

    def d(x, y):
        px, py = x - cx, y - cy
        px, py = abs(px * c + py * s), abs(-px * s + py * c)
        qx, qy = px - hw + radius, py - hh + radius
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - radius
    return d


def segment(ax, ay, bx, by, r):
    def d(x, y):
        dx, dy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
        return math.hypot(x - ax - t * dx, y - ay - t * dy) - r
    return d


def polygon(points):
    """A convex polygon, points clockwise on screen (y down)."""
    edges = []
    for i, (ax, ay) in enumerate(points):
        bx, by = points[(i + 1) % len(points)]
        length = math.hypot(bx - ax, by - ay)
        edges.append((ax, ay, (by - ay) / length, -(bx - ax) / length))

    def d(x, y):
        return max((x - ax) * nx + (y - ay) * ny for ax, ay, nx, ny in edges)
    return d


def ring(cx, cy, r, width):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - width


def cut(shape, keep):
    """The part of the shape where keep is negative."""
    return lambda x, y: max(shape(x, y), keep(x, y))


def below(y0):
    return lambda x, y: y0 - y


ICONS = [
    # 0 sword
    [(segment(26, 70, 66, 30, 7), STEEL), (segment(30, 66, 62, 34, 2), (236, 242, 250)), (segment(20, 56, 40, 76, 5), GOLD),
     (segment(14, 82, 26, 70, 5), LEATHER), (circle(12, 84, 6), GOLD)],
    # 1 axe
    [(segment(24, 80, 62, 24, 5), WOOD), (cut(circle(64, 36, 24), polygon([(52, 8), (92, 20), (88, 64), (52, 52)])), STEEL),
     (cut(ring(64, 36, 21, 2), polygon([(62, 10), (92, 20), (88, 64), (62, 56)])), (236, 242, 250))],
    # 2 bow
    [(cut(ring(30, 48, 34, 5), lambda x, y: 34 - x), WOOD), (segment(34, 14, 34, 82, 1.4), (240, 236, 220)),
     (segment(22, 48, 80, 48, 2.5), DARK_STEEL), (polygon([(80, 40), (92, 48), (80, 56)]), STEEL), (box(26, 48, 4, 9, radius=2), LEATHER)],
    # 3 staff
    [(segment(30, 86, 58, 34, 5), WOOD), (ring(64, 24, 14, 3), GOLD), (circle(64, 24, 11), PURPLE), (circle(60, 20, 4), (230, 200, 255))],
    # 4 shield
    [(polygon([(18, 16), (78, 16), (76, 52), (48, 86), (20, 52)]), (60, 96, 200)),
     (box(48, 44, 5, 26), GOLD), (box(48, 38, 22, 5), GOLD)],
    # 5 helmet
    [(segment(48, 12, 48, 30, 4), RED), (cut(circle(48, 60, 34), lambda x, y: y - 60), DARK_STEEL), (box(48, 64, 36, 9, radius=3), STEEL),
     (box(48, 64, 22, 2.5), OUTLINE), (box(48, 44, 3, 18), GOLD)],
    # 6 armour
    [(polygon([(30, 18), (66, 18), (80, 32), (72, 48), (70, 84), (26, 84), (24, 48), (16, 32)]), (170, 60, 60)),
     (box(48, 52, 14, 28, radius=4), STEEL), (box(48, 76, 22, 4), LEATHER), (circle(48, 76, 4), GOLD)],
    # 7 boots
    [(box(40, 44, 14, 32, radius=4), LEATHER), (box(54, 70, 30, 12, radius=6), LEATHER), (box(40, 18, 16, 6, radius=2), WOOD),
     (box(54, 82, 30, 3), (60, 40, 26))],
    # 8 ring
    [(ring(48, 56, 22, 6), GOLD), (polygon([(48, 12), (62, 26), (48, 40), (34, 26)]), (80, 220, 200)), (circle(44, 22, 3), (220, 255, 250))],
    # 9 amulet
    [(cut(ring(48, 34, 26, 2), lambda x, y: y - 36), GOLD), (polygon([(48, 46), (66, 64), (48, 88), (30, 64)]), RED),
     (circle(48, 62, 6), (255, 170, 170))],
    # 10 red potion
    [(box(48, 24, 8, 10), (210, 230, 240)), (box(48, 14, 10, 4, radius=2), WOOD), (circle(48, 58, 26), (210, 230, 240)),
     (cut(circle(48, 58, 22), below(52)), RED), (circle(38, 50, 4), (255, 255, 255))],
    # 11 blue potion
    [(box(48, 24, 8, 10), (210, 230, 240)), (box(48, 14, 10, 4, radius=2), WOOD), (box(48, 60, 24, 24, radius=8), (210, 230, 240)),
     (cut(box(48, 60, 20, 20, radius=6), below(54)), BLUE), (circle(36, 48, 4), (255, 255, 255))],
    # 12 scroll
    [(box(48, 48, 26, 30, radius=3), PARCHMENT), (segment(16, 20, 80, 20, 7), (214, 188, 132)), (segment(16, 76, 80, 76, 7), (214, 188, 132)),
     (box(48, 38, 16, 1.5), (150, 110, 70)), (box(44, 48, 12, 1.5), (150, 110, 70)), (box(48, 58, 16, 1.5), (150, 110, 70))],
    # 13 gem
    [(polygon([(30, 22), (66, 22), (84, 42), (48, 84), (12, 42)]), (70, 200, 120)), (polygon([(30, 22), (66, 22), (58, 42), (38, 42)]), (150, 240, 180)),
     (polygon([(38, 42), (58, 42), (48, 80)]), (50, 170, 100))],
    # 14 ore
    [(polygon([(24, 36), (46, 18), (74, 26), (84, 54), (64, 80), (30, 78), (14, 58)]), STONE), (circle(40, 44, 6), GOLD), (circle(62, 58, 5), GOLD),
     (circle(56, 34, 3), (255, 230, 140))],
    # 15 herb
    [(segment(48, 86, 48, 40, 2.5), (60, 130, 60)), (box(34, 42, 16, 7, angle=0.7, radius=7), GREEN), (box(62, 42, 16, 7, angle=-0.7, radius=7), GREEN),
     (box(48, 24, 7, 16, radius=7), (120, 210, 110)), (circle(48, 60, 5), (250, 230, 120))],
]


def coverage(distance):
    return max(0.0, min(1.0, 0.5 - distance))


def over(dst, colour, alpha):
    a = alpha + dst[3] * (1 - alpha)
    if a <= 0:
        return (0.0, 0.0, 0.0, 0.0)
    return tuple((colour[i] * alpha + dst[i] * dst[3] * (1 - alpha)) / a for i in range(3)) + (a,)


def paint(layers, x, y):
    """One pixel of an icon: every shape's outline first, then the shapes, lit from the top."""
    pixel = (0.0, 0.0, 0.0, 0.0)
    distances = [shape(x, y) for shape, _ in layers]
    outline = min(distances) - 3.0
    pixel = over(pixel, OUTLINE, coverage(outline))
    light = 1.18 - 0.36 * (y / CELL)
    for distance, (_, colour) in zip(distances, layers):
        alpha = coverage(distance)
        if alpha > 0:
            lit = tuple(min(255, c * light) for c in colour)
            pixel = over(pixel, lit, alpha)
    return pixel


def atlas(x, y):
    column, row = x // CELL, y // CELL
    layers = ICONS[row * COLUMNS + column]
    r, g, b, a = paint(layers, x % CELL + 0.5, y % CELL + 0.5)
    return (int(r), int(g), int(b), int(a * 255))


def main():
    art = os.path.join(ROOT, "art")
    os.makedirs(art, exist_ok=True)
    rows = (len(ICONS) + COLUMNS - 1) // COLUMNS
    write_png(os.path.join(art, "items.png"), CELL * COLUMNS, CELL * rows, atlas)
    # A slot's frame, white so the rarity colours it: a light rim around a darker middle.
    write_png(os.path.join(art, "item_frame.png"), 48, 48, rounded_rect(48, 12, (200, 200, 210, 150), (255, 255, 255, 255), 3))


if __name__ == "__main__":
    main()
