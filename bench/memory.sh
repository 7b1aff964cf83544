#!/usr/bin/env bash
# The game's resident memory beside the floor under it and beside two Debian card games, in one run on one X
# server: for each published build named, the menu and the round-1 peak (bench/launch_probe.py --game) at
# 1280x800 and at 1920x1080 (the window opened at that size, as a player's last run would leave it), and the
# time to the first drawn menu frame (median of several starts); the floor is a bare raylib window of the same
# library at each size (bench/Spadework.BareWindow, published natively like the game), beside the same window with
# one frame drawn (a texture, a rectangle, a line of text: what drawing anything adds); sol and lskat when
# installed (apt-get install aisleriot lskat). Builds are measured in turns, so a noisy machine hits them alike.
#
#   bash bench/memory.sh [--repeat N] [--starts N] [--bare DIR] NAME=PUBLISHED_DIR [NAME=PUBLISHED_DIR ...]
#
# Without --bare the bare window is published into a scratch folder. Uses $DISPLAY when set (a bare X server
# of at least 1920x1200, no window manager), else starts its own Xvfb 1920x1200. Prints a table, then
# "figure NAME VALUE" lines for scripts (bench/run.sh).
set -uo pipefail
cd "$(dirname "$0")/.."

repeat=1 starts=5 bare="" builds=()
while [ $# -gt 0 ]; do
  case $1 in
    --repeat) repeat=$2; shift 2 ;;
    --starts) starts=$2; shift 2 ;;
    --bare) bare=$2; shift 2 ;;
    *=*) builds+=("$1"); shift ;;
    *) sed -n '2,13p' "$0"; exit 64 ;;
  esac
done
[ ${#builds[@]} -gt 0 ] || { sed -n '2,13p' "$0"; exit 64; }

work=$(mktemp -d "${TMPDIR:-/tmp}/spadework-memory.XXXXXX")
xvfb_pid=""
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null; fi
  rm -rf "$work"
}
trap cleanup EXIT
# shellcheck source=bench/xvfb.sh
. bench/xvfb.sh

if [ -z "${DISPLAY:-}" ]; then
  start_xvfb 1920x1200x24 "$work/xvfb.log" && export DISPLAY=$xvfb_display
  [ -n "${DISPLAY:-}" ] || { echo "no X display could be started (is Xvfb installed?)"; exit 1; }
fi

if [ -z "$bare" ]; then
  bare="$work/bare"
  if ! dotnet publish bench/Spadework.BareWindow -c Release -r linux-x64 --self-contained -o "$bare" -nologo -v quiet >"$work/bare.log" 2>&1; then
    echo "publishing the bare window failed:"; tail -n 20 "$work/bare.log"; exit 1
  fi
fi

sizes=(1280x800 1920x1080)

# probe OUT SIZE ARGS...: bench/launch_probe.py with a fresh home and data folder whose window.json holds SIZE.
probe() {
  local out=$1 size=$2; shift 2
  local home; home=$(mktemp -d "$work/home.XXXXXX")
  mkdir -p "$home/spadework"
  printf '{"width":%s,"height":%s}' "${size%x*}" "${size#*x}" >"$home/spadework/window.json"
  HOME=$home XDG_CONFIG_HOME=$home/.config XDG_DATA_HOME=$home/.local/share SPADEWORK_DATA_DIR=$home/spadework \
    timeout 400 python3 bench/launch_probe.py "$@" >"$out" 2>"$out.err"
  local code=$?
  grep -q '^probe failed' "$out" && { echo "  $(basename "$out"): $(grep '^probe failed' "$out")"; }
  rm -rf "$home"
  return $code
}

value() { awk -v n="$2" '$1 == "figure" && $2 == n { print $3 }' "$1" 2>/dev/null | tail -n 1; }

# stats FILE...: the median, min and max of the numbers in the files' single lines, or "n/a".
stats() {
  cat "$@" 2>/dev/null | grep -E '^[0-9.]+$' | sort -n | awk '{ v[NR] = $1 } END {
    if (NR == 0) { print "n/a"; exit }
    m = NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    if (NR == 1) printf "%.1f\n", m; else printf "%.1f (%.1f-%.1f)\n", m, v[1], v[NR] }'
}
median() { stats "$@" | awk '{ print $1 }'; }

peers=()
for p in sol lskat; do
  exe=$(command -v $p || ls /usr/games/$p 2>/dev/null)
  [ -n "$exe" ] && peers+=("$p=$exe")
done

echo "Display $DISPLAY; bare window: $bare; builds: ${builds[*]}; peers: ${peers[*]:-none}; $repeat run(s) each"
for r in $(seq 1 "$repeat"); do
  for size in "${sizes[@]}"; do
    probe "$work/bare_${size}_$r" "$size" -- "$bare/Spadework.BareWindow" "$size"
    value "$work/bare_${size}_$r" menu_rss_mb >"$work/bare_menu_$size.$r"
    probe "$work/drawn_${size}_$r" "$size" -- "$bare/Spadework.BareWindow" "$size" --draw
    value "$work/drawn_${size}_$r" menu_rss_mb >"$work/drawn_menu_$size.$r"
    for b in "${builds[@]}"; do
      name=${b%%=*} dir=${b#*=}
      probe "$work/${name}_${size}_$r" "$size" --game --idle 2 -- "$dir/Spadework.Desktop"
      value "$work/${name}_${size}_$r" menu_rss_mb >"$work/${name}_menu_$size.$r"
      value "$work/${name}_${size}_$r" round1_rss_mb >"$work/${name}_round1_$size.$r"
      echo "  run $r $size $name: menu $(cat "$work/${name}_menu_$size.$r") MB, round 1 $(cat "$work/${name}_round1_$size.$r") MB"
    done
  done
  for p in "${peers[@]}"; do
    name=${p%%=*} exe=${p#*=}
    probe "$work/${name}_$r" 1280x800 --idle 2 -- "$exe"
    value "$work/${name}_$r" menu_rss_mb >"$work/${name}_menu.$r"
  done
done
for s in $(seq 1 "$starts"); do
  for b in "${builds[@]}"; do
    name=${b%%=*} dir=${b#*=}
    probe "$work/${name}_start_$s" 1280x800 --game --start-only -- "$dir/Spadework.Desktop"
    value "$work/${name}_start_$s" first_frame_ms >"$work/${name}_first.$s"
  done
done

echo
echo "Resident memory (VmRSS, MB; median and range of $repeat run(s)), one X server, software OpenGL"
printf '%-22s | %-19s | %-19s | %-19s | %-19s | %s\n' "program" "menu 1280x800" "round 1 1280x800" "menu 1920x1080" "round 1 1920x1080" "first frame (ms)"
printf '%s\n' "$(printf '%.0s-' $(seq 1 130))"
printf '%-22s | %-19s | %-19s | %-19s | %-19s | %s\n' "bare raylib window" "$(stats "$work"/bare_menu_1280x800.*)" "-" "$(stats "$work"/bare_menu_1920x1080.*)" "-" "-"
printf '%-22s | %-19s | %-19s | %-19s | %-19s | %s\n' "bare, one drawn frame" "$(stats "$work"/drawn_menu_1280x800.*)" "-" "$(stats "$work"/drawn_menu_1920x1080.*)" "-" "-"
for b in "${builds[@]}"; do
  name=${b%%=*}
  printf '%-22s | %-19s | %-19s | %-19s | %-19s | %s\n' "spadework $name" \
    "$(stats "$work/${name}_menu_1280x800".*)" "$(stats "$work/${name}_round1_1280x800".*)" \
    "$(stats "$work/${name}_menu_1920x1080".*)" "$(stats "$work/${name}_round1_1920x1080".*)" \
    "$(stats "$work/${name}_first".*) of $starts"
done
for p in "${peers[@]}"; do
  name=${p%%=*}
  printf '%-22s | %-19s | %-19s | %-19s | %-19s | %s\n' "$name (own window)" "$(stats "$work/${name}_menu".*)" "-" "-" "-" "-"
done
echo
echo "Above the floor (median of the game minus median of the bare window that draws nothing, MB; in brackets"
echo "above the bare window with one drawn frame)"
for b in "${builds[@]}"; do
  name=${b%%=*}
  line="spadework $name:"
  for size in "${sizes[@]}"; do
    floor=$(median "$work"/bare_menu_$size.*)
    drawn=$(median "$work"/drawn_menu_$size.*)
    menu=$(median "$work/${name}_menu_$size".*)
    round=$(median "$work/${name}_round1_$size".*)
    line+=$(awk -v f="$floor" -v d="$drawn" -v m="$menu" -v r="$round" -v s="$size" 'BEGIN {
      if (f == "n/a" || m == "n/a") { printf "  %s n/a", s; exit }
      printf "  %s menu +%.1f", s, m - f; if (d != "n/a") printf " [+%.1f]", m - d
      if (r != "n/a") printf ", round 1 +%.1f (peak %.1f above the menu)", r - f, r - m }')
    echo "figure ${name}_menu_rss_mb_$size $menu" >>"$work/figures"
    echo "figure ${name}_round1_rss_mb_$size $round" >>"$work/figures"
    echo "figure bare_rss_mb_$size $floor" >>"$work/figures"
    echo "figure bare_drawn_rss_mb_$size $drawn" >>"$work/figures"
  done
  echo "$line"
  echo "figure ${name}_first_frame_ms $(median "$work/${name}_first".*)" >>"$work/figures"
done
for p in "${peers[@]}"; do echo "figure ${p%%=*}_menu_rss_mb $(median "$work/${p%%=*}_menu".*)" >>"$work/figures"; done
echo
sort -u "$work/figures"
