#!/usr/bin/env bash
# Kills the game with SIGKILL at random moments while the built-in player wins levels, and checks
# after every kill that the player's progress survived:
#   - the preferences load: the next start neither moves the file aside nor starts over;
#   - the file is never older than the last save seen complete before the kill;
#   - no more than a second of progress is lost: every win announced a second or more before the
#     kill is in the file (and none that was not played);
#   - the next start resumes at the level the file holds.
# Half the kills land at any moment of a run, half within 0.8 s after a win, where the save is.
#
#   scripts/crash-test.sh [KILLS]      default 10 (what ./test runs); 200 for the full run
# Chains of kills run side by side (POPBOT_CRASH_CHAINS, default 2 for short runs, 8 for long),
# each on its own data directory kept across its kills. The last line is "crash: N passed, N failed".
set -uo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
kills=${1:-${POPBOT_CRASH_KILLS:-10}}
if ! [[ "$kills" =~ ^[0-9]+$ ]] || [ "$kills" -lt 1 ]; then
  echo "usage: scripts/crash-test.sh [KILLS]" >&2
  exit 2
fi
chains=${POPBOT_CRASH_CHAINS:-$([ "$kills" -ge 40 ] && echo 8 || echo 2)}
[ "$chains" -gt "$kills" ] && chains=$kills
source "$here/scripts/game-build.sh"
bin="$game_bin"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
build_game /dev/null || { echo "crash-test: build failed" >&2; echo "crash: 0 passed, 1 failed"; exit 1; }
work=$(mktemp -d "${TMPDIR:-/tmp}/popbot-crash-XXXXXX")
trap 'rm -rf "$work"' EXIT

now() { date +%s.%N; }

# The level's entry in prefs.json: its key, a single space, with the version appended.
level_entry=" 1"

# pref_int FILE KEY: the integer stored under KEY in a preferences file, or empty.
pref_int() {
  awk -v key="\"$2\": {" 'index($0, key) { found = 1; next }
    found && /"v":/ { gsub(/[^0-9-]/, "", $0); print; exit }' "$1" 2>/dev/null
}

# One chain: kill after kill on one data directory. Writes one "ok ..." or "FAIL ..." line per kill.
chain() {
  local id=$1 count=$2
  local dir="$work/chain$id" log="$work/chain$id.log"
  mkdir -p "$dir"
  local k
  for ((k = 1; k <= count; k++)); do
    local out="$dir/run$k.out" err="$dir/run$k.err" stamps="$dir/run$k.stamps" prefs="$dir/prefs.json"
    local wins0 level0
    wins0=$(pref_int "$prefs" LEVEL_WON1); wins0=${wins0:-0}
    level0=$(pref_int "$prefs" "$level_entry"); level0=${level0:-1}
    : >"$stamps"
    "$bin" --headless --autoplay --mute --data-dir "$dir" --seed $((id * 1000 + k)) >"$out" 2>"$err" &
    local pid=$! start
    start=$(now)
    # Targeted kills wait for a win and strike within the next 0.8 s; the others at any moment.
    local targeted=$((k % 2)) deadline delay
    delay=$(awk -v r=$RANDOM 'BEGIN { printf "%.2f", 0.3 + r / 32767 * 22 }')
    deadline=$(awk -v s="$start" -v d="$delay" 'BEGIN { printf "%.3f", s + d }')
    local seen=0 saved="" inode="" struck="" last_win_at=""
    while kill -0 "$pid" 2>/dev/null; do
      # Time-stamp each new line as it appears (to 50 ms), and each completed save (a new inode).
      local n
      n=$(grep -c '' "$out" 2>/dev/null)
      n=${n:-0}
      while [ "$seen" -lt "$n" ]; do
        seen=$((seen + 1))
        local line t
        line=$(sed -n "${seen}p" "$out")
        t=$(now)
        echo "$t $line" >>"$stamps"
        if [[ "$line" == *" WIN "* ]]; then
          last_win_at=$t
          if [ "$targeted" -eq 1 ] && [ -z "$struck" ]; then
            struck=$(awk -v t="$t" -v r=$RANDOM 'BEGIN { printf "%.3f", t + r / 32767 * 0.8 }')
            deadline=$struck
          fi
        fi
      done
      local ino
      ino=$(stat -c %i "$prefs" 2>/dev/null || echo "")
      if [ -n "$ino" ] && [ "$ino" != "$inode" ]; then
        inode=$ino
        local w
        w=$(pref_int "$prefs" LEVEL_WON1)
        [ -n "$w" ] && saved=$w
      fi
      if awk -v a="$(now)" -v b="$deadline" 'BEGIN { exit !(a >= b) }'; then
        # A targeted kill with no win yet waits for one, up to a minute.
        if [ "$targeted" -eq 1 ] && [ -z "$struck" ] && awk -v a="$(now)" -v s="$start" 'BEGIN { exit !(a < s + 60) }'; then
          sleep 0.05
          continue
        fi
        break
      fi
      sleep 0.05
    done
    local killed_at
    killed_at=$(now)
    kill -KILL "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null

    # What the player had earned by then, from the lines the game printed before the kill.
    local played sure
    played=$(grep -c ' WIN ' "$stamps")
    played=${played:-0}
    sure=$(awk -v k="$killed_at" '$0 ~ / WIN / && $1 <= k - 1.0 { n++ } END { print n + 0 }' "$stamps")
    local wins1 level1 problem=""
    wins1=$(pref_int "$prefs" LEVEL_WON1)
    level1=$(pref_int "$prefs" "$level_entry")
    if [ ! -s "$prefs" ]; then
      awk -v k="$killed_at" -v s="$start" 'BEGIN { exit !(k - s > 1.5) }' && problem="no preferences file after $(awk -v k="$killed_at" -v s="$start" 'BEGIN { printf "%.1f", k - s }') s"
    elif [ -z "$wins1" ] && [ "$sure" -gt 0 ]; then
      problem="the preferences hold no win count, but $sure wins were announced a second or more before the kill"
    else
      wins1=${wins1:-0}
      if [ "$wins1" -lt $((wins0 + sure)) ]; then
        problem="wins on disk $wins1, but $((wins0 + sure)) were announced a second or more before the kill"
      elif [ "$wins1" -gt $((wins0 + played)) ]; then
        problem="wins on disk $wins1, more than the $((wins0 + played)) played"
      elif [ -n "$saved" ] && [ "$wins1" -lt "$saved" ]; then
        problem="wins on disk $wins1, older than the save seen complete before the kill ($saved)"
      fi
    fi
    # The start after this kill must load the file as it is: nothing moved aside, the same level.
    if [ -z "$problem" ] && [ "$k" -gt 1 ]; then
      if grep -q 'could not be used\|preferences will not be saved' "$err"; then
        problem="this start could not use the preferences: $(grep -m1 'could not be used\|will not be saved' "$err")"
      else
        local first
        first=$(awk 'NR == 1 && $2 == "level" { print $3 }' "$stamps")
        if [ -n "$first" ] && [ "$first" != "$level0" ]; then
          problem="this start played level $first, but the file held level $level0"
        fi
      fi
    fi
    if ls "$dir"/prefs.json.corrupt-* >/dev/null 2>&1; then
      problem="${problem:+$problem; }a preferences file was moved aside"
    fi
    local during_write=0
    grep -q 'removed unfinished preferences write' "$err" && during_write=1
    local since_win="-"
    [ -n "$last_win_at" ] && since_win=$(awk -v k="$killed_at" -v w="$last_win_at" 'BEGIN { printf "%.2f", k - w }')
    local run_s
    run_s=$(awk -v k="$killed_at" -v s="$start" 'BEGIN { printf "%.2f", k - s }')
    if [ -n "$problem" ]; then
      echo "FAIL chain $id kill $k after ${run_s}s: $problem" >>"$log"
    else
      echo "ok chain $id kill $k after ${run_s}s (targeted $targeted, wins $wins0->${wins1:-0}, announced $played, since last win ${since_win}s, leftover temp at start $during_write)" >>"$log"
    fi
  done
  # A last start on the chain's file: it must load as it is.
  "$bin" --headless --mute --frames 30 --data-dir "$dir" >/dev/null 2>"$dir/final.err"
  if grep -q 'could not be used\|preferences will not be saved' "$dir/final.err"; then
    echo "FAIL chain $id final start: $(grep -m1 'could not be used\|will not be saved' "$dir/final.err")" >>"$log"
  fi
}

per=$((kills / chains))
extra=$((kills % chains))
pids=()
for ((c = 1; c <= chains; c++)); do
  n=$per
  [ "$c" -le "$extra" ] && n=$((n + 1))
  chain "$c" "$n" &
  pids+=($!)
done
for p in "${pids[@]}"; do wait "$p"; done

cat "$work"/chain*.log 2>/dev/null | sort -t' ' -k3,3n -k5,5n
passed=$(cat "$work"/chain*.log 2>/dev/null | grep -c '^ok ')
failed=$(cat "$work"/chain*.log 2>/dev/null | grep -c '^FAIL ')
targeted=$(cat "$work"/chain*.log 2>/dev/null | grep -c 'targeted 1')
in_write=$(cat "$work"/chain*.log 2>/dev/null | grep -c 'leftover temp at start 1')
echo "crash-test: $kills kills in $chains chains ($targeted within 0.8 s of a win); $in_write starts found an unfinished write left by the kill before"
echo "crash: $passed passed, $failed failed"
[ "$failed" -eq 0 ] && [ "$passed" -eq "$kills" ]
