#!/usr/bin/env python3
"""Checks of the window player's screen reading on drawn frames: python3 -m unittest tools/windowplay/test_play.py"""

import os
import subprocess
import sys
import unittest

sys.path.insert(0, os.path.dirname(__file__))
import play  # noqa: E402


def blank(w=1280, h=720, colour=(90, 100, 100)):
    return bytearray(bytes(colour) * (w * h))


def paint(px, x0, y0, x1, y1, colour, w=1280):
    for y in range(y0, y1):
        for x in range(x0, x1):
            i = (y * w + x) * 3
            px[i:i + 3] = bytes(colour)


def frame(px):
    return play.Frame(1280, 720, bytes(px))


BACK = (20, 21, 25)


class Bars(unittest.TestCase):
    def test_full_bar_stub_and_look_alikes(self):
        px = blank()
        # A soldier's full bar, with its dark back, far from the crosshair.
        paint(px, 198, 298, 302, 312, BACK)
        paint(px, 200, 300, 300, 310, play.BAR_RED)
        # A nearly empty one: a red stub at the left of its back.
        paint(px, 898, 198, 1002, 212, BACK)
        paint(px, 900, 200, 906, 210, play.BAR_RED)
        # A crate's brown edge and the deeper red of a damage mark on the ring round the crosshair.
        paint(px, 500, 500, 560, 503, (170, 95, 50))
        paint(px, 620, 360 - 122, 660, 360 - 119, (230, 30, 20))
        bars = sorted(play.find_bars(frame(px)), key=lambda b: b["x"])
        self.assertEqual([(b["x0"], b["w"]) for b in bars], [(200, 100), (900, 6)])
        self.assertGreaterEqual(bars[1]["full"], 60, "the stub's whole width comes from its dark back")

    def test_hud_red_is_not_a_bar(self):
        px = blank()
        paint(px, 1090, 60, 1102, 72, play.BOMB_RED)   # the briefcase's spot on the mini-map
        paint(px, 100, 40, 160, 46, play.BAR_RED)       # anything red on the plates at the top left
        self.assertEqual(play.find_bars(frame(px)), [])

    def test_damage_mark_angle(self):
        px = blank()
        paint(px, 640 + 118, 355, 640 + 126, 365, (230, 30, 20))  # to the right of the crosshair
        marks = play.damage_marks(frame(px))
        self.assertEqual(len(marks), 1)
        self.assertAlmostEqual(marks[0], 90, delta=5)


class Ppm(unittest.TestCase):
    def test_header_with_comment_and_wrong_depth(self):
        f = play.parse_ppm(b"P6\n# made here\n2 1\n255\n" + bytes([1, 2, 3, 4, 5, 6]))
        self.assertEqual((f.w, f.h, f.rgb(1, 0)), (2, 1, (4, 5, 6)))
        with self.assertRaises(ValueError):
            play.parse_ppm(b"P6\n1 1\n65535\n" + bytes(6))


def drawn(text, size, x, y, font=play.FONT_BOLD):
    """A frame with text drawn in the game's font by ImageMagick, on the HUD's dark plate colour."""
    data = subprocess.run(["convert", "-size", "1280x720", "xc:#141a24", "-font", font, "-pointsize", str(size),
                           "-fill", "#f0f0f0", "-annotate", f"+{x}+{y}", text, "-depth", "8", "ppm:-"],
                          capture_output=True, check=True).stdout
    return play.parse_ppm(data)


class Text(unittest.TestCase):
    @classmethod
    def setUpClass(cls):
        cls.reader = play.Reader()

    def test_kills_plate_numbers(self):
        for text, want in [("0 / 19", (0, 19)), ("17 / 19", (17, 19)), ("8 / 22", (8, 22))]:
            with self.subTest(text=text):
                self.assertEqual(self.reader.pair(drawn(text, 30, 150, 64), play.KILLS_BOX), want)

    def test_empty_plate_reads_as_nothing(self):
        self.assertIsNone(self.reader.pair(drawn("", 30, 150, 64), play.KILLS_BOX))


    def test_failure_causes_that_share_words(self):
        causes = play.CauseReader()
        for text, want in [("You went down. Regroup and take the level again.", "died"),
                           ("The mission is lost. Regroup and take the level again.", "lost"),
                           ("Wrong pattern. The bomb went off.", "wrong pattern")]:
            with self.subTest(want=want):
                self.assertEqual(causes.cause(drawn(text, 21, 362, 358, play.FONT)), want)


class Lock(unittest.TestCase):
    def test_pattern_from_the_card(self):
        px = blank(colour=(38, 48, 60))
        paint(px, 350, 208, 695, 552, (17, 23, 30))   # the well of the nine points
        paint(px, 782, 246, 940, 404, (16, 21, 27))   # the card
        card = [(811 + 50 * (i % 3), 275 + 50 * (i // 3)) for i in range(9)]
        pattern = [7, 4, 1, 2, 3, 6, 5, 8, 9]
        for a, b in zip(pattern, pattern[1:]):
            (ax, ay), (bx, by) = card[a - 1], card[b - 1]
            paint(px, min(ax, bx) - 2, min(ay, by) - 2, max(ax, bx) + 3, max(ay, by) + 3, (78, 206, 253))
        for x, y in card:
            paint(px, x - 6, y - 6, x + 7, y + 7, (253, 253, 253))
        sx, sy = card[pattern[0] - 1]
        paint(px, sx - 12, sy - 12, sx + 13, sy - 8, (240, 199, 73))  # the start's ring
        for i in range(9):
            x, y = 404 + 118 * (i % 3), 263 + 118 * (i // 3)
            paint(px, x - 20, y - 20, x + 21, y + 21, (214, 219, 226))
        got, points = play.read_lock(frame(px))
        self.assertEqual(got, pattern)
        self.assertAlmostEqual(points[8][0], 640, delta=3)
        self.assertAlmostEqual(points[8][1], 499, delta=3)


class Guides(unittest.TestCase):
    """What the newer HUD shows to help: the last soldiers' dots, the briefcase's marker, health boxes."""

    def test_map_tells_soldier_dots_from_the_briefcase_spot(self):
        px = blank()
        paint(px, 1022, 48, 1258, 218, (40, 44, 52))            # the map's plan
        paint(px, 1100, 100, 1109, 109, (255, 90, 74))           # a last soldier
        paint(px, 1200, 150, 1209, 159, (255, 90, 74))           # another
        paint(px, 1150, 180, 1162, 192, (255, 59, 47))           # the briefcase's spot
        f = frame(px)
        self.assertEqual(sorted((round(x), round(y)) for x, y in play.soldier_dots(f)), [(1104, 104), (1204, 154)])
        _, bomb = play.Player.find_on_map(None, f)
        self.assertEqual((round(bomb[0]), round(bomb[1])), (1156, 186))

    def test_briefcase_marker_over_the_view_but_not_on_the_map(self):
        px = blank()
        paint(px, 1150, 180, 1162, 192, (255, 59, 47))           # the map's spot alone is no marker
        self.assertIsNone(play.briefcase_marker(frame(px)))
        paint(px, 800, 300, 830, 322, (255, 59, 47))
        paint(px, 800, 310, 830, 313, (27, 11, 10))              # the icon's dark band
        self.assertEqual(play.briefcase_marker(frame(px)), (814.5, 310.5))

    def test_health_box_is_found_and_is_no_soldier(self):
        px = blank()
        paint(px, 500, 400, 560, 460, (225, 225, 220))           # the white box
        paint(px, 525, 405, 535, 455, (190, 25, 25))             # its red cross
        paint(px, 505, 425, 555, 435, (190, 25, 25))
        f = frame(px)
        boxes = play.health_boxes(f)
        self.assertEqual(len(boxes), 1)
        self.assertLess(abs(boxes[0][0] - 530) + abs(boxes[0][1] - 430), 4)
        self.assertEqual(play.find_bars(f), [])
        # Far off in the fog the box turns grey-blue and its cross's sides a dark red, its top a deeper red than a
        # bar's: still a box, and still no soldier to fire at.
        px = blank(colour=(37, 47, 62))
        paint(px, 615, 318, 672, 364, (109, 120, 140))
        paint(px, 639, 324, 647, 358, (87, 14, 16))
        paint(px, 622, 337, 665, 345, (87, 14, 16))
        paint(px, 630, 316, 652, 318, (174, 26, 31))
        f = frame(px)
        self.assertEqual(len(play.health_boxes(f)), 1)
        self.assertEqual(play.find_bars(f), [])
        # A plain red strip on a grey wall is not a health box.
        px = blank()
        paint(px, 300, 300, 340, 308, (190, 25, 25))
        self.assertEqual(play.health_boxes(frame(px)), [])


if __name__ == "__main__":
    unittest.main()
