#!/usr/bin/env python3
"""The sample game's effects: particle, trail and mask objects for the screens, and the effect prefabs
and materials in content/game/fx.

make_screens.py puts the screen-bound effects (the lobby's motes under the chat panel's mask, the
constellation behind the server list, the pointer trail on the login screen) into the screens it
writes; running this script writes the stand-alone ones: the payment burst and the materials. Run
`python3 tools/SampleGameContent/make_effects.py` after changing one. Sizes and speeds are canvas
units (the canvas is 720 high); the effects sort themselves just above the panel they sit in.
"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "game", "fx")

MATERIALS = {
    # Soft additive glows: the motes and the pointer trail; the burst's stars.
    "motes": {"shader": "Effects/Additive", "textures": {"_MainTex": {"$asset": "game/fx/glow.png"}}},
    "trail": {"shader": "Effects/Additive", "textures": {"_MainTex": {"$asset": "game/fx/streak.png"}}},
    "burst": {"shader": "Effects/Additive", "textures": {"_MainTex": {"$asset": "game/fx/spark.png"}}},
}


def constant(value):
    return {"Constant": value}


def between(low, high):
    return {"Mode": "TwoConstants", "ConstantMin": low, "ConstantMax": high}


def curve(*keys):
    """A curve through (time, value) keys, flat at each key."""
    return {"Mode": "Curve", "Curve": {"Keys": [{"Time": t, "Value": v} for t, v in keys]}}


def gradient(colours, alphas):
    return {"mode": "Blend", "colors": [{"time": t, "color": c} for t, c in colours],
            "alphas": [{"time": t, "alpha": a} for t, a in alphas]}


def typed(p, kind, fields=None):
    """A component of any type by its full name (make_screens' own helper knows the UI toolkit only)."""
    return {"id": p.new_id(), "type": kind, "fields": fields or {}}


def plain(p, name, position=(0, 0, 0), components=(), children=(), active=True):
    """An object with a plain transform: effects are placed by their own transform, not by layout."""
    node = {"id": p.new_id(), "name": name, "layer": 5, "transform": {"position": list(position)},
            "components": list(components), "children": list(children)}
    if not active:
        node["active"] = False
    return node


def particle_renderer(p, material, **fields):
    return typed(p, "Engine.Particles.ParticleSystemRenderer", dict({"SharedMaterial": {"$asset": "game/fx/" + material + ".material"}}, **fields))


def chat_motes(p):
    """Motes drifting up the lobby's chat panel, drawn only inside it: a sprite mask fitted to the
    panel's rect mask, and particles that show inside sprite masks, just above the panel."""
    mask = plain(p, "MoteMask", components=[
        typed(p, "Engine.Rendering.SpriteMask", {"_sprite": {"$asset": "game/art/square.png"}}),
        typed(p, "Host.UI.SpriteMaskPro"),
    ])
    system = typed(p, "Engine.Particles.ParticleSystem", {
        "Main": {"Duration": 10, "Looping": True, "Prewarm": True, "StartLifetime": between(7, 11),
                 "StartSpeed": constant(0), "StartSize": between(16, 36),
                 "StartColor": {"Mode": "TwoColors", "ColorMin": "#8fe8ffff", "Color": "#b8ffd8ff"},
                 "MaxParticles": 140},
        "Emission": {"RateOverTime": constant(9)},
        # A box as big as the widest panel; the mask keeps what lies outside this one's rect.
        "Shape": {"Type": "Box", "BoxSize": [1800, 500, 0]},
        "VelocityOverLifetime": {"Enabled": True, "X": between(-7, 7), "Y": between(8, 22)},
        "ColorOverLifetime": {"Enabled": True, "Color": {"Mode": "Gradient", "Gradient": gradient(
            [(0, "#ffffff"), (1, "#ffffff")], [(0, 0), (0.25, 0.9), (0.7, 0.7), (1, 0)])}},
        "SizeOverLifetime": {"Enabled": True, "Size": curve((0, 0.6), (0.5, 1), (1, 0.7))},
    })
    motes = plain(p, "Motes", components=[
        system,
        particle_renderer(p, "motes"),
        typed(p, "Host.UI.ParticalSorting", {"addNum": 2}),
        typed(p, "Host.Scene.ParticleEx", {"visibleInsideMask": True}),
    ])
    return [mask, motes]


def constellation(p, points=28):
    """Stars drifting behind a page, joined by fading lines when close (and to the pointer)."""
    line_image = p.image("streak.png", "#b4c8ffff", sliced=False, raycast=False)
    template = p.node("LineTemplate", (10, 2), (0, 0), components=[line_image, typed(p, "Host.Scene.Line")])
    template["transform"]["pivot"] = [0, 0.5]
    template["active"] = False
    lines = p.node("Lines", stretch=(0, 0, 0, 0))
    stars = [p.node(f"Star{i}", (5, 5), (0, 0), components=[p.image("dot.png", "#e8eeffe0", sliced=False, raycast=False),
                                                           typed(p, "Host.Scene.Point")]) for i in range(points)]
    background = typed(p, "Host.Scene.BgWithPointLine", {
        "linePfb": {"$ref": template["id"]}, "lineArea": {"$ref": lines["id"]}, "maxDistance": 150, "maxSpeed": 18})
    return p.node("Stars", stretch=(0, 0, 0, 0), components=[background], children=[template, lines] + stars)


def pointer_trail(p):
    """A glowing trail that the login screen moves after the pointer; it sorts above the screen."""
    return plain(p, "PointerTrail", components=[
        typed(p, "Engine.Lines.TrailRenderer", {
            "SharedMaterial": {"$asset": "game/fx/trail.material"},
            "Time": 0.35, "MinVertexDistance": 3, "WidthMultiplier": 16,
            "WidthCurve": {"Keys": [{"Time": 0, "Value": 1, "OutTangent": -1}, {"Time": 1, "Value": 0, "InTangent": -1}]},
            "ColorGradient": gradient([(0, "#9fe6ff"), (1, "#6a7dff")], [(0, 0.9), (1, 0)]),
            "NumCornerVertices": 2, "NumCapVertices": 3}),
        typed(p, "Host.UI.TrailRendererSorting", {"addNum": 2}),
    ])


class Ids:
    """Numbers the objects and components of one prefab, from 1."""
    def __init__(self):
        self.next_id = 1

    def new_id(self):
        value = self.next_id
        self.next_id += 1
        return value


def payment_burst():
    """Stars bursting from where a payment is confirmed, each leaving a few glints where it fades."""
    p = Ids()
    glints = plain(p, "Glints", components=[
        typed(p, "Engine.Particles.ParticleSystem", {
            # Always playing and never emitting of its own: only the stars' deaths make glints.
            "Main": {"PlayOnAwake": True, "Looping": True, "Duration": 1, "StartLifetime": between(0.25, 0.45),
                     "StartSpeed": between(5, 25), "StartSize": between(4, 8), "StartColor": {"Color": "#fff6c8ff"},
                     "SimulationSpace": "World", "MaxParticles": 300},
            "Emission": {"RateOverTime": constant(0)},
            "Shape": {"Type": "Circle", "Radius": 1},
            "ColorOverLifetime": {"Enabled": True, "Color": {"Mode": "Gradient", "Gradient": gradient([(0, "#ffffff"), (1, "#ffffff")], [(0, 1), (1, 0)])}},
        }),
        particle_renderer(p, "motes"),
    ])
    system = typed(p, "Engine.Particles.ParticleSystem", {
        "Main": {"PlayOnAwake": True, "Looping": False, "Duration": 1, "StartLifetime": between(0.55, 0.8),
                 "StartSpeed": between(120, 190), "StartSize": between(14, 24), "StartRotation": between(0, 90),
                 "StartColor": {"Mode": "TwoColors", "ColorMin": "#ffd45aff", "Color": "#fff0a8ff"}, "MaxParticles": 60},
        "Emission": {"RateOverTime": constant(0), "Bursts": [{"Time": 0, "Count": constant(36)}]},
        "Shape": {"Type": "Circle", "Radius": 4},
        "VelocityDamping": {"Enabled": True, "Limit": constant(1000), "Drag": constant(2.5)},
        "RotationOverLifetime": {"Enabled": True, "AngularVelocity": between(-180, 180)},
        "SizeOverLifetime": {"Enabled": True, "Size": curve((0, 1), (1, 0.4))},
        "ColorOverLifetime": {"Enabled": True, "Color": {"Mode": "Gradient", "Gradient": gradient(
            [(0, "#ffffff"), (1, "#ff9a3c")], [(0, 1), (0.6, 0.9), (1, 0)])}},
        "SubEmitters": {"Enabled": True, "Emitters": [{"System": {"$ref": glints["components"][0]["id"]}, "EmitCount": 3, "InheritColor": True}]},
    })
    return plain(p, "PaymentBurst", components=[
        system,
        particle_renderer(p, "burst"),
        typed(p, "Host.UI.ParticalSorting", {"addNum": 2}),
    ], children=[glints])


def main():
    os.makedirs(ROOT, exist_ok=True)
    for name, material in MATERIALS.items():
        with open(os.path.join(ROOT, name + ".material.json"), "w", encoding="utf-8") as f:
            json.dump(material, f, indent=1)
            f.write("\n")
    with open(os.path.join(ROOT, "PaymentBurst.prefab.json"), "w", encoding="utf-8") as f:
        json.dump({"version": 1, "root": payment_burst()}, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
