#!/usr/bin/env bash
# Builds Release and the README's published build and measures every figure the game has a target for, then
# prints them against the targets, the published build side by side with two Debian card games when they are
# installed (apt-get install aisleriot lskat). Needs Xvfb for the window figures (it starts and stops its own
# display on a free number), python3 and xdotool to drive the published build, and taskset for the one-core
# simulation. Usage: bash bench/run.sh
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
published="$work/published"
if dotnet publish src/Spadework.Desktop -c Release -r linux-x64 --self-contained -o "$published" -nologo -v quiet >"$work/publish.log" 2>&1; then
  echo "published src/Spadework.Desktop for linux-x64 (the README's recipe: native code) into a scratch folder"
else
  echo "publishing failed:"; tail -n 30 "$work/publish.log"; published=""
fi

section "Display"
display=""
if command -v Xvfb >/dev/null; then
  # shellcheck source=bench/xvfb.sh
  . bench/xvfb.sh
  start_xvfb 1280x1024x24 "$work/xvfb.log" && display=$xvfb_display
fi
if [ -n "$display" ]; then
  echo "Xvfb $display (1280x1024x24, software OpenGL): the window opens at its preferred, landscape 1280x800"
else
  echo "no X display could be started (is Xvfb installed?): the window figures are missing"
fi

probe=bench/Spadework.WindowProbe/bin/Release/net10.0/Spadework.WindowProbe.dll
section "Window probe, JIT build (bench/Spadework.WindowProbe): the allocation figures"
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

add_row "managed allocations per frame, menu idle (JIT build)" "$idle_per_frame B ($idle_alloc B in $idle_iterations)" "0 B" "$(verdict "$idle_alloc" eq 0)"
add_row "managed allocations per moving frame in play, median (JIT build)" "$trick_alloc B (mean $(show "$trick_alloc_mean" 0) B)" "0 B" "$(verdict "$trick_alloc" eq 0)"

section "The published build beside two Debian card games (bench/launch_probe.py)"
echo "Each program is started from outside as a player starts it and watched on the same X server:"
echo "  mapped         launch to the MapNotify of its first top-level window"
echo "  first frame    launch to the game's first presented menu frame (its SPADEWORK_TIMINGS lines)"
echo "  menu memory    VmRSS 3 s after the first frame (the peers: 3 s after their window maps, with the game"
echo "                 they start by themselves)"
echo "  idle CPU       CPU time over the next 10 s, as a share of one core"
echo "  round 1        the game only: Enter plays, Enter bids, then 10 s of the user's first turn (only the turn"
echo "                 indicator pulses: pulse CPU), then Right and Enter play a card at every turn to the score"
echo "                 panel; the highest VmRSS sampled meanwhile, and the draw times of the frames in which cards move"
echo "The 1280x800 run resizes the window right after its first frame (the start-up figures are the default window's)."
echo
declare -A peer
launch() { # NAME ARGS... : runs the probe, keeps its output in $work/NAME.out
  local name=$1; shift
  local home; home=$(mktemp -d "$work/home.XXXXXX")
  HOME=$home XDG_CONFIG_HOME=$home/.config XDG_DATA_HOME=$home/.local/share SPADEWORK_DATA_DIR=$home/spadework \
    DISPLAY=$display timeout 400 python3 bench/launch_probe.py "$@" >"$work/$name.out" 2>"$work/$name.err"
  echo "$name: exit code $?"; grep -v '^figure ' "$work/$name.out"; tail -n 3 "$work/$name.err"
}
runs=()
if [ -n "$display" ] && [ -n "$published" ] && command -v python3 >/dev/null && command -v xdotool >/dev/null; then
  launch ours_default --game -- "$published/Spadework.Desktop"; runs+=(ours_default)
  launch ours_1280x800 --game --size 1280x800 -- "$published/Spadework.Desktop"; runs+=(ours_1280x800)
else
  echo "the published build is not measured (it needs a display, the publish, python3 and xdotool)"
fi
for p in sol lskat; do
  exe=$(command -v $p || ls /usr/games/$p 2>/dev/null)
  if [ -n "$display" ] && [ -n "$exe" ]; then launch "$p" -- "$exe"; runs+=("$p"); else echo "$p is not installed (apt-get install aisleriot lskat)"; fi
done
cell() { if [ -e "$work/$1.out" ]; then show "$(figure "$work/$1.out" "$2")" "${3:-1}"; else printf 'n/a'; fi; }
side_rows=()
side() { side_rows+=("$1|$(cell ours_default "$2" "$4")|$(cell ours_1280x800 "$2" "$4")|$(cell sol "$2" "$4")|$(cell lskat "$2" "$4")|$3"); }
side "time to a mapped window (ms)" mapped_ms "<= sol" 0
side "time to the first drawn menu frame (ms)" first_frame_ms "< 250" 0
side "resident memory at the menu (MB)" menu_rss_mb "<= lskat; stretch <= sol" 1
side "resident memory during round 1 (MB)" round1_rss_mb "<= lskat + 10 %" 1
side "idle CPU at the menu (% of a core)" idle_cpu_percent "<= 1" 2
side "CPU while the turn indicator pulses (%)" pulse_cpu_percent "<= 15" 2
side "frame time while cards move, p50 (ms)" frame_p50_ms "(reported)" 2
side "frame time while cards move, p99 (ms)" frame_p99_ms "< 8" 2
side "frames in which cards moved" moving_frames "(reported)" 0
ours=$work/ours_default.out
mapped=$(cell ours_default mapped_ms 3); sol_mapped=$(cell sol mapped_ms 3)
add_row "published: time to a mapped window" "$(show "$mapped" 0) ms (sol $(show "$sol_mapped" 0) ms)" "<= sol" "$( [[ "$sol_mapped" =~ ^[0-9] ]] && verdict "$mapped" le "$sol_mapped" || echo n/a)"
first=$(cell ours_default first_frame_ms 3)
add_row "published: time to the first drawn menu frame" "$(show "$first" 0) ms" "< 250 ms" "$(verdict "$first" lt 250)"
rss=$(cell ours_default menu_rss_mb 3); lskat_rss=$(cell lskat menu_rss_mb 3); sol_rss=$(cell sol menu_rss_mb 3)
add_row "published: resident memory at the menu" "$(show "$rss") MB (lskat $(show "$lskat_rss"), sol $(show "$sol_rss"))" "<= lskat" "$( [[ "$lskat_rss" =~ ^[0-9] ]] && verdict "$rss" le "$lskat_rss" || echo n/a)"
add_row "published: resident memory at the menu, stretch" "$(show "$rss") MB" "<= sol" "$( [[ "$sol_rss" =~ ^[0-9] ]] && verdict "$rss" le "$sol_rss" || echo n/a)"
r1=$(cell ours_default round1_rss_mb 3)
limit=$(awk -v l="$lskat_rss" 'BEGIN { if (l ~ /^[0-9.]+$/) printf "%.3f", l * 1.1; else print "n/a" }')
add_row "published: resident memory during round 1" "$(show "$r1") MB" "<= $(show "$limit") MB" "$(verdict "$r1" le "$limit")"
idle=$(cell ours_default idle_cpu_percent 3)
add_row "published: menu idle CPU (10 s)" "$(show "$idle" 2) %" "<= 1 % of a core" "$(verdict "$idle" le 1)"
pulse=$(cell ours_default pulse_cpu_percent 3)
add_row "published: CPU while the turn indicator pulses (10 s)" "$(show "$pulse" 2) %" "<= 15 % of a core" "$(verdict "$pulse" le 15)"
for run in ours_default ours_1280x800; do
  p99=$(cell $run frame_p99_ms 3)
  add_row "published: frame p99 while cards move ($run, $(cell $run moving_frames 0) frames)" "$(show "$p99" 2) ms" "< 8 ms" "$(verdict "$p99" lt 8)"
done

section "Resident memory above the floor (bench/memory.sh, on an Xvfb 1920x1200 of its own)"
echo "The published build at 1280x800 and at 1920x1080 (the menu 3 s after the first frame, and the peak in round 1)"
echo "beside a bare raylib window of the same library at the same size (the floor), the same window with one drawn"
echo "frame, and sol and lskat; then the first drawn menu frame, median of 5 starts."
echo
if [ -n "$published" ] && command -v python3 >/dev/null && command -v xdotool >/dev/null; then
  env -u DISPLAY timeout 1800 bash bench/memory.sh --starts 5 published="$published" >"$work/memory.out" 2>"$work/memory.err"
  echo "exit code $?"
  grep -v '^figure ' "$work/memory.out"; tail -n 3 "$work/memory.err"
else
  : >"$work/memory.out"
  echo "not measured (it needs the publish, python3 and xdotool)"
fi
for size in 1280x800 1920x1080; do
  floor=$(figure "$work/memory.out" "bare_rss_mb_$size")
  menu=$(figure "$work/memory.out" "published_menu_rss_mb_$size")
  round=$(figure "$work/memory.out" "published_round1_rss_mb_$size")
  above=$(awk -v f="$floor" -v m="$menu" 'BEGIN { if (f ~ /^[0-9.]+$/ && m ~ /^[0-9.]+$/) printf "%.1f", m - f; else print "n/a" }')
  peak=$(awk -v m="$menu" -v r="$round" 'BEGIN { if (r ~ /^[0-9.]+$/ && m ~ /^[0-9.]+$/) printf "%.1f", r - m; else print "n/a" }')
  limit=$([ "$size" = 1280x800 ] && echo 26 || echo 44)
  add_row "published: menu memory above the bare window, $size" "$above MB ($(show "$menu") against $(show "$floor"))" "<= $limit MB" "$(verdict "$above" le "$limit")"
  add_row "published: round-1 peak above the menu, $size" "$peak MB" "<= 15 MB" "$(verdict "$peak" le 15)"
done
first5=$(figure "$work/memory.out" published_first_frame_ms)
add_row "published: first drawn menu frame, median of 5 starts" "$(show "$first5" 0) ms" "< 250 ms" "$(verdict "$first5" lt 250)"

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

section "Side by side (one run, same Xvfb, software OpenGL)"
printf '%-44s | %-13s | %-13s | %-9s | %-9s | %s\n' "figure" "ours default" "ours 1280x800" "sol" "lskat" "target"
printf '%s\n' "$(printf '%.0s-' $(seq 1 118))"
for row in "${side_rows[@]}"; do
  IFS='|' read -r name a b c d target <<<"$row"
  printf '%-44s | %-13s | %-13s | %-9s | %-9s | %s\n' "$name" "$a" "$b" "$c" "$d" "$target"
done

section "Summary"
printf '%-72s | %-30s | %-17s | %s\n' "figure" "measured" "target" "result"
printf '%s\n' "$(printf '%.0s-' $(seq 1 132))"
for row in "${rows[@]}"; do
  IFS='|' read -r name measured target result <<<"$row"
  printf '%-72s | %-30s | %-17s | %s\n' "$name" "$measured" "$target" "$result"
done
