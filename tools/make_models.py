#!/usr/bin/env python3
"""Writes the game's models as glTF 2.0 binaries (.glb) into content/models/.

Every model is built from a few boxes, cylinders and spheres, one glTF primitive per colour (the material's
base colour; the look's colour tints it in the game). People share one skeleton of seven bones (hips, spine,
head, both arms, both legs) and four clips, Idle, Walk, Hit and Fall, that the scene's Animator states of the
same names play. Each vertex carries up to four bone weights, strongest first, so the game's bone-weights
option (one, two or four per vertex) changes how the joints bend.

Standard library only; the same bytes on every run. Run from anywhere: python3 tools/make_models.py
"""
import json
import math
import os
import struct

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "models")


def hex_colour(h):
    h = h.lstrip("#")
    return [round(int(h[i:i + 2], 16) / 255.0, 4) for i in (0, 2, 4)] + [1.0]


class Part:
    """One colour's triangles: positions, normals, indices, and per-vertex (joints, weights)."""

    def __init__(self, colour):
        self.colour = colour
        self.pos, self.nrm, self.idx, self.joints, self.weights = [], [], [], [], []

    def add(self, pos, nrm, skin):
        self.pos.append(pos)
        self.nrm.append(nrm)
        j, w = skin(pos) if skin else ((0, 0, 0, 0), (1.0, 0.0, 0.0, 0.0))
        self.joints.append(j)
        self.weights.append(w)
        return len(self.pos) - 1


def box(part, centre, size, skin=None, rot_x=0.0):
    cx, cy, cz = centre
    hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2
    c, s = math.cos(math.radians(rot_x)), math.sin(math.radians(rot_x))

    def tr(x, y, z):  # about the box's own centre, around x
        return (cx + x, cy + y * c - z * s, cz + y * s + z * c)

    def tn(x, y, z):
        return (x, y * c - z * s, y * s + z * c)

    faces = [((1, 0, 0), (0, 1, 0), (0, 0, 1)), ((-1, 0, 0), (0, 1, 0), (0, 0, -1)),
             ((0, 1, 0), (0, 0, 1), (1, 0, 0)), ((0, -1, 0), (0, 0, -1), (1, 0, 0)),
             ((0, 0, 1), (0, 1, 0), (-1, 0, 0)), ((0, 0, -1), (0, 1, 0), (1, 0, 0))]
    for n, u, v in faces:
        corners = []
        for a, b in ((-1, -1), (1, -1), (1, 1), (-1, 1)):
            p = [n[k] * (hx, hy, hz)[k] + a * u[k] * (hx, hy, hz)[k] + b * v[k] * (hx, hy, hz)[k] for k in range(3)]
            corners.append(part.add(tr(*p), tn(*n), skin))
        i0, i1, i2, i3 = corners
        # Both windings are fine for the game's renderer only one way: counter-clockwise seen from outside.
        if dot(cross(sub(part.pos[i1], part.pos[i0]), sub(part.pos[i2], part.pos[i0])), tn(*n)) > 0:
            part.idx += [i0, i1, i2, i0, i2, i3]
        else:
            part.idx += [i0, i2, i1, i0, i3, i2]


def column(part, at, y0, y1, size, pieces, skin):
    """A box from height y0 to y1 made of `pieces` stacked boxes (their corners share heights, so they bend as one)."""
    step = (y1 - y0) / pieces
    for i in range(pieces):
        box(part, (at[0], y0 + step * (i + 0.5), at[2]), (size[0], step, size[1]), skin)


def cylinder(part, centre, radius, height, axis="y", segments=12, skin=None):
    cx, cy, cz = centre

    def place(r, a, h):
        x, y, z = r * math.cos(a), h, r * math.sin(a)
        if axis == "z":
            x, y, z = x, z, y
        elif axis == "x":
            x, y, z = y, x, z
        return (cx + x, cy + y, cz + z)

    def normal(a, up):
        x, y, z = (0, up, 0) if up else (math.cos(a), 0, math.sin(a))
        if axis == "z":
            x, y, z = x, z, y
        elif axis == "x":
            x, y, z = y, x, z
        return (x, y, z)

    for i in range(segments):
        a0, a1 = 2 * math.pi * i / segments, 2 * math.pi * (i + 1) / segments
        quad = [part.add(place(radius, a0, -height / 2), normal(a0, 0), skin), part.add(place(radius, a1, -height / 2), normal(a1, 0), skin),
                part.add(place(radius, a1, height / 2), normal(a1, 0), skin), part.add(place(radius, a0, height / 2), normal(a0, 0), skin)]
        tri(part, quad[0], quad[1], quad[2], normal((a0 + a1) / 2, 0))
        tri(part, quad[0], quad[2], quad[3], normal((a0 + a1) / 2, 0))
        for h, up in ((height / 2, 1), (-height / 2, -1)):
            n = normal(0, up)
            c0 = part.add(place(0, 0, h), n, skin)
            tri(part, c0, part.add(place(radius, a0, h), n, skin), part.add(place(radius, a1, h), n, skin), n)


def sphere(part, centre, radius, scale=(1, 1, 1), rings=8, segments=12, skin=None):
    cx, cy, cz = centre
    grid = []
    for r in range(rings + 1):
        t = math.pi * r / rings
        row = []
        for s in range(segments + 1):
            p = 2 * math.pi * s / segments
            n = (math.sin(t) * math.cos(p), math.cos(t), math.sin(t) * math.sin(p))
            pos = (cx + n[0] * radius * scale[0], cy + n[1] * radius * scale[1], cz + n[2] * radius * scale[2])
            row.append(part.add(pos, n, skin))
        grid.append(row)
    for r in range(rings):
        for s in range(segments):
            a, b, c, d = grid[r][s], grid[r][s + 1], grid[r + 1][s + 1], grid[r + 1][s]
            out = part.nrm[a] if r > 0 else part.nrm[d]
            tri(part, a, b, c, out)
            tri(part, a, c, d, out)


def sub(a, b):
    return (a[0] - b[0], a[1] - b[1], a[2] - b[2])


def cross(a, b):
    return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def dot(a, b):
    return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]


def tri(part, i0, i1, i2, outward):
    """A triangle wound counter-clockwise seen from the side its normal points to."""
    n = cross(sub(part.pos[i1], part.pos[i0]), sub(part.pos[i2], part.pos[i0]))
    part.idx += [i0, i1, i2] if dot(n, outward) >= 0 else [i0, i2, i1]


# --- the skeleton -----------------------------------------------------------------------------------------

HIPS, SPINE, HEAD, ARM_L, ARM_R, LEG_L, LEG_R = range(7)
BONES = [  # name, parent, head position (feet at y = 0, facing +z, left arm at +x)
    ("hips", None, (0.0, 0.95, 0.0)),
    ("spine", HIPS, (0.0, 1.1, 0.0)),
    ("head", SPINE, (0.0, 1.52, 0.0)),
    ("arm.L", SPINE, (0.25, 1.44, 0.0)),
    ("arm.R", SPINE, (-0.25, 1.44, 0.0)),
    ("leg.L", HIPS, (0.1, 0.9, 0.0)),
    ("leg.R", HIPS, (-0.1, 0.9, 0.0)),
]


def weights(pairs):
    """Up to four (bone, weight) pairs, strongest first, summing to one."""
    pairs = sorted(pairs, key=lambda p: -p[1])[:4]
    total = sum(w for _, w in pairs)
    pairs = [(b, round(w / total, 4)) for b, w in pairs] + [(0, 0.0)] * (4 - len(pairs))
    return tuple(b for b, _ in pairs), tuple(w for _, w in pairs)


def blend(y, below, above, y0, y1, extra=()):
    """Weights sliding from bone `below` to bone `above` between heights y0 and y1."""
    t = min(1.0, max(0.0, (y - y0) / (y1 - y0)))
    return weights([(below, 1 - t + 1e-4), (above, t + 1e-4)] + list(extra))


def person(colours, scale=1.0, helmet=None, visor=None):
    skin_c, shirt_c, trousers_c, shoes_c = (hex_colour(c) for c in colours)
    skin, shirt, trousers, shoes = Part(skin_c), Part(shirt_c), Part(trousers_c), Part(shoes_c)
    parts = [skin, shirt, trousers, shoes]
    # Torso: the spine above the waist, shared with the hips at the waist and with both legs at the seat
    # (the four-weight joints).
    torso = lambda p: blend(p[1], HIPS, SPINE, 0.98, 1.18)
    pelvis = lambda p: weights([(HIPS, 0.6), (LEG_L if p[0] > 0 else LEG_R, 0.25), (LEG_R if p[0] > 0 else LEG_L, 0.08), (SPINE, 0.07)]) if p[1] < 0.92 else blend(p[1], HIPS, SPINE, 0.92, 1.12)
    box(shirt, (0, 1.26, 0), (0.42, 0.44, 0.24), torso)
    box(trousers, (0, 0.96, 0), (0.38, 0.2, 0.23), pelvis)
    for side, arm, leg in ((1, ARM_L, LEG_L), (-1, ARM_R, LEG_R)):
        # Sleeves and trouser legs are stacks of short boxes, so the weights can slide along them: fully the
        # limb's at the elbow and knee, shared more and more with the body towards the shoulder and the hip.
        upper = lambda p, arm=arm: weights([(arm, 1 - 0.45 * min(1.0, max(0.0, (p[1] - 1.15) / 0.3))), (SPINE, 0.45 * min(1.0, max(0.0, (p[1] - 1.15) / 0.3)) + 1e-4)])
        column(shirt, (side * 0.28, 0, 0), 0.95, 1.45, (0.12, 0.13), 5, upper)
        sphere(skin, (side * 0.28, 0.92, 0), 0.065, skin=lambda p, arm=arm: weights([(arm, 1.0)]))
        thigh = lambda p, leg=leg: weights([(leg, 1 - 0.45 * min(1.0, max(0.0, (p[1] - 0.5) / 0.4))), (HIPS, 0.45 * min(1.0, max(0.0, (p[1] - 0.5) / 0.4)) + 1e-4)])
        column(trousers, (side * 0.1, 0, 0), 0.1, 0.9, (0.15, 0.16), 4, thigh)
        box(shoes, (side * 0.1, 0.05, 0.04), (0.15, 0.1, 0.26), lambda p, leg=leg: weights([(leg, 1.0)]))
    neck = lambda p: blend(p[1], SPINE, HEAD, 1.46, 1.54)
    cylinder(skin, (0, 1.5, 0), 0.06, 0.08, skin=neck)
    sphere(skin, (0, 1.64, 0.01), 0.12, (1, 1.1, 1), skin=lambda p: weights([(HEAD, 1.0)]))
    if helmet:
        h = Part(hex_colour(helmet))
        parts.append(h)
        sphere(h, (0, 1.7, 0.0), 0.135, (1.05, 0.7, 1.05), skin=lambda p: weights([(HEAD, 1.0)]))
    if visor:
        v = Part(hex_colour(visor))
        parts.append(v)
        box(v, (0, 1.65, 0.115), (0.2, 0.05, 0.03), lambda p: weights([(HEAD, 1.0)]))
    if scale != 1.0:
        for p in parts:
            p.pos = [(x * scale, y * scale, z * scale) for x, y, z in p.pos]
    return parts


def quat(axis, degrees):
    h = math.radians(degrees) / 2
    s = math.sin(h)
    return [round(axis[0] * s, 6), round(axis[1] * s, 6), round(axis[2] * s, 6), round(math.cos(h), 6)]


X = (1, 0, 0)


def clips(scale):
    """name -> list of (bone, path, times, values). Positive angles about x swing a limb forward (+z)."""
    hips_at = [0.0, 0.95 * scale, 0.0]
    idle_t = [0.0, 1.0, 2.0]
    walk_t = [0.0, 0.25, 0.5, 0.75, 1.0]
    swing = lambda a: [quat(X, -a), quat(X, 0), quat(X, a), quat(X, 0), quat(X, -a)]
    return {
        "Idle": [
            (SPINE, "rotation", idle_t, [quat(X, 0), quat(X, 3), quat(X, 0)]),
            (ARM_L, "rotation", idle_t, [quat(X, 0), quat((0, 0, 1), 4), quat(X, 0)]),
            (ARM_R, "rotation", idle_t, [quat(X, 0), quat((0, 0, 1), -4), quat(X, 0)]),
        ],
        "Walk": [
            (LEG_L, "rotation", walk_t, swing(28)),
            (LEG_R, "rotation", walk_t, swing(-28)),
            (ARM_L, "rotation", walk_t, swing(-22)),
            (ARM_R, "rotation", walk_t, swing(22)),
            (HIPS, "translation", walk_t, [hips_at, [0, hips_at[1] + 0.03, 0], hips_at, [0, hips_at[1] + 0.03, 0], hips_at]),
        ],
        "Hit": [
            (SPINE, "rotation", [0.0, 0.12, 0.45], [quat(X, 0), quat(X, -22), quat(X, 0)]),
            (HEAD, "rotation", [0.0, 0.12, 0.45], [quat(X, 0), quat(X, -18), quat(X, 0)]),
            (ARM_L, "rotation", [0.0, 0.12, 0.45], [quat(X, 0), quat((0, 0, 1), 35), quat(X, 0)]),
            (ARM_R, "rotation", [0.0, 0.12, 0.45], [quat(X, 0), quat((0, 0, 1), -35), quat(X, 0)]),
        ],
        "Fall": [
            (HIPS, "rotation", [0.0, 0.35, 0.8], [quat(X, 0), quat(X, -40), quat(X, -88)]),
            (HIPS, "translation", [0.0, 0.35, 0.8], [hips_at, [0, 0.7 * scale, -0.2 * scale], [0, 0.14 * scale, -0.5 * scale]]),
            (LEG_L, "rotation", [0.0, 0.35, 0.8], [quat(X, 0), quat(X, 30), quat(X, 10)]),
            (LEG_R, "rotation", [0.0, 0.35, 0.8], [quat(X, 0), quat(X, 20), quat(X, 5)]),
            (ARM_L, "rotation", [0.0, 0.35, 0.8], [quat(X, 0), quat((0, 0, 1), 60), quat((0, 0, 1), 80)]),
            (ARM_R, "rotation", [0.0, 0.35, 0.8], [quat(X, 0), quat((0, 0, 1), -60), quat((0, 0, 1), -80)]),
        ],
    }


# --- the file ---------------------------------------------------------------------------------------------

class Glb:
    def __init__(self):
        self.bin = bytearray()
        self.views, self.accessors = [], []

    def accessor(self, fmt, rows, kind, component, target=None, minmax=False, normalized=False):
        while len(self.bin) % 4:
            self.bin.append(0)
        offset = len(self.bin)
        for r in rows:
            self.bin += struct.pack("<" + fmt, *(r if isinstance(r, (list, tuple)) else [r]))
        view = {"buffer": 0, "byteOffset": offset, "byteLength": len(self.bin) - offset}
        if target:
            view["target"] = target
        self.views.append(view)
        a = {"bufferView": len(self.views) - 1, "componentType": component, "count": len(rows), "type": kind}
        if normalized:
            a["normalized"] = True
        if minmax:
            cols = list(zip(*[r if isinstance(r, (list, tuple)) else [r] for r in rows]))
            a["min"] = [round(min(c), 6) for c in cols]
            a["max"] = [round(max(c), 6) for c in cols]
        self.accessors.append(a)
        return len(self.accessors) - 1


def write(name, parts, skinned=False, scale=1.0):
    g = Glb()
    materials, primitives = [], []
    for p in parts:
        attrs = {
            "POSITION": g.accessor("3f", [tuple(round(v, 6) for v in q) for q in p.pos], "VEC3", 5126, 34962, minmax=True),
            "NORMAL": g.accessor("3f", [tuple(round(v, 6) for v in q) for q in p.nrm], "VEC3", 5126, 34962),
            "TEXCOORD_0": g.accessor("2f", [(0.0, 0.0)] * len(p.pos), "VEC2", 5126, 34962),
        }
        if skinned:
            attrs["JOINTS_0"] = g.accessor("4B", p.joints, "VEC4", 5121, 34962)
            attrs["WEIGHTS_0"] = g.accessor("4f", p.weights, "VEC4", 5126, 34962)
        indices = g.accessor("H", p.idx, "SCALAR", 5123, 34963)
        materials.append({"pbrMetallicRoughness": {"baseColorFactor": p.colour, "metallicFactor": 0.0, "roughnessFactor": 0.9}})
        primitives.append({"attributes": attrs, "indices": indices, "material": len(materials) - 1})
    doc = {"asset": {"version": "2.0", "generator": "Sortie tools/make_models.py"}, "scene": 0,
           "meshes": [{"name": name, "primitives": primitives}], "materials": materials}
    if not skinned:
        doc["nodes"] = [{"name": name, "mesh": 0}]
        doc["scenes"] = [{"nodes": [0]}]
    else:
        nodes = [{"name": name, "mesh": 0, "skin": 0}]
        joint_nodes = []
        for i, (bone, parent, head) in enumerate(BONES):
            local = [h * scale - (BONES[parent][2][k] * scale if parent is not None else 0.0) for k, h in enumerate(head)]
            nodes.append({"name": bone, "translation": [round(v, 6) for v in local]})
            joint_nodes.append(len(nodes) - 1)
        for i, (bone, parent, head) in enumerate(BONES):
            kids = [joint_nodes[j] for j, b in enumerate(BONES) if b[1] == i]
            if kids:
                nodes[joint_nodes[i]]["children"] = kids
        # Inverse bind matrices: the bones are unrotated, so each is a translation by minus its head (column-major).
        ibm = []
        for bone, parent, head in BONES:
            x, y, z = (round(-h * scale, 6) for h in head)
            ibm.append((1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, x, y, z, 1))
        doc["skins"] = [{"joints": joint_nodes, "skeleton": joint_nodes[0], "inverseBindMatrices": g.accessor("16f", ibm, "MAT4", 5126)}]
        doc["nodes"] = nodes
        doc["scenes"] = [{"nodes": [0, joint_nodes[0]]}]
        animations = []
        for clip, channels in clips(scale).items():
            samplers, chans = [], []
            for bone, path, times, values in channels:
                t = g.accessor("f", times, "SCALAR", 5126, minmax=True)
                v = g.accessor("4f" if path == "rotation" else "3f", values, "VEC4" if path == "rotation" else "VEC3", 5126)
                samplers.append({"input": t, "output": v, "interpolation": "LINEAR"})
                chans.append({"sampler": len(samplers) - 1, "target": {"node": joint_nodes[bone], "path": path}})
            animations.append({"name": clip, "samplers": samplers, "channels": chans})
        doc["animations"] = animations
    while len(g.bin) % 4:
        g.bin.append(0)
    doc["buffers"] = [{"byteLength": len(g.bin)}]
    doc["bufferViews"] = g.views
    doc["accessors"] = g.accessors
    text = json.dumps(doc, separators=(",", ":"), sort_keys=True).encode()
    text += b" " * ((4 - len(text) % 4) % 4)
    out = struct.pack("<III", 0x46546C67, 2, 12 + 8 + len(text) + 8 + len(g.bin))
    out += struct.pack("<II", len(text), 0x4E4F534A) + text
    out += struct.pack("<II", len(g.bin), 0x004E4942) + bytes(g.bin)
    with open(os.path.join(ROOT, name + ".glb"), "wb") as f:
        f.write(out)


def props():
    """name -> parts of the items, the gun, the lamp and the door (metres, origin at the object's centre)."""
    m = {}
    # The player's gun, seen from behind: barrel along +z.
    body, grip, sight = Part(hex_colour("#1b1d20")), Part(hex_colour("#2d3035")), Part(hex_colour("#c9a227"))
    box(body, (0, 0.02, 0.05), (0.07, 0.09, 0.42))
    cylinder(body, (0, 0.04, 0.3), 0.018, 0.16, axis="z")
    box(grip, (0, -0.08, -0.07), (0.06, 0.17, 0.08), rot_x=-15)
    box(grip, (0, -0.03, 0.04), (0.02, 0.05, 0.06))
    box(sight, (0, 0.075, 0.22), (0.015, 0.02, 0.02))
    m["gun"] = [body, grip, sight]
    # Keycard: a thin card with a stripe and a chip.
    card, stripe, chip = Part(hex_colour("#e8e4d8")), Part(hex_colour("#2a63c9")), Part(hex_colour("#d4b040"))
    box(card, (0, 0, 0), (0.3, 0.19, 0.012))
    box(stripe, (0, 0.05, 0.007), (0.3, 0.04, 0.004))
    box(chip, (-0.08, -0.03, 0.007), (0.05, 0.04, 0.004))
    m["keycard"] = [card, stripe, chip]
    # PDA: a dark case, a green screen and three keys.
    case, screen, keys = Part(hex_colour("#2e3238")), Part(hex_colour("#5fe0a0")), Part(hex_colour("#c03a3a"))
    box(case, (0, 0, 0), (0.2, 0.32, 0.04))
    box(screen, (0, 0.05, 0.021), (0.16, 0.15, 0.004))
    for x in (-0.05, 0, 0.05):
        box(keys, (x, -0.1, 0.022), (0.03, 0.03, 0.006))
    m["pda"] = [case, screen, keys]
    # Teddy bear: body, head, ears, snout, arms and legs.
    fur, snout, eyes = Part(hex_colour("#9a6a3a")), Part(hex_colour("#d8b48a")), Part(hex_colour("#141414"))
    sphere(fur, (0, -0.06, 0), 0.13, (1, 1.15, 0.9))
    sphere(fur, (0, 0.15, 0), 0.1)
    for x in (-0.075, 0.075):
        sphere(fur, (x, 0.24, 0), 0.04)
        sphere(fur, (x * 1.7, -0.02, 0.03), 0.045, (1, 1.5, 1))
        sphere(fur, (x, -0.2, 0.05), 0.05, (1, 1, 1.3))
        sphere(eyes, (x * 0.45, 0.18, 0.088), 0.014)
    sphere(snout, (0, 0.13, 0.085), 0.04, (1.1, 0.8, 0.8))
    m["teddy"] = [fur, snout, eyes]
    # Bomb: a case with two charges, wires and a timer face.
    case, charge, face, wire = Part(hex_colour("#2b2e33")), Part(hex_colour("#a0472c")), Part(hex_colour("#101410")), Part(hex_colour("#d8c020"))
    box(case, (0, 0, 0), (0.6, 0.22, 0.38))
    for x in (-0.17, 0.17):
        cylinder(charge, (x, 0.17, 0), 0.075, 0.36, axis="x" if False else "z")
    box(face, (0, 0.115, 0.12), (0.2, 0.02, 0.1))
    box(wire, (0, 0.2, -0.1), (0.45, 0.02, 0.02))
    box(wire, (0.12, 0.2, 0.05), (0.02, 0.02, 0.25))
    m["bomb"] = [case, charge, face, wire]
    # Briefcase: case, lid seam, handle and locks.
    leather, seam, metal = Part(hex_colour("#5a3a22")), Part(hex_colour("#3a2414")), Part(hex_colour("#c8b070"))
    box(leather, (0, 0, 0), (0.5, 0.36, 0.12))
    box(seam, (0, 0.1, 0), (0.51, 0.015, 0.125))
    box(metal, (-0.08, 0.2, 0), (0.02, 0.05, 0.03))
    box(metal, (0.08, 0.2, 0), (0.02, 0.05, 0.03))
    box(metal, (0, 0.225, 0), (0.18, 0.02, 0.03))
    for x in (-0.17, 0.17):
        box(metal, (x, 0.12, 0.063), (0.04, 0.03, 0.01))
    m["briefcase"] = [leather, seam, metal]
    # Ceiling lamp: cord, a metal shade open below and its rim (the bulb is the prefab's own unlit look).
    cord, shade, rim = Part(hex_colour("#1c1c1e")), Part(hex_colour("#3b4046")), Part(hex_colour("#8a8f96"))
    cylinder(cord, (0, 0.42, 0), 0.012, 0.6, segments=6)
    for i in range(12):  # the shade as a ring of slanted panels, open at the bottom
        a0, a1 = 2 * math.pi * i / 12, 2 * math.pi * (i + 1) / 12
        top, bottom = (0.06, 0.2), (0.29, 0.03)
        pts = [(top[0] * math.cos(a0), top[1], top[0] * math.sin(a0)), (top[0] * math.cos(a1), top[1], top[0] * math.sin(a1)),
               (bottom[0] * math.cos(a1), bottom[1], bottom[0] * math.sin(a1)), (bottom[0] * math.cos(a0), bottom[1], bottom[0] * math.sin(a0))]
        mid = (a0 + a1) / 2
        out = (math.cos(mid) * 0.6, 0.8, math.sin(mid) * 0.6)
        ids = [shade.add(p, out, None) for p in pts]
        tri(shade, ids[0], ids[1], ids[2], out)
        tri(shade, ids[0], ids[2], ids[3], out)
        inside = [shade.add(p, (-out[0], -out[1], -out[2]), None) for p in pts]
        tri(shade, inside[0], inside[2], inside[1], (-out[0], -out[1], -out[2]))
        tri(shade, inside[0], inside[3], inside[2], (-out[0], -out[1], -out[2]))
    cylinder(rim, (0, 0.03, 0), 0.295, 0.025, segments=16)
    cylinder(shade, (0, 0.21, 0), 0.065, 0.03, segments=8)
    m["lamp"] = [cord, shade, rim]
    # Door: a panel 1.4 x 2.6 with a frame of darker edges, a window strip and a handle.
    panel, edge, glass, handle = Part(hex_colour("#9aa3ad")), Part(hex_colour("#5d646c")), Part(hex_colour("#2a3540")), Part(hex_colour("#d0d4d8"))
    box(panel, (0, 0, 0), (1.3, 2.5, 0.08))
    for x in (-0.675, 0.675):
        box(edge, (x, 0, 0), (0.05, 2.6, 0.1))
    for y in (-1.275, 1.275):
        box(edge, (0, y, 0), (1.4, 0.05, 0.1))
    box(glass, (0, 0.75, 0), (0.5, 0.6, 0.09))
    box(handle, (0.5, 0, 0.07), (0.05, 0.2, 0.04))
    box(handle, (0.5, 0, -0.07), (0.05, 0.2, 0.04))
    m["door"] = [panel, edge, glass, handle]
    return m


def main():
    os.makedirs(ROOT, exist_ok=True)
    for name, parts in props().items():
        write(name, parts)
    # People: skin, shirt, trousers, shoes (and a helmet and visor for the armed ones).
    write("guard", person(["#c99a7a", "#7a1f1f", "#2a2a2e", "#161616"], helmet="#2b2b30", visor="#ffd23a"), skinned=True)
    write("soldier", person(["#b8896a", "#3f5a36", "#35422e", "#1e1e18"], helmet="#2c3a26"), skinned=True)
    write("civilian", person(["#e9c39b", "#d98b2b", "#3b4a6b", "#3a2a20"]), skinned=True)
    write("son", person(["#eccaa4", "#4a8fd9", "#444a52", "#2a2a2a"], scale=0.68), skinned=True, scale=0.68)


if __name__ == "__main__":
    main()
