#!/usr/bin/env bash
# Drives the desktop build the way a player would, with xdotool under a virtual display of its own:
# F11 makes the window the screen's size and back; a window resized to 720x1280 and closed opens at
# 720x1280 next time without --size; F12 writes a PNG into the pictures folder of the HOME given to
# the run. A fresh data folder and a fresh HOME are made for it; nothing of the player's is touched.
# Usage: tools/desktop-check.sh [path/to/Hollowmere.dll]   (needs xvfb, xdotool, python3)
set -euo pipefail
cd "$(dirname "$0")/.."
game="${1:-src/Hollowmere.Desktop/bin/Release/net10.0/Hollowmere.dll}"
if [ -z "${HOLLOWMERE_CHECK_INNER:-}" ]; then
  exec env HOLLOWMERE_CHECK_INNER=1 xvfb-run -a -s "-screen 0 1280x2048x24" "$0" "$game"
fi

work="$(mktemp -d)"
export HOME="$work/home" XDG_CONFIG_HOME="$work/home/.config" XDG_DATA_HOME="$work/home/.local/share"
unset XDG_PICTURES_DIR
mkdir -p "$HOME"
data="$work/data"
pid=""
trap '[ -n "$pid" ] && kill "$pid" 2>/dev/null; rm -rf "$work"' EXIT
fail() { echo "FAILED: $*"; cat "$work"/run*.log 2>/dev/null | grep -E '^\[' | tail -20; exit 1; }

start() {
  dotnet "$game" --data-dir "$data" "$@" > "$work/run$runs.log" 2>&1 &
  pid=$!
  runs=$((runs + 1))
  win=$(timeout 30 xdotool search --sync --name '^Hollowmere$' | head -1) || fail "no window appeared"
  sleep 1.5
}
size() { xdotool getwindowgeometry "$win" | sed -n 's/.*Geometry: //p'; }
await_size() {
  for _ in $(seq 50); do [ "$(size)" = "$1" ] && return 0; sleep 0.1; done
  fail "the window is $(size), not $1"
}
# Keys are held for a tenth of a second, as a hand would: a press and release inside one of the
# window's frames is not seen by it.
key() {
  xdotool mousemove --window "$win" 100 200
  xdotool keydown --window "$win" "$1"; sleep 0.1; xdotool keyup --window "$win" "$1"
  sleep 0.6
}
close() {
  python3 tools/x11-close.py "$win"
  for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || { wait "$pid" || true; pid=""; return 0; }; sleep 0.1; done
  fail "the game did not close when asked"
}
runs=0

start
screen=$(xdotool getdisplaygeometry | tr ' ' x)
echo "first start: $(size) on a ${screen} screen"
await_size 540x960
key F11
await_size "$screen"
echo "F11: $(size)"
key F11
await_size 540x960
echo "F11 again: $(size)"
key alt+Return
await_size "$screen"
key alt+Return
await_size 540x960
echo "Alt+Enter: full screen and back"
xdotool windowsize "$win" 720 1280
await_size 720x1280
sleep 1
close
echo "resized to 720x1280 and closed"

start
await_size 720x1280
echo "started again without --size: $(size)"
key F11
await_size "$screen"
close
echo "closed in full screen"

start
await_size "$screen"
echo "started again: full screen"
key F11
await_size 720x1280
echo "F11: back to the 720x1280 window"
key F12
shots=("$HOME/Pictures/Hollowmere/"*.png)
[ -s "${shots[0]}" ] || fail "F12 wrote no picture under $HOME/Pictures/Hollowmere"
dotnet "$game" --check-png "${shots[0]}"
grep -q 'Screenshot written to' "$work/run$((runs - 1)).log" || fail "the game did not say where the screenshot went"
echo "F12: ${shots[0]#$HOME/}"
# Settings, "Reset progress", "Yes" (points on the 1080-wide canvas, scaled to the 720-wide window).
tap() {
  xdotool mousemove --window "$win" $(($1 * 720 / 1080)) $(($2 * 720 / 1080)); sleep 0.2
  xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.8
}
tap 996 92
tap 540 1342
tap 340 982
sleep 2
aside=("$data"/progress-*/prefs.json)
[ -s "${aside[0]}" ] || fail "Reset progress put no preferences aside"
grep -q '"WindowWidth": 720' "${aside[0]}" || fail "the preferences put aside are not the game's"
grep -q 'A new game was started' "$work/run$((runs - 1)).log" || fail "no new game started after the reset"
echo "Reset progress: $(ls "$(dirname "${aside[0]}")" | tr '\n' ' ')in $(basename "$(dirname "${aside[0]}")"), and a new game"
close

# With the setting on toggle, the scripted player's round played with the real mouse by xdotool:
# short clicks alone, none held for more than 100 ms.
rm -rf "$data"
dotnet "$game" --data-dir "$data" --autoplay --clicks --clicks-out "$work/clicks" > "$work/round.log" 2>&1 &
pid=$!
win=$(timeout 30 xdotool search --sync --name '^Hollowmere$' | head -1) || fail "no window appeared"
driver=$(timeout 600 python3 tools/click-driver.py "$work/clicks" "$win" "$pid") || fail "the clicks were not made"
wait "$pid" || { grep -E '^\[' "$work/round.log" | tail -20; pid=""; fail "the round played with clicks did not finish"; }
pid=""
echo "$driver"
grep -E 'done: the round ended in the shop' "$work/round.log" || fail "the round did not end in the shop"
grep -E 'played by the real mouse' "$work/round.log" | sed 's/^\[info\] autoplay: //'
longest=$(echo "$driver" | sed -E 's/.* at most ([0-9]+) ms/\1/')
[ "$longest" -le 100 ] || fail "a press lasted ${longest} ms"
echo "desktop check passed"
