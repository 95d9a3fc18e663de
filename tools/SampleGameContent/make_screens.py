#!/usr/bin/env python3
"""Writes the sample game's screen prefabs (content/game/ui/*.prefab.json) from short layouts.

A layout places widgets by centre offset in a 1280 x 720 reference canvas; the script expands
each widget into its objects and components. Run `python3 tools/SampleGameContent/make_screens.py`
after changing a layout; the Lua mediators find the widgets by the names used here.
"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "game", "ui")
WHITE = "#ffffffff"
INK = "#1c2238ff"
ACCENT = "#4f7be8ff"


class Prefab:
    def __init__(self):
        self.next_id = 1

    def new_id(self):
        value = self.next_id
        self.next_id += 1
        return value

    def node(self, name, size=(0, 0), at=(0, 0), stretch=False, components=(), children=()):
        if stretch:
            transform = {"rect": True, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0, 0]}
        else:
            transform = {"rect": True, "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": list(size), "anchoredPosition": [at[0], at[1], 0]}
        return {"id": self.new_id(), "name": name, "layer": 5, "transform": transform,
                "components": list(components), "children": list(children)}

    def component(self, kind, fields):
        return {"id": self.new_id(), "type": "Engine.UI." + kind, "fields": fields}

    def image(self, sprite, colour=WHITE, sliced=True, raycast=True):
        return self.component("Image", {"_sprite": {"$asset": "game/art/" + sprite}, "_type": "Sliced" if sliced else "Simple",
                                        "_color": colour, "_raycastTarget": raycast})

    def label(self, text="", size=24, colour=INK, align="MiddleCenter"):
        return self.component("Label", {"_text": text, "_fontSize": size, "_color": colour,
                                        "_alignment": align, "_raycastTarget": False})

    def text(self, name, size, at, font_size=24, colour=WHITE, align="MiddleCenter"):
        return self.node(name, size, at, components=[self.label(size=font_size, colour=colour, align=align)])

    def button(self, name, size, at, colour=ACCENT):
        background = self.image("button.png", colour)
        caption = self.node("Label", stretch=True, components=[self.label(colour=WHITE)])
        return self.node(name, size, at, components=[
            background,
            self.component("Button", {"_targetGraphic": {"$ref": background["id"]}}),
        ], children=[caption])

    def input(self, name, size, at, limit=0):
        background = self.image("field.png")
        text = self.label(align="MiddleLeft")
        placeholder = self.label(colour="#8a90a8ff", align="MiddleLeft")
        inset = {"rect": True, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-24, 0], "anchoredPosition": [0, 0, 0]}
        text_node = self.node("Text", stretch=True, components=[text])
        text_node["transform"] = inset
        placeholder_node = self.node("Placeholder", stretch=True, components=[placeholder])
        placeholder_node["transform"] = dict(inset)
        return self.node(name, size, at, components=[
            background,
            self.component("InputField", {"_targetGraphic": {"$ref": background["id"]}, "_textComponent": {"$ref": text["id"]},
                                          "_placeholder": {"$ref": placeholder["id"]}, "_characterLimit": limit}),
        ], children=[text_node, placeholder_node])

    def toggle(self, name, at, on):
        box = self.image("field.png")
        check = self.image("check.png", sliced=False, raycast=False)
        box_node = self.node("Box", (40, 40), (-70, 0), components=[box],
                             children=[self.node("Check", (36, 36), (0, 0), components=[check])])
        caption = self.node("Label", (120, 40), (20, 0), components=[self.label(colour=WHITE, align="MiddleLeft")])
        return self.node(name, (200, 44), at, components=[
            self.component("Toggle", {"_targetGraphic": {"$ref": box["id"]}, "_graphic": {"$ref": check["id"]}, "_isOn": on}),
        ], children=[box_node, caption])

    def slider(self, name, at):
        track = self.image("bar.png", "#5a6488ff")
        fill_node = self.node("Fill", stretch=True, components=[self.image("bar.png", ACCENT, raycast=False)])
        knob = self.node("Handle", (32, 32), (0, 0), components=[self.image("knob.png", sliced=False)])
        fill_area = self.node("FillArea", stretch=True, children=[fill_node])
        handle_area = self.node("HandleArea", stretch=True, children=[knob])
        return self.node(name, (360, 20), at, components=[
            track,
            self.component("Slider", {"_targetGraphic": {"$ref": knob["components"][0]["id"]}, "_fillRect": {"$ref": fill_node["id"]},
                                      "_handleRect": {"$ref": knob["id"]}, "_minValue": 0, "_maxValue": 1, "_value": 1}),
        ], children=[fill_area, handle_area])

    def screen(self, name, children, overlay=False):
        if overlay:
            shade = self.image("button.png", "#00000099")
            # The panel is drawn first, under the widgets, which stay direct children of the screen.
            panel = self.node("Panel", (720, 520), (0, 0), components=[self.image("panel.png")])
            return self.node(name, stretch=True, components=[shade], children=[panel] + list(children))
        return self.node(name, stretch=True, components=[self.image("background.png", sliced=False)], children=children)


def toggle_group(prefab, root):
    """Points the job toggles at the group component on their parent."""
    jobs = next(c for c in root["children"] if c["name"] == "Jobs")
    group = prefab.component("ToggleGroup", {})
    jobs["components"].append(group)
    for toggle in jobs["children"]:
        toggle["components"][0]["fields"]["_group"] = {"$ref": group["id"]}


def screens():
    result = {}

    p = Prefab()
    result["Login"] = p.screen("Login", [
        p.text("Title", (900, 120), (0, 160), font_size=64),
        p.button("LoginButton", (320, 72), (0, -40)),
        p.button("LanguageButton", (200, 52), (0, -140), colour="#5a6488ff"),
        p.text("Status", (900, 48), (0, -240), font_size=22),
    ])

    p = Prefab()
    result["ServerList"] = p.screen("ServerList", [
        p.text("Title", (900, 80), (0, 220), font_size=44),
        p.button("Server1", (420, 72), (0, 90)),
        p.button("Server2", (420, 72), (0, 0)),
        p.button("SwitchButton", (200, 52), (-110, -120), colour="#5a6488ff"),
        p.button("BackButton", (200, 52), (110, -120), colour="#5a6488ff"),
        p.text("Status", (900, 48), (0, -220), font_size=22),
    ])

    p = Prefab()
    root = p.screen("RoleCreate", [
        p.text("Title", (900, 80), (0, 240), font_size=44),
        p.input("NameInput", (420, 60), (0, 120), limit=12),
        p.node("Jobs", (660, 60), (0, 20), children=[
            p.toggle("Job1", (-220, 0), True), p.toggle("Job2", (0, 0), False), p.toggle("Job3", (220, 0), False)]),
        p.button("CreateButton", (280, 72), (0, -100)),
        p.text("Status", (900, 48), (0, -200), font_size=22),
    ])
    toggle_group(p, root)
    result["RoleCreate"] = root

    p = Prefab()
    result["Lobby"] = p.screen("Lobby", [
        p.text("Title", (600, 60), (-300, 310), font_size=36, align="MiddleLeft"),
        p.text("RoleName", (600, 40), (-300, 260), font_size=24, align="MiddleLeft"),
        p.node("ChatPanel", (1000, 400), (-80, -10), components=[p.image("panel.png")], children=[
            p.text("ChatLog", (960, 370), (0, 0), font_size=22, align="LowerLeft")]),
        p.input("ChatInput", (820, 60), (-170, -260)),
        p.button("SendButton", (160, 60), (340, -260)),
        p.button("SettingsButton", (160, 56), (540, 200), colour="#5a6488ff"),
        p.button("NoticeButton", (160, 56), (540, 120), colour="#5a6488ff"),
        p.button("ShopButton", (160, 56), (540, 40), colour="#e8a54fff"),
        p.button("LogoutButton", (160, 56), (540, -40), colour="#b04a5aff"),
        p.text("Status", (900, 40), (0, -330), font_size=20),
    ])

    p = Prefab()
    result["Settings"] = p.screen("Settings", [
        p.text("Title", (600, 70), (0, 200), font_size=40),
        p.text("MusicLabel", (300, 40), (0, 110), font_size=24),
        p.slider("MusicSlider", (0, 70)),
        p.text("SoundLabel", (300, 40), (0, 10), font_size=24),
        p.slider("SoundSlider", (0, -30)),
        p.button("LanguageButton", (300, 56), (0, -110), colour="#5a6488ff"),
        p.button("CloseButton", (200, 56), (0, -200)),
    ], overlay=True)

    p = Prefab()
    result["Notice"] = p.screen("Notice", [
        p.text("Title", (600, 70), (0, 200), font_size=40),
        p.text("Body", (640, 300), (0, 10), font_size=24, align="UpperLeft"),
        p.button("CloseButton", (200, 56), (0, -200)),
    ], overlay=True)

    p = Prefab()
    result["Shop"] = p.screen("Shop", [
        p.text("Title", (600, 70), (0, 200), font_size=40),
        p.button("Product1", (420, 72), (0, 80), colour="#e8a54fff"),
        p.button("Product2", (420, 72), (0, -20), colour="#e8a54fff"),
        p.text("Status", (640, 48), (0, -110), font_size=22),
        p.button("CloseButton", (200, 56), (0, -200)),
    ], overlay=True)
    return result


def main():
    os.makedirs(ROOT, exist_ok=True)
    for name, root in screens().items():
        with open(os.path.join(ROOT, name + ".prefab.json"), "w", encoding="utf-8") as f:
            json.dump({"version": 1, "root": root}, f, indent=1, ensure_ascii=False)
            f.write("\n")


if __name__ == "__main__":
    main()
