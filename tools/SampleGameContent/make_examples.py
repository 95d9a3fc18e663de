#!/usr/bin/env python3
"""Writes the examples gallery's content (content/examples): one screen prefab per example, the
pegboard world of the physics example, the gallery's index (examples.json, which `--example list`
prints) and the manifest that puts the examples' scripts and screens into the game's build.

Each example is a screen "examples/ui/<Screen>" and a main module "Examples.<Screen>" that finds
the screen's widgets by the names used here. The screens share the sample game's art and layout
helpers (make_screens.py), so an example looks like a page of the game. Run
`python3 tools/SampleGameContent/make_examples.py` after changing a layout or the list below.
"""
import json
import os

from make_effects import between, chat_motes, constant, gradient, plain, typed
from make_screens import ACCENT, JOB_STATS, MUTED, WHITE, Prefab, stats

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "examples")
GOLD = "#ffd45aff"
PANEL_INK = "#c8d0e8ff"

# name on the command line, screen (and module) name, what it shows
EXAMPLES = [
    ("scene-ui", "SceneUi", "scene objects and the UI toolkit: a character sheet of an input field, a slider and a button, stars made by the script"),
    ("tweens", "Tweens", "tweens: five eases side by side, looping, and a reward badge played as a sequence"),
    ("lists", "Lists", "a virtualised list: a leaderboard of 1,000 players drawn by a pool of a dozen cells"),
    ("audio-timeline", "AudioTimeline", "audio and the timeline: a piece of music whose timeline signals light five pads, a sound effect and a volume slider"),
    ("skeleton", "Skeleton", "skeletal animation: a hero with three skins, walk and attack, and the attack's hit event"),
    ("particles-masks", "Particles", "particles and masks: motes kept inside a panel by a sprite mask, and a burst of stars on a click"),
    ("physics", "Physics", "2D physics: coins dropped onto a board of pegs, counted by the trigger of the bin they fall into"),
    ("socket", "Socket", "the socket client: the local game server's clock and the round trip of keep-alives over the framed, encrypted TCP connection"),
    ("content-update", "ContentUpdate", "content update: what the game still has to download, fetched with progress, then used"),
    ("widgets", "Widgets", "the host's UI widgets: an outlined gradient title, stat radars cross-fading per job, a sprite-sheet gem, emoji in text"),
]


def frame(p, name, title, caption, children):
    """An example's page: the game's background, a title with a one-line caption, then the example."""
    return p.screen(name, [
        p.text("Title", (0, 60), (0, -24), font_size=40, anchor="top", fill=(40, 40)),
        p.text("Caption", (0, 32), (0, -88), font_size=20, colour=PANEL_INK, anchor="top", fill=(40, 40)),
    ] + children)


def panel(p, name, size, at, children=(), colour=WHITE):
    return p.node(name, size, at, components=[p.image("panel.png", colour)], children=list(children))


def scene_ui():
    p = Prefab()
    star = p.node("StarTemplate", (36, 36), components=[p.image("knob.png", GOLD, sliced=False, raycast=False)])
    star["active"] = False
    slider = p.slider("StrengthSlider", (40, 84))
    slider["transform"]["sizeDelta"] = [300, 20]
    sheet = panel(p, "Sheet", (560, 460), (0, -40), [
        p.text("NameLabel", (140, 40), (40, -40), font_size=22, align="MiddleLeft", anchor="top-left"),
        p.input("NameInput", (320, 56), (-40, -32), limit=12, anchor="top-right"),
        p.text("StrengthLabel", (140, 40), (40, -124), font_size=22, align="MiddleLeft", anchor="top-left"),
        slider,
        p.text("StrengthValue", (50, 40), (-30, -124), font_size=22, colour=GOLD, align="MiddleRight", anchor="top-right"),
        p.node("Stars", (480, 40), (0, 20)),
        p.button("RollButton", (240, 64), (0, -90)),
        p.text("Result", (0, 48), (0, 30), font_size=24, colour=GOLD, anchor="bottom", fill=(30, 30)),
        star,
    ])
    return frame(p, "SceneUi", "", "", [sheet])


EASE_LANES = ["Linear", "InOutSine", "OutBack", "OutBounce", "InOutElastic"]


def tweens():
    p = Prefab()
    lanes = []
    for i, ease in enumerate(EASE_LANES):
        y = 150 - i * 70
        lanes.append(p.node("Lane" + ease, (620, 56), (-160, y), components=[p.image("bar.png", "#2a3456ff", raycast=False)], children=[
            p.text("Name", (170, 40), (16, 0), font_size=20, colour=PANEL_INK, align="MiddleLeft", anchor="left"),
            p.node("Ball", (40, 40), (180, 0), anchor="left", components=[p.image("knob.png", ACCENT, sliced=False, raycast=False)]),
        ]))
    badge = p.node("Badge", (150, 150), (0, 0), components=[p.image("knob.png", GOLD, sliced=False, raycast=False)], children=[
        p.text("Text", (140, 60), (0, 0), font_size=30, colour="#5a3a08ff"),
    ])
    reward = panel(p, "Reward", (220, 340), (360, 10), [badge, p.button("PlayButton", (180, 56), (0, -130))])
    return frame(p, "Tweens", "", "", lanes + [reward])


def lists():
    p = Prefab()
    cell = p.node("Row", (680, 56), anchor="top-left", components=[p.host("ScriptComponents.LuaCell", {})], children=[
        p.node("Back", stretch=(4, 4, 4, 4), components=[p.image("button.png", "#2c3a66ff", raycast=False)]),
        p.text("Rank", (90, 40), (20, 0), font_size=22, colour=GOLD, align="MiddleLeft", anchor="left"),
        p.text("Name", (330, 40), (120, 0), font_size=22, align="MiddleLeft", anchor="left"),
        p.text("Score", (180, 40), (-24, 0), font_size=22, colour=PANEL_INK, align="MiddleRight", anchor="right"),
    ])
    board = p.scroll_list("Board", dict(size=(720, 480), at=(-90, -50)), cell, controller="UI.ScrollableAreaController",
                          controller_fields={"cellWidth": 680, "cellHeight": 56, "cellOffset": [8, 0], "itemNumAdd": 1},
                          bar=p.scrollbar("Scrollbar"), margins=(12, 12, 24, 12))
    side = panel(p, "Side", (200, 480), (380, -50), [
        p.button("TopButton", (160, 56), (0, 140)),
        p.button("MeButton", (160, 56), (0, 60)),
        p.button("EndButton", (160, 56), (0, -20)),
        p.text("Shown", (180, 90), (0, -140), font_size=18, colour=PANEL_INK),
    ])
    return frame(p, "Lists", "", "", [board, side])


PAD_COLOURS = ["#e8505bff", "#f0a040ff", "#50c878ff", "#4f9be8ff", "#a060e8ff"]


def audio_timeline():
    p = Prefab()
    pads = [p.node(f"Pad{i + 1}", (110, 110), ((i - 2) * 130, 70), components=[p.image("button.png", colour, raycast=False)])
            for i, colour in enumerate(PAD_COLOURS)]
    stage = panel(p, "Stage", (680, 460), (-110, -50), pads + [
        p.node("Progress", (0, 14), (0, -70), fill=(40, 40), components=[p.image("bar.png", MUTED, raycast=False)], children=[
            p.node("Fill", stretch=(0, 0, 0, 0), components=[{**p.image("bar.png", GOLD, raycast=False), "fields": {
                "_sprite": {"$asset": "game/art/bar.png"}, "_type": "Filled", "_fillMethod": "Horizontal", "_fillAmount": 0,
                "_color": GOLD, "_raycastTarget": False}}])]),
        p.text("Clock", (0, 40), (0, -120), font_size=24, fill=(40, 40)),
        p.text("Signals", (0, 40), (0, -170), font_size=20, colour=PANEL_INK, fill=(40, 40)),
    ])
    side = panel(p, "Side", (220, 460), (355, -50), [
        p.button("PlayButton", (180, 56), (0, 150)),
        p.button("ChimeButton", (180, 56), (0, 70)),
        p.text("VolumeLabel", (180, 36), (0, -20), font_size=20, colour=PANEL_INK),
        p.node("VolumeHolder", (180, 20), (0, -60), children=[p.slider("VolumeSlider", (0, 0))]),
    ])
    side["children"][-1]["children"][0]["transform"]["sizeDelta"] = [180, 20]
    return frame(p, "AudioTimeline", "", "", [stage, side])


def skeleton():
    p = Prefab()
    yard = p.stage("Yard", (420, 460), (-200, -50), children=[
        p.hero("Hero", (0, 40), "swordsman", scale=1.2),
        p.text("Event", (380, 36), (0, -16), font_size=20, colour=GOLD, anchor="top"),
    ])
    buttons = [p.button(name, (200, 56), (0, 170 - i * 72)) for i, name in enumerate(["Swordsman", "Mage", "Archer", "Walk", "Attack"])]
    for b in buttons[3:]:
        b["components"][0]["fields"]["_color"] = MUTED
    side = panel(p, "Side", (260, 460), (250, -50), buttons)
    return frame(p, "Skeleton", "", "", [yard, side])


def particles():
    p = Prefab()
    # The motes drift in a box as wide as the window; the sprite mask fitted to the window's rect
    # mask keeps them inside it.
    window = p.node("Window", (520, 400), (-170, -50), components=[p.image("button.png", "#222a4cff"), p.component("RectMask", {})],
                    children=chat_motes(p))
    sparks = typed(p, "Engine.Particles.ParticleSystem", {
        "Main": {"Duration": 2, "Looping": True, "StartLifetime": between(0.8, 1.4), "StartSpeed": between(10, 40),
                 "StartSize": between(14, 30), "StartColor": {"Mode": "TwoColors", "ColorMin": "#ff9a3cff", "Color": "#ffe08aff"},
                 "MaxParticles": 200},
        "Emission": {"RateOverTime": constant(90)},
        "Shape": {"Type": "Circle", "Radius": 24},
        "VelocityOverLifetime": {"Enabled": True, "X": between(-25, 25), "Y": between(90, 170)},
        "ColorOverLifetime": {"Enabled": True, "Color": {"Mode": "Gradient", "Gradient": gradient(
            [(0, "#ffffff"), (1, "#ff7030")], [(0, 1), (0.7, 0.8), (1, 0)])}},
        "SizeOverLifetime": {"Enabled": True, "Size": {"Mode": "Curve", "Curve": {"Keys": [{"Time": 0, "Value": 1}, {"Time": 1, "Value": 0.3}]}}},
    })
    fountain = plain(p, "Fountain", (0, -190, 0), components=[
        sparks,
        typed(p, "Engine.Particles.ParticleSystemRenderer", {"SharedMaterial": {"$asset": "game/fx/burst.material"}}),
        typed(p, "Host.UI.ParticalSorting", {"addNum": 2}),
    ])
    side = panel(p, "Side", (300, 400), (300, -50), [
        fountain,
        p.button("BurstButton", (220, 56), (0, 130)),
        p.button("MaskButton", (220, 56), (0, 50), colour=MUTED),
        p.text("Hint", (260, 60), (0, -40), font_size=18, colour=PANEL_INK),
    ])
    return frame(p, "Particles", "", "", [window, side])


# The pegboard: a world 7.2 units high drawn by its own camera at 100 pixels a unit.
PEG_ROWS = 6
PEG_STEP = 1.1
# Pins and coins small against the gaps (over three coins wide): no coin sticks, none wedge into arches.
PEG_SCALE = 0.4
COIN_SCALE = 0.47
BINS = 4
BOARD_WIDTH = 6.0
FLOOR_Y = -3.0
WORLD_LAYER = 8
# The board sits this many pixels left of the window's middle (its camera looks that far right of
# it), so the page's column fits beside it on a 4:3 window too.
BOARD_SHIFT = -170


def pegboard():
    p = Prefab()

    def body(name, position, components, children=()):
        node = plain(p, name, position, components=components, children=children)
        return node

    edge = lambda points: typed(p, "Engine.Physics.EdgeCollider2D", {"Points": points, "_friction": 0.3})
    half = BOARD_WIDTH / 2
    pegs = []
    for row in range(PEG_ROWS):
        count = 5 if row % 2 == 0 else 4
        for i in range(count):
            x = -PEG_STEP * (count - 1) / 2 + i * PEG_STEP
            y = 2.0 - row * 0.7
            pegs.append(body(f"Peg{row}_{i}", (round(x, 3), round(y, 3), 0), [
                typed(p, "Engine.Rendering.SpriteRenderer", {"_sprite": {"$asset": "game/art/knob.png"}, "_color": "#aab4d8ff", "_sortingOrder": 1}),
                # A collider's radius scales with its object, like the sprite: 0.16 is the knob's edge.
                typed(p, "Engine.Physics.CircleCollider2D", {"_radius": 0.16, "_bounciness": 0.3}),
            ]))
            pegs[-1]["transform"]["scale"] = [PEG_SCALE, PEG_SCALE, 1]
    bins = []
    width = BOARD_WIDTH / BINS
    for i in range(BINS):
        left = -half + i * width
        bins.append(body(f"Bin{i + 1}", (round(left + width / 2, 3), FLOOR_Y + 0.3, 0), [
            typed(p, "Engine.Physics.BoxCollider2D", {"_size": [width - 0.1, 0.4], "_isTrigger": True}),
            typed(p, "Host.ScriptComponents.LuaTrigger2D", {}),
        ]))
    walls = [edge([[-half, FLOOR_Y], [half, FLOOR_Y]]), edge([[-half, FLOOR_Y], [-half, 3.6]]), edge([[half, FLOOR_Y], [half, 3.6]])]
    walls += [edge([[-half + i * width, FLOOR_Y], [-half + i * width, FLOOR_Y + 0.9]]) for i in range(1, BINS)]

    def bar(name, x, y, width_units, height_units):
        """What the player sees of an edge: the 8-pixel square (0.08 units) stretched along it."""
        node = body(name, (round(x, 3), round(y, 3), 0), [typed(p, "Engine.Rendering.SpriteRenderer", {
            "_sprite": {"$asset": "game/art/square.png"}, "_color": "#5a6aa0ff", "_sortingOrder": 1})])
        node["transform"]["scale"] = [round(width_units / 0.08, 3), round(height_units / 0.08, 3), 1]
        return node
    top = 3.6
    bars = [bar("FloorBar", 0, FLOOR_Y, BOARD_WIDTH + 0.08, 0.08),
            bar("LeftBar", -half, (FLOOR_Y + top) / 2, 0.08, top - FLOOR_Y),
            bar("RightBar", half, (FLOOR_Y + top) / 2, 0.08, top - FLOOR_Y)]
    bars += [bar(f"Divider{i}", -half + i * width, FLOOR_Y + 0.45, 0.08, 0.9) for i in range(1, BINS)]
    coin = body("Coin", (0, 0, 0), [
        typed(p, "Engine.Rendering.SpriteRenderer", {"_sprite": {"$asset": "game/treasure/coin.png"}, "_sortingOrder": 2}),
        typed(p, "Engine.Physics.Rigidbody2D", {"_interpolation": "Interpolate", "_angularDrag": 0.5}),
        typed(p, "Engine.Physics.CircleCollider2D", {"_radius": 0.32, "_bounciness": 0.35, "_friction": 0.3}),
    ])
    coin["transform"]["scale"] = [COIN_SCALE, COIN_SCALE, 1]
    coin["active"] = False
    # The world's camera clears to the board's colour; the example's page over it is see-through.
    camera = plain(p, "BoardCamera", (-BOARD_SHIFT / 100, 0, -10), components=[typed(p, "Engine.Rendering.Camera", {
        "Orthographic": True, "OrthographicSize": 3.6, "Depth": 0.75, "ClearFlags": "SolidColor", "BackgroundColor": "#141a33ff",
        "CullingMask": 1 << WORLD_LAYER})])
    root = plain(p, "Pegboard", components=[], children=[camera, plain(p, "Walls", components=walls)] + bars + pegs + bins + [coin])
    on_layer(root, WORLD_LAYER)
    return {"version": 1, "root": root}


def on_layer(node, layer):
    node["layer"] = layer
    for child in node.get("children", []):
        on_layer(child, layer)


def physics():
    p = Prefab()
    # The board is the world (examples/world/Pegboard) drawn under this see-through page at 100
    # pixels a unit: the bins' counters sit in the bins.
    board = p.node("Board", (BOARD_WIDTH * 100, 720), (BOARD_SHIFT, 0))
    board["children"] = [p.text(f"Count{i + 1}", (150, 40), (-225 + i * 150, 85), font_size=26, colour=GOLD, anchor="bottom")
                         for i in range(BINS)]
    side = panel(p, "Side", (300, 560), (320, 0), [
        p.text("Title", (260, 56), (0, -24), font_size=36, anchor="top"),
        p.text("Caption", (260, 110), (0, -84), font_size=18, colour=PANEL_INK, anchor="top"),
        p.button("DropButton", (220, 56), (0, 10)),
        p.button("RainButton", (220, 56), (0, -70), colour=MUTED),
        p.text("Total", (260, 60), (0, -170), font_size=20, colour=PANEL_INK),
    ])
    return p.screen("Physics", backdrop=False, children=[board, side])


def socket():
    p = Prefab()
    lamp = p.node("Lamp", (28, 28), (30, 0), anchor="left", components=[p.image("knob.png", MUTED, sliced=False, raycast=False)])
    status = p.node("Status", (0, 64), (0, -30), anchor="top", fill=(30, 30), components=[p.image("button.png", "#2a3456ff", raycast=False)],
                    children=[lamp, p.text("State", (360, 40), (76, 0), font_size=24, align="MiddleLeft", anchor="left"),
                              p.text("Address", (300, 40), (-24, 0), font_size=20, colour=PANEL_INK, align="MiddleRight", anchor="right")])
    figures = [p.text(name + "Caption", (260, 36), (40, y), font_size=20, colour=PANEL_INK, align="MiddleLeft", anchor="top-left")
               for name, y in (("Clock", -120), ("RoundTrip", -180))]
    figures += [p.text(name, (300, 48), (-40, y), font_size=32, colour=GOLD, align="MiddleRight", anchor="top-right")
                for name, y in (("Clock", -116), ("RoundTrip", -176))]
    log = p.node("Log", (0, 150), (0, 24), anchor="bottom", fill=(30, 30), components=[p.image("button.png", "#1a2140ff", raycast=False)],
                 children=[p.text("Lines", stretch=(16, 8, 16, 8), font_size=18, colour=PANEL_INK, align="LowerLeft")])
    board = panel(p, "Board", (640, 460), (-120, -50), [status] + figures + [log])
    side = panel(p, "Side", (220, 460), (330, -50), [
        p.button("PingButton", (180, 56), (0, 150)),
        p.button("ConnectButton", (180, 56), (0, 70), colour=MUTED),
    ])
    return frame(p, "Socket", "", "", [board, side])


def content_update():
    p = Prefab()
    rows = [p.text(f"Item{i + 1}", (0, 36), (0, -100 - i * 40), font_size=20, colour=PANEL_INK, align="MiddleLeft", anchor="top", fill=(40, 40))
            for i in range(4)]
    bar = p.node("Progress", (0, 28), (0, 140), anchor="bottom", fill=(40, 40), components=[p.image("bar.png", MUTED, raycast=False)], children=[
        p.node("Fill", stretch=(0, 0, 0, 0), components=[{**p.image("bar.png", GOLD, raycast=False), "fields": {
            "_sprite": {"$asset": "game/art/bar.png"}, "_type": "Filled", "_fillMethod": "Horizontal", "_fillAmount": 0,
            "_color": GOLD, "_raycastTarget": False}}])])
    board = panel(p, "Board", (640, 460), (-120, -50), [
        p.text("Need", (0, 48), (0, -40), font_size=26, anchor="top", fill=(40, 40)),
    ] + rows + [bar, p.text("Done", (0, 40), (0, 86), font_size=22, colour=GOLD, anchor="bottom", fill=(40, 40)),
                p.node("Reward", (0, 0), (0, 36), anchor="bottom")])
    side = panel(p, "Side", (220, 460), (330, -50), [
        p.button("DownloadButton", (180, 56), (0, 150)),
        p.button("PauseButton", (180, 56), (0, 70), colour=MUTED),
    ])
    return frame(p, "ContentUpdate", "", "", [board, side])


def widgets():
    p = Prefab()
    card = panel(p, "Card", (560, 480), (-140, -50), [
        p.title("Heading", (480, 64), (0, -20), font_size=40, anchor="top"),
        stats(p, (0, 10)),
        p.gem("Gem", (-24, 170)),
        p.emoji_text("Message", font_size=24, align="MiddleCenter", fill=(20, 20), size=(0, 44), at=(0, 24), anchor="bottom"),
    ])
    jobs = [p.button(f"Job{i + 1}", (200, 56), (0, 150 - i * 76)) for i in range(len(JOB_STATS))]
    side = panel(p, "Side", (260, 480), (300, -50), jobs + [p.button("CheerButton", (200, 56), (0, -110), colour=MUTED)])
    return frame(p, "Widgets", "", "", [card, side])


SCREENS = {
    "SceneUi": scene_ui, "Tweens": tweens, "Lists": lists, "AudioTimeline": audio_timeline, "Skeleton": skeleton,
    "Particles": particles, "Physics": physics, "Socket": socket, "ContentUpdate": content_update, "Widgets": widgets,
}


def manifest():
    assets = [{"key": "examples/ui/" + screen, "file": f"ui/{screen}.prefab.json", "type": "prefab", "group": "examples", "labels": ["examples"]}
              for _, screen, _ in EXAMPLES]
    assets.append({"key": "examples/world/Pegboard", "file": "world/Pegboard.prefab.json", "type": "prefab", "group": "examples", "labels": ["examples"]})
    # The examples' scripts join the host's script cache with the game's: the main module chosen decides what runs.
    assets.append({"key": "examples/luascript", "scripts": "lua", "type": "object",
                   "settings": {"objectType": "Host.Resources.LuaFileArray", "listField": "fileArray"}, "group": "examples", "labels": ["luascript"]})
    return {"groups": [{"name": "examples"}], "assets": assets}


def write(path, value):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(value, f, indent=1, ensure_ascii=False)
        f.write("\n")


def main():
    for name, build in SCREENS.items():
        write(os.path.join(ROOT, "ui", name + ".prefab.json"), {"version": 1, "root": build()})
    write(os.path.join(ROOT, "world", "Pegboard.prefab.json"), pegboard())
    write(os.path.join(ROOT, "addresses.json"), manifest())
    write(os.path.join(ROOT, "examples.json"), [{"name": n, "module": "Examples." + s, "shows": w} for n, s, w in EXAMPLES])


if __name__ == "__main__":
    main()
