#!/usr/bin/env python3
"""Drags the pattern lock's claw with the mouse in the window, at a person's pace, and says whether it followed.

    python3 tools/windowplay/claw_probe.py --display :94 --out /tmp/claw          # the lock on its own (its testbed)
    python3 tools/windowplay/claw_probe.py --display :94 --out /tmp/claw --attach # a lock already open on the display

Screenshots of each step go to the output folder; the claw is told by its blue on the screen.
"""

import argparse
import math
import os
import subprocess
import sys
import time

sys.path.insert(0, os.path.dirname(__file__))
import play  # noqa: E402


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--display", default=":94")
    ap.add_argument("--out", default="/tmp/claw-probe")
    ap.add_argument("--attach", action="store_true", help="drag on a lock already on screen; start nothing")
    ap.add_argument("--start", choices=("claw", "point"), default="claw", help="press on the claw, or on the pattern's first point")
    args = ap.parse_args()
    os.makedirs(args.out, exist_ok=True)
    x = play.X(args.display)
    game = None
    if not args.attach:
        data = os.path.join(args.out, "data")
        os.makedirs(data, exist_ok=True)
        game = subprocess.Popen([play.GAME, "--data-dir", data, "--mute", "--scene", "TestbedMiniGame"], env=x.env,
                                stdout=open(os.path.join(args.out, "game.out"), "w"), stderr=subprocess.STDOUT)
        time.sleep(6)
    shot = lambda name: subprocess.run(["import", "-window", "root", os.path.join(args.out, name)], env=x.env)
    try:
        f = play.grab(x.env)
        shot("0-lock.png")
        pattern, points = play.read_lock(f)
        claw = play.find_claw(f)
        print(f"lock showing {play.lock_showing(f)}, pattern {pattern}, claw at {claw}")
        if not claw or len(points) != 9:
            return 1
        pattern = pattern or [1, 2, 3, 6, 5, 4, 7, 8, 9]
        start = claw if args.start == "claw" else points[pattern[0] - 1]
        x.run("mousemove", int(start[0]) + 30, int(start[1]) - 20)
        time.sleep(0.2)
        x.run("mousemove", int(start[0]), int(start[1]))
        time.sleep(0.4)
        x.run("mousedown", 1)
        time.sleep(0.25)
        shot("1-pressed.png")
        followed, cur = [], start
        for k, n in enumerate(pattern):
            target = points[n - 1]
            for i in range(1, 13):
                e = 0.5 - 0.5 * math.cos(math.pi * i / 12)
                x.run("mousemove", int(cur[0] + (target[0] - cur[0]) * e), int(cur[1] + (target[1] - cur[1]) * e))
                time.sleep(0.03)
            cur = target
            time.sleep(0.15)
            f = play.grab(x.env)
            seen = play.find_claw(f)
            followed.append((round(target[0]), round(target[1]), seen and (round(seen[0]), round(seen[1]))))
            if k == 1:
                shot("2-two-points.png")
                print(f"band between the first two points: {play.band_between(f, points[pattern[0] - 1], target)}")
        x.run("mouseup", 1)
        time.sleep(0.6)
        shot("3-released.png")
        for p, q, seen in followed:
            d = math.hypot(seen[0] - p, seen[1] - q) if seen else None
            print(f"pointer at ({p},{q}): claw at {seen}" + (f", {d:.0f} px away" if d is not None else ""))
        ok = all(seen and math.hypot(seen[0] - p, seen[1] - q) < 40 for p, q, seen in followed)
        print("the claw followed the mouse" if ok else "the claw did NOT follow the mouse")
        return 0 if ok else 2
    finally:
        if game:
            game.terminate()
            game.wait(5)


if __name__ == "__main__":
    sys.exit(main())
