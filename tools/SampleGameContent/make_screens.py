#!/usr/bin/env python3
"""Writes the sample game's screen prefabs (content/game/ui/*.prefab.json) from short layouts.

The game's canvas is 720 units high and at least 960 wide (4:3); a wider window adds width
(1280 at 16:9, about 1700 at 21:9), see Game/UI/Screens.lua. So a layout keeps its widgets inside
the middle 960 units, or pins them to an edge: `anchor` ties a widget to a point of its parent
("top-right": `at` (-40, -40) keeps it 40 units from both edges), `fill` stretches it across its
parent between a left and a right margin, `stretch` between all four margins. The script expands
each widget into its objects and components. Run `python3 tools/SampleGameContent/make_screens.py`
after changing a layout; the Lua mediators find the widgets by the names used here.
"""
import json
import math
import os

from make_effects import Ids, chat_motes, constellation, pointer_trail, typed

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "game", "ui")
WHITE = "#ffffffff"
INK = "#1c2238ff"
ACCENT = "#4f7be8ff"
MUTED = "#5a6488ff"

# Points of the parent a widget can be pinned to; the widget's own pivot is the same point.
ANCHORS = {
    "center": (0.5, 0.5), "top": (0.5, 1), "bottom": (0.5, 0), "left": (0, 0.5), "right": (1, 0.5),
    "top-left": (0, 1), "top-right": (1, 1), "bottom-left": (0, 0), "bottom-right": (1, 0),
}


def half(value):
    return value // 2 if value % 2 == 0 else value / 2


class Prefab(Ids):
    def node(self, name, size=(0, 0), at=(0, 0), anchor="center", fill=None, stretch=None, components=(), children=()):
        """A widget `size` big, pinned at `at` from its anchor; `fill` = (left, right) margins stretches
        it across its parent, `stretch` = (left, bottom, right, top) margins over the whole parent."""
        if stretch is not None:
            left, bottom, right, top = stretch
            transform = {"rect": True, "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
                         "sizeDelta": [-(left + right), -(bottom + top)], "anchoredPosition": [half(left - right), half(bottom - top), 0]}
        else:
            point = ANCHORS[anchor]
            transform = {"rect": True, "anchorMin": list(point), "anchorMax": list(point), "pivot": list(point),
                         "sizeDelta": list(size), "anchoredPosition": [at[0], at[1], 0]}
            if fill is not None:
                left, right = fill
                transform["anchorMin"] = [0, point[1]]
                transform["anchorMax"] = [1, point[1]]
                transform["pivot"] = [0.5, point[1]]
                transform["sizeDelta"] = [-(left + right), size[1]]
                transform["anchoredPosition"] = [half(left - right), at[1], 0]
        return {"id": self.new_id(), "name": name, "layer": 5, "transform": transform,
                "components": list(components), "children": list(children)}

    def component(self, kind, fields, namespace="Engine.UI"):
        return {"id": self.new_id(), "type": namespace + "." + kind, "fields": fields}

    def sound(self, kind, fields):
        """One of the host's sound components (Host.Audio)."""
        return self.component(kind, fields, namespace="Host.Audio")

    def widget(self, kind, fields):
        """A component of the host's UI widgets (Host.UI)."""
        return self.component(kind, fields, namespace="Host.UI")

    def gradient(self, top, bottom, vertical_on_text=True):
        """A two-key gradient from the top edge to the bottom one: on text its first key is at the
        top; on an image the keys run from the bottom, so they are swapped there."""
        keys = [(top, 0), (bottom, 1)] if vertical_on_text else [(bottom, 0), (top, 1)]
        return self.widget("GradientUI", {
            "gradientColor": {"colors": [{"time": t, "color": c} for c, t in keys],
                              "alphas": [{"time": t, "alpha": int(c[7:9], 16) / 255} for c, t in keys]},
            "isVertical": vertical_on_text, "isMultiplyTextColor": False})

    def title(self, name, size=(0, 0), at=(0, 0), font_size=44, spacing=4, align="MiddleCenter", **place):
        """A heading in gold, light at the top and deeper below, with a dark outline and wide letters."""
        return self.node(name, size, at, components=[
            self.label(size=font_size, colour=WHITE, align=align),
            self.widget("TextSpacing", {"_textSpacing": spacing}),
            self.gradient("#fff6d8ff", "#ffc45aff"),
            self.widget("OutlineEx", {"OutlineColor": "#2a1c3cff", "OutlineWidth": 2}),
        ], **place)

    def emoji_text(self, name, font_size=24, align="UpperLeft", **place):
        """A text that shows sprite[name] tokens as pictures from the emoji atlas."""
        label = self.label(size=font_size, colour=WHITE, align=align)
        label["type"] = "Host.UI.EmojiText"
        label["fields"]["_material"] = {"$asset": "game/materials/emoji"}
        return self.node(name, components=[label], **place)

    def image(self, sprite, colour=WHITE, sliced=True, raycast=True):
        return self.component("Image", {"_sprite": {"$asset": "game/art/" + sprite}, "_type": "Sliced" if sliced else "Simple",
                                        "_color": colour, "_raycastTarget": raycast})

    def label(self, text="", size=24, colour=INK, align="MiddleCenter"):
        return self.component("Label", {"_text": text, "_fontSize": size, "_color": colour,
                                        "_alignment": align, "_raycastTarget": False})

    def text(self, name, size=(0, 0), at=(0, 0), font_size=24, colour=WHITE, align="MiddleCenter", **place):
        return self.node(name, size, at, components=[self.label(size=font_size, colour=colour, align=align)], **place)

    def button(self, name, size, at, colour=ACCENT, icon=None, sound="common_click", **place):
        """A rounded button with a soft gloss over its upper half, that sounds
        when clicked: `sound` is the click ("common_click") or a close ("common_close"); `icon` puts a
        picture at its right and keeps the caption left of it."""
        background = self.image("button.png", colour)
        gloss = self.node("Gloss", components=[
            self.image("button.png", sliced=False, raycast=False), self.gradient("#ffffff40", "#ffffff00", vertical_on_text=False)])
        # The upper half of the button whatever its size (a stretched one's too), in from its edges.
        gloss["transform"] = {"rect": True, "anchorMin": [0, 0.5], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
                              "sizeDelta": [-12, -4], "anchoredPosition": [0, -2, 0]}
        caption = self.node("Label", stretch=(0, 0, size[1] if icon else 0, 0), components=[self.label(colour=WHITE)])
        children = [gloss, caption] + ([icon] if icon else [])
        # The sound player comes before the button: a click that closes the screen stops the
        # components after the one that closed it.
        return self.node(name, size, at, **place, components=[
            background,
            self.sound("ButtonSoundPlayer", {"audioName": "", "audio": sound}),
            self.component("Button", {"_targetGraphic": {"$ref": background["id"]}}),
        ], children=children)

    def gem(self, name, at, size=56):
        """The turning gem: a raw image stepping through the 4 x 2 frames of its sprite sheet."""
        return self.node(name, (size, size), at, anchor="right", components=[
            self.component("RawImage", {"_texture": {"$asset": "game/art/gem_sheet.png"}, "_raycastTarget": False}),
            self.widget("UIUVAnimation", {"UVStartMode": "OnStart", "TileX": 4, "TileY": 2, "InervalTime": 0.12, "IsLoop": True,
                                          "UnscaledTime": True}),
        ])

    def radar(self, name, size, values, colour, centre):
        """One job's stats on the six axes of the web behind it (`size` across), reaching just inside its rim."""
        return self.node(name, (size, size), (0, 0), components=[
            self.widget("Radar", {"values": values, "radius": round(size * 0.485), "CenterColor": centre, "_color": colour, "_raycastTarget": False})])

    def input(self, name, size, at, limit=0, **place):
        background = self.image("field.png")
        text = self.label(align="MiddleLeft")
        placeholder = self.label(colour="#8a90a8ff", align="MiddleLeft")
        text_node = self.node("Text", stretch=(12, 0, 12, 0), components=[text])
        placeholder_node = self.node("Placeholder", stretch=(12, 0, 12, 0), components=[placeholder])
        return self.node(name, size, at, **place, components=[
            background,
            self.component("InputField", {"_targetGraphic": {"$ref": background["id"]}, "_textComponent": {"$ref": text["id"]},
                                          "_placeholder": {"$ref": placeholder["id"]}, "_characterLimit": limit}),
        ], children=[text_node, placeholder_node])

    def slider(self, name, at):
        track = self.image("bar.png", MUTED)
        fill_node = self.node("Fill", stretch=(0, 0, 0, 0), components=[self.image("bar.png", ACCENT, raycast=False)])
        knob = self.node("Handle", (32, 32), (0, 0), components=[self.image("knob.png", sliced=False)])
        fill_area = self.node("FillArea", stretch=(0, 0, 0, 0), children=[fill_node])
        handle_area = self.node("HandleArea", stretch=(0, 0, 0, 0), children=[knob])
        return self.node(name, (360, 20), at, components=[
            track,
            self.component("Slider", {"_targetGraphic": {"$ref": knob["components"][0]["id"]}, "_fillRect": {"$ref": fill_node["id"]},
                                      "_handleRect": {"$ref": knob["id"]}, "_minValue": 0, "_maxValue": 1, "_value": 1}),
        ], children=[fill_area, handle_area])

    def raw(self, texture, raycast=False):
        return self.component("RawImage", {"_texture": {"$asset": texture}, "_raycastTarget": raycast})

    def host(self, kind, fields):
        return {"id": self.new_id(), "type": "Host." + kind, "fields": fields}

    def scrollbar(self, name, width=12, margin=12):
        """A vertical bar down the right edge of its parent; the handle's anchors follow the value."""
        # The handle is at least `least` long however long the list: it grows by that much past its
        # anchors, inside a sliding area that much shorter than the bar.
        least = 36
        handle_image = self.image("bar.png", "#aab4d8ff")
        handle = self.node("Handle", stretch=(0, 0, 0, 0), components=[handle_image])
        handle["transform"]["sizeDelta"] = [0, least]
        area = self.node("SlidingArea", stretch=(0, least // 2, 0, least // 2), children=[handle])
        bar = self.node(name, (width, 0), components=[
            self.image("bar.png", "#ffffff22"),
            self.component("Scrollbar", {"_handleRect": {"$ref": handle["id"]}, "_direction": "BottomToTop", "_size": 0.2,
                                         "_targetGraphic": {"$ref": handle_image["id"]}}),
        ], children=[area])
        bar["transform"] = {"rect": True, "anchorMin": [1, 0], "anchorMax": [1, 1], "pivot": [1, 0.5],
                            "sizeDelta": [width, -2 * margin], "anchoredPosition": [-6, 0, 0]}
        return bar

    def scroll_list(self, name, place, cell, horizontal=False, controller=None, controller_fields=None, margins=(12, 12, 12, 12),
                    bar=None, scroll_type="Engine.UI.ScrollView", extra_components=(), content_offset=(0, 0), inertia=True):
        """A scroll view whose viewport (pinned at its top-left, or left-middle for a horizontal list, so
        the content's local position is its anchored one) masks a content; `cell` is the inactive
        template the list controller of type `controller` copies."""
        left, bottom, right, top = margins
        content = self.node("Content")
        viewport = self.node("Viewport", stretch=margins, components=[self.component("RectMask", {})], children=[content, cell])
        if horizontal:
            viewport["transform"]["pivot"] = [0, 0.5]
            viewport["transform"]["anchoredPosition"] = [left, half(bottom - top), 0]
            content["transform"] = {"rect": True, "anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5],
                                    "sizeDelta": [100, 0], "anchoredPosition": [content_offset[0], content_offset[1], 0]}
        else:
            viewport["transform"]["pivot"] = [0, 1]
            viewport["transform"]["anchoredPosition"] = [left, -top, 0]
            content["transform"] = {"rect": True, "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0, 1],
                                    "sizeDelta": [0, 100], "anchoredPosition": [0, 0, 0]}
        cell["active"] = False
        children = [viewport]
        view_fields = {"_content": {"$ref": content["id"]}, "_viewport": {"$ref": viewport["id"]}, "_horizontal": horizontal,
                       "_vertical": not horizontal, "_movementType": "Elastic", "_inertia": inertia, "_decelerationRate": 0.135,
                       "_scrollSensitivity": 60}
        if bar is not None:
            children.append(bar)
            view_fields["_verticalScrollbar"] = {"$ref": bar["components"][1]["id"]}
        components = [self.image("panel.png"), {"id": self.new_id(), "type": scroll_type, "fields": view_fields}]
        if controller is not None:
            fields = {"cellPrefab": {"$ref": cell["components"][0]["id"]}}
            fields.update(controller_fields or {})
            components.append(self.host(controller, fields))
        components.extend(extra_components)
        return self.node(name, components=components, children=children, **place)

    def stage(self, name, size=(0, 0), at=(0, 0), children=(), **place):
        """A framed panel with a floor, whose mask keeps the figures on it inside its frame."""
        floor = self.node("Floor", (0, 56), (0, 0), anchor="bottom", fill=(0, 0), components=[self.image("button.png", "#2a3456ff", raycast=False)])
        return self.node(name, size, at, components=[self.image("panel.png"), self.component("Mask", {})], children=[floor] + list(children), **place)

    def hero(self, name, at, skin, scale=1.0, facing_left=False):
        """A skeletal figure (game/skeletons/hero) standing on its parent's bottom edge, with the handle
        scripts steer it by."""
        node = self.node(name, (200, 300), at, anchor="bottom", components=[
            {"id": self.new_id(), "type": "Engine.Skeletal.SkeletonImage",
             "fields": {"SkeletonData": {"$asset": "game/skeletons/hero"}, "Skin": skin, "Animation": "idle"}},
            {"id": self.new_id(), "type": "Host.ScriptComponents.LuaSpine", "fields": {}},
        ])
        node["transform"]["scale"] = [-scale if facing_left else scale, scale, 1]
        return node

    def spark(self, name, at):
        """A hit spark, hidden until shown: showing it plays its burst once."""
        node = self.node(name, (100, 100), at, anchor="bottom", components=[
            {"id": self.new_id(), "type": "Engine.Skeletal.SkeletonImage",
             "fields": {"SkeletonData": {"$asset": "game/skeletons/spark"}, "_raycastTarget": False}},
            {"id": self.new_id(), "type": "Host.ScriptComponents.EffectSpineAction", "fields": {}},
        ])
        node["active"] = False
        return node

    def screen(self, name, children, overlay=False, panel_size=(720, 520), backdrop=True):
        """A page (or, with `overlay`, a panel over the page); without `backdrop` the page is see-through
        onto a 3D scene drawn under the canvas."""
        if overlay:
            # A blurred snapshot of what was on screen when it opened, behind the panel; the group
            # keeps the overlay hidden while the snapshot is taken (Game/UI/Screens.lua).
            veil = self.component("RawImage", {"_color": "#000000b3"})
            blur = self.widget("BlurRawImage", {"useType": "UseBlur"})
            group = self.component("CanvasGroup", {})
            # The panel is drawn first, under the widgets, which stay direct children of the screen.
            panel = self.node("Panel", panel_size, (0, 0), components=[self.image("panel.png")])
            # An overlay sorts ten above the page it opens on, so the page's effects stay under it.
            sorting = typed(self, "Host.UI.UISorting", {"addSortingOrderNum": 10})
            return self.node(name, stretch=(0, 0, 0, 0), components=[veil, blur, group, sorting], children=[panel] + list(children))
        backgrounds = [self.image("background.png", sliced=False)] if backdrop else []
        return self.node(name, stretch=(0, 0, 0, 0), components=backgrounds, children=children)


# The role screen's stats: six axes and each job's values on them, in the jobs' order.
STAT_AXES = 6
JOB_STATS = [
    ([0.9, 0.55, 0.25, 0.85, 0.4, 0.5], "#e8604cc0", "#ffb0a0e0"),
    ([0.3, 0.45, 0.95, 0.35, 0.9, 0.55], "#6f6cf0c0", "#c0c0ffe0"),
    ([0.5, 0.95, 0.45, 0.5, 0.55, 0.85], "#3cc47cc0", "#a8f0c8e0"),
]


def stats(p, at, web=200):
    """The radar chart of the chosen job over its web (`web` across), with the axis names round it."""
    backing = p.node("Web", (web, web), (0, 0), components=[p.image("radar_web.png", sliced=False, raycast=False)])
    radars = [p.radar(f"Radar{job + 1}", web, values, colour, centre) for job, (values, colour, centre) in enumerate(JOB_STATS)]
    axes = []
    reach = web / 2 + 18
    for i in range(STAT_AXES):
        angle = 2 * math.pi / STAT_AXES * i
        axes.append(p.text(f"Axis{i + 1}", (72, 24), (round(reach * math.sin(angle)), round((reach - 2) * math.cos(angle))), font_size=16, colour="#c8d2f0ff"))
    return p.node("Stats", (web + 40, web + 40), at, children=[backing] + radars + axes)


def emoji_cells():
    """The emoji of the atlas's index (text/emoji.tsv): name and cell (x, y, size) in texture coordinates."""
    with open(os.path.join(ROOT, "..", "text", "emoji.tsv"), encoding="utf-8") as f:
        rows = [line.rstrip("\n").split("\t") for line in f.readlines()[1:] if line.strip()]
    return [(row[0], float(row[3]), float(row[4]), float(row[5])) for row in rows]


def emoji_picture(p, name, size, at, cell):
    x, y, side = cell
    return p.node(name, size, at, components=[p.component("RawImage", {
        "_texture": {"$asset": "game/art/emoji.png"}, "_uvRect": [x, y, side, side], "_raycastTarget": False})])


def emoji_button(p, at):
    """Opens the emoji panel; shows the smile."""
    background = p.image("button.png", MUTED)
    smile = next(c for c in emoji_cells() if c[0] == "smile")
    return p.node("EmojiButton", (60, 60), at, anchor="bottom-right", components=[
        background, p.component("Button", {"_targetGraphic": {"$ref": background["id"]}})],
        children=[emoji_picture(p, "Icon", (40, 40), (0, 0), smile[1:])])


def emoji_panel(p, at, columns=3, size=56, gap=8):
    """A small panel of the emoji, one button each (named after it), above the emoji button; hidden until asked for."""
    cells = emoji_cells()
    rows = (len(cells) + columns - 1) // columns
    width = columns * size + (columns + 1) * gap
    height = rows * size + (rows + 1) * gap
    buttons = []
    for i, (name, x, y, side) in enumerate(cells):
        column, row = i % columns, i // columns
        background = p.image("button.png", "#2e3860ff")
        left = gap + column * (size + gap) + size / 2 - width / 2
        top = height / 2 - gap - row * (size + gap) - size / 2
        buttons.append(p.node(name, (size, size), (left, top), components=[
            background, p.component("Button", {"_targetGraphic": {"$ref": background["id"]}})],
            children=[emoji_picture(p, "Icon", (44, 44), (0, 0), (x, y, side))]))
    node = p.node("EmojiPanel", (width, height), at, anchor="bottom-right", components=[p.image("panel.png")], children=buttons)
    node["active"] = False
    return node


# The rhythm stage: five lanes, the notes fall onto the hit line over the pads (keys D F J K L).
LANE_COLOURS = ["#e8505bff", "#f0a040ff", "#50c878ff", "#4f9be8ff", "#a060e8ff"]
LANE_KEYS = ["D", "F", "J", "K", "L"]
LANE_WIDTH = 96
LANE_STEP = 104
STAGE = (520, 600)
HIT_LINE = -220  # in the stage, whose bottom is at -300


def rhythm():
    """The rhythm page. Its ActMusicManager (the scoreboard) points at the score, the combo and the
    three combo banners; the mediator binds the piece's timeline and makes the notes."""
    p = Prefab()

    def alpha(colour, a):
        return colour[:7] + a

    lanes = []
    for i, colour in enumerate(LANE_COLOURS):
        x = (i - 2) * LANE_STEP
        lanes.append(p.node(f"Lane{i + 1}", (LANE_WIDTH, STAGE[1]), (x, 0), components=[p.image("bar.png", alpha(colour, "30"), raycast=False)]))
    pads = []
    for i, colour in enumerate(LANE_COLOURS):
        x = (i - 2) * LANE_STEP
        pads.append(p.node(f"Pad{i + 1}", (LANE_WIDTH, 60), (x, -266), components=[
            p.image("button.png", alpha(colour, "90")),
            p.component("EventTrigger", {}),
        ], children=[p.node("Key", stretch=(0, 0, 0, 0), components=[p.label(LANE_KEYS[i], size=28, colour=WHITE)])]))
    flashes = [p.node(f"Flash{i + 1}", (150, 150), ((i - 2) * LANE_STEP, HIT_LINE), components=[
        p.image("glow.png", alpha(colour, "00"), sliced=False, raycast=False)]) for i, colour in enumerate(LANE_COLOURS)]
    stage = p.node("Stage", STAGE, (-40, -40), children=[
        p.node("Backdrop", stretch=(-12, -12, -12, -12), components=[p.image("panel.png", "#0c1022e0", raycast=False)]),
        *lanes,
        p.node("HitLine", (STAGE[0] + 8, 6), (0, HIT_LINE), components=[p.image("bar.png", "#f4f6ffd0", raycast=False)]),
        *flashes,
        # Notes come in from the top edge of the stage, not above it.
        p.node("Notes", stretch=(0, 0, 0, 0), components=[p.component("RectMask", {})]),
        *pads,
        p.text("Judgement", (420, 64), (0, -120), font_size=44),
    ])

    score = p.label(size=44, colour=WHITE, align="MiddleRight")
    combo_count = p.label(size=50, colour="#ffe27aff")
    combo = p.node("Combo", (190, 120), (-24, -150), anchor="top-right", components=[p.image("panel.png", "#1a2040d0")], children=[
        p.node("Count", (190, 80), (0, 14), components=[combo_count]),
        p.text("Caption", (190, 30), (0, -38), font_size=20, colour="#c8d0f0ff"),
    ])

    def banner(name, colour, font_size):
        return p.node(name, (520, 150), (-40, 150), components=[p.component("CanvasGroup", {})], children=[
            p.node("Glow", stretch=(-40, -40, -40, -40), components=[p.image("glow.png", alpha(colour, "c0"), sliced=False, raycast=False)]),
            p.text("Text", stretch=(0, 0, 0, 0), font_size=font_size, colour=WHITE),
        ])

    effects = [banner("EffectZheng", "#50c878ff", 44), banner("EffectShen", "#4f9be8ff", 52), banner("EffectSheng", "#ffc040ff", 60)]
    for effect in effects:
        effect["active"] = False

    result_panel = p.node("Result", stretch=(0, 0, 0, 0), components=[
        p.image("button.png", "#000000a0"),
        p.sound("SoundPlayer", {"audioName": "ui_result", "volume": 0.9}),
    ], children=[
        p.node("Panel", (720, 520), (0, 0), components=[p.image("panel.png")]),
        p.text("ResultTitle", (640, 60), (0, 190), font_size=36),
        p.text("Rank", (200, 200), (-200, 30), font_size=120, colour="#ffe27aff"),
        p.text("ResultScore", (400, 60), (90, 80), font_size=40, align="MiddleLeft"),
        p.text("ResultDetail", (400, 120), (90, -10), font_size=22, align="UpperLeft"),
        p.button("AgainButton", (190, 56), (-210, -190)),
        p.button("NextButton", (190, 56), (0, -190)),
        p.button("LobbyButton", (190, 56), (210, -190), colour=MUTED, sound="common_close"),
    ])
    result_panel["active"] = False

    root = p.screen("Rhythm", [
        p.button("BackButton", (160, 52), (40, -24), colour=MUTED, sound="common_close", anchor="top-left"),
        p.text("Best", (150, 30), (24, -96), font_size=20, colour="#c8d0f0ff", align="MiddleLeft", anchor="top-left"),
        p.text("Hint", (150, 150), (24, 40), font_size=18, colour="#8a94b8ff", align="LowerLeft", anchor="bottom-left"),
        p.text("Title", (480, 50), (-40, -28), font_size=32, anchor="top"),
        p.node("Progress", (480, 10), (-40, -84), anchor="top", components=[p.image("bar.png", "#2a3258ff", raycast=False)], children=[
            p.node("Fill", stretch=(0, 0, 0, 0), components=[p.component("Image", {
                "_sprite": {"$asset": "game/art/bar.png"}, "_type": "Filled", "_fillMethod": "Horizontal", "_fillAmount": 0,
                "_color": ACCENT, "_raycastTarget": False})])]),
        p.text("ScoreLabel", (190, 30), (-24, -28), font_size=20, colour="#c8d0f0ff", align="MiddleRight", anchor="top-right"),
        p.node("Score", (190, 72), (-24, -58), anchor="top-right", components=[score]),
        combo,
        stage,
        p.text("CountIn", (520, 90), (-40, 40), font_size=56, colour="#ffe27aff"),
        *effects,
        result_panel,
    ])
    root["components"].append(p.sound("ActMusicManager", {
        "txtScore": {"$ref": score["id"]},
        "txtDoubleHit": {"$ref": combo_count["id"]},
        "goDoubelHit": {"$ref": combo["id"]},
        "efYueZheng": {"$ref": effects[0]["id"]},
        "efYueShen": {"$ref": effects[1]["id"]},
        "efYueSheng": {"$ref": effects[2]["id"]},
    }))
    return root


def maze():
    """The maze page: see-through onto the 3D maze (game/maze/MazeWorld) the mediator shows under it,
    with a bar of its own at the top and the zoom buttons at the bottom right; touches that start on
    these do not move the camera."""
    p = Prefab()
    bar = p.node("Bar", (0, 96), (0, 0), anchor="top", fill=(0, 0), components=[p.image("button.png", "#0c1022c0", raycast=False)])
    picked = p.node("Picked", (300, 64), (-24, -120), anchor="top-right", components=[p.image("panel.png", "#1a2040d8", raycast=False)], children=[
        p.text("Label", stretch=(12, 0, 12, 0), font_size=22)])
    coins = p.node("Coins", (170, 52), (-40, -22), anchor="top-right", components=[p.image("panel.png", "#1a2040d8", raycast=False)], children=[
        p.node("Icon", (40, 40), (10, 0), anchor="left", components=[p.component("Image", {
            "_sprite": {"$asset": "game/treasure/coin.png"}, "_type": "Simple", "_color": WHITE, "_raycastTarget": False})]),
        p.text("Count", (100, 44), (-14, 0), font_size=28, colour="#ffe27aff", align="MiddleRight", anchor="right")])
    return p.screen("Maze", [
        bar,
        coins,
        p.button("BackButton", (160, 52), (40, -22), colour=MUTED, sound="common_close", anchor="top-left"),
        p.text("Title", (480, 50), (0, -24), font_size=32, anchor="top"),
        picked,
        p.text("Hint", (800, 40), (24, 24), font_size=18, colour="#c8d0f0ff", align="LowerLeft", anchor="bottom-left"),
        p.button("ZoomInButton", (64, 64), (-24, 112), anchor="bottom-right"),
        p.button("ZoomOutButton", (64, 64), (-24, 32), anchor="bottom-right"),
    ], backdrop=False)


def screens():
    result = {}

    # Pages: titles and status lines span the width, the rest keeps to the middle.
    p = Prefab()
    result["Login"] = p.screen("Login", [
        p.title("Title", (0, 120), (0, 160), font_size=64, spacing=8, fill=(40, 40)),
        p.button("LoginButton", (320, 72), (0, -40)),
        p.button("LanguageButton", (200, 52), (0, -140), colour=MUTED),
        p.text("Status", (0, 48), (0, -240), font_size=22, fill=(40, 40)),
        pointer_trail(p),
    ])

    # The server list: the last server in front, every zone below in a list that comes to rest on
    # whole rows, two or more to a row as the window widens.
    p = Prefab()
    server_cell = p.node("ServerCell", (520, 76), anchor="top-left", components=[
        p.host("ScriptComponents.LuaCell", {}),
    ], children=[
        p.button("Button", (0, 0), (0, 0), colour="#2c3a66ff", stretch=(6, 6, 6, 6)),
        p.node("State", (18, 18), (46, 0), anchor="left", components=[p.image("knob.png", sliced=False, raycast=False)]),
        p.text("Name", (200, 40), (78, 0), font_size=22, align="MiddleLeft", anchor="left"),
        p.text("Tags", (130, 36), (-112, 0), font_size=18, colour="#f2c14eff", align="MiddleRight", anchor="right"),
        p.text("StateText", (90, 36), (-16, 0), font_size=16, colour="#c8d0e8ff", align="MiddleRight", anchor="right"),
    ])
    result["ServerList"] = p.screen("ServerList", [
        constellation(p),
        p.title("Title", (0, 70), (0, -20), font_size=40, anchor="top", fill=(40, 40)),
        p.button("LastServer", (460, 64), (0, -100), colour=ACCENT, anchor="top"),
        p.scroll_list("Servers", dict(stretch=(40, 120, 40, 180)), server_cell, controller="UI.ScrollableAreaController",
                      controller_fields={"cellWidth": 540, "cellHeight": 76, "cellOffset": [10, 0], "adapationType": "ModifyColumns", "itemNumAdd": 1},
                      bar=p.scrollbar("Scrollbar"), scroll_type="Host.UI.DazuScrollRect", margins=(12, 12, 24, 12)),
        p.button("SwitchButton", (200, 52), (-110, 60), colour=MUTED, anchor="bottom"),
        p.button("BackButton", (200, 52), (110, 60), colour=MUTED, sound="common_close", anchor="bottom"),
        p.text("Status", (0, 36), (0, 14), font_size=20, anchor="bottom", fill=(40, 40)),
    ])

    # Role creation: the hero on a stage at the left wears the chosen job; the form to its right,
    # with the jobs as a fan of cards on a horizontal list: a card bends onto an arc by how far it
    # is from the list's middle, so dragging the list rolls the fan; under the list, the button and
    # the chosen job's stats as a radar chart.
    form = 130
    p = Prefab()
    face = p.node("Face", (180, 200), (0, 0), components=[p.image("button.png", "#2a3466ff")], children=[
        # The chosen card wears a gold band along its top.
        p.node("Rim", (0, 12), (0, -8), anchor="top", fill=(14, 14), components=[p.image("bar.png", "#ffd45aff", raycast=False)]),
        p.text("Emblem", (160, 110), (0, 18), font_size=72, colour=WHITE),
        p.text("Name", (160, 40), (0, 14), font_size=24, colour=WHITE, anchor="bottom"),
    ])
    face["children"][0]["active"] = False
    card = p.node("Card", (200, 230), anchor="top-left", components=[
        p.host("ScriptComponents.LuaCell", {}),
        # Cards sort over the page (100) and under the overlays opened on it (110).
        p.component("Canvas", {"_overrideSorting": True, "_sortingOrder": 104}),
        p.component("GraphicRaycaster", {}),
    ], children=[face])
    card["components"].append(p.host("UI.CardItem", {"cardItem": {"$ref": face["id"]}, "showType": "Rot", "radio": 900, "center": 240,
                                                   "canvasOrderList": [104, 103, 102, 101]}))
    root = p.screen("RoleCreate", [
        p.title("Title", (0, 80), (0, 240), fill=(40, 40)),
        p.stage("HeroStage", (240, 380), (-340, -20), children=[
            p.hero("Hero", (0, 24), "swordsman"),
            p.text("Hint", (220, 30), (0, -10), font_size=18, anchor="top")]),
        p.input("NameInput", (420, 60), (form, 165), limit=12),
        # A horizontal list's cells hang from the content's middle: the offset's y lifts them to centre.
        p.scroll_list("Jobs", dict(size=(620, 270), at=(form, 0)), card, horizontal=True, controller="UI.ScrollableAreaController",
                      controller_fields={"cellWidth": 200, "cellHeight": 230, "cellOffset": [40, 115]},
                      margins=(0, 0, 0, 0), inertia=True),
        p.button("CreateButton", (280, 72), (0, -180)),
        p.text("Status", (380, 48), (0, -255), font_size=22),
        stats(p, (340, -250), web=150),
    ])
    result["RoleCreate"] = root

    # The lobby uses the whole window: who is playing at the top left, the menu down the right
    # edge, and the chat filling the rest, so a wider window gives the chat more room.
    # The training yard left of the chat: the player's hero spars with a partner who takes its blows.
    menu = 240  # the right-hand column: a 160-wide button with 40 on either side
    yard = 260
    p = Prefab()
    training = p.stage("TrainingYard", children=[
        p.hero("Hero", (-60, 24), "swordsman", scale=0.7),
        p.hero("Partner", (64, 24), "archer", scale=0.7, facing_left=True),
        p.spark("Spark", (40, 90)),
        p.text("Hint", (240, 30), (0, -10), font_size=18, anchor="top")])
    training["transform"] = {"rect": True, "anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5],
                             "sizeDelta": [yard, -(130 + 150)], "anchoredPosition": [40, half(130 - 150), 0]}
    result["Lobby"] = p.screen("Lobby", [
        p.title("Title", (600, 60), (40, -24), font_size=36, spacing=3, align="MiddleLeft", anchor="top-left"),
        p.text("RoleName", (600, 40), (40, -84), font_size=24, align="MiddleLeft", anchor="top-left"),
        training,
        p.node("ChatPanel", stretch=(40 + yard + 20, 130, menu, 150), components=[p.image("panel.png"), p.component("RectMask", {})], children=[
            p.emoji_text("ChatLog", font_size=22, align="LowerLeft", stretch=(20, 15, 20, 15))] + chat_motes(p)),
        p.input("ChatInput", (0, 60), (0, 50), anchor="bottom", fill=(40, menu + 160 + 20 + 60 + 16)),
        emoji_button(p, (-(menu + 160 + 20), 50)),
        emoji_panel(p, (-(menu + 160 + 20), 120)),
        p.button("SendButton", (160, 60), (-menu, 50), anchor="bottom-right"),
        p.button("SettingsButton", (160, 48), (-40, -130), colour=MUTED, anchor="top-right"),
        p.button("NoticeButton", (160, 48), (-40, -190), colour=MUTED, anchor="top-right"),
        p.button("ShopButton", (160, 48), (-40, -250), colour="#e8a54fff", anchor="top-right"),
        p.button("RhythmButton", (160, 48), (-40, -310), colour="#8a5ae0ff", anchor="top-right"),
        p.button("LogoutButton", (160, 48), (-40, -610), colour="#b04a5aff", sound="common_close", anchor="top-right"),
        p.text("Status", (0, 36), (0, 10), font_size=20, anchor="bottom", fill=(40, 40)),
        p.button("BagButton", (160, 48), (-40, -370), colour="#3f9f7aff", anchor="top-right"),
        p.button("SignInButton", (160, 48), (-40, -430), colour="#b0569aff", anchor="top-right"),
        p.button("TowerButton", (160, 48), (-40, -490), colour="#3f7fa8ff", anchor="top-right"),
        p.button("MazeButton", (160, 48), (-40, -550), colour="#b0843aff", anchor="top-right"),
    ])

    # Overlays: a 720 x 520 panel in the middle, which fits the narrowest canvas.
    p = Prefab()
    result["Settings"] = p.screen("Settings", [
        p.title("Title", (600, 70), (0, 200), font_size=40),
        p.text("MusicLabel", (300, 40), (0, 110), font_size=24),
        p.slider("MusicSlider", (0, 70)),
        p.text("SoundLabel", (300, 40), (0, 10), font_size=24),
        p.slider("SoundSlider", (0, -30)),
        p.button("LanguageButton", (300, 56), (-160, -110), colour=MUTED),
        p.button("ScreenshotButton", (300, 56), (160, -110), colour=MUTED),
        p.text("Status", (680, 30), (0, -157), font_size=18),
        p.button("CloseButton", (200, 56), (0, -205), sound="common_close"),
    ], overlay=True)

    p = Prefab()
    result["Notice"] = p.screen("Notice", [
        p.title("Title", (600, 70), (0, 200), font_size=40),
        p.emoji_text("Body", size=(640, 300), at=(0, 10), font_size=24),
        p.button("CloseButton", (200, 56), (0, -200), sound="common_close"),
    ], overlay=True)

    p = Prefab()
    result["Shop"] = p.screen("Shop", [
        p.title("Title", (600, 70), (0, 200), font_size=40),
        p.button("Product1", (420, 72), (0, 80), colour="#e8a54fff", icon=p.gem("Gem", (-10, 0))),
        p.button("Product2", (420, 72), (0, -20), colour="#e8a54fff", icon=p.gem("Gem", (-10, 0))),
        p.text("Status", (640, 48), (0, -110), font_size=22),
        p.button("CloseButton", (200, 56), (0, -200), sound="common_close"),
    ], overlay=True)
    # Soft bells over the lobby music while the shop is open.
    result["Shop"]["components"].append(p.sound("BGMMoodPlayer", {"bgmName": "bgm_shop_mood", "delay": 0.4, "volume": 0.7}))

    # A question over whatever is open (a purchase over the shop, leaving over the lobby).
    p = Prefab()
    result["Confirm"] = p.screen("Confirm", [
        p.title("Title", (480, 56), (0, 90), font_size=34, spacing=3),
        p.text("Body", (480, 80), (0, 10), font_size=22),
        p.button("YesButton", (180, 56), (-110, -90)),
        p.button("NoButton", (180, 56), (110, -90), colour=MUTED, sound="common_close"),
    ], overlay=True, panel_size=(560, 300))

    result["Rhythm"] = rhythm()

    # The bag: a grid of every item (as many columns as the window holds) with tabs and a sort above
    # it, and the chosen item's pages in a pager at the right that hands vertical drags to the grid.
    detail = 300
    p = Prefab()
    slot = p.node("Cell", (126, 144), anchor="top-left", components=[p.host("ScriptComponents.LuaCell", {})], children=[
        p.node("Frame", stretch=(0, 0, 0, 0), components=[p.image("item_frame.png")]),
        p.node("Selected", stretch=(-4, -4, -4, -4), components=[p.image("item_frame.png", "#ffe9a0ff", raycast=False)]),
        p.node("Icon", (84, 84), (0, -10), anchor="top", components=[p.raw("game/art/items.png")]),
        p.text("Name", (122, 26), (0, 8), font_size=16, anchor="bottom"),
        p.text("Count", (70, 26), (-8, -4), font_size=16, align="MiddleRight", anchor="top-right"),
    ])
    # Counts sit over the icon's corner: a dark rim keeps them readable on any icon.
    slot["children"][-1]["components"].append(p.component("Outline", {"_effectColor": "#000000cc", "_effectDistance": [1, -1]}))
    slot["children"][1]["active"] = False
    # A tap chooses the item, which the gold rim shows; the frame keeps its rarity colour.
    slot["components"].append(p.component("Button", {"_transition": "None"}))
    tabs = [p.button("Tab%d" % (i + 1), (104, 46), (40 + 112 * i, -96), colour=MUTED, anchor="top-left") for i in range(6)]
    for tab in tabs:
        next(c for c in tab["children"] if c["name"] == "Label")["components"][0]["fields"]["_fontSize"] = 18
    pages = [p.node("Backdrop", stretch=(0, 0, 0, 0))]
    page_width = detail - 20
    for i, page in enumerate([
        [p.node("Icon", (150, 150), (0, -20), anchor="top", components=[p.raw("game/art/items.png")]),
         p.text("Name", (260, 36), (0, -180), font_size=24, anchor="top"),
         p.text("Rarity", (260, 28), (0, -218), font_size=18, anchor="top"),
         p.text("Count", (260, 28), (0, -250), font_size=18, colour="#c8d0e8ff", anchor="top"),
         p.text("Number", (260, 26), (0, -280), font_size=16, colour="#8a94b8ff", anchor="top")],
        [p.text("Heading", (260, 34), (0, -20), font_size=22, anchor="top"),
         p.text("Body", (250, 300), (0, -64), font_size=17, colour="#dde3f5ff", align="UpperLeft", anchor="top")],
        [p.text("Heading", (260, 34), (0, -20), font_size=22, anchor="top"),
         p.text("Body", (250, 300), (0, -64), font_size=19, colour="#dde3f5ff", align="UpperLeft", anchor="top")],
    ]):
        node = p.node("Page%d" % (i + 1), (page_width, 0), children=page)
        node["transform"] = {"rect": True, "anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5],
                             "sizeDelta": [page_width, 0], "anchoredPosition": [page_width * i, 0, 0]}
        pages.append(node)
    pager = p.node("Pager", stretch=(10, 60, 10, 10), components=[p.image("button.png", "#00000001")])
    pager_content = p.node("Content", children=pages)
    pager_content["transform"] = {"rect": True, "anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5],
                                  "sizeDelta": [page_width * 3, 0], "anchoredPosition": [0, 0, 0]}
    pager["children"] = [pager_content]
    pager["components"] += [
        p.component("RectMask", {}),
        p.component("ScrollView", {"_content": {"$ref": pager_content["id"]}, "_horizontal": True, "_vertical": False,
                                   "_movementType": "Elastic", "_inertia": False}),
        p.host("UI.ScrollViewSnap", {"itemWidth": page_width, "snapValue": 40, "duringTime": 0.25}),
        p.host("UI.ScrollRectDragEventPass", {"direction": "Horizontal"}),
    ]
    dots = [p.node("Dot%d" % (i + 1), (12, 12), (-24 + 24 * i, 40), anchor="bottom", components=[p.image("knob.png", sliced=False, raycast=False)])
            for i in range(3)]
    result["Bag"] = p.screen("Bag", [
        p.text("Title", (300, 60), (40, -20), font_size=36, align="MiddleLeft", anchor="top-left"),
        p.button("CloseButton", (160, 52), (-40, -24), colour=MUTED, anchor="top-right"),
        p.text("Count", (280, 52), (-220, -24), font_size=20, colour="#c8d0e8ff", align="MiddleRight", anchor="top-right"),
        *tabs,
        p.button("SortButton", (150, 46), (-40, -96), colour="#5a6fb8ff", anchor="top-right"),
        p.scroll_list("Grid", dict(stretch=(40, 40, 40 + detail + 20, 160)), slot, controller="UI.ScrollableAreaController",
                      controller_fields={"cellWidth": 134, "cellHeight": 152, "cellOffset": [4, -4], "adapationType": "ModifyColumns",
                                         "itemNumAdd": 1},
                      bar=p.scrollbar("Scrollbar"), margins=(12, 12, 28, 12),
                      extra_components=[p.host("UI.AutoFadeScrollBar", {"defaultAlpha": 0.35, "waitTime": 1.2, "fadeTime": 0.6})]),
        p.node("Detail", (detail, 0), components=[p.image("panel.png")], children=[pager, *dots,
               p.text("Hint", (280, 26), (0, 10), font_size=16, colour="#8a94b8ff", anchor="bottom")]),
    ])
    detail_node = result["Bag"]["children"][-1]
    detail_node["transform"] = {"rect": True, "anchorMin": [1, 0], "anchorMax": [1, 1], "pivot": [1, 0.5],
                                "sizeDelta": [detail, -(160 + 40)], "anchoredPosition": [-40, half(40 - 160), 0]}

    # The daily sign-in: thirty days on a carousel that bends up at its ends; the day in the middle
    # is the one the buttons act on.
    p = Prefab()
    day = p.node("Day", (130, 180), components=[p.host("ScriptComponents.LuaCell", {})], children=[
        p.node("Fore", stretch=(0, 0, 0, 0), children=[
            p.node("Bg", stretch=(0, 0, 0, 0), components=[p.image("button.png")]),
            p.node("Text", (120, 32), (0, -10), anchor="top", components=[
                p.label(size=21, colour=INK), p.component("Outline", {"_effectColor": "#ffffff66", "_effectDistance": [1, -1]})]),
            p.node("Check", (40, 40), (-6, 6), anchor="bottom-right", components=[p.image("check.png", sliced=False, raycast=False)]),
        ]),
        p.node("Icon", (72, 72), (0, 4), components=[p.raw("game/art/items.png")]),
        p.text("Amount", (110, 32), (0, 10), font_size=21, colour=INK, anchor="bottom"),
    ])
    result["SignIn"] = p.screen("SignIn", [
        p.text("Title", (600, 70), (0, 200), font_size=40),
        p.text("Subtitle", (640, 32), (0, 145), font_size=20, colour="#c8d0e8ff"),
        p.scroll_list("Days", dict(size=(600, 270), at=(0, -15)), day, horizontal=True, controller="UI.XianShuWenShiScrollable",
                      controller_fields={"cellWidth": 150, "cellHeight": 180, "cellOffset": [300, 0], "contentSizeAdd": [-150, 0],
                                         "snapSeconds": 0.25, "radius": 500,
                                         "centerScale": [1, 1, 1], "sideScale": [0.8, 0.8, 1],
                                         "centerColorBg": "#f4c45aff", "sideColorBg": "#3a4670ff",
                                         "centerColorFont": "#2a1c08ff", "sideColorFont": "#c8d0e8ff",
                                         "centerColorOutline": "#fff3c099", "sideColorOutline": "#10152899"},
                      margins=(0, 0, 0, 0), content_offset=(0, -40), inertia=False),
        p.button("PrevButton", (40, 90), (-330, -15), colour=MUTED),
        p.button("NextButton", (40, 90), (330, -15), colour=MUTED),
        p.button("ClaimButton", (220, 56), (-120, -205), colour="#e8a54fff"),
        p.button("CloseButton", (200, 56), (120, -205)),
    ], overlay=True)

    # The tower: its floors on a carousel that snaps to a floor (those above the best one reached
    # are locked), and the climbers who reached the floor in the middle, a page at a time.
    p = Prefab()
    floor = p.node("Floor", (104, 120), components=[p.host("ScriptComponents.LuaCell", {}), p.component("Canvas", {})], children=[
        p.node("Bg", stretch=(0, 0, 0, 0), components=[p.image("button.png")]),
        p.text("Number", (100, 48), (0, -4), font_size=28, colour=INK, anchor="top"),
        p.node("Icon", (56, 56), (0, 10), anchor="bottom", components=[p.raw("game/art/items.png")]),
    ])
    row = p.node("Row", (600, 40), anchor="top-left", children=[
        p.node("Bg", stretch=(2, 2, 2, 2), components=[p.image("button.png", "#2c3a66ff", raycast=False)]),
        p.text("Rank", (70, 38), (14, 0), font_size=20, colour="#f2c14eff", align="MiddleLeft", anchor="left"),
        p.text("Name", (300, 38), (90, 0), font_size=20, align="MiddleLeft", anchor="left"),
        p.text("Time", (150, 38), (-14, 0), font_size=18, colour="#c8d0e8ff", align="MiddleRight", anchor="right"),
    ])
    floors = p.scroll_list("Floors", dict(size=(660, 130), at=(0, 130)), floor, horizontal=True, controller="UI.SamsaraScrollable",
                           controller_fields={"cellWidth": 120, "cellHeight": 130, "cellOffset": [330, 0], "contentSizeAdd": [-120, 0],
                                              "canSnap": True, "activeValue": 40, "snapSeconds": 0.25, "itemNumAdd": 1,
                                              "centerColor": "#f4c45aff", "sideColor": "#46527cff",
                                              "centerScale": [1, 1, 1], "sideScale": [0.78, 0.78, 1]},
                           margins=(0, 0, 0, 0), inertia=False)
    # The floors' centre line is measured from the list's left edge: the list's pivot sits there.
    floors["transform"]["pivot"] = [0, 0.5]
    floors["transform"]["anchoredPosition"] = [-330, 130, 0]
    leaders = p.scroll_list("Leaders", dict(size=(660, 220), at=(0, -60)), row, margins=(12, 12, 24, 12), bar=p.scrollbar("Scrollbar"))
    leaders["components"].append(p.host("UI.ScrollViewExtension", {"_itemTemplate": {"$ref": row["id"]}, "_spacing": 4, "_paddingStart": 2,
                                                                    "m_pageSize": 50}))
    result["Tower"] = p.screen("Tower", [
        p.text("Title", (640, 50), (0, 222), font_size=32),
        floors,
        leaders,
        p.text("Status", (640, 30), (0, -186), font_size=18, colour="#f2c14eff"),
        p.button("CloseButton", (180, 46), (0, -228), sound="common_close"),
    ], overlay=True)
    result["Maze"] = maze()
    return result


def main():
    os.makedirs(ROOT, exist_ok=True)
    for name, root in screens().items():
        with open(os.path.join(ROOT, name + ".prefab.json"), "w", encoding="utf-8") as f:
            json.dump({"version": 1, "root": root}, f, indent=1, ensure_ascii=False)
            f.write("\n")


if __name__ == "__main__":
    main()
