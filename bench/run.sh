#!/usr/bin/env bash
# Builds Release and measures every figure the game has a target for, then prints them against the targets.
# Needs Xvfb for the window figures (it starts and stops its own display on a free number) and taskset for
# the one-core simulation. Usage: bash bench/run.sh
set -uo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d "${TMPDIR:-/tmp}/spadework-bench.XXXXXX")
xvfb_pid=""
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null; fi
  rm -rf "$work"
}
trap cleanup EXIT

section() { printf '\n== %s\n' "$1"; }

# Summary rows: name|measured|target|verdict
rows=()
add_row() { rows+=("$1|$2|$3|$4"); }

# verdict VALUE OP LIMIT: PASS when VALUE OP LIMIT holds (OP one of lt le ge eq), MISS otherwise or when missing.
verdict() {
  local value=$1 op=$2 limit=$3
  if ! [[ "$value" =~ ^-?[0-9]+(\.[0-9]+)?$ ]]; then echo "MISS"; return; fi
  if awk -v v="$value" -v l="$limit" -v op="$op" 'BEGIN {
      ok = (op == "lt" && v < l) || (op == "le" && v <= l) || (op == "ge" && v >= l) || (op == "eq" && v == l);
      exit ok ? 0 : 1 }'; then echo "PASS"; else echo "MISS"; fi
}

# figure FILE NAME: the value of a "figure NAME VALUE" line, or "n/a".
figure() {
  local v
  v=$(awk -v n="$2" '$1 == "figure" && $2 == n { print $3 }' "$1" | tail -n 1)
  echo "${v:-n/a}"
}

# show VALUE [DECIMALS]: a number rounded for the table (default 1 decimal); anything else as it is.
show() {
  if [[ "$1" =~ ^-?[0-9]+(\.[0-9]+)?$ ]]; then printf "%.${2:-1}f" "$1"; else printf '%s' "$1"; fi
}

section "Build (Release)"
build_ok=1
for project in bench/Spadework.WindowProbe tools/Simulate bench/Spadework.Bench; do
  if ! dotnet build "$project" -c Release -nologo -v quiet >"$work/build.log" 2>&1; then
    echo "build of $project failed:"; tail -n 30 "$work/build.log"; build_ok=0
  else
    echo "built $project"
  fi
done
[ "$build_ok" = 1 ] || { echo "Cannot measure without a build."; exit 1; }

section "Display"
display=""
if command -v Xvfb >/dev/null; then
  for n in $(seq $((200 + $$ % 100)) 499); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
    Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp -noreset >"$work/xvfb.log" 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 1 100); do
      [ -e "/tmp/.X11-unix/X$n" ] && break
      kill -0 "$xvfb_pid" 2>/dev/null || break
      sleep 0.05
    done
    if [ -e "/tmp/.X11-unix/X$n" ] && kill -0 "$xvfb_pid" 2>/dev/null; then display=":$n"; break; fi
    # Lost the number to someone else, or the server failed: try the next one.
    kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null; xvfb_pid=""
  done
fi
if [ -n "$display" ]; then
  echo "Xvfb $display (1280x1024x24, software OpenGL): the window opens at its preferred 540x960"
else
  echo "no X display could be started (is Xvfb installed?): the window figures are missing"
fi

probe=bench/Spadework.WindowProbe/bin/Release/net10.0/Spadework.WindowProbe.dll
section "Window probe (bench/Spadework.WindowProbe)"
echo "One run of the real game window, driven from inside its frame loop (the probe's IFrameObserver):"
echo "  start-up       process start (the OS's start time of the process) to the first presented frame of the menu"
echo "  menu idle      3 s settle, then 10 s at the menu: process CPU time over wall time; main-thread allocations"
echo "                 (GC.GetAllocatedBytesForCurrentThread) over every loop iteration; VmRSS at its end"
echo "  moving frames  after Play and the bid, every drawn frame while a card moves: the time to draw and present it"
echo "                 and the main-thread bytes allocated since the previous iteration (poll, step, draw)"
echo "  pulse          10 s of the user's turn with the turn indicator pulsing and nothing else moving: process CPU"
echo
if [ -n "$display" ]; then
  DISPLAY=$display timeout 300 dotnet "$probe" >"$work/probe.out" 2>"$work/probe.err"
  echo "exit code $?"
  grep -v '^figure ' "$work/probe.out"
else
  : >"$work/probe.out"
fi
startup=$(figure "$work/probe.out" startup_ms)
idle_cpu=$(figure "$work/probe.out" menu_idle_cpu_percent)
idle_alloc=$(figure "$work/probe.out" menu_idle_alloc_bytes)
idle_iterations=$(figure "$work/probe.out" menu_idle_iterations)
menu_rss=$(figure "$work/probe.out" menu_rss_mb)
pulse_cpu=$(figure "$work/probe.out" pulse_cpu_percent)
p50=$(figure "$work/probe.out" frame_p50_ms)
p99=$(figure "$work/probe.out" frame_p99_ms)
moving_frames=$(figure "$work/probe.out" moving_frames)
trick_alloc=$(figure "$work/probe.out" moving_frame_alloc_median_bytes)
trick_alloc_mean=$(figure "$work/probe.out" moving_frame_alloc_mean_bytes)
window_size=$(awk '$1 == "figure" && $2 == "window_size" { print $3 }' "$work/probe.out")
idle_per_frame="n/a"
if [[ "$idle_alloc" =~ ^[0-9]+$ ]] && [[ "$idle_iterations" =~ ^[0-9]+$ ]] && [ "$idle_iterations" -gt 0 ]; then
  idle_per_frame=$(awk -v a="$idle_alloc" -v n="$idle_iterations" 'BEGIN { printf "%.1f", a / n }')
fi

add_row "start-up to first menu frame" "$(show "$startup" 0) ms" "< 300 ms" "$(verdict "$startup" lt 300)"
add_row "menu idle CPU (10 s)" "$(show "$idle_cpu" 2) %" "<= 1 % of a core" "$(verdict "$idle_cpu" le 1)"
add_row "CPU while the turn indicator pulses (10 s)" "$(show "$pulse_cpu" 2) %" "<= 15 % of a core" "$(verdict "$pulse_cpu" le 15)"
add_row "frame time while cards move, median (${window_size:-?})" "$(show "$p50" 2) ms" "(reported)" "-"
add_row "frame time while cards move, p99 (${window_size:-?}, $moving_frames frames)" "$(show "$p99" 2) ms" "< 8 ms" "$(verdict "$p99" lt 8)"
add_row "resident memory at the menu" "$(show "$menu_rss") MB" "< 140 MB" "$(verdict "$menu_rss" lt 140)"
add_row "managed allocations per frame, menu idle" "$idle_per_frame B ($idle_alloc B in $idle_iterations)" "0 B" "$(verdict "$idle_alloc" eq 0)"
add_row "managed allocations per moving frame in play, median" "$trick_alloc B (mean $(show "$trick_alloc_mean" 0) B)" "0 B" "$(verdict "$trick_alloc" eq 0)"

section "Resident memory over 20 rounds (bench/Spadework.WindowProbe --rounds 20)"
echo "The real window plays 20 rounds (four games, Play again between them) with the screenshot tool's player,"
echo "which steps the engine straight to its next timed event between frames. VmRSS from /proc/self/status,"
echo "read after a full garbage collection, at the menu and after rounds 5, 10, 15 and 20."
echo "Target: after round 20 within 5 % of after round 5 (the first rounds still load card faces and warm caches)."
echo
if [ -n "$display" ]; then
  DISPLAY=$display timeout 600 dotnet "$probe" --rounds 20 >"$work/rounds.out" 2>"$work/rounds.err"
  echo "exit code $?"
  grep -v '^figure ' "$work/rounds.out"
else
  : >"$work/rounds.out"
fi
rss5=$(figure "$work/rounds.out" rss_mb_round_5)
rss20=$(figure "$work/rounds.out" rss_mb_round_20)
growth="n/a"
if [[ "$rss5" =~ ^[0-9.]+$ ]] && [[ "$rss20" =~ ^[0-9.]+$ ]]; then
  growth=$(awk -v a="$rss5" -v b="$rss20" 'BEGIN { printf "%.1f", (b - a) / a * 100 }')
fi
add_row "resident memory: menu / round 5 / round 20" "$(show "$(figure "$work/rounds.out" rss_mb_menu)") / $(show "$rss5") / $(show "$rss20") MB" "(reported)" "-"
add_row "resident memory growth, round 5 to round 20" "$growth %" "<= 5 %" "$(verdict "$growth" le 5)"

section "Headless games on one core (tools/Simulate)"
echo "taskset -c 0 dotnet tools/Simulate/bin/Release/net10.0/Simulate.dll --games 2000 --seed 1"
echo "Complete five-round games through the real scene on a headless host; the tool times its game loop itself."
echo
sim_rate="n/a"
if command -v taskset >/dev/null; then
  taskset -c 0 dotnet tools/Simulate/bin/Release/net10.0/Simulate.dll --games 2000 --seed 1 >"$work/sim.out" 2>"$work/sim.err"
  echo "exit code $?"
  cat "$work/sim.out"; tail -n 5 "$work/sim.err"
  sim_rate=$(sed -n 's/.*games_per_second=\([0-9.]*\).*/\1/p' "$work/sim.out" | tail -n 1)
  sim_rate=${sim_rate:-n/a}
else
  echo "taskset is not installed"
fi
add_row "headless complete games per second, one core" "$sim_rate" ">= 200" "$(verdict "$sim_rate" ge 200)"

section "Engine frame micro-benchmark (bench/Spadework.Bench, BenchmarkDotNet)"
echo "dotnet run -c Release --project bench/Spadework.Bench -- --filter '*EngineFrame*' --job short"
echo "One engine step over 200 objects, 60 running tweens and 10 waiting sequences."
echo
dotnet run -c Release --project bench/Spadework.Bench -- --filter '*EngineFrame*' --job short --artifacts "$work/bdn" >"$work/bdn.out" 2>&1
echo "exit code $?"
sed -n '/^| Method/,/^$/p' "$work/bdn.out"
step_row=$(grep -E '^\| *Step *\|' "$work/bdn.out" | tail -n 1)
mean_us="n/a"; allocated="n/a"
if [ -n "$step_row" ]; then
  header=$(grep -E '^\| *Method *\|' "$work/bdn.out" | tail -n 1)
  col() { awk -F'|' -v name="$1" -v row="$step_row" 'NR == 1 { for (i = 1; i <= NF; i++) { h = $i; gsub(/ /, "", h); if (h == name) c = i }
          split(row, cells, "|"); v = cells[c]; gsub(/^ +| +$/, "", v); print v }' <<<"$header"; }
  mean=$(col Mean)
  mean_us=$(awk -v m="$mean" 'BEGIN { gsub(/,/, "", m); split(m, p, " "); v = p[1]; u = p[2];
      if (u == "ns") v /= 1000; else if (u == "ms") v *= 1000; else if (u == "s") v *= 1000000; printf "%.3f", v }')
  allocated=$(col Allocated)
  [ "$allocated" = "-" ] && allocated="0 B"
fi
alloc_bytes=$(awk -v a="$allocated" 'BEGIN { split(a, p, " "); if (p[2] == "B") print p[1]; else if (p[2] == "KB") print p[1] * 1024; else print "n/a" }')
add_row "engine frame step (200 objects, 60 tweens, 10 sequences)" "$(show "$mean_us" 2) us" "< 20 us" "$(verdict "$mean_us" lt 20)"
add_row "engine frame step allocations" "$allocated" "0 B" "$(verdict "$alloc_bytes" eq 0)"

section "Summary"
printf '%-72s | %-30s | %-17s | %s\n' "figure" "measured" "target" "result"
printf '%s\n' "$(printf '%.0s-' $(seq 1 132))"
for row in "${rows[@]}"; do
  IFS='|' read -r name measured target result <<<"$row"
  printf '%-72s | %-30s | %-17s | %s\n' "$name" "$measured" "$target" "$result"
done
