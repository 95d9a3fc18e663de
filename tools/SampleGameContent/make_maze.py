#!/usr/bin/env python3
"""Writes the sample game's 3D maze (content/game/maze): the meshes of its floor, walls, gem slots
and their highlight ring, with the light baked into their vertex colours, and the prefab
"MazeWorld" that puts them under a perspective camera. The maze page's script (MazeMediator.lua)
loads the prefab and steers the camera; run `python3 tools/SampleGameContent/make_maze.py` after
changing the layout.

The maze lies on the x-z plane, one unit a cell, centred on the origin; row 0 of the layout is the
far side (+z). '#' is a wall, 'S' a gem slot, anything else floor.
"""
import json
import math
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "game", "maze")

LAYOUT = [
    "#########",
    "#S..#..S#",
    "#.#.#.#.#",
    "#.#...#.#",
    "#.###.#.#",
    "#...S...#",
    "#.#.#.#.#",
    "#S#...#S#",
    "#########",
]
# The gems' names, in reading order of the slots; the scripts show them when a slot is picked.
GEMS = ["amber", "jade", "ruby", "sapphire", "amethyst"]
GEM_COLOURS = [(240, 170, 60), (80, 200, 120), (225, 70, 80), (70, 130, 235), (170, 100, 230)]

WALL_HEIGHT = 0.7
LIGHT = (-0.35, 0.85, -0.4)
SKY = "#1b2340ff"


def normalise(v):
    length = math.sqrt(sum(c * c for c in v))
    return tuple(c / length for c in v)


LIGHT_DIR = normalise(LIGHT)


def shade(colour, normal, ambient=0.45):
    """The colour lit from LIGHT_DIR: ambient plus the diffuse part."""
    lit = ambient + (1 - ambient) * max(0.0, sum(a * b for a, b in zip(normal, LIGHT_DIR)))
    return [min(255, round(c * lit)) for c in colour] + [255]


class MeshBuilder:
    def __init__(self):
        self.positions, self.colours, self.normals, self.indices = [], [], [], []

    def quad(self, corners, colour):
        """Four corners in order round the face; the normal comes from their winding."""
        a, b, c = corners[0], corners[1], corners[2]
        u = [b[i] - a[i] for i in range(3)]
        v = [c[i] - a[i] for i in range(3)]
        normal = normalise((u[1] * v[2] - u[2] * v[1], u[2] * v[0] - u[0] * v[2], u[0] * v[1] - u[1] * v[0]))
        start = len(self.positions)
        for p in corners:
            self.positions.append([round(x, 4) for x in p])
            self.colours.append(shade(colour, normal))
            self.normals.append([round(x, 4) for x in normal])
        self.indices += [start, start + 1, start + 2, start + 2, start + 3, start]

    def box(self, x0, y0, z0, x1, y1, z1, top, side):
        self.quad([(x0, y1, z0), (x0, y1, z1), (x1, y1, z1), (x1, y1, z0)], top)
        self.quad([(x0, y0, z0), (x0, y1, z0), (x1, y1, z0), (x1, y0, z0)], side)  # -z, towards the camera
        self.quad([(x1, y0, z1), (x1, y1, z1), (x0, y1, z1), (x0, y0, z1)], side)
        self.quad([(x0, y0, z1), (x0, y1, z1), (x0, y1, z0), (x0, y0, z0)], side)
        self.quad([(x1, y0, z0), (x1, y1, z0), (x1, y1, z1), (x1, y0, z1)], side)

    def prism(self, sides, radius, y0, y1, top, side, apex=None):
        """A regular prism round the y axis; with `apex` its top rises to a point at that height."""
        ring = [(radius * math.cos(2 * math.pi * (i + 0.5) / sides), radius * math.sin(2 * math.pi * (i + 0.5) / sides)) for i in range(sides)]
        for i in range(sides):
            (ax, az), (bx, bz) = ring[i], ring[(i + 1) % sides]
            self.quad([(ax, y0, az), (ax, y1, az), (bx, y1, bz), (bx, y0, bz)], side)
            if apex is None:
                self.quad([(0, y1, 0), (bx, y1, bz), (ax, y1, az), (0, y1, 0)], top)
            else:
                self.quad([(0, apex, 0), (bx, y1, bz), (ax, y1, az), (0, apex, 0)], top)

    def ring(self, sides, inner, outer, y, colour):
        for i in range(sides):
            a0 = 2 * math.pi * i / sides
            a1 = 2 * math.pi * (i + 1) / sides
            self.quad([(inner * math.cos(a0), y, inner * math.sin(a0)), (inner * math.cos(a1), y, inner * math.sin(a1)),
                       (outer * math.cos(a1), y, outer * math.sin(a1)), (outer * math.cos(a0), y, outer * math.sin(a0))], colour)

    def json(self):
        return {"positions": self.positions, "colors": self.colours, "normals": self.normals, "indices": self.indices}


def cell_centre(column, row):
    size = len(LAYOUT)
    return column - (size - 1) / 2, (size - 1) / 2 - row


def floor_and_walls():
    floor, walls = MeshBuilder(), MeshBuilder()
    for row, line in enumerate(LAYOUT):
        for column, cell in enumerate(line):
            x, z = cell_centre(column, row)
            if cell == "#":
                # Neighbouring blocks differ a little in tone, so the walls read as stones laid side by side.
                top = (152, 160, 188) if (row + column) % 2 == 0 else (140, 148, 178)
                walls.box(x - 0.5, 0, z - 0.5, x + 0.5, WALL_HEIGHT, z + 0.5, top=top, side=(96, 104, 140))
            else:
                tint = (74, 92, 80) if (row + column) % 2 == 0 else (66, 82, 72)
                floor.quad([(x - 0.5, 0, z - 0.5), (x - 0.5, 0, z + 0.5), (x + 0.5, 0, z + 0.5), (x + 0.5, 0, z - 0.5)], tint)
    return floor, walls


def slot_mesh(colour):
    """A stone pad with a gem on it."""
    mesh = MeshBuilder()
    mesh.prism(8, 0.38, 0.0, 0.12, top=(120, 126, 150), side=(90, 96, 120))
    mesh.prism(6, 0.22, 0.12, 0.34, top=colour, side=tuple(round(c * 0.8) for c in colour), apex=0.6)
    return mesh


def highlight_mesh():
    mesh = MeshBuilder()
    mesh.ring(24, 0.4, 0.5, 0.02, (255, 232, 120))
    return mesh


class Ids:
    def __init__(self):
        self.next = 0

    def new(self):
        self.next += 1
        return self.next


def renderer(ids, mesh_key):
    return {"id": ids.new(), "type": "Engine.Rendering.MeshRenderer", "fields": {"_mesh": {"$asset": "game/maze/" + mesh_key}}}


def world():
    ids = Ids()
    slots = []
    index = 0
    for row, line in enumerate(LAYOUT):
        for column, cell in enumerate(line):
            if cell != "S":
                continue
            x, z = cell_centre(column, row)
            highlight = {"id": ids.new(), "name": "Highlight", "active": False, "transform": {"position": [0, 0, 0]},
                         "components": [renderer(ids, "highlight")]}
            slots.append({"id": ids.new(), "name": "Slot" + str(index + 1), "layer": 0, "transform": {"position": [x, 0, z]},
                          "components": [
                              renderer(ids, "gem_" + GEMS[index]),
                              {"id": ids.new(), "type": "Engine.Physics3D.BoxCollider", "fields": {"Center": [0, 0.25, 0], "Size": [0.8, 0.5, 0.8]}},
                              {"id": ids.new(), "type": "Host.Scene.Maze3dSlotGizmos", "fields": {"matchName": GEMS[index]}},
                          ],
                          "children": [highlight]})
            index += 1
    camera = {"id": ids.new(), "name": "MazeCamera", "transform": {"position": [0, 8, -6], "rotation": [55, 0, 0]}, "components": [
        {"id": ids.new(), "type": "Engine.Rendering.Camera",
         "fields": {"Orthographic": False, "FieldOfView": 50, "NearClip": 0.1, "FarClip": 100, "Depth": 0.5,
                    "ClearFlags": "SolidColor", "BackgroundColor": SKY, "CullingMask": 1}},
        {"id": ids.new(), "type": "Host.ScriptComponents.UIClickEvent", "fields": {"maxDistance": 100}},
    ]}
    root = {"id": ids.new(), "name": "MazeWorld", "transform": {"position": [0, 0, 0]},
            "components": [{"id": ids.new(), "type": "Host.Scene.Maze3dInputManager", "fields": {}}],
            "children": [
                {"id": ids.new(), "name": "Floor", "transform": {"position": [0, 0, 0]}, "components": [renderer(ids, "floor")]},
                {"id": ids.new(), "name": "Walls", "transform": {"position": [0, 0, 0]}, "components": [renderer(ids, "walls")]},
                {"id": ids.new(), "name": "Slots", "transform": {"position": [0, 0, 0]}, "children": slots},
                camera,
            ]}
    return {"version": 1, "root": root}


def write(name, data):
    with open(os.path.join(ROOT, name), "w", encoding="utf-8") as f:
        json.dump(data, f, separators=(",", ":"))
        f.write("\n")


def main():
    os.makedirs(ROOT, exist_ok=True)
    floor, walls = floor_and_walls()
    write("floor.mesh.json", floor.json())
    write("walls.mesh.json", walls.json())
    for gem, colour in zip(GEMS, GEM_COLOURS):
        write(f"gem_{gem}.mesh.json", slot_mesh(colour).json())
    write("highlight.mesh.json", highlight_mesh().json())
    with open(os.path.join(ROOT, "MazeWorld.prefab.json"), "w", encoding="utf-8") as f:
        json.dump(world(), f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
