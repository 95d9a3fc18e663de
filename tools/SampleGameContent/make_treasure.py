#!/usr/bin/env python3
"""Writes the maze's treasure (content/game/treasure): the coin and chest sprites, the clink a coin
makes as it reaches the counter, and the prefab "TreasureWorld": a 2D world over the maze, drawn
by an orthographic camera of its own at 100 pixels a unit, where coins spilled from the chest
bounce on a floor under the 2D physics, a trigger along the floor tells the scripts when each
coin lands, and each coin carries the path item that flies it to the counter. Run
`python3 tools/SampleGameContent/make_treasure.py` after changing a shape or a place.
"""
import json
import math
import os

from make_art import write_png, write_wav

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "game")
TREASURE = os.path.join(ROOT, "treasure")

# The world's units: the camera shows 7.2 of them top to bottom (720 pixels at 100 a unit).
CAMERA_SIZE = 3.6
FLOOR_Y = -2.9
CHEST = (3.6, -2.3)
COIN_RADIUS = 0.3
# The treasure's scene layer: only its own camera draws it, and the maze's camera leaves it out.
LAYER = 8


def coin(size):
    """A gold coin: a rim, a face shaded from top-left, a bright glint."""
    def pixel(x, y):
        r = size / 2
        dx, dy = x + 0.5 - r, y + 0.5 - r
        distance = math.hypot(dx, dy)
        coverage = max(0.0, min(1.0, r - distance))
        if distance > r * 0.82:
            base = (176, 112, 24)
        else:
            light = 0.75 + 0.35 * max(-1.0, min(1.0, (-dx - dy) / r))
            base = tuple(min(255, round(c * light)) for c in (246, 190, 52))
        glint = math.hypot(dx + r * 0.32, dy + r * 0.32)
        if glint < r * 0.16:
            base = (255, 248, 210)
        return (base[0], base[1], base[2], int(255 * coverage))
    return pixel


def chest(width, height):
    """A wooden chest with iron bands and a gold lock, its lid thrown open."""
    lid = height * 0.36

    def pixel(x, y):
        inside = 4 <= x < width - 4
        if y < lid:
            # The open lid, seen from the front: darker wood leaning back.
            if not inside or y < 6:
                return (0, 0, 0, 0)
            return (92, 52, 28, 255) if (x // 12) % 2 == 0 else (104, 60, 32, 255)
        if not inside:
            return (0, 0, 0, 0)
        if y < lid + 10:
            return (255, 214, 90, 255)  # coins heaped in the open box
        band = (x - 4) % 48 < 6 or y > height - 8
        if band:
            return (70, 72, 84, 255)
        lock = abs(x - width / 2) < 9 and lid + 18 < y < lid + 38
        if lock:
            return (236, 184, 60, 255)
        return (140, 84, 40, 255) if (y // 10) % 2 == 0 else (128, 76, 36, 255)
    return pixel


def clink(t):
    """Two bright partials dying fast: a coin dropped into the purse."""
    return (math.sin(2 * math.pi * 2093 * t) + 0.6 * math.sin(2 * math.pi * 3136 * t)) * 0.3 * math.exp(-t * 18)


class Ids:
    def __init__(self):
        self.next = 0

    def new(self):
        self.next += 1
        return self.next


def component(ids, kind, fields):
    return {"id": ids.new(), "type": kind, "fields": fields}


def world():
    ids = Ids()
    edge = lambda points: component(ids, "Engine.Physics.EdgeCollider2D", {"Points": points, "_friction": 0.6})
    bend = {"Keys": [{"Time": 0, "Value": 0}, {"Time": 0.5, "Value": 1.4}, {"Time": 1, "Value": 0}]}
    coin_template = {
        "id": ids.new(), "name": "Coin", "active": False, "transform": {"position": [0, 0, 0]},
        "components": [
            component(ids, "Engine.Rendering.SpriteRenderer", {"_sprite": {"$asset": "game/treasure/coin.png"}, "_sortingOrder": 2}),
            component(ids, "Engine.Physics.Rigidbody2D", {"_interpolation": "Interpolate", "_angularDrag": 0.5}),
            component(ids, "Engine.Physics.CircleCollider2D", {"_radius": COIN_RADIUS, "_bounciness": 0.45, "_friction": 0.5}),
            component(ids, "Host.ScriptComponents.LuaDotweenPathItem",
                      {"flyTime": 0.7, "isRotate": False, "pathMode": "CatmullRom", "resolutions": 10, "easeType": "InQuad", "animationCurves": [bend]}),
        ],
    }
    root = {
        "id": ids.new(), "name": "TreasureWorld", "transform": {"position": [0, 0, 0]},
        "children": [
            {"id": ids.new(), "name": "TreasureCamera", "transform": {"position": [0, 0, -10]}, "components": [
                component(ids, "Engine.Rendering.Camera", {"Orthographic": True, "OrthographicSize": CAMERA_SIZE, "Depth": 0.75, "ClearFlags": "DepthOnly",
                                                         "CullingMask": 1 << LAYER})]},
            {"id": ids.new(), "name": "Floor", "transform": {"position": [0, 0, 0]}, "components": [
                edge([[-6.4, FLOOR_Y], [6.4, FLOOR_Y]]),
                edge([[-6.2, FLOOR_Y], [-6.2, 4]]),
                edge([[6.2, FLOOR_Y], [6.2, 4]])]},
            {"id": ids.new(), "name": "Landing", "transform": {"position": [0, FLOOR_Y + 0.2, 0]}, "components": [
                component(ids, "Engine.Physics.BoxCollider2D", {"_size": [12.4, 0.4], "_isTrigger": True}),
                component(ids, "Host.ScriptComponents.LuaTrigger2D", {})]},
            {"id": ids.new(), "name": "Chest", "active": False, "transform": {"position": [CHEST[0], CHEST[1], 0]}, "components": [
                component(ids, "Engine.Rendering.SpriteRenderer", {"_sprite": {"$asset": "game/treasure/chest.png"}, "_sortingOrder": 1})]},
            coin_template,
        ],
    }
    on_layer(root)
    return {"version": 1, "root": root}


def on_layer(node):
    node["layer"] = LAYER
    for child in node.get("children", []):
        on_layer(child)


def main():
    os.makedirs(TREASURE, exist_ok=True)
    write_png(os.path.join(TREASURE, "coin.png"), 64, 64, coin(64))
    write_png(os.path.join(TREASURE, "chest.png"), 160, 120, chest(160, 120))
    write_wav(os.path.join(ROOT, "sounds", "coin_clink.wav"), 0.3, clink)
    with open(os.path.join(TREASURE, "TreasureWorld.prefab.json"), "w", encoding="utf-8") as f:
        json.dump(world(), f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
