# Shared by ./bench and scripts/screenshots.sh: a private Xvfb on a display number of its own. The
# window tests pick theirs the same way (tests/Popbot.Desktop.Tests/XvfbLauncher.cs).
#
# The numbers tried start at 200 + this shell's process id modulo 500, away from the low numbers
# that desktops take and apart from other runs started at the same time, and go on for 200 numbers.
# A number is free when neither its lock file nor its socket is there, or its lock names a process
# that is gone; the server started on it is
# ours once its socket is up and the lock file names its process (a socket alone may be another
# run's server that won the same number a moment earlier).

xvfb_pid=""

# start_virtual_display: starts Xvfb (1280x1400, 24 bits) on the first free number, exports DISPLAY
# and sets xvfb_pid; returns 1 when no server came up.
start_virtual_display() {
  local first=$((200 + $$ % 500)) n pid holder
  stop_virtual_display
  for ((n = first; n < first + 200; n++)); do
    if [ -e "/tmp/.X$n-lock" ]; then
      # A lock left by a killed server (its process is gone) is one Xvfb takes over.
      holder=$(tr -d ' \n' <"/tmp/.X$n-lock" 2>/dev/null)
      [ -n "$holder" ] && [ ! -d "/proc/$holder" ] || continue
    elif [ -e "/tmp/.X11-unix/X$n" ]; then
      continue
    fi
    # -noreset: a server that resets when its last client leaves crashes the next window opened during the reset.
    Xvfb ":$n" -screen 0 1280x1400x24 -nolisten tcp -noreset >/dev/null 2>&1 &
    pid=$!
    for _ in $(seq 200); do
      kill -0 "$pid" 2>/dev/null || break
      if [ -S "/tmp/.X11-unix/X$n" ] && [ "$(tr -d ' \n' <"/tmp/.X$n-lock" 2>/dev/null)" = "$pid" ]; then
        xvfb_pid=$pid
        export DISPLAY=":$n"
        return 0
      fi
      sleep 0.1
    done
    kill "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
  done
  return 1
}

# stop_virtual_display: stops the server start_virtual_display started, if any.
stop_virtual_display() {
  if [ -n "$xvfb_pid" ]; then
    kill "$xvfb_pid" 2>/dev/null
    wait "$xvfb_pid" 2>/dev/null
  fi
  xvfb_pid=""
}
