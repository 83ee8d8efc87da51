#!/usr/bin/env python3
"""Drives map 0 as a new player would: W held for 90 s with random steering, one headless run per seed.

A run counts as moving when the truck is faster than 2 m/s at the end and has moved more than 5 m over the last 10 s.
Each run prints its end speed, the ground covered in the last 10 s, what stands nearest the truck (a tree or a
building, from the map file), and the props and trees it broke or knocked loose.

    python3 tools/wander.py --seeds 1-5
    python3 tools/wander.py --seeds 1-20 --jobs 6 --keep /tmp/wander
"""

import argparse
import json
import math
import os
import random
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
MAP = os.path.join(ROOT, "assets", "maps", "map0.json")
DRIVE_FROM = 600
FPS = 60
DRIVE_SECONDS = 90
LAST_WINDOW = 10
MOVING_SPEED = 2.0
MOVING_DISTANCE = 5.0
MPH_PER_MPS = 2.23694


def script_for(seed):
    """The way into map 0, then W held and steering keys pressed for random spells, drawn from the seed."""
    draw = random.Random(seed)
    end = DRIVE_FROM + DRIVE_SECONDS * FPS
    lines = [
        f"# wander seed {seed}: W held for {DRIVE_SECONDS} s with random steering",
        "30 press StartButton",
        "400 press EnterButton",
        "440 click PopupMessageYesButton",
        "480 click GoLevelSelect",
        "540 click StartGameMap1",
        f"{DRIVE_FROM} hold W",
    ]
    frame = DRIVE_FROM + draw.randint(30, 120)
    while frame < end - 30:
        key = draw.choice(["A", "D"])
        spell = draw.randint(10, 90)
        lines.append(f"{frame} hold {key}")
        lines.append(f"{min(frame + spell, end - 1)} release {key}")
        frame += spell + draw.randint(20, 180)
    lines.append(f"{end - LAST_WINDOW * FPS} dump before.json")
    lines.append(f"{end} dump after.json")
    lines.append(f"{end + 1} quit")
    return "\n".join(lines) + "\n", end + 2


def wrapped(delta, size):
    return (delta + size / 2) % size - size / 2


def nearest_obstacle(position, world):
    x, z = position[0], position[2]
    size = world["size"]
    best = (math.inf, "nothing")
    trees = world["trees"]
    for i in range(0, len(trees) - 3, 4):
        d = math.hypot(wrapped(trees[i] - x, size), wrapped(trees[i + 2] - z, size))
        if d < best[0]:
            best = (d, "tree")
    for building in world["buildings"]:
        bx, _, bz = building["position"]
        sx, _, sz = building["size"]
        # Distance to the footprint, taken as a circle round its half diagonal.
        d = max(0.0, math.hypot(wrapped(bx - x, size), wrapped(bz - z, size)) - math.hypot(sx, sz) / 2)
        if d < best[0]:
            best = (d, "building")
    return best


def run(seed, game, workdir, world):
    folder = os.path.join(workdir, f"seed{seed}")
    os.makedirs(folder, exist_ok=True)
    text, frames = script_for(seed)
    script = os.path.join(folder, "wander.script")
    with open(script, "w") as f:
        f.write(text)
    data = tempfile.mkdtemp(prefix="wander-data-")
    command = game + ["--headless", "--frames", str(frames), "--seed", str(seed), "--script", script,
                      "--data-dir", data]
    result = subprocess.run(command, cwd=folder, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    try:
        with open(os.path.join(folder, "before.json")) as f:
            before = json.load(f)
        with open(os.path.join(folder, "after.json")) as f:
            after = json.load(f)
    except (OSError, ValueError):
        return {"seed": seed, "error": f"exit {result.returncode}: {result.stderr.strip()[-300:]}"}
    p0, p1 = before["vehicle"]["position"], after["vehicle"]["position"]
    size = world["size"]
    moved = math.hypot(wrapped(p1[0] - p0[0], size), wrapped(p1[2] - p0[2], size))
    speed = after["vehicle"]["speedMph"] / MPH_PER_MPS
    distance, kind = nearest_obstacle(p1, world)
    props = after.get("props", {})
    return {
        "seed": seed, "speed": speed, "moved": moved, "moving": speed > MOVING_SPEED and moved > MOVING_DISTANCE,
        "position": p1, "nearest": f"{kind} {distance:.1f} m", "broken": props.get("broken", 0),
        "loosened": props.get("loosened", 0), "felled": props.get("felled", 0), "errors": after.get("errors", 0),
    }


def seeds_from(text):
    seeds = []
    for part in text.split(","):
        low, _, high = part.partition("-")
        seeds.extend(range(int(low), int(high or low) + 1))
    return seeds


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--seeds", default="1-5", help="seeds, e.g. 1-5 or 1,4,9-12")
    parser.add_argument("--jobs", type=int, default=4, help="runs at once")
    parser.add_argument("--keep", help="folder for the scripts and dumps (default: a fresh temporary one)")
    parser.add_argument("--no-build", action="store_true", help="use the Release build as it stands")
    parser.add_argument("--game", help="another build's Quellary.dll (implies --no-build), e.g. to compare before and after")
    options = parser.parse_args()
    project = os.path.join(ROOT, "src", "Quellary.Desktop")
    if not options.no_build and not options.game:
        subprocess.run(["dotnet", "build", project, "-c", "Release", "-v", "q", "-nologo"], check=True,
                       stdout=subprocess.DEVNULL)
    game = ["dotnet", options.game or os.path.join(project, "bin", "Release", "net10.0", "Quellary.dll")]
    workdir = options.keep or tempfile.mkdtemp(prefix="wander-")
    with open(MAP) as f:
        world = json.load(f)
    seeds = seeds_from(options.seeds)
    with ThreadPoolExecutor(max_workers=options.jobs) as pool:
        results = list(pool.map(lambda s: run(s, game, workdir, world), seeds))
    print(f"{'seed':>4}  {'speed m/s':>9}  {'moved 10 s':>10}  {'moving':>6}  {'nearest':>16}  broken  loosened  felled  position")
    for r in results:
        if "error" in r:
            print(f"{r['seed']:>4}  run failed: {r['error']}")
            continue
        x, y, z = r["position"]
        print(f"{r['seed']:>4}  {r['speed']:9.1f}  {r['moved']:9.1f}m  {'yes' if r['moving'] else 'NO':>6}  {r['nearest']:>16}"
              f"  {r['broken']:6}  {r['loosened']:8}  {r['felled']:6}  {x:.0f} {y:.0f} {z:.0f}")
    done = [r for r in results if "error" not in r]
    moving = sum(r["moving"] for r in done)
    print(f"moving at the end: {moving} of {len(seeds)}; props broken {sum(r['broken'] for r in done)}, "
          f"knocked loose {sum(r['loosened'] for r in done)}, trees felled {sum(r['felled'] for r in done)}; dumps in {workdir}")
    return 0 if len(done) == len(seeds) else 1


if __name__ == "__main__":
    sys.exit(main())
