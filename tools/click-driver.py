#!/usr/bin/env python3
"""Makes the moves and clicks the game writes with --clicks-out, with xdotool and the real pointer.

Usage: click-driver.py FILE WINDOW_ID GAME_PID
Each click is a press of 50 ms. Prints the longest press it made (the time from before the press was
sent until the release had been sent, so an upper bound) and how many clicks it made.
"""
import os
import subprocess
import sys
import time

path, window, game = sys.argv[1], sys.argv[2], int(sys.argv[3])


def xdotool(*args):
    subprocess.run(["xdotool", *args], check=True)


def alive():
    try:
        os.kill(game, 0)
        return True
    except OSError:
        return False


while not os.path.exists(path):
    if not alive():
        sys.exit("the game ended before it wrote its clicks")
    time.sleep(0.05)

longest = 0.0
clicks = 0
with open(path, encoding="ascii") as moves:
    while True:
        line = moves.readline()
        if not line:
            if not alive():
                break
            time.sleep(0.003)
            continue
        what, *where = line.split()
        if what == "done":
            break
        if what == "move":
            xdotool("mousemove", "--window", window, *where)
        elif what == "click":
            xdotool("mousemove", "--window", window, *where)
            start = time.monotonic()
            xdotool("mousedown", "1")
            time.sleep(0.05)
            xdotool("mouseup", "1")
            longest = max(longest, time.monotonic() - start)
            clicks += 1
print(f"xdotool made {clicks} clicks, the longest press at most {longest * 1000:.0f} ms")
