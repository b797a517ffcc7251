#!/usr/bin/env python3
"""Plays a level of Defuse in its window the way a person would: it reads only the screen (ImageMagick
grabs of the X display) and answers with keys and mouse through xdotool, at a person's pace.

    python3 tools/windowplay/play.py --mode 1 --level 1 --out /tmp/wp-run1

It starts the built game on an empty data folder, clicks through the menus, fights (finds the soldiers' red
health bars, waits a reaction time, turns toward one in eased steps no faster than a set speed, holds fire
while the crosshair is on it), walks toward where soldiers were last seen, turns away from walls, reloads,
pauses now and then, and in mode 2 walks to the armed briefcase by the mini-map and drags its pattern. It
logs each step with a timestamp, keeps a screenshot every 10 s in the output folder and ends with a summary
read from the screen (kills plate, health bar, the popup's title).

Standard library only: frames are parsed from ImageMagick's PPM bytes, and text is read by matching glyphs
against the same font drawn by ImageMagick.
"""

import argparse
import math
import os
import random
import re
import shutil
import subprocess
import sys
import time

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME = os.path.join(REPO, "desktop", "bin", "Debug", "net10.0", "Defuse.Desktop")
FONT_BOLD = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"

# Screen layout at 1280 x 720, read off screenshots.
MENU = {
    "consent_no": (490, 490),
    "play": (895, 417),
    "mode1": (390, 345),
    "mode2": (890, 345),
    "select": (640, 575),
    "level1": (340, 260),
    "start": (640, 573),
    "story_ok": (640, 490),
    "ad_close": (640, 500),
    "view": (800, 330),
}
KILLS_BOX = (140, 30, 258, 74)      # the numbers on the KILLS plate
AMMO_BOX = (215, 160, 358, 196)     # the numbers of the ammunition readout
HP_BOX = (78, 110, 346, 126)        # the health bar's track
MAP_BOX = (1022, 48, 1258, 218)     # the mini-map's plan
# Parts of the screen that are not the game view: the plates at the top left, the pause button, the map.
HUD = [(0, 0, 365, 210), (595, 0, 690, 95), (1015, 15, 1265, 225)]

BAR_RED = (216, 70, 58)
BOMB_RED = (255, 59, 47)
ACCENT = (240, 166, 58)   # the "you" dot on the map and the buttons' orange

COUNTS_PER_DEGREE = 10.0  # xdotool relative motion per degree of turn, measured at the default sensitivity
FOCAL_PX = 640.0          # pixels from the centre per unit of tan(angle) at 1280 x 720
MAX_TURN_DEG_S = 180.0    # a person's fastest deliberate turn
REACTION_S = 0.45


class Log:
    def __init__(self, path):
        self.t0 = time.time()
        self.f = open(path, "a", buffering=1)

    def __call__(self, msg):
        line = f"{time.strftime('%H:%M:%S')} +{time.time() - self.t0:7.2f}s {msg}"
        print(line, flush=True)
        self.f.write(line + "\n")


class X:
    """The keys and the mouse, through xdotool on one display."""

    def __init__(self, display):
        self.env = dict(os.environ, DISPLAY=display)
        self.held = set()

    def run(self, *args):
        subprocess.run(["xdotool", *map(str, args)], env=self.env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)

    def click(self, x, y, pause=0.8):
        self.run("mousemove", x, y)
        time.sleep(0.15 + random.uniform(0, 0.1))
        self.run("mousedown", 1)
        time.sleep(0.08)
        self.run("mouseup", 1)
        time.sleep(pause)

    def rel(self, dx, dy):
        if dx or dy:
            self.run("mousemove_relative", "--", int(dx), int(dy))

    def down(self, key):
        if key not in self.held:
            self.held.add(key)
            if key == "mouse1":
                self.run("mousedown", 1)
            else:
                self.run("keydown", key)

    def up(self, key):
        if key in self.held:
            self.held.discard(key)
            if key == "mouse1":
                self.run("mouseup", 1)
            else:
                self.run("keyup", key)

    def release_all(self):
        for k in list(self.held):
            self.up(k)

    def tap(self, key, hold=0.09):
        self.run("keydown", key)
        time.sleep(hold)
        self.run("keyup", key)


class Frame:
    def __init__(self, w, h, px):
        self.w, self.h, self.px = w, h, px

    def rgb(self, x, y):
        i = (y * self.w + x) * 3
        return self.px[i], self.px[i + 1], self.px[i + 2]

    def row(self, y, x0, x1):
        i = (y * self.w + x0) * 3
        return self.px[i:(y * self.w + x1) * 3]


def parse_ppm(data):
    fields, i = [], 0
    while len(fields) < 4:
        while data[i:i + 1].isspace():
            i += 1
        if data[i:i + 1] == b"#":
            i = data.index(b"\n", i) + 1
            continue
        j = i
        while not data[j:j + 1].isspace():
            j += 1
        fields.append(data[i:j])
        i = j
    w, h, maxval = int(fields[1]), int(fields[2]), int(fields[3])
    if fields[0] != b"P6" or maxval != 255:
        raise ValueError(f"not an 8-bit PPM: {fields}")
    return Frame(w, h, data[i + 1:i + 1 + w * h * 3])


def grab(env):
    out = subprocess.run(["import", "-window", "root", "-depth", "8", "ppm:-"], env=env, capture_output=True).stdout
    return parse_ppm(out)


def in_hud(x, y):
    return any(x0 <= x < x1 and y0 <= y < y1 for x0, y0, x1, y1 in HUD)


def colour_class(lo, hi):
    """A regex byte class for one channel between lo and hi."""
    return b"[" + re.escape(bytes([lo])) + b"-" + re.escape(bytes([hi])) + b"]"


# The bar's red, allowing for blending at a distance and for fog.
RED_PIXEL = re.compile(b"(?=" + colour_class(150, 255) + colour_class(20, 110) + colour_class(10, 100) + b")", re.S)


def find_blobs(frame, pattern, box=None, min_px=3):
    """Connected runs of pixels matching a colour pattern, as dicts of their bounding boxes."""
    x0, y0, x1, y1 = box or (0, 0, frame.w, frame.h)
    runs = {}
    for y in range(y0, y1):
        row = frame.row(y, x0, x1)
        xs = [m.start() // 3 + x0 for m in pattern.finditer(row) if m.start() % 3 == 0]
        if not xs:
            continue
        cur = [xs[0], xs[0]]
        rs = []
        for x in xs[1:]:
            if x <= cur[1] + 2:
                cur[1] = x
            else:
                rs.append(tuple(cur))
                cur = [x, x]
        rs.append(tuple(cur))
        runs[y] = rs
    blobs = []
    open_blobs = []
    for y in sorted(runs):
        nxt = []
        for a, b in runs[y]:
            hit = None
            for bl in open_blobs:
                if bl["y1"] >= y - 1 and a <= bl["x1"] + 1 and b >= bl["x0"] - 1:
                    hit = bl
                    break
            if hit is None:
                hit = {"x0": a, "x1": b, "y0": y, "y1": y, "n": 0}
                blobs.append(hit)
            hit["x0"], hit["x1"], hit["y1"] = min(hit["x0"], a), max(hit["x1"], b), y
            hit["n"] += b - a + 1
            nxt.append(hit)
        open_blobs = [bl for bl in blobs if bl["y1"] >= y - 1]
    return [b for b in blobs if b["n"] >= min_px]


MARK_RADIUS = 0.17 * 720  # the damage marks' ring around the crosshair


def on_mark_ring(frame, cx, cy):
    """A red strip on the damage marks' ring, in their deeper red (less green than a bar's), is a mark."""
    d = math.hypot(cx - 640, cy - 360)
    if not MARK_RADIUS - 16 <= d <= MARK_RADIUS + 16:
        return False
    r, g, _ = frame.rgb(int(cx), int(cy))
    return g < 0.27 * r


def damage_marks(frame):
    """Angles (degrees clockwise from straight ahead) of the damage marks showing round the crosshair."""
    out = []
    for b in find_blobs(frame, RED_PIXEL, (640 - 150, 360 - 150, 640 + 150, 360 + 150), 6):
        cx, cy = (b["x0"] + b["x1"]) / 2, (b["y0"] + b["y1"]) / 2
        if on_mark_ring(frame, cx, cy):
            out.append(math.degrees(math.atan2(cx - 640, -(cy - 360))))
    return out


def find_bars(frame):
    """The soldiers' health bars in the game view: flat red strips with a dark back."""
    bars = []
    for b in find_blobs(frame, RED_PIXEL, (0, 60, frame.w, frame.h - 40), 3):
        w, h = b["x1"] - b["x0"] + 1, b["y1"] - b["y0"] + 1
        cx, cy = (b["x0"] + b["x1"]) / 2, (b["y0"] + b["y1"]) / 2
        if in_hud(cx, cy) or h > 14 or w < 2:
            continue
        if b["n"] < 0.6 * w * h:
            continue
        # The bar's own red, not a crate's brown or the message's letters.
        r, g, bl = frame.rgb(int(cx), int(cy))
        if r - g < 100 or abs(g - bl) > 40 or on_mark_ring(frame, cx, cy):
            continue
        if g < 0.26 * r:
            continue  # a health box's cross: a deeper red than a bar's, even through the fog
        if 235 <= cy <= 298 and max(frame.rgb(200, 266)) < 50 and max(frame.rgb(1078, 266)) < 50:
            continue
        # The dark back shows to the right of a bar that is not full: it tells the bar's whole width.
        y = int(cy)
        right = b["x1"]
        limit = min(frame.w - 1, b["x0"] + int(w * 12) + 4)
        while right + 1 < limit and max(frame.rgb(right + 1, y)) < 60:
            right += 1
        full = right - b["x0"] + 1
        if w < 1.5 * h and full < 4 * h:
            continue  # neither a full strip nor the stub of a nearly empty bar
        bars.append({"x": cx, "y": cy, "x0": b["x0"], "w": w, "h": h, "full": max(w, min(full, int(10 * h) + 3))})
    return bars


# Text --------------------------------------------------------------------------------------------------------

def bright_mask(frame, box, threshold=170):
    x0, y0, x1, y1 = box
    return [[min(frame.rgb(x, y)) >= threshold for x in range(x0, x1)] for y in range(y0, y1)]


def glyphs(mask):
    """Splits a mask into glyphs by empty columns; each glyph is cropped to its ink."""
    if not mask:
        return []
    w = len(mask[0])
    cols = [any(r[x] for r in mask) for x in range(w)]
    out, x = [], 0
    while x < w:
        if not cols[x]:
            x += 1
            continue
        s = x
        while x < w and cols[x]:
            x += 1
        rows = [i for i, r in enumerate(mask) if any(r[s:x])]
        out.append((s, [r[s:x] for r in mask[rows[0]:rows[-1] + 1]]))
    return out


def normalise(g, gw=10, gh=14):
    h, w = len(g), len(g[0])
    cells = []
    for j in range(gh):
        for i in range(gw):
            ya, yb = j * h // gh, max(j * h // gh + 1, (j + 1) * h // gh)
            xa, xb = i * w // gw, max(i * w // gw + 1, (i + 1) * w // gw)
            n = sum(g[y][x] for y in range(ya, yb) for x in range(xa, xb))
            cells.append(n / ((yb - ya) * (xb - xa)))
    return cells, w / h, h


class Reader:
    """Reads the HUD's digits by matching glyphs against the game's font drawn by ImageMagick."""

    def __init__(self):
        self.templates = []
        for ch in "0123456789/":
            data = subprocess.run(["convert", "-background", "black", "-fill", "white", "-font", FONT_BOLD,
                                   "-pointsize", "40", "label:" + ch, "-depth", "8", "ppm:-"],
                                  capture_output=True).stdout
            f = parse_ppm(data)
            gs = glyphs(bright_mask(f, (0, 0, f.w, f.h), 128))
            if gs:
                self.templates.append((ch,) + normalise(gs[0][1])[:2])

    def read(self, frame, box, threshold=170):
        out, last_end = "", None
        tall = max((len(g) for _, g in glyphs(bright_mask(frame, box, threshold))), default=0)
        for x, g in glyphs(bright_mask(frame, box, threshold)):
            if len(g) < 0.5 * tall:
                continue  # a speck, not a glyph
            cells, aspect, _ = normalise(g)
            best = min(self.templates, key=lambda t: sum(abs(a - b) for a, b in zip(cells, t[1])) + 8 * abs(aspect - t[2]))
            if last_end is not None and x - last_end > 10:
                out += " "
            out += best[0]
            last_end = x + len(g[0])
        return out.replace(" ", "")

    def pair(self, frame, box):
        """'12/19' read as (12, 19); None when it does not read as two numbers."""
        m = re.fullmatch(r"(\d+)/(\d+)", self.read(frame, box))
        return (int(m.group(1)), int(m.group(2))) if m else None


def hp_fraction(frame):
    x0, y0, x1, y1 = HP_BOX
    y = (y0 + y1) // 2
    green = sum(1 for x in range(x0, x1) if (lambda p: p[1] > 150 and p[0] < 140 and p[2] < 140)(frame.rgb(x, y)))
    return green / (x1 - x0)


def popup(frame):
    """Which popup is up, told by the panel, its orange title and its buttons; None when no popup shows."""
    # A popup is a dark panel across the middle of the screen with a title in the buttons' orange.
    dark = sum(1 for x in range(300, 980, 20) if max(frame.rgb(x, 300)) < 50 and max(frame.rgb(x, 420)) < 50)
    if dark < 28:
        return None
    samples = [frame.rgb(x, 300) for x in range(300, 980, 20)]
    if max(max(p) for p in samples) - min(max(p) for p in samples) > 12:
        return None
    title = [b for b in find_blobs(frame, ORANGE_TEXT, (290, 195, 990, 275), 1) if b["y1"] - b["y0"] >= 10]
    if len(title) < 3:
        return None
    x0 = min(b["x0"] for b in title)
    x1 = max(b["x1"] for b in title)
    y0 = min(b["y0"] for b in title)
    y1 = max(b["y1"] for b in title)
    mask = [[bool(ORANGE_TEXT.match(frame.row(y, x, x + 1))) for x in range(x0, x1 + 1)] for y in range(y0, y1 + 1)]
    return ("popup", mask)


ORANGE_TEXT = re.compile(b"(?=" + colour_class(200, 255) + colour_class(120, 190) + colour_class(0, 90) + b")", re.S)

# Titles the game's popups can carry, told apart by the width of the title's ink at its height.
TITLES = ["MISSION FAILED", "LEVEL COMPLETE", "ALL CLEAR", "PAUSED", "ENJOYING DEFUSE?", "DRAW",
          "OPERATION NIGHTFALL", "LEVEL 1", "LEVEL 2", "YOUR PRIVACY"]


class TitleReader:
    """Tells the popups' titles apart by the spread of their ink along the line, against the font's own drawing."""

    BINS = 48

    def __init__(self):
        self.profiles = {}
        for t in TITLES:
            data = subprocess.run(["convert", "-background", "black", "-fill", "white", "-font", FONT_BOLD,
                                   "-pointsize", "48", "label:" + t, "-trim", "-depth", "8", "ppm:-"],
                                  capture_output=True).stdout
            f = parse_ppm(data)
            self.profiles[t] = (f.w / f.h, self.profile(bright_mask(f, (0, 0, f.w, f.h), 128)))

    @classmethod
    def profile(cls, mask):
        w = len(mask[0])
        cols = [sum(r[x] for r in mask) / len(mask) for x in range(w)]
        return [sum(cols[i * w // cls.BINS:max(i * w // cls.BINS + 1, (i + 1) * w // cls.BINS)]) /
                max(1, len(cols[i * w // cls.BINS:max(i * w // cls.BINS + 1, (i + 1) * w // cls.BINS)])) for i in range(cls.BINS)]

    def name(self, pop):
        if not isinstance(pop, tuple):
            return pop
        _, mask = pop
        a = len(mask[0]) / len(mask)
        p = self.profile(mask)
        return min(self.profiles, key=lambda t: 0.5 * abs(math.log(a / self.profiles[t][0])) +
                   sum(abs(u - v) for u, v in zip(p, self.profiles[t][1])) / self.BINS)


FONT = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"

# Why a level failed, as the failure popup's body says it.
FAIL_CAUSES = {
    "The mission is lost. Regroup and take the level again.": "lost",
    "You went down. Regroup and take the level again.": "died",
    "Wrong pattern. The bomb went off.": "wrong pattern",
    "Time ran out. The bomb went off before you could defuse it.": "lock timed out",
    "The briefcase was shot apart and the bomb went off.": "briefcase shot",
}


class CauseReader:
    """Tells the failure popup's body apart: by its number of lines, then by the spread of the first line's ink."""

    def __init__(self):
        self.profiles = {}
        for text, cause in FAIL_CAUSES.items():
            data = subprocess.run(["convert", "-background", "black", "-fill", "white", "-font", FONT,
                                   "-pointsize", "40", "label:" + text, "-trim", "-depth", "8", "ppm:-"],
                                  capture_output=True).stdout
            f = parse_ppm(data)
            self.profiles[cause] = (f.w / f.h, TitleReader.profile(bright_mask(f, (0, 0, f.w, f.h), 128)))

    def cause(self, frame):
        box = (300, 300, 980, 420)
        mask = bright_mask(frame, box, 200)
        rows = [i for i, r in enumerate(mask) if any(r)]
        if not rows:
            return None
        lines, start = [], rows[0]
        for a, b in zip(rows, rows[1:] + [None]):
            if b is None or b > a + 4:
                lines.append((start, a))
                if b is not None:
                    start = b
        if len(lines) >= 2:
            return "lock timed out"  # the one failure text too long for a line
        y0, y1 = lines[0]
        cols = [x for x in range(len(mask[0])) if any(mask[y][x] for y in range(y0, y1 + 1))]
        line = [r[cols[0]:cols[-1] + 1] for r in mask[y0:y1 + 1]]
        p = TitleReader.profile(line)
        a = len(line[0]) / len(line)
        return min(self.profiles, key=lambda c: 0.1 * abs(math.log(a / self.profiles[c][0])) +
                   sum(abs(u - v) for u, v in zip(p, self.profiles[c][1])) / TitleReader.BINS)


# The player -------------------------------------------------------------------------------------------------

class Player:
    def __init__(self, args):
        self.args = args
        self.out = args.out
        os.makedirs(self.out, exist_ok=True)
        self.log = Log(os.path.join(self.out, "play.log"))
        self.x = X(args.display)
        self.env = self.x.env
        self.reader = Reader()
        self.titles = TitleReader()
        self.causes = CauseReader()
        self.fail_causes = []
        self.game = None
        self.last_shot = 0.0
        self.shot_no = 0
        self.kills = None
        self.target_kills = None
        self.hp = 1.0
        self.yaw = 0.0          # our own sum of horizontal turns, in degrees
        self.pitch = 0.0        # and of vertical ones, down positive
        self.seen = None        # (time, yaw in degrees) where a soldier was last seen
        self.start = time.time()
        self.shots_fired = 0.0
        self.next_pause = time.time() + random.uniform(25, 45)
        self.deaths = 0
        self.last_mark_turn = 0.0
        self.hp_logged = 1.0
        self.last_retreat = 0.0
        self.last_hurt = 0.0
        self.tries = 0
        self.results = []
        self.deadline = time.time() + args.minutes * 60 + 60
        self.visited = {}
        self.map_sign = 1.0    # a turn to the right turns the dot's track clockwise: the plan is drawn from above, north up
        self.grew = 0
        self.last_err = None
        self.goal = None
        self.goal_since = 0.0
        self.try_start = time.time()
        self.killstreak = 0
        self.last_heal_try = 0.0
        self.dots_logged = 0.0
        self.healed = 0

    # ---- process and screen
    def launch(self):
        data = os.path.join(self.out, "data")
        shutil.rmtree(data, ignore_errors=True)
        os.makedirs(data)
        if not os.path.exists(GAME) or self.args.build:
            self.log("building the desktop host")
            subprocess.run(["dotnet", "build", os.path.join(REPO, "desktop")], check=True, stdout=subprocess.DEVNULL)
        self.log(f"starting the game on the empty data folder {data}")
        self.game = subprocess.Popen([GAME, "--data-dir", data, "--mute"], env=self.env,
                                     stdout=open(os.path.join(self.out, "game.out"), "w"), stderr=subprocess.STDOUT)
        time.sleep(6)

    def quit_by_menus(self):
        """Leaves as a person does, so the game keeps this run's replay: the popup's (or the pause menu's) MENU,
        past an ad, then EXIT and YES."""
        f = grab(self.env)
        pop = popup(f)
        name = self.titles.name(pop) if pop else None
        if name == "MISSION FAILED":
            self.x.click(790, 490, 2.5)       # REPLAY, MENU
        else:
            if name not in ("LEVEL COMPLETE", "ALL CLEAR", "PAUSED"):
                self.x.tap("Escape")
                time.sleep(1.0)
            self.x.click(840, 490, 2.5)       # RESUME or NEXT LEVEL, REPLAY, MENU
        for _ in range(3):
            pop = popup(grab(self.env))
            if pop and self.titles.name(pop) in ("OPERATION NIGHTFALL", "ENJOYING DEFUSE?"):
                self.x.click(*MENU["ad_close"], 1.2) if self.titles.name(pop) == "OPERATION NIGHTFALL" else self.x.click(790, 490, 1.2)
            self.x.click(1190, 50, 1.0)       # EXIT
            self.x.click(490, 490, 0.5)       # YES
            try:
                self.game.wait(6)
                self.log("left the game by its menus: EXIT, YES")
                return True
            except subprocess.TimeoutExpired:
                pass
        return False

    def stop(self):
        self.x.release_all()
        if self.game and self.game.poll() is None:
            try:
                if self.quit_by_menus():
                    return
            except Exception as e:  # the replay is lost, the run's figures are not
                self.log(f"leaving by the menus went wrong ({e}); the game is stopped")
        if self.game and self.game.poll() is None:
            self.game.terminate()
            try:
                self.game.wait(5)
            except subprocess.TimeoutExpired:
                self.game.kill()

    def frame(self):
        f = grab(self.env)
        now = time.time()
        if now - self.last_shot >= 10:
            self.screenshot()
        return f

    def screenshot(self, name=None):
        self.last_shot = time.time()
        self.shot_no += 1
        path = os.path.join(self.out, name or f"shot-{self.shot_no:03d}.png")
        subprocess.Popen(["import", "-window", "root", path], env=self.env)
        return path

    # ---- menus
    def through_menus(self):
        c = self.x.click
        self.log("consent: NO THANKS")
        c(*MENU["consent_no"], 1.2)
        self.log("main menu: PLAY")
        c(*MENU["play"], 1.5)
        self.log(f"mode {self.args.mode}, SELECT")
        c(*MENU[f"mode{self.args.mode}"], 0.8)
        c(*MENU["select"], 1.5)
        self.log("level 1, START")
        c(*MENU["level1"], 0.8)
        c(*MENU["start"], 2.5)
        self.screenshot("menu-story.png")
        self.log("story: OK")
        time.sleep(random.uniform(1.5, 3))  # a person reads it
        c(*MENU["story_ok"], 1.0)
        self.log("click the game view to take the mouse")
        c(*MENU["view"], 0.5)

    # ---- reading the HUD
    def read_hud(self, f):
        k = self.reader.pair(f, KILLS_BOX)
        if k and (self.kills is None or k[0] >= self.kills) and k[1] > 0:
            if self.kills is not None and k[0] > self.kills:
                self.log(f"kills plate now {k[0]} / {k[1]}")
                self.killstreak += k[0] - self.kills
            self.kills, self.target_kills = k
        hp = hp_fraction(f)
        if hp < self.hp_logged - 0.1 or hp > self.hp_logged + 0.1:
            marks = damage_marks(f)
            seen = len(find_bars(f))
            self.log(f"health {hp:.0%}" + (f", damage mark at {marks[0]:+.0f} deg" if marks else "") + f", {seen} bars in view")
            if hp < self.hp_logged:
                self.last_hurt = time.time()
            self.hp_logged = hp
        self.hp = hp
        a = self.reader.pair(f, AMMO_BOX)
        return a

    # ---- turning
    def turn(self, dyaw, dpitch, speed=None):
        """Turns by degrees in eased steps, never faster than the person's speed."""
        speed = speed or MAX_TURN_DEG_S
        ang = math.hypot(dyaw, dpitch)
        if ang < 0.05:
            return
        dur = max(0.12, 1.6 * ang / speed)  # an ease in and out peaks at about 1.6x its mean speed
        steps = max(2, int(dur / 0.025))
        done_x = done_y = 0.0
        t0 = time.time()
        for i in range(1, steps + 1):
            s = i / steps
            e = 0.5 - 0.5 * math.cos(math.pi * s)
            tx, ty = dyaw * e * COUNTS_PER_DEGREE, dpitch * e * COUNTS_PER_DEGREE
            mx, my = round(tx - done_x), round(ty - done_y)
            self.x.rel(mx, my)
            done_x += mx
            done_y += my
            sleep = t0 + dur * s - time.time()
            if sleep > 0:
                time.sleep(sleep)
        self.yaw += done_x / COUNTS_PER_DEGREE
        self.pitch += done_y / COUNTS_PER_DEGREE

    @staticmethod
    def angles_to(px, py):
        return (math.degrees(math.atan((px - 640) / FOCAL_PX)),
                math.degrees(math.atan((py - 360) / FOCAL_PX)))

    # ---- fighting
    def pick(self, bars, previous):
        if previous is not None:
            near = [b for b in bars if abs(b["x"] - previous["x"]) < 60 + previous["full"] and abs(b["y"] - previous["y"]) < 40 + previous["full"] / 2]
            if near:
                return min(near, key=lambda b: abs(b["x"] - previous["x"]) + abs(b["y"] - previous["y"])), False
        if not bars:
            return None, False
        # The closest threat first: the widest bar, preferring those near the crosshair.
        return max(bars, key=lambda b: b["full"] - 0.05 * abs(b["x"] - 640)), True

    def aim_point(self, b):
        # The bar floats 2.1 m over the feet and is 0.8 m wide: the chest is about its width below it.
        return b["x0"] + b["full"] / 2, b["y"] + 1.0 * b["full"]

    def fight_or_walk(self):
        target, target_since, last_seen_t = None, 0.0, 0.0
        lost_since = None
        stuck_ref, stuck_since = None, None
        walking = False
        done = None
        last_kills_check = 0
        while done is None:
            if self.game.poll() is not None:
                self.log("the game has exited")
                return "exited"
            if time.time() > self.deadline:
                self.log("out of time for this run")
                return "time"
            f = self.frame()
            now = time.time()
            pop = popup(f)
            if pop:
                self.x.release_all()
                walking = False
                name = self.titles.name(pop)
                done = self.handle_popup(f, name)
                target = None
                continue
            ammo = self.read_hud(f)
            if self.args.mode == 2 and self.kills is not None and self.target_kills and self.kills >= self.target_kills:
                self.x.release_all()
                self.log(f"kill target reached ({self.kills} / {self.target_kills}): the briefcase is armed")
                return "bomb"
            if ammo and ammo[0] == 0:
                self.x.up("mouse1")
                self.log(f"ammunition readout says empty ({ammo[0]} / {ammo[1]}): R")
                self.x.tap("r")
                time.sleep(random.uniform(1.8, 2.4))
                continue
            bars = find_bars(f)
            new_target, fresh = self.pick(bars, target)
            if new_target is not None:
                if walking:
                    self.x.up("w")
                    walking = False
                if fresh:
                    target_since = now
                    self.log(f"soldier seen: bar at ({new_target['x']:.0f},{new_target['y']:.0f}) {new_target['full']} px wide; {len(bars)} in view")
                target = new_target
                last_seen_t = now
                lost_since = None
                ax, ay = self.aim_point(target)
                self.seen = (now, self.yaw + self.angles_to(ax, ay)[0])
                if now - target_since < REACTION_S + random.uniform(-0.05, 0.08):
                    time.sleep(0.05)
                    continue
                dyaw, dpitch = self.angles_to(ax, ay)
                tol = max(0.6, math.degrees(math.atan(target["full"] * 0.3 / FOCAL_PX)))
                if abs(dyaw) <= tol * 1.2 and abs(dpitch) <= tol * 2:
                    if "mouse1" not in self.x.held:
                        self.log(f"on target: fire ({dyaw:+.1f}, {dpitch:+.1f} deg)")
                    self.x.down("mouse1")
                    self.shots_fired += 1
                    # Small corrections while firing, as a hand follows a moving target.
                    self.turn(dyaw * 0.5, dpitch * 0.5, speed=60)
                    target = shifted(target, dyaw * 0.5, dpitch * 0.5)
                    time.sleep(0.05)
                else:
                    if "mouse1" in self.x.held and (abs(dyaw) > 3 * tol):
                        self.x.up("mouse1")
                    self.turn(dyaw * 0.9, dpitch * 0.9)
                    target = shifted(target, dyaw * 0.9, dpitch * 0.9)
                    time.sleep(random.uniform(0.08, 0.16))
                continue

            # No bar in view.
            if target is not None:
                if lost_since is None:
                    lost_since = now
                if now - lost_since < 0.35:
                    time.sleep(0.05)
                    continue
                self.x.up("mouse1")
                self.log("target gone")
                target = None
                if self.killstreak >= 2:
                    self.log("kill streak: reload with R")
                    self.x.tap("r")
                    self.killstreak = 0
                    time.sleep(1.5)
            marks = damage_marks(f)
            if marks and now - self.last_mark_turn > 1.5:
                self.last_mark_turn = now
                a = marks[0]
                if abs(a) > 20:
                    self.x.up("w")
                    walking = False
                    self.log(f"hit from {a:+.0f} deg (the damage mark): turn toward it")
                    self.turn(a, -self.pitch)
                    self.seen = (time.time(), self.yaw)
                    continue
            if abs(self.pitch) > 10 and now - last_seen_t > 2:
                self.log(f"level the view ({-self.pitch:+.0f} deg)")
                self.turn(0, -self.pitch, speed=90)
            if self.hp < 0.4 and now - self.last_retreat > 8 and now - self.last_hurt < 3:
                self.last_retreat = now
                self.log(f"health {self.hp:.0%}: back away (S) for a moment")
                self.x.up("w")
                walking = False
                self.x.down("s")
                time.sleep(random.uniform(1.2, 2.0))
                self.x.up("s")
                continue
            if now > self.next_pause and now - self.last_hurt > 8 and now - last_seen_t > 4 and self.hp >= 0.3:
                self.x.release_all()
                walking = False
                p = random.uniform(2.5, 5)
                self.log(f"a pause of {p:.1f} s with no input")
                time.sleep(p)
                self.next_pause = time.time() + random.uniform(25, 50)
                continue
            if self.seen and now - self.seen[0] < 10 and abs(self.seen[1] - self.yaw) > 8:
                d = self.seen[1] - self.yaw
                self.log(f"turn {d:+.0f} deg toward where a soldier was last seen")
                self.x.up("w")
                walking = False
                self.turn(d, 0)
                time.sleep(0.2)
                continue
            if self.hp < 0.6 and now - self.last_heal_try > 6:
                boxes = health_boxes(f)
                if boxes:
                    self.last_heal_try = now
                    self.x.up("w")
                    walking = False
                    self.walk_to_health(boxes[0])
                    continue
            dots = soldier_dots(f) if self.args.explore == "map" else []
            if dots:
                you, _ = self.find_on_map(f)
                if you:
                    goal = min(dots, key=lambda d: math.hypot(d[0] - you[0], d[1] - you[1]))
                    if now - self.dots_logged > 8:
                        self.dots_logged = now
                        self.log(f"{len(dots)} red dot(s) on the mini-map: head for the nearest at {goal[0]:.0f},{goal[1]:.0f}")
                    self.map_step(goal, walk=0.6)
                    walking = True
                    continue
            if self.args.explore == "map":
                if self.goal is None or now - self.goal_since > 25:
                    self.goal = self.explore_goal(f)
                    self.goal_since = now
                    if self.goal:
                        self.log(f"nobody in sight: head for an unwalked part of the map at {self.goal[0]:.0f},{self.goal[1]:.0f}")
                if self.goal:
                    r = self.map_step(self.goal, walk=0.6)
                    walking = True
                    if isinstance(r, float) and r < 5:
                        self.goal = None
                    continue
            if not walking:
                self.log("walk forward (W)")
                self.x.down("w")
                walking = True
                stuck_ref, stuck_since = None, now
            # A wall: the view stops changing while W is held.
            sig = view_signature(f)
            if stuck_ref is None or differs(sig, stuck_ref):
                stuck_ref, stuck_since = sig, now
            elif now - stuck_since > 1.2:
                d = random.choice([-1, 1]) * random.uniform(70, 140)
                self.log(f"the view stopped changing: a wall; turn {d:+.0f} deg")
                self.seen = None  # that way is blocked: look for another
                self.x.up("w")
                walking = False
                self.turn(d, 0)
                stuck_ref = None
                continue
            elif random.random() < 0.02:
                d = random.uniform(-60, 60)
                self.log(f"look around: turn {d:+.0f} deg")
                self.turn(d, 0, speed=120)
            time.sleep(0.1)
        return done

    def walk_to_health(self, box):
        """Turns to a health box seen in the view and walks over it, watching the health bar."""
        x, y, size = box
        hp0 = self.hp
        self.log(f"health {self.hp:.0%} and a health box in view at ({x},{y}), {size} px: walk over it")
        time.sleep(REACTION_S)
        self.turn(self.angles_to(x, 360)[0], 0, speed=120)
        self.x.down("w")
        t_end = time.time() + 6
        while time.time() < t_end:
            time.sleep(0.25)
            f = self.frame()
            if popup(f) or find_bars(f):
                break
            hp = hp_fraction(f)
            if hp > hp0 + 0.15:
                self.healed += 1
                self.log(f"healed: health {hp0:.0%} -> {hp:.0%}")
                self.hp = self.hp_logged = hp
                break
            boxes = health_boxes(f)
            if boxes and abs(boxes[0][0] - 640) > 40:
                self.turn(self.angles_to(boxes[0][0], 360)[0] * 0.8, 0, speed=90)
        self.x.up("w")

    def handle_popup(self, f, name):
        self.log(f"popup on screen: {name}")
        self.screenshot(f"popup-{self.shot_no:03d}.png")
        if name == "OPERATION NIGHTFALL":
            time.sleep(random.uniform(1, 2))
            self.log("an ad: CLOSE")
            self.x.click(*MENU["ad_close"], 1.2)
            return None
        if name == "MISSION FAILED":
            time.sleep(0.5)
            cause = self.causes.cause(grab(self.env))
            self.log(f"the failure popup says why: {cause}")
            self.fail_causes.append(cause)
            if cause == "died":
                self.deaths += 1
            return "failed"
        if name in ("LEVEL COMPLETE", "ALL CLEAR"):
            return "won"
        if name == "ENJOYING DEFUSE?":
            return "won"
        if name in ("LEVEL 1", "LEVEL 2"):
            time.sleep(random.uniform(1.5, 2.5))
            self.log("the level's story: OK, then click the view")
            self.x.click(*MENU["story_ok"], 1.0)
            self.x.click(*MENU["view"], 0.5)
            self.reset_level()
            return None
        if name == "PAUSED":
            self.log("paused by mistake: Esc to resume")
            self.x.tap("Escape")
            time.sleep(1)
            self.x.click(*MENU["view"], 0.5)
            return None
        time.sleep(1)
        return None

    def reset_level(self):
        self.kills, self.target_kills, self.hp, self.hp_logged = None, None, 1.0, 1.0
        self.yaw = self.pitch = 0.0
        self.seen = None

    # ---- mode 2: the briefcase
    def find_on_map(self, f):
        you = find_blobs(f, ACCENT_PIXEL, MAP_BOX, 6)
        bomb = find_blobs(f, BOMB_PIXEL, MAP_BOX, 6)
        pick = lambda bl: ((bl["x0"] + bl["x1"]) / 2, (bl["y0"] + bl["y1"]) / 2) if bl else None
        you = max(you, key=lambda b: b["n"]) if you else None
        bomb = max(bomb, key=lambda b: b["n"]) if bomb else None
        return pick(you), pick(bomb)

    def plan_box(self, f):
        """The mini-map's plan: everything inside the map panel that is not the panel's own blue-grey."""
        x0, y0, x1, y1 = MAP_BOX
        panel = f.rgb(x0 + 14, (y0 + y1) // 2)
        xs, ys = [], []
        for y in range(y0 + 6, y1 - 10, 3):
            for x in range(x0 + 14, x1 - 14, 3):
                if any(abs(a - b) > 5 for a, b in zip(f.rgb(x, y), panel)):
                    xs.append(x)
                    ys.append(y)
        if len(xs) < 50:
            return (x0 + 40, y0 + 8, x1 - 40, y1 - 10)
        return (min(xs), min(ys), max(xs), max(ys))

    def map_step(self, goal, walk=0.9):
        """One stretch of walking toward a point of the mini-map: walk, see which way the dot went, turn.

        Returns the distance to the goal in map pixels, "blocked" after turning away from a wall, or None
        when the map does not show us."""
        f = self.frame()
        you, _ = self.find_on_map(f)
        if not you:
            return None
        dist = math.hypot(goal[0] - you[0], goal[1] - you[1])
        self.x.down("w")
        time.sleep(walk if dist > 8 else walk / 2)
        you2, _ = self.find_on_map(self.frame())
        if not you2:
            return None
        self.mark_visited(you2)
        mx, my = you2[0] - you[0], you2[1] - you[1]
        if math.hypot(mx, my) < (0.6 if dist > 8 else 0.3):
            d = random.choice([-1, 1]) * random.uniform(60, 120)
            self.log(f"hardly moving on the map: a wall; turn {d:+.0f} deg and walk on")
            self.turn(d, -self.pitch)
            self.x.down("w")
            time.sleep(1.0)
            self.last_err = None
            return "blocked"
        heading = math.atan2(my, mx)
        want = math.atan2(goal[1] - you2[1], goal[0] - you2[0])
        err = math.degrees((want - heading + math.pi) % (2 * math.pi) - math.pi)
        if abs(err) > 12:
            self.log(f"goal {dist:.0f} map px away, {err:+.0f} deg off our track: turn")
            self.turn(self.map_sign * err, -self.pitch, speed=150)
            self.last_err = err
        else:
            self.last_err = None
        return dist

    def mark_visited(self, you):
        self.visited[(int(you[0]) // 12, int(you[1]) // 12)] = self.visited.get((int(you[0]) // 12, int(you[1]) // 12), 0) + 1

    def explore_goal(self, f):
        """A part of the plan we have not walked yet, nearest first."""
        you, _ = self.find_on_map(f)
        if not you:
            return None
        x0, y0, x1, y1 = self.plan_box(f)
        cells = [((x + 0.5) * 12, (y + 0.5) * 12) for x in range(x0 // 12, x1 // 12 + 1) for y in range(y0 // 12, y1 // 12 + 1)
                 if x0 + 4 <= (x + 0.5) * 12 <= x1 - 4 and y0 + 4 <= (y + 0.5) * 12 <= y1 - 4 and (x, y) not in self.visited]
        if not cells:
            self.visited.clear()
            return None
        cells.sort(key=lambda c: math.hypot(c[0] - you[0], c[1] - you[1]))
        return random.choice(cells[:3])

    def go_to_bomb(self):
        """Walks to the briefcase's red spot on the mini-map and opens its lid."""
        self.log("looking for the briefcase on the mini-map")
        t_end = time.time() + 150
        fails = 0
        last_f = 0.0
        self.last_err = None
        while time.time() < t_end:
            f = self.frame()
            pop = popup(f)
            if pop:
                self.x.release_all()
                r = self.handle_popup(f, self.titles.name(pop))
                if r:
                    return r
                continue
            if lock_showing(f):
                self.x.release_all()
                return "lock"
            if dark_view(f):
                self.x.release_all()
                time.sleep(0.3)  # the lid swings open and the level goes dark before the lock shows
                continue
            you, bomb = self.find_on_map(f)
            if not you or not bomb:
                fails += 1
                if fails % 10 == 1:
                    self.log(f"map: you {you}, briefcase {bomb}: not both found")
                self.x.up("w")
                time.sleep(0.3)
                continue
            dist = math.hypot(bomb[0] - you[0], bomb[1] - you[1])
            if dist < 6 and time.time() - last_f > 1.5:
                self.log(f"{dist:.1f} map px from the briefcase: F to open the lid")
                self.x.up("w")
                self.x.tap("f")
                last_f = time.time()
                time.sleep(0.8)
                continue
            marker = briefcase_marker(f)
            if marker:
                self.marker_step(marker, dist)
            else:
                self.map_step(bomb)
        self.x.up("w")
        return "lost"

    def marker_step(self, marker, dist):
        """One stretch toward the briefcase's marker over the view: turn until it is ahead, then walk."""
        mx, my = marker
        if mx < 90 or mx > 1190:
            d = 70 if mx > 640 else -70  # held at the edge: the case is off that side
            self.log(f"the briefcase marker is at the screen's edge ({mx:.0f},{my:.0f}): turn {d:+d} deg")
            self.x.up("w")
            self.turn(d, -self.pitch, speed=150)
            return
        a = self.angles_to(mx, my)[0]
        if abs(a) > 6:
            self.log(f"the briefcase marker at ({mx:.0f},{my:.0f}), {a:+.0f} deg off: turn, {dist:.0f} map px to go")
            self.turn(a, -self.pitch, speed=150)
        you, _ = self.find_on_map(self.frame())
        self.x.down("w")
        time.sleep(0.7 if dist > 8 else 0.35)
        you2, _ = self.find_on_map(self.frame())
        if you and you2 and math.hypot(you2[0] - you[0], you2[1] - you[1]) < 0.4:
            d = random.choice([-1, 1]) * random.uniform(50, 90)
            self.log(f"walking at the marker but hardly moving: something in the way; turn {d:+.0f} deg and walk a little")
            self.turn(d, -self.pitch)
            time.sleep(1.2)

    def solve_lock(self):
        self.log("the pattern lock is open")
        self.screenshot("lock.png")
        time.sleep(1.0)
        f = self.frame()
        pattern, points = read_lock(f)
        self.log(f"lock: points {points}, pattern read {pattern}")
        if not pattern or len(points) != 9:
            return "lock-unread"
        claw = find_claw(f)
        self.log(f"claw at {claw}")
        time.sleep(random.uniform(1.0, 2.0))  # a person studies the picture
        if self.drag_pattern(claw, pattern, points):
            self.log("pattern dragged")
        else:
            # The keys laid out like a keypad: the top row of points is 7 8 9.
            keys = [str({0: 7, 1: 4, 2: 1}[(n - 1) // 3] + (n - 1) % 3) for n in pattern]
            self.log(f"dragging joined no point: type the pattern on the number keys {' '.join(keys)}")
            for k in keys:
                self.x.tap(k)
                time.sleep(random.uniform(0.3, 0.5))

        time.sleep(2)
        self.screenshot("lock-after.png")
        return None

    def drag_pattern(self, claw, pattern, points):
        """Drags the pattern as a newcomer would: first by the claw; when the points show no band after the first
        two, lets go and presses on the first point instead. False when neither draws."""
        if claw and self.drag_from(claw, pattern, points, "the claw"):
            return True
        time.sleep(random.uniform(0.8, 1.5))  # a person looks again at what happened
        return self.drag_from(points[pattern[0] - 1], pattern, points, "the first point")

    def drag_from(self, start, pattern, points, what):
        # A little motion first, so the game has the pointer where the screen shows it.
        self.x.run("mousemove", int(start[0]) + 30, int(start[1]) - 20)
        time.sleep(0.15)
        self.x.run("mousemove", int(start[0]), int(start[1]))
        time.sleep(0.3)
        self.x.run("mousedown", 1)
        time.sleep(0.2)
        self.screenshot(f"drag-pressed-{what.split()[-1]}.png")
        cur = start
        for k, n in enumerate(pattern):
            p = points[n - 1]
            steps = 12
            for i in range(1, steps + 1):
                e = 0.5 - 0.5 * math.cos(math.pi * i / steps)
                self.x.run("mousemove", int(cur[0] + (p[0] - cur[0]) * e), int(cur[1] + (p[1] - cur[1]) * e))
                time.sleep(0.025)
            prev, cur = cur, p
            time.sleep(random.uniform(0.1, 0.25))
            if k == 1:
                f = self.frame()
                self.screenshot(f"drag-second-point-{what.split()[-1]}.png")
                seen = find_claw(f)
                a, b = points[pattern[0] - 1], p
                band = band_between(f, a, b)
                self.log(f"dragging from {what}: pointer at {p}, claw seen at {seen}, band between the first two points: {band}")
                if not band:
                    self.x.run("mouseup", 1)
                    self.log(f"pressed on {what} and dragged over two points, and no point was joined")
                    time.sleep(0.5)
                    return False
        self.x.run("mouseup", 1)
        return True

    # ---- the whole run
    def summary(self, outcome):
        f = grab(self.env)
        k = self.reader.pair(f, KILLS_BOX)
        if k:
            self.kills, self.target_kills = k
        pop = popup(f)
        self.screenshot("final.png")
        self.log(f"SUMMARY mode {self.args.mode} level 1: outcome {outcome}; popup {self.titles.name(pop) if pop else 'none'}; "
                 f"kills {self.kills} / {self.target_kills}; health {self.hp:.0%}; deaths {self.deaths}; "
                 f"time {time.time() - self.start:.0f} s")
        for t, o, k, n, secs in self.results:
            self.log(f"  try {t}: {o} at {k} / {n} kills after {secs:.0f} s")

    def run(self):
        outcome = "?"
        try:
            self.launch()
            self.through_menus()
            self.start = self.try_start = time.time()
            deadline = self.deadline = self.start + self.args.minutes * 60
            while time.time() < deadline:
                outcome = self.fight_or_walk()
                if outcome == "bomb":
                    r = self.go_to_bomb()
                    if r == "lock":
                        r = self.solve_lock() or self.wait_outcome()
                    outcome = r
                if outcome in ("won", "exited", "time"):
                    self.results.append((self.tries + 1, outcome, self.kills, self.target_kills, time.time() - self.try_start))
                    break
                if outcome == "failed":
                    self.tries += 1
                    self.log(f"try {self.tries} failed at {self.kills} kills with health {self.hp:.0%}, {time.time() - self.try_start:.0f} s in")
                    self.results.append((self.tries, "failed: " + str(self.fail_causes[-1] if self.fail_causes else "?"), self.kills, self.target_kills, time.time() - self.try_start))
                    if self.tries >= self.args.tries or time.time() > deadline:
                        break
                    time.sleep(random.uniform(2, 4))
                    self.log("REPLAY")
                    self.x.click(*MENU["consent_no"], 2.5)  # REPLAY sits where the consent's NO THANKS was
                    self.try_start = time.time()
                    continue
                if outcome in ("lost", "lock-unread", "no-popup"):
                    self.log(f"the briefcase was not defused ({outcome}); fight on")
        except KeyboardInterrupt:
            outcome = "interrupted"
        finally:
            try:
                self.summary(outcome)
            finally:
                self.stop()

    def wait_outcome(self):
        for _ in range(40):
            f = self.frame()
            pop = popup(f)
            if pop:
                r = self.handle_popup(f, self.titles.name(pop))
                if r:
                    return r
            time.sleep(0.5)
        return "no-popup"


ACCENT_PIXEL = re.compile(b"(?=" + colour_class(220, 255) + colour_class(140, 190) + colour_class(20, 90) + b")", re.S)
# The briefcase's red (its spot on the map, its marker over the view) and the last soldiers' lighter red dots.
BOMB_PIXEL = re.compile(b"(?=" + colour_class(230, 255) + colour_class(30, 76) + colour_class(20, 64) + b")", re.S)
SOLDIER_DOT = re.compile(b"(?=" + colour_class(230, 255) + colour_class(80, 104) + colour_class(62, 90) + b")", re.S)
CROSS_RED = re.compile(b"(?=" + colour_class(70, 235) + colour_class(0, 40) + colour_class(0, 45) + b")", re.S)


def soldier_dots(f):
    """The red dots the mini-map shows for the last few soldiers (or a wave still waiting), as map points."""
    return [((b["x0"] + b["x1"]) / 2, (b["y0"] + b["y1"]) / 2) for b in find_blobs(f, SOLDIER_DOT, MAP_BOX, 12)
            if b["x1"] - b["x0"] <= 14 and b["y1"] - b["y0"] <= 14]


def briefcase_marker(f):
    """The armed briefcase's marker over the view: its red icon's centre, or None when it does not show."""
    blobs = [b for b in find_blobs(f, BOMB_PIXEL, (0, 40, f.w, f.h - 20), 60)
             if not in_hud((b["x0"] + b["x1"]) / 2, (b["y0"] + b["y1"]) / 2) and 16 <= b["x1"] - b["x0"] <= 60]
    if not blobs:
        return None
    b = max(blobs, key=lambda b: b["n"])
    # The icon's dark band cuts it in two: join the halves.
    part = [o for o in find_blobs(f, BOMB_PIXEL, (max(0, b["x0"] - 20), max(0, b["y0"] - 20), min(f.w, b["x1"] + 21), min(f.h, b["y1"] + 21)), 20)]
    x0, y0 = min(o["x0"] for o in part), min(o["y0"] for o in part)
    x1, y1 = max(o["x1"] for o in part), max(o["y1"] for o in part)
    return (x0 + x1) / 2, (y0 + y1) / 2


def whitish(p):
    """The health box's white, greyed and tinted by the level's light and fog as it is."""
    return min(p) > 90 and max(p) - min(p) < 60


def health_boxes(f):
    """Health boxes in view: a red cross with the box's white on both sides of it. Centres, nearest (lowest) first."""
    out = []
    for b in find_blobs(f, CROSS_RED, (0, 60, f.w, f.h - 40), 6):
        cx, cy = (b["x0"] + b["x1"]) // 2, (b["y0"] + b["y1"]) // 2
        w, h = b["x1"] - b["x0"] + 1, b["y1"] - b["y0"] + 1
        if in_hud(cx, cy) or w > 160 or h > 160:
            continue
        d = max(3, max(w, h) // 2 + 2)
        sides = [(cx - d, cy), (cx + d, cy), (cx, cy - d), (cx, cy + d)]
        if sum(1 for x, y in sides if 0 <= x < f.w and 0 <= y < f.h and whitish(f.rgb(x, y))) >= 3:
            out.append((cx, cy, max(w, h)))
    return sorted(out, key=lambda c: -c[1])


def shifted(bar, dyaw, dpitch):
    """Where a bar should show after we turned by these degrees, for following it from frame to frame."""
    b = dict(bar)
    b["x"] = 640 + FOCAL_PX * math.tan(math.atan((bar["x"] - 640) / FOCAL_PX) - math.radians(dyaw))
    b["y"] = 360 + FOCAL_PX * math.tan(math.atan((bar["y"] - 360) / FOCAL_PX) - math.radians(dpitch))
    b["x0"] = bar["x0"] + (b["x"] - bar["x"])
    return b


def dark_view(f):
    """The level goes dark while the lid opens."""
    return max(max(f.rgb(x, y)) for x in range(200, 1100, 90) for y in range(250, 700, 90)) < 20


def view_signature(f):
    """A coarse sample of the middle of the view, for telling whether it still changes."""
    return [sum(f.rgb(x, y)) for y in range(250, 470, 22) for x in range(380, 900, 26)]


def differs(a, b):
    return sum(abs(p - q) for p, q in zip(a, b)) / len(a) > 6


LIGHT_DOT = re.compile(b"(?=" + colour_class(195, 235) + colour_class(200, 240) + colour_class(208, 245) + b")", re.S)
CLAW_BLUE = re.compile(b"(?=" + colour_class(50, 110) + colour_class(180, 230) + colour_class(230, 255) + b")", re.S)
WELL_BOX = (345, 200, 700, 560)     # the lock's nine points
CARD_BOX = (778, 240, 946, 410)     # the picture of the pattern to draw


def lock_showing(f):
    # The well of the nine points and the card beside it, both near black, inside the lighter case.
    return (max(f.rgb(520, 440)) < 40 and max(f.rgb(460, 320)) < 40 and max(f.rgb(860, 300)) < 40
            and 30 < f.rgb(740, 600)[2] < 80 and 30 < f.rgb(720, 180)[2] < 80)


def lattice(box):
    x0, y0, x1, y1 = box
    return [(x0 + (x1 - x0) * (1 + 2 * (i % 3)) / 6, y0 + (y1 - y0) * (1 + 2 * (i // 3)) / 6) for i in range(9)]


def read_lock(f):
    """The pattern from the card (a start ring, then blue strokes between neighbours) and the nine points' places."""
    # The card's dots are the white blobs inside it; their spread gives the lattice.
    dots = [b for b in find_blobs(f, WHITE_PIXEL, CARD_BOX, 8) if b["x1"] - b["x0"] < 30]
    if len(dots) < 9:
        return None, []
    cx = sorted((b["x0"] + b["x1"]) / 2 for b in dots)
    cy = sorted((b["y0"] + b["y1"]) / 2 for b in dots)
    xs = [cx[0], (cx[0] + cx[-1]) / 2, cx[-1]]
    ys = [cy[0], (cy[0] + cy[-1]) / 2, cy[-1]]
    card = [(xs[i % 3], ys[i // 3]) for i in range(9)]
    # The start carries a yellow ring.
    ring = find_blobs(f, RING_YELLOW, CARD_BOX, 4)
    if not ring:
        return None, []
    rb = max(ring, key=lambda b: b["n"])
    rx, ry = (rb["x0"] + rb["x1"]) / 2, (rb["y0"] + rb["y1"]) / 2
    start = min(range(9), key=lambda i: math.hypot(card[i][0] - rx, card[i][1] - ry))

    def blue(x, y):
        r, g, b = f.rgb(int(x), int(y))
        return b > 200 and g > 150 and r < 140

    def joined(i, j):
        (ax, ay), (bx, by) = card[i], card[j]
        return sum(blue(ax + (bx - ax) * t, ay + (by - ay) * t) for t in (0.35, 0.5, 0.65)) >= 2

    pairs = {(i, j) for i in range(9) for j in range(9) if i < j and
             max(abs(i % 3 - j % 3), abs(i // 3 - j // 3)) == 1 and joined(i, j)}
    order, cur = [start], start
    while True:
        nxt = [j for j in range(9) if j not in order and (min(cur, j), max(cur, j)) in pairs]
        if not nxt:
            break
        cur = nxt[0]
        order.append(cur)
    points = [(b["x0"] + b["x1"]) / 2 for b in []]
    light = [b for b in find_blobs(f, LIGHT_DOT, WELL_BOX, 200)]
    if len(light) >= 8:
        xs2 = sorted((b["x0"] + b["x1"]) / 2 for b in light)
        ys2 = sorted((b["y0"] + b["y1"]) / 2 for b in light)
        pts = [([xs2[0], (xs2[0] + xs2[-1]) / 2, xs2[-1]][i % 3], [ys2[0], (ys2[0] + ys2[-1]) / 2, ys2[-1]][i // 3]) for i in range(9)]
    else:
        pts = lattice(WELL_BOX)
    return [i + 1 for i in order], pts


def band_between(f, a, b):
    """The light blue band the claw leaves between two joined points (sampled away from both points)."""
    hits = 0
    for t in (0.35, 0.45, 0.55, 0.65):
        x, y = int(a[0] + (b[0] - a[0]) * t), int(a[1] + (b[1] - a[1]) * t)
        if any(CLAW_BLUE.match(f.row(y + dy, x + dx, x + dx + 1)) for dx in (-2, 0, 2) for dy in (-2, 0, 2)):
            hits += 1
    return hits >= 3


def find_claw(f):
    blobs = find_blobs(f, CLAW_BLUE, (330, 190, 720, 680), 60)
    if not blobs:
        return None
    b = max(blobs, key=lambda b: b["n"])
    return (b["x0"] + b["x1"]) / 2, (b["y0"] + b["y1"]) / 2


WHITE_PIXEL = re.compile(b"(?=" + colour_class(240, 255) + colour_class(240, 255) + colour_class(240, 255) + b")", re.S)
RING_YELLOW = re.compile(b"(?=" + colour_class(215, 255) + colour_class(170, 225) + colour_class(30, 120) + b")", re.S)


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--mode", type=int, choices=(1, 2), default=1)
    ap.add_argument("--level", type=int, default=1, choices=(1,))
    ap.add_argument("--out", default="/tmp/windowplay")
    ap.add_argument("--display", default=os.environ.get("DISPLAY", ":94"))
    ap.add_argument("--minutes", type=float, default=8)
    ap.add_argument("--tries", type=int, default=3, help="replays after a failure, as a person would, up to this many tries")
    ap.add_argument("--explore", choices=("map", "blind"), default="map",
                    help="with nobody in sight, head for unwalked parts of the mini-map, or just walk on")
    ap.add_argument("--seed", type=int, default=None)
    ap.add_argument("--build", action="store_true", help="run dotnet build desktop first")
    args = ap.parse_args()
    random.seed(args.seed)
    Player(args).run()


if __name__ == "__main__":
    main()
