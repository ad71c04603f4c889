#!/usr/bin/env python3
"""Checks every content file against its JSON Schema (content/schema/, written by `sortie schema`).

    python3 tools/validate_content.py [CONTENT_DIR] [--schema SCHEMA_DIR]

The schemas are checked by the jsonschema package (Debian: python3-jsonschema; pip: jsonschema), draft 2020-12.
Content files are JSON with // and /* */ comments and trailing commas; those are taken out before the check.
Prints one line per fault (file, place in the file, message) and exits with 1 when there is any.
"""

import json
import os
import sys

import jsonschema

# Which schema describes which files: folder inside the content folder, schema file.
SCHEMAS = [
    ("scenes", "scene.schema.json"),
    ("prefabs", "prefab.schema.json"),
    ("styles", "style.schema.json"),
    ("animations", "clip.schema.json"),
]


def plain_json(text):
    """The text without comments and trailing commas (strings are left as they are)."""
    out = []
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        if c == '"':
            j = i + 1
            while j < n and text[j] != '"':
                j += 2 if text[j] == "\\" else 1
            out.append(text[i:j + 1])
            i = j + 1
        elif text.startswith("//", i):
            while i < n and text[i] != "\n":
                i += 1
        elif text.startswith("/*", i):
            end = text.find("*/", i + 2)
            i = n if end < 0 else end + 2
        elif c == ",":
            j = i + 1
            # A comma before a closing bracket (with blanks or comments between) is dropped.
            while j < n:
                if text[j].isspace():
                    j += 1
                elif text.startswith("//", j):
                    while j < n and text[j] != "\n":
                        j += 1
                elif text.startswith("/*", j):
                    end = text.find("*/", j + 2)
                    j = n if end < 0 else end + 2
                else:
                    break
            if j >= n or text[j] not in "]}":
                out.append(c)
            i += 1
        else:
            out.append(c)
            i += 1
    return "".join(out)


def where(error):
    return "/".join(str(p) for p in error.absolute_path) or "(top)"


def main(argv):
    args = [a for a in argv if not a.startswith("--")]
    schema_dir = None
    if "--schema" in argv:
        k = argv.index("--schema")
        schema_dir = argv[k + 1]
        args.remove(schema_dir)
    content = args[0] if args else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
    schema_dir = schema_dir or os.path.join(content, "schema")

    jobs = [("build.json", "build.schema.json")]
    for folder, schema in SCHEMAS:
        root = os.path.join(content, folder)
        if os.path.isdir(root):
            for name in sorted(os.listdir(root)):
                if name.endswith(".json"):
                    jobs.append((os.path.join(folder, name), schema))

    validators = {}
    faults = 0
    checked = 0
    for rel, schema in jobs:
        path = os.path.join(content, rel)
        if not os.path.exists(path):
            continue
        if schema not in validators:
            with open(os.path.join(schema_dir, schema), encoding="utf-8") as f:
                s = json.load(f)
            jsonschema.Draft202012Validator.check_schema(s)
            validators[schema] = jsonschema.Draft202012Validator(s)
        with open(path, encoding="utf-8-sig") as f:
            text = f.read()
        try:
            data = json.loads(plain_json(text))
        except ValueError as e:
            print(f"{rel}: not valid JSON: {e}")
            faults += 1
            continue
        checked += 1
        for error in sorted(validators[schema].iter_errors(data), key=lambda e: list(map(str, e.absolute_path))):
            # The deepest reason reads best ("'speeed' was unexpected"), not "is not valid under any of the schemas".
            best = jsonschema.exceptions.best_match([error])
            print(f"{rel}: {where(best)}: {best.message}")
            faults += 1
    print(f"{checked} files checked, {faults} fault(s)")
    return 1 if faults else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
