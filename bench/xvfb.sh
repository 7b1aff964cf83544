# Sourced by the bench scripts: starts an Xvfb of our own on the first free display number in a range.
# start_xvfb FIRST LAST SCREEN LOG sets xvfb_display (":N", empty when none could be started) and xvfb_pid;
# the caller kills xvfb_pid when it is done.
start_xvfb() {
  local first=$1 last=$2 screen=$3 log=$4 n
  xvfb_display=""
  for n in $(seq "$first" "$last"); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
    Xvfb ":$n" -screen 0 "$screen" -nolisten tcp -noreset >"$log" 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 1 100); do
      [ -e "/tmp/.X11-unix/X$n" ] && break
      kill -0 "$xvfb_pid" 2>/dev/null || break
      sleep 0.05
    done
    if [ -e "/tmp/.X11-unix/X$n" ] && kill -0 "$xvfb_pid" 2>/dev/null; then xvfb_display=":$n"; return 0; fi
    # Lost the number to someone else, or the server failed: try the next one.
    kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null; xvfb_pid=""
  done
  return 1
}
