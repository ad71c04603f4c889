#!/usr/bin/env python3
"""Writes content/scenes/crowd500.json: 500 objects with looks and colliders in front of a fixed camera,
the "500-object scene" the window is measured on (bench/window/README.md)."""
import json, os

shapes = ["box", "sphere", "cylinder", "capsule", "cone"]
colors = ["#a0703c", "#5a6070", "#c03030", "#30a050", "#d0b040", "#4070c0", "#808890"]
objects = [
    {"name": "View", "tag": "MainCamera", "position": [0, 6, -14], "rotation": [20, 0, 0],
     "components": [{"type": "Camera", "fieldOfView": 70}]},
    {"name": "Floor", "position": [0, -0.25, 10], "collider": {"box": {"size": [60, 0.5, 60]}},
     "look": {"shape": "box", "size": [60, 0.5, 60], "color": "#5a5e66"}},
]
for i in range(498):
    x, z = i % 25, i // 25
    shape = shapes[i % len(shapes)]
    size = [0.8, 1.2 if shape in ("capsule", "cylinder") else 0.8, 0.8]
    o = {"name": f"Thing {i}", "position": [(x - 12) * 1.5, size[1] / 2, z * 1.5],
         "collider": {"box": {"size": size}},
         "look": {"shape": shape, "size": size, "color": colors[i % len(colors)]}}
    objects.append(o)
scene = {"scene": "crowd500", "objects": objects}
here = os.path.dirname(os.path.abspath(__file__))
with open(os.path.join(here, "content", "scenes", "crowd500.json"), "w") as f:
    f.write("// Written by make_crowd.py.\n")
    json.dump(scene, f, indent=None, separators=(",", ":"))
    f.write("\n")
with open(os.path.join(here, "content", "build.json"), "w") as f:
    f.write('{ "scenes": ["crowd500"] }\n')
