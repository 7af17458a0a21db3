#!/usr/bin/env python3
"""Rebuilds every generated asset: the city backgrounds, the icon set, the pad glyphs, the logo and window
icon, and the sounds. Each generator is deterministic, so a rebuild of unchanged tools gives
the committed files byte for byte (`git status` stays clean).
Run from anywhere:  python3 tools/build_assets.py   (--check: rebuild, then fail if anything changed)
"""
import os
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
STEPS = ["citygen.py", "icongen.py", "padglyphs.py", "logogen.py", "soundgen.py"]


def main():
    os.chdir(ROOT)
    for step in STEPS:
        print("==", step, flush=True)
        subprocess.run([sys.executable, os.path.join("tools", step)], check=True)
    if "--check" in sys.argv:
        changed = subprocess.run(["git", "status", "--porcelain", "--", "assets"], capture_output=True, text=True, check=True).stdout
        if changed.strip():
            print("the rebuild changed committed assets:\n" + changed)
            return 1
        print("every generated asset matches its committed file")
    return 0


if __name__ == "__main__":
    sys.exit(main())
