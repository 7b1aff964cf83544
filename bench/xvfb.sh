# Sourced by the bench scripts: starts an Xvfb of our own on a display number the server picks itself.
# start_xvfb SCREEN LOG sets xvfb_display (":N", empty when the server did not start) and xvfb_pid; the caller
# kills xvfb_pid when it is done. With -displayfd the server takes the first number whose socket it can bind
# and writes it out, so no other run's server can win the same number between a check and the start.
start_xvfb() {
  local screen=$1 log=$2 numberfile n
  xvfb_display=""
  numberfile=$(mktemp)
  Xvfb -displayfd 3 -screen 0 "$screen" -nolisten tcp -noreset 3>"$numberfile" >"$log" 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 1 200); do
    [ -s "$numberfile" ] && break
    kill -0 "$xvfb_pid" 2>/dev/null || break
    sleep 0.05
  done
  n=$(tr -d '[:space:]' < "$numberfile")
  rm -f "$numberfile"
  if [ -n "$n" ] && kill -0 "$xvfb_pid" 2>/dev/null; then xvfb_display=":$n"; return 0; fi
  kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null; xvfb_pid=""
  return 1
}
