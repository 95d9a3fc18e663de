#!/usr/bin/env python3
"""Draws the sample game's skeletal hero and its hit spark, and writes their skeleton files.

Writes content/game/hero/images/*.png (the body parts, packed into an atlas by the content builder),
content/game/hero/hero.skeleton.json, content/game/hero/spark/*.png, content/game/hero/spark.skeleton.json
and content/game/sounds/hit.wav. The hero: 13 bones, a weighted body mesh, three skins (one per
job: swordsman, mage, archer) over a default skin, and the animations idle, walk, attack (with a
"hit" event at the blow) and hurt (a red tint, played on a track over the others).
Run `python3 tools/SampleGameContent/make_hero.py` after changing a part or a pose.
"""
import json
import math
import os

from make_art import write_png, write_wav

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "game")
HERO = os.path.join(ROOT, "hero")

OUTLINE = (42, 30, 36)
SKIN = (243, 200, 154)
TROUSERS = (93, 64, 55)
BOOT = (62, 39, 35)

# Per job: tunic, trim and sleeve colours, hat and weapon.
JOBS = {
    "swordsman": {"tunic": (192, 57, 43), "trim": (241, 196, 15), "hat": "helmet", "weapon": "sword"},
    "mage": {"tunic": (63, 81, 181), "trim": (255, 214, 102), "hat": "pointed", "weapon": "staff"},
    "archer": {"tunic": (46, 125, 50), "trim": (141, 110, 99), "hat": "hood", "weapon": "bow"},
}


# ---------------------------------------------------------------- drawing

class Canvas:
    """An RGBA picture drawn with anti-aliased shapes in y-up coordinates (pixel centres at +0.5)."""

    def __init__(self, width, height):
        self.width, self.height = width, height
        self.pixels = [[(0, 0, 0, 0)] * width for _ in range(height)]

    def shape(self, distance, colour, outline=None, width=2.5, shade=0.0):
        """Fills where distance(x, y) < 0; an outline of the given width runs just inside the edge.

        shade lightens the upper left and darkens the lower right by up to that fraction."""
        for py in range(self.height):
            for px in range(self.width):
                x, y = px + 0.5, py + 0.5
                d = distance(x, y)
                coverage = max(0.0, min(1.0, 0.5 - d))
                if coverage <= 0.0:
                    continue
                c = colour
                if shade:
                    light = ((self.width - x) / self.width + y / self.height - 1.0) * shade
                    c = tuple(max(0, min(255, int(v + (255 - v if light > 0 else v) * light))) for v in colour[:3])
                if outline is not None:
                    edge = max(0.0, min(1.0, d + width + 0.5))
                    c = tuple(int(c[i] + (outline[i] - c[i]) * edge) for i in range(3))
                alpha = colour[3] if len(colour) > 3 else 255
                self.blend(px, py, c, coverage * alpha / 255.0)

    def erase(self, distance):
        """Takes away what lies where distance(x, y) < 0, with a soft edge."""
        for py in range(self.height):
            for px in range(self.width):
                coverage = max(0.0, min(1.0, 0.5 - distance(px + 0.5, py + 0.5)))
                if coverage > 0.0:
                    r, g, b, a = self.pixels[py][px]
                    self.pixels[py][px] = (r, g, b, int(a * (1 - coverage)))

    def blend(self, px, py, rgb, a):
        r, g, b, old = self.pixels[py][px]
        oa = old / 255.0
        out = a + oa * (1 - a)
        if out <= 0:
            return
        mix = [int((rgb[i] * a + (r, g, b)[i] * oa * (1 - a)) / out) for i in range(3)]
        self.pixels[py][px] = (mix[0], mix[1], mix[2], int(out * 255))

    def save(self, path):
        height = self.height
        write_png(path, self.width, height, lambda x, y: self.pixels[height - 1 - y][x])


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ellipse(cx, cy, rx, ry):
    def d(x, y):
        k = math.hypot((x - cx) / rx, (y - cy) / ry)
        return (k - 1.0) * min(rx, ry)
    return d


def box(x0, y0, x1, y1, radius=0.0):
    cx, cy, hx, hy = (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2 - radius, (y1 - y0) / 2 - radius

    def d(x, y):
        qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - radius
    return d


def capsule(ax, ay, bx, by, r):
    def d(x, y):
        dx, dy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
        return math.hypot(x - (ax + t * dx), y - (ay + t * dy)) - r
    return d


def polygon(points):
    def d(x, y):
        inside = False
        best = float("inf")
        n = len(points)
        for i in range(n):
            (ax, ay), (bx, by) = points[i], points[(i + 1) % n]
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                inside = not inside
            dx, dy = bx - ax, by - ay
            t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy or 1)))
            best = min(best, math.hypot(x - (ax + t * dx), y - (ay + t * dy)))
        return -best if inside else best
    return d


def union(*shapes):
    return lambda x, y: min(s(x, y) for s in shapes)


def darker(c, k=0.75):
    return tuple(int(v * k) for v in c[:3])


# ---------------------------------------------------------------- parts

def head():
    c = Canvas(64, 64)
    c.shape(circle(7, 30, 7), SKIN, OUTLINE, shade=0.1)
    c.shape(circle(32, 32, 27), SKIN, OUTLINE, shade=0.15)
    c.shape(circle(27, 22, 4), (240, 150, 140, 140))
    c.shape(ellipse(40, 33, 3.2, 5), OUTLINE)
    c.shape(ellipse(26, 33, 3.2, 5), OUTLINE)
    c.shape(circle(41, 35, 1.3), (255, 255, 255))
    c.shape(circle(27, 35, 1.3), (255, 255, 255))
    c.shape(capsule(31, 20, 38, 21, 1.4), OUTLINE)
    return c


def hat(kind, job):
    colour = job["tunic"]
    if kind == "helmet":
        c = Canvas(76, 64)
        c.shape(capsule(38, 44, 46, 62, 5), (214, 48, 49), OUTLINE, shade=0.2)
        c.shape(union(circle(38, 24, 27), box(8, 6, 68, 24)), (154, 165, 180), OUTLINE, shade=0.35)
        c.shape(box(8, 4, 68, 14, 3), (120, 130, 146), OUTLINE)
        c.shape(box(35, 14, 41, 46, 2), (120, 130, 146))
        return c
    if kind == "pointed":
        c = Canvas(84, 84)
        c.shape(polygon([(14, 14), (70, 14), (52, 60), (60, 82), (42, 64)]), colour, OUTLINE, shade=0.3)
        c.shape(ellipse(42, 14, 40, 9), darker(colour), OUTLINE)
        c.shape(box(20, 16, 64, 24, 2), job["trim"], OUTLINE, width=1.5)
        c.shape(circle(42, 40, 5), job["trim"])
        return c
    # A hood open at the face, its tail hanging at the back of the head.
    c = Canvas(80, 72)
    c.shape(union(circle(40, 38, 33), polygon([(10, 40), (2, 2), (26, 16)])), colour, OUTLINE, shade=0.3)
    c.erase(ellipse(48, 27, 23, 22))
    c.shape(lambda x, y: abs(ellipse(48, 27, 23, 22)(x, y)) - 1.5 if y > 6 else 99, OUTLINE)
    return c


def body(job):
    """The tunic, drawn for the weighted body mesh (64 x 80, belt at a third of its height)."""
    c = Canvas(64, 80)
    tunic = job["tunic"]
    c.shape(polygon([(6, 2), (58, 2), (52, 62), (54, 78), (10, 78), (12, 62)]), tunic, OUTLINE, shade=0.3)
    c.shape(box(8, 22, 56, 30, 2), job["trim"], OUTLINE, width=1.5)
    c.shape(box(28, 21, 36, 31, 1), darker(job["trim"], 0.6))
    c.shape(polygon([(24, 78), (40, 78), (32, 66)]), SKIN, OUTLINE, width=1.5)
    return c


def upper_arm(job):
    c = Canvas(22, 44)
    c.shape(capsule(11, 11, 11, 33, 9), job["tunic"], OUTLINE, shade=0.3)
    c.shape(box(2, 8, 20, 13, 2), job["trim"])
    return c


def forearm():
    c = Canvas(20, 40)
    c.shape(capsule(10, 10, 10, 30, 7), SKIN, OUTLINE, shade=0.2)
    c.shape(circle(10, 8, 7.5), SKIN, OUTLINE, shade=0.2)
    return c


def thigh():
    c = Canvas(24, 48)
    c.shape(capsule(12, 11, 12, 38, 10.5), TROUSERS, OUTLINE, shade=0.3)
    return c


def shin():
    c = Canvas(30, 50)
    c.shape(capsule(13, 14, 13, 40, 9.5), TROUSERS, OUTLINE, shade=0.3)
    c.shape(union(box(4, 2, 28, 18, 6), box(4, 2, 20, 28, 5)), BOOT, OUTLINE, shade=0.3)
    return c


def sword():
    c = Canvas(28, 124)
    c.shape(polygon([(9, 30), (19, 30), (19, 110), (14, 122), (9, 110)]), (210, 218, 228), OUTLINE, shade=0.5)
    c.shape(box(13, 32, 15, 108), (255, 255, 255, 170))
    c.shape(box(1, 24, 27, 31, 3), (212, 172, 13), OUTLINE, width=1.5)
    c.shape(box(10, 6, 18, 25, 2), (110, 70, 40), OUTLINE, width=1.5)
    c.shape(circle(14, 5, 4.5), (212, 172, 13), OUTLINE, width=1.5)
    return c


def staff():
    c = Canvas(32, 140)
    c.shape(capsule(16, 4, 16, 112, 4), (139, 94, 60), OUTLINE, shade=0.3)
    c.shape(circle(16, 122, 16), (127, 211, 255, 90))
    c.shape(circle(16, 122, 10), (127, 211, 255), OUTLINE, shade=0.5)
    c.shape(circle(13, 125, 3), (255, 255, 255))
    return c


def bow():
    c = Canvas(44, 124)

    def limb(x, y):
        return abs(math.hypot(x - 70, y - 62) - 60) - 3.5 if 4 <= y <= 120 else 99
    c.shape(limb, (160, 110, 60), OUTLINE, width=1.5)
    c.shape(capsule(21, 6, 21, 118, 0.8), (240, 240, 230))
    c.shape(box(7, 54, 17, 70, 2), (90, 60, 40), OUTLINE, width=1.5)
    return c


def shadow():
    c = Canvas(120, 30)
    c.shape(ellipse(60, 15, 56, 12), (40, 30, 60, 110))
    return c


def slash():
    """A pale crescent of the blade's swing, drawn additively over the figure."""
    c = Canvas(140, 140)

    def arc(width):
        def d(x, y):
            r = math.hypot(x - 50, y - 70)
            angle = math.atan2(y - 70, x - 50)
            thick = width * max(0.0, math.cos(angle * 1.3))
            return max(abs(r - 64 + thick * 0.6) - thick, abs(angle) - 1.15)
        return d
    c.shape(arc(11), (255, 214, 120, 120))
    c.shape(arc(6), (255, 250, 225, 235))
    return c


def spark_ray():
    c = Canvas(24, 96)
    c.shape(polygon([(12, 2), (22, 48), (12, 94), (2, 48)]), (255, 230, 120, 255))
    c.shape(polygon([(12, 14), (16, 48), (12, 82), (8, 48)]), (255, 255, 255, 255))
    return c


def spark_core():
    c = Canvas(48, 48)
    c.shape(circle(24, 24, 22), (255, 200, 80, 120))
    c.shape(circle(24, 24, 12), (255, 250, 220, 255))
    return c


# ---------------------------------------------------------------- the skeleton

class Rig:
    """Bones with setup transforms, and their setup world matrices (for placing mesh vertices)."""

    def __init__(self):
        self.bones = []
        self.world = {}

    def bone(self, name, parent=None, x=0.0, y=0.0, rotation=0.0, length=0.0):
        entry = {"name": name}
        if parent:
            entry["parent"] = parent
        if x or y:
            entry["position"] = [round(x, 2), round(y, 2)]
        if rotation:
            entry["rotation"] = rotation
        if length:
            entry["length"] = length
        self.bones.append(entry)
        a = math.radians(rotation)
        local = (math.cos(a), -math.sin(a), math.sin(a), math.cos(a), x, y)
        self.world[name] = local if parent is None else multiply(self.world[parent], local)

    def to_local(self, name, wx, wy):
        a, b, c, d, tx, ty = self.world[name]
        det = a * d - b * c
        x, y = wx - tx, wy - ty
        return ((d * x - b * y) / det, (a * y - c * x) / det)


def multiply(p, l):
    a, b, c, d, tx, ty = p
    la, lb, lc, ld, lx, ly = l
    return (a * la + b * lc, a * lb + b * ld, c * la + d * lc, c * lb + d * ld, a * lx + b * ly + tx, c * lx + d * ly + ty)


def along(length, size, rotation=90, image=None, extra=None):
    """An image attachment centred along a bone pointing down a limb (image top at the bone's origin)."""
    entry = {"position": [round(length / 2, 2), 0], "rotation": rotation, "size": list(size)}
    if image:
        entry["image"] = image
    entry.update(extra or {})
    return entry


def hero_rig():
    rig = Rig()
    rig.bone("root")
    rig.bone("hip", "root", 0, 100, 90, 28)
    rig.bone("chest", "hip", 28, 0, 0, 50)
    rig.bone("head", "chest", 50, 0, 0, 60)
    rig.bone("armBack", "chest", 44, 12, 170, 38)
    rig.bone("forearmBack", "armBack", 38, 0, -15, 34)
    rig.bone("armFront", "chest", 44, -12, -170, 38)
    rig.bone("forearmFront", "armFront", 38, 0, 25, 34)
    rig.bone("hand", "forearmFront", 34, 0, 0)
    rig.bone("thighBack", "hip", -6, 11, 180, 44)
    rig.bone("shinBack", "thighBack", 44, 0, 0, 44)
    rig.bone("thighFront", "hip", -6, -11, 180, 44)
    rig.bone("shinFront", "thighFront", 44, 0, 0, 44)
    return rig


def body_mesh(rig, image):
    """The tunic as a 3 x 4 grid: the bottom row follows the hip, the top rows the chest, the belt row both."""
    width, height, bottom = 64, 80, 98
    vertices = []
    rows, columns = 4, 3
    for row in range(rows):
        for column in range(columns):
            u, v = column / (columns - 1), row / (rows - 1)
            wx, wy = -width / 2 + u * width, bottom + v * height
            chest = min(1.0, max(0.0, (v - 0.15) / 0.45))
            influences = []
            for name, weight in (("hip", 1 - chest), ("chest", chest)):
                if weight > 0:
                    x, y = rig.to_local(name, wx, wy)
                    influences.append([name, round(x, 3), round(y, 3), round(weight, 4)])
            vertices.append({"uv": [u, v], "bones": influences})
    triangles = []
    for row in range(rows - 1):
        for column in range(columns - 1):
            i = row * columns + column
            triangles += [i, i + 1, i + columns, i + 1, i + columns + 1, i + columns]
    return {"kind": "mesh", "image": image, "vertices": vertices, "triangles": triangles}


def key(time, *values, curve=None):
    entry = [round(time, 4)] + [round(v, 3) if isinstance(v, float) else v for v in values]
    if curve is not None:
        entry.append(curve)
    return entry


EASE = [0.42, 0, 0.58, 1]
FAST = [0.15, 0.8, 0.3, 1]


def loop_rotation(values, duration):
    """Rotation keys spread evenly over a loop, ending where they start."""
    step = duration / len(values)
    keys = [key(i * step, v, curve=EASE) for i, v in enumerate(values)]
    keys.append(key(duration, values[0]))
    return {"rotation": keys}


def hero_animations():
    idle = {"duration": 2.0, "bones": {
        "hip": {"position": [key(0, 0, 0, curve=EASE), key(1, 0, -2.5, curve=EASE), key(2, 0, 0)]},
        "chest": loop_rotation([0, -2.5], 2.0),
        "head": loop_rotation([0, 3], 2.0),
        "armFront": loop_rotation([0, 4], 2.0),
        "armBack": loop_rotation([0, -4], 2.0),
    }}
    walk = {"duration": 0.8, "bones": {
        "hip": {"position": [key(0, 0, 0, curve=EASE), key(0.2, 0, 5, curve=EASE), key(0.4, 0, 0, curve=EASE),
                             key(0.6, 0, 5, curve=EASE), key(0.8, 0, 0)]},
        "chest": loop_rotation([-4, -2], 0.8),
        "thighFront": loop_rotation([28, -28], 0.8),
        "thighBack": loop_rotation([-28, 28], 0.8),
        "shinFront": loop_rotation([-8, -45, -10, -5], 0.8),
        "shinBack": loop_rotation([-10, -5, -8, -45], 0.8),
        "armFront": loop_rotation([-25, 25], 0.8),
        "armBack": loop_rotation([25, -25], 0.8),
    }}
    attack = {
        "duration": 0.7,
        "bones": {
            "armFront": {"rotation": [key(0, 0, curve=EASE), key(0.25, -150, curve=FAST), key(0.38, 40, curve=EASE), key(0.7, 0)]},
            "forearmFront": {"rotation": [key(0, 0, curve=EASE), key(0.25, -40, curve=FAST), key(0.38, -10, curve=EASE), key(0.7, 0)]},
            "hand": {"rotation": [key(0, 0, curve=EASE), key(0.25, -60, curve=FAST), key(0.38, -100, curve=EASE), key(0.7, 0)]},
            "chest": {"rotation": [key(0, 0, curve=EASE), key(0.25, 8, curve=FAST), key(0.38, -14, curve=EASE), key(0.7, 0)]},
            "hip": {"position": [key(0, 0, 0, curve=EASE), key(0.25, 0, 6, curve=FAST), key(0.38, 0, -10, curve=EASE), key(0.7, 0, 0)]},
            "head": {"rotation": [key(0, 0, curve=EASE), key(0.25, 6, curve=FAST), key(0.38, -8, curve=EASE), key(0.7, 0)]},
        },
        "slots": {
            "slash": {"attachment": [key(0, None), key(0.3, "slash"), key(0.52, None)],
                      "color": [key(0.3, "#ffffffff", curve=EASE), key(0.52, "#ffffff00")]},
        },
        # Raised for the blow, the weapon passes behind the head and back in front for the strike.
        "drawOrder": [key(0.12, {"weapon": -3}), key(0.3)],
        "events": [key(0.36, "hit", {"string": "blade"})],
    }
    # The flash reddens each slot from its own setup colour (the far limbs are shaded darker).
    shaded = {"armBack", "forearmBack", "thighBack", "shinBack"}
    tinted = ["body", "head", "hat", "armFront", "forearmFront", "thighFront", "shinFront"] + sorted(shaded)

    def flash(name):
        base = 0xc8 if name in shaded else 0xff
        setup, red = f"#{base:02x}{base:02x}{base:02x}ff", f"#{base:02x}{base * 35 // 100:02x}{base * 35 // 100:02x}ff"
        return {"color": [key(0, setup, curve=FAST), key(0.08, red, curve=EASE), key(0.5, setup)]}
    hurt = {
        "duration": 0.5,
        "bones": {
            "chest": {"rotation": [key(0, 0, curve=FAST), key(0.1, 10, curve=EASE), key(0.5, 0)]},
            "head": {"rotation": [key(0, 0, curve=FAST), key(0.1, 12, curve=EASE), key(0.5, 0)]},
        },
        "slots": {name: flash(name) for name in tinted},
    }
    return {"idle": idle, "walk": walk, "attack": attack, "hurt": hurt}


# Per weapon: image size, where the hand holds it (from the image's centre) and the rotation in the hand.
WEAPONS = {"sword": ((28, 124), (0, -47), 30), "staff": ((32, 140), (0, -20), 45), "bow": ((44, 124), (-10, 0), 55)}


def held(name):
    """The weapon's attachment: turned in the hand bone, its grip placed at the bone's origin."""
    size, (gx, gy), rotation = WEAPONS[name]
    a = math.radians(rotation)
    # The grip at (gx, gy) of the turned image must land on the hand: the centre sits at minus that.
    x = -(gx * math.cos(a) - gy * math.sin(a))
    y = -(gx * math.sin(a) + gy * math.cos(a))
    return {"image": name, "position": [round(x, 2), round(y, 2)], "rotation": rotation, "size": list(size)}


def hero_skeleton():
    rig = hero_rig()
    slots = [
        {"name": "shadow", "bone": "root", "attachment": "shadow", "blend": "multiply"},
        {"name": "armBack", "bone": "armBack", "attachment": "upperArm", "color": "#c8c8c8ff"},
        {"name": "forearmBack", "bone": "forearmBack", "attachment": "forearm", "color": "#c8c8c8ff"},
        {"name": "thighBack", "bone": "thighBack", "attachment": "thigh", "color": "#c8c8c8ff"},
        {"name": "shinBack", "bone": "shinBack", "attachment": "shin", "color": "#c8c8c8ff"},
        {"name": "thighFront", "bone": "thighFront", "attachment": "thigh"},
        {"name": "shinFront", "bone": "shinFront", "attachment": "shin"},
        {"name": "body", "bone": "chest", "attachment": "body"},
        {"name": "head", "bone": "head", "attachment": "head"},
        {"name": "hat", "bone": "head", "attachment": "hat"},
        {"name": "armFront", "bone": "armFront", "attachment": "upperArm"},
        {"name": "weapon", "bone": "hand", "attachment": "weapon"},
        {"name": "forearmFront", "bone": "forearmFront", "attachment": "forearm"},
        {"name": "slash", "bone": "chest", "blend": "additive"},
    ]
    default = {
        "shadow": {"shadow": {"position": [0, 4], "size": [120, 30]}},
        "forearmBack": {"forearm": along(34, (20, 40))},
        "forearmFront": {"forearm": along(34, (20, 40))},
        "thighBack": {"thigh": along(44, (24, 48))},
        "thighFront": {"thigh": along(44, (24, 48))},
        "shinBack": {"shin": along(44, (30, 50), extra={"position": [25, -3]})},
        "shinFront": {"shin": along(44, (30, 50), extra={"position": [25, -3]})},
        "head": {"head": {"position": [30, 0], "rotation": -90, "size": [64, 64]}},
        "slash": {"slash": {"position": [0, -60], "rotation": -90, "size": [140, 140]}},
    }
    skins = {"default": default}
    hats = {"helmet": ([66, 2], (76, 64)), "pointed": ([76, 0], (84, 84)), "hood": ([39, 0], (80, 72))}
    for name, job in JOBS.items():
        hat_at, hat_size = hats[job["hat"]]
        weapon = held(job["weapon"])
        skins[name] = {
            "body": {"body": body_mesh(rig, "body-" + name)},
            "hat": {"hat": {"image": "hat-" + job["hat"], "position": hat_at, "rotation": -90, "size": list(hat_size)}},
            "armBack": {"upperArm": along(38, (22, 44), image="arm-" + name)},
            "armFront": {"upperArm": along(38, (22, 44), image="arm-" + name)},
            "weapon": {"weapon": weapon},
        }
    return {
        "version": 1,
        "name": "hero",
        "bones": rig.bones,
        "slots": slots,
        "events": {"hit": {"string": "blade"}},
        "skins": skins,
        "animations": hero_animations(),
    }


def spark_skeleton():
    """A burst of four rays around a core; "attack" flashes it once (EffectSpineAction plays it)."""
    bones = [{"name": "root"}] + [{"name": f"ray{i}", "parent": "root", "rotation": i * 45} for i in range(4)]
    slots = [{"name": "core", "bone": "root", "attachment": "core", "blend": "additive"}]
    slots += [{"name": f"ray{i}", "bone": f"ray{i}", "attachment": "ray", "blend": "additive"} for i in range(4)]
    skin = {"core": {"core": {"size": [48, 48]}}}
    skin.update({f"ray{i}": {"ray": {"size": [24, 96]}} for i in range(4)})
    grow = [key(0, 0.2, 0.2, curve=FAST), key(0.12, 1.3, 1.3, curve=EASE), key(0.35, 0.6, 0.6)]
    fade = [key(0, "#ffffffff", curve=EASE), key(0.35, "#ffffff00")]
    attack = {"duration": 0.35,
              "bones": {"root": {"scale": grow, "rotation": [key(0, 0), key(0.35, 30)]}},
              "slots": {s["name"]: {"color": fade} for s in slots}}
    return {"version": 1, "name": "spark", "bones": bones, "slots": slots, "skins": {"default": skin},
            "animations": {"attack": attack}}


def hit(t):
    """A short thud with a bright crack on top."""
    thud = math.sin(2 * math.pi * (140 - 60 * t) * t) * math.exp(-t * 18)
    crack = math.sin(2 * math.pi * 2300 * t) * math.exp(-t * 70) * 0.5
    return (thud + crack) * 0.7


def main():
    images = os.path.join(HERO, "images")
    spark_images = os.path.join(HERO, "spark")
    os.makedirs(images, exist_ok=True)
    os.makedirs(spark_images, exist_ok=True)
    head().save(os.path.join(images, "head.png"))
    forearm().save(os.path.join(images, "forearm.png"))
    thigh().save(os.path.join(images, "thigh.png"))
    shin().save(os.path.join(images, "shin.png"))
    shadow().save(os.path.join(images, "shadow.png"))
    slash().save(os.path.join(images, "slash.png"))
    sword().save(os.path.join(images, "sword.png"))
    staff().save(os.path.join(images, "staff.png"))
    bow().save(os.path.join(images, "bow.png"))
    for name, job in JOBS.items():
        body(job).save(os.path.join(images, "body-" + name + ".png"))
        upper_arm(job).save(os.path.join(images, "arm-" + name + ".png"))
        hat(job["hat"], job).save(os.path.join(images, "hat-" + job["hat"] + ".png"))
    spark_ray().save(os.path.join(spark_images, "ray.png"))
    spark_core().save(os.path.join(spark_images, "core.png"))
    for name, skeleton in (("hero", hero_skeleton()), ("spark", spark_skeleton())):
        with open(os.path.join(HERO, name + ".skeleton.json"), "w", encoding="utf-8") as f:
            json.dump(skeleton, f, indent=1)
            f.write("\n")
    write_wav(os.path.join(ROOT, "sounds", "hit.wav"), 0.3, hit)


if __name__ == "__main__":
    main()
