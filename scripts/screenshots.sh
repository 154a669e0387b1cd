#!/usr/bin/env bash
# scripts/screenshots.sh DIR — a screenshot tour of the real game in its window.
#
# Starts the game (Release build) on a private Xvfb display of its own (a free number, picked by
# scripts/virtual-display.sh as for ./bench), drives it with xdotool like a player with a mouse and
# a keyboard, or for the boss lets the built-in player (--autoplay) play, and writes the game's own
# F12 screenshots into DIR:
#   home.png runner.png arena.png boss.png win.png lose.png talent.png settings.png ad.png
# Each run has a fresh data directory of its own; the boss and lose runs start from stored progress
# (level 8, whose template is the boss of Maps/Map7, and level 5, whose track has gaps over water).
# Needs: xvfb, xdotool, imagemagick (to tell when a screen is up by a few of its pixels).
set -uo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)

if [ $# -ne 1 ]; then
  echo "usage: scripts/screenshots.sh DIR" >&2
  exit 2
fi
mkdir -p "$1" || exit 1
out=$(cd "$1" && pwd)

for tool in Xvfb xdotool import convert dotnet; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    echo "screenshots: $tool is missing (packages: xvfb, xdotool, imagemagick; and the .NET 10 SDK)" >&2
    exit 1
  fi
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
source "$here/scripts/game-build.sh"
if ! build_game /dev/null; then
  echo "screenshots: the build failed; run ./play to see why" >&2
  exit 1
fi
bin="$game_bin"

work=$(mktemp -d "${TMPDIR:-/tmp}/popbot-shots.XXXXXX")
source "$here/scripts/virtual-display.sh"
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null && wait "$game_pid" 2>/dev/null
  stop_virtual_display
  rm -rf "$work"
}
trap cleanup EXIT

# A display of our own; started again when the one in use has gone away.
new_display() {
  if ! start_virtual_display; then
    echo "screenshots: could not start Xvfb on a free display" >&2
    exit 1
  fi
  display=$DISPLAY
  echo "screenshots: Xvfb on $display"
}
display=""
new_display
echo "screenshots: pictures into $out"

wid=""
log=""
failed=0

# start NAME [game options…]: a fresh game process, its own data directory and log. A display that
# has gone away (another program's clean-up) is replaced and the start tried once more.
start() {
  local name=$1
  shift
  log="$work/$name.log"
  local attempt
  for attempt in 1 2; do
    DISPLAY=$display xdotool getdisplaygeometry >/dev/null 2>&1 || new_display
    mkdir -p "$work/$name"
    (cd "$work/$name" && exec "$bin" --data-dir "$work/$name/data" "$@") >"$log" 2>&1 &
    game_pid=$!
    wid=""
    for _ in $(seq 100); do
      wid=$(xdotool search --name '^Popbot Arena$' 2>/dev/null | head -1)
      [ -n "$wid" ] && break
      kill -0 "$game_pid" 2>/dev/null || break
      sleep 0.1
    done
    [ -n "$wid" ] && break
    stop
    new_display
  done
  if [ -z "$wid" ]; then
    echo "screenshots: the $name run opened no window; its log:" >&2
    grep -v '^ALSA' "$log" | tail -20 >&2
    exit 1
  fi
  # The first frames compile shaders and build the level.
  sleep 2
}

stop() {
  if [ -n "$game_pid" ]; then
    kill "$game_pid" 2>/dev/null
    wait "$game_pid" 2>/dev/null
    game_pid=""
  fi
}

# The level's entry in prefs.json: its key, a single space, with the version appended.
level_entry=" 1"

# Stored progress for a run, written before it starts: level NUMBER, outside the A/B test groups.
progress() {
  mkdir -p "$work/$1/data"
  cat >"$work/$1/data/prefs.json" <<EOF
{
  "$level_entry": { "t": "int", "v": $2 },
  "KV_PLAYER_SAMPLE": { "t": "string", "v": "1-keep-body" }
}
EOF
}

# Presses are held across frames: a press and release in one poll of the window are lost.
click() {
  xdotool mousemove --window "$wid" "$1" "$2"
  sleep 0.1
  xdotool mousedown 1
  sleep 0.15
  xdotool mouseup 1
}

key() {
  xdotool keydown "$1"
  sleep 0.15
  xdotool keyup "$1"
}

# shot NAME: the game's own F12 screenshot, moved to DIR/NAME.png.
shot() {
  local before
  before=$(grep -c '^screenshot ' "$log")
  key F12
  for _ in $(seq 50); do
    [ "$(grep -c '^screenshot ' "$log")" -gt "$before" ] && break
    sleep 0.1
  done
  local file
  file=$(grep '^screenshot ' "$log" | tail -1 | cut -d' ' -f2-)
  if [ "$(grep -c '^screenshot ' "$log")" -gt "$before" ] && [ -f "$file" ]; then
    mv "$file" "$out/$1.png"
    echo "screenshots: $1.png"
  else
    echo "screenshots: no picture for $1" >&2
    failed=1
  fi
}

# pixel X Y: the window's colour there as "R G B" (0-255), read from the X server.
pixel() {
  import -window "$wid" "$work/probe.png" 2>/dev/null || { echo "0 0 0"; return; }
  convert "$work/probe.png" -format "%[fx:int(255*p{$1,$2}.r+0.5)] %[fx:int(255*p{$1,$2}.g+0.5)] %[fx:int(255*p{$1,$2}.b+0.5)]" info:
}

# near X Y R G B: the pixel is within 12 of that colour on every channel.
near() {
  local r g b
  read -r r g b < <(pixel "$1" "$2")
  (( ${r:-0} - $3 < 13 && $3 - ${r:-0} < 13 && ${g:-0} - $4 < 13 && $4 - ${g:-0} < 13 && ${b:-0} - $5 < 13 && $5 - ${b:-0} < 13 ))
}

# wait_for SECONDS COMMAND…: polls until the command succeeds; false after the time.
wait_for() {
  local until=$((SECONDS + $1))
  shift
  while [ $SECONDS -lt $until ]; do
    "$@" && return 0
    sleep 0.25
  done
  return 1
}

# The arena's control console rises into the bottom of the window (a slate panel).
in_arena() { near 60 1060 73 84 117 && near 480 1060 73 84 117; }
# A test advertisement covers the whole window with its dark backdrop.
ad_up() { near 4 300 18 20 28 && near 536 700 18 20 28; }
level_line() { grep -q "^level $1 " "$log"; }
# The main button's green face at the bottom (the win screen's next once it has popped in).
next_up() { near 160 1027 34 192 106 && near 380 1027 34 192 106; }

# Window positions of the buttons, at the default 540x1170 window.
talents_at=(125 72)
settings_at=(482 72)
play_at=(270 1027)
get_now_at=(270 918)

# --- A first-time player with a mouse and a keyboard: home, its panels, the track, the fight, the
# win, and the rewarded advertisement behind "get it now". ---
start player
shot home
click "${talents_at[@]}"
sleep 1
shot talent
key Escape
sleep 0.8
click "${settings_at[@]}"
sleep 1
shot settings
key Escape
sleep 0.8
click "${play_at[@]}"
# The steering hint holds the robot for three seconds; then the player drags to steer.
sleep 3.4
xdotool mousemove --window "$wid" 270 800
xdotool mousedown 1
for x in $(seq 270 6 330) $(seq 330 -6 240); do
  xdotool mousemove --window "$wid" "$x" 800
  sleep 0.05
done
shot runner
xdotool mouseup 1
if wait_for 60 in_arena; then
  # W pushes towards the opponent while J and K punch with the left and right arm.
  xdotool keydown w
  fight_until=$((SECONDS + 60))
  arena_at=$((SECONDS + 3))
  arena_taken=0
  while [ $SECONDS -lt $fight_until ]; do
    key j
    sleep 0.1
    key k
    sleep 0.1
    if [ $arena_taken -eq 0 ] && [ $SECONDS -ge $arena_at ]; then
      shot arena
      arena_taken=1
    fi
    in_arena || break
  done
  xdotool keyup w
  [ $arena_taken -eq 1 ] || shot arena
  if wait_for 20 next_up; then
    sleep 0.5
    shot win
    click "${get_now_at[@]}"
    if wait_for 10 ad_up; then
      sleep 0.8
      shot ad
    else
      echo "screenshots: no advertisement came up" >&2
      failed=1
    fi
  else
    echo "screenshots: the fight was not won" >&2
    failed=1
  fi
else
  echo "screenshots: the arena never came up" >&2
  failed=1
fi
stop

# --- A boss: level 8 plays the boss template of Maps/Map7. ---
progress boss 8
start boss --autoplay
if wait_for 90 in_arena; then
  sleep 2.5
  shot boss
else
  echo "screenshots: the boss arena never came up" >&2
  failed=1
fi
stop

# --- A loss: level 5's track narrows to one side over water; steering the other way falls in. ---
progress lose 5
start lose
click "${play_at[@]}"
sleep 3.4
xdotool keydown Right
sleep 6
xdotool keyup Right
# The lose screen's veil darkens the sky at the top of the window.
if wait_for 20 near 270 40 27 34 52 || true; then
  sleep 1.5
  shot lose
fi
stop

exit $failed
