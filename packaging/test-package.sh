#!/usr/bin/env bash
# Checks the package that deb.sh built, as a player's machine would see it (run as root on Debian):
# validates the launcher, the metainfo and the icons, installs the package (dpkg -i, apt-get -f install where a
# dependency is missing), starts the installed command under an Xvfb display of its own, sees the menu, quits
# from the keyboard, removes the package (dpkg --purge) and checks that nothing of it is left outside the
# player's data folder. A copy of spadework already installed (a developer who tried the package by hand) is
# set aside first, repacked with dpkg-repack, and put back at the end, whatever the outcome.
# Usage: bash packaging/test-package.sh [out/spadework_<version>_amd64.deb]
# Needs: desktop-file-validate (desktop-file-utils), appstreamcli (appstream), Xvfb, xdotool, ImageMagick.
set -euo pipefail
cd "$(dirname "$0")/.."

deb=${1:-$(ls out/spadework_*_amd64.deb)}
[ -f "$deb" ] || { echo "test-package.sh: no package at '$deb'" >&2; exit 1; }
[ "$(id -u)" = 0 ] || { echo "test-package.sh: installs a package, so it runs as root" >&2; exit 1; }

work=$(mktemp -d /tmp/spadework-package-test.XXXXXX)
xvfb=""
game=""
previous=""
cleanup() {
  [ -z "$game" ] || kill "$game" 2>/dev/null || true
  [ -z "$xvfb" ] || kill "$xvfb" 2>/dev/null || true
  dpkg -s spadework >/dev/null 2>&1 && dpkg --purge spadework >/dev/null 2>&1 || true
  if [ -n "$previous" ]; then
    if dpkg -i "$previous" > "$work/restore.log" 2>&1; then
      echo "test-package.sh: put back the spadework that was installed before ($(dpkg-query -W -f '${Version}' spadework))"
    else
      cat "$work/restore.log" >&2
      echo "test-package.sh: could not put back the spadework that was installed before; its package is kept at /tmp/$(basename "$previous")" >&2
      cp "$previous" /tmp/ || true
    fi
  fi
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "test-package.sh: FAIL: $*" >&2; exit 1; }
step() { echo "test-package.sh: $*"; }

if dpkg -s spadework >/dev/null 2>&1; then
  command -v dpkg-repack >/dev/null || fail "spadework is installed already, and dpkg-repack (apt-get install dpkg-repack) is needed to put it back afterwards"
  step "spadework $(dpkg-query -W -f '${Version}' spadework) is installed already: setting it aside until the end"
  mkdir "$work/previous"
  (cd "$work/previous" && dpkg-repack spadework > "$work/repack.log" 2>&1) || { cat "$work/repack.log"; fail "dpkg-repack spadework"; }
  previous=$(ls "$work"/previous/spadework_*.deb)
  dpkg --remove spadework > "$work/remove.log" 2>&1 || { cat "$work/remove.log"; fail "dpkg --remove spadework (to set it aside)"; }
fi

step "validating the launcher, the metainfo, the manual page and the icons"
dpkg-deb -x "$deb" "$work/tree"
desktop-file-validate "$work"/tree/usr/share/applications/*.desktop
appstreamcli validate --no-net --pedantic "$work"/tree/usr/share/metainfo/*.metainfo.xml
gzip -t "$work/tree/usr/share/man/man6/spadework.6.gz"
zcat "$work/tree/usr/share/man/man6/spadework.6.gz" | grep -q '^\.TH SPADEWORK 6' || fail "the manual page has no title line"
for png in "$work"/tree/usr/share/icons/hicolor/*/apps/spadework.png; do
  folder=$(basename "$(dirname "$(dirname "$png")")")
  [ "$(identify -format '%wx%h' "$png")" = "$folder" ] || fail "$png is not $folder"
done

# Everything outside the package manager's own records, before the package comes and after it has gone.
snapshot() {
  { find /usr /etc /opt /var/lib /var/games -xdev \( -path /var/lib/dpkg -o -path /var/lib/apt -o -path /var/lib/ucf \) -prune \
    -o -print 2>/dev/null || true; } | sort
}
snapshot > "$work/before"

step "installing $deb"
if ! dpkg -i "$deb" > "$work/dpkg.log" 2>&1; then
  step "dpkg -i left dependencies missing; apt-get -f install"
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get -f install -y -qq --no-install-recommends > "$work/apt.log" 2>&1 || { cat "$work/apt.log"; fail "apt-get -f install"; }
fi
[ "$(dpkg-query -W -f '${Status}' spadework)" = "install ok installed" ] || fail "the package is not installed"
[ "$(command -v spadework)" = /usr/bin/spadework ] || fail "spadework is not on the PATH"
spadework --version | grep -q "^Spadework $(dpkg-query -W -f '${Version}' spadework) " || fail "--version does not match the package"

step "starting the installed game under Xvfb"
home="$work/home"
mkdir -p "$home"
exec 5> "$work/display"
Xvfb -displayfd 5 -screen 0 1920x1200x24 -nolisten tcp > "$work/xvfb.log" 2>&1 &
xvfb=$!
exec 5>&-
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || fail "Xvfb did not start"
export DISPLAY=":$(cat "$work/display")"
# A player of their own: the default data folder under their home, nothing set.
env -u SPADEWORK_DATA_DIR -u XDG_DATA_HOME HOME="$home" spadework > "$work/game.log" 2>&1 &
game=$!

# The menu is up once its gold (the Play button and the title) covers a good part of the window.
window=""
gold=0
for _ in $(seq 120); do
  kill -0 "$game" 2>/dev/null || { cat "$work/game.log"; fail "the game exited before showing its menu"; }
  [ -n "$window" ] || window=$(xdotool search --name '^Spadework$' 2>/dev/null | head -1 || true)
  if [ -n "$window" ]; then
    import -window root "$work/shot.png" 2>/dev/null || true
    gold=$(convert "$work/shot.png" -fuzz 8% -fill black +opaque 'rgb(214,175,68)' -fill white -opaque 'rgb(214,175,68)' \
      -colorspace gray -format '%[fx:round(mean*w*h)]' info: 2>/dev/null || echo 0)
    [ "$gold" -gt 10000 ] && break
  fi
  sleep 0.5
done
[ "$gold" -gt 10000 ] || { cat "$work/game.log"; fail "no menu on the screen ($gold gold pixels)"; }
step "the menu is on the screen ($gold gold pixels); quitting from the keyboard"

# Escape asks whether to quit, with the focus on Cancel; Tab moves to Quit; Enter presses it.
# The pointer goes into the window (no window manager: the keys go where it is), in a corner that holds no button.
xdotool mousemove --window "$window" 4 4
for key in Escape Tab Return; do xdotool key "$key"; sleep 0.4; done
code=""
for _ in $(seq 60); do kill -0 "$game" 2>/dev/null || break; sleep 0.25; done
if kill -0 "$game" 2>/dev/null; then cat "$work/game.log"; fail "the game did not quit"; fi
wait "$game" && code=0 || code=$?
game=""
[ "$code" = 0 ] || { cat "$work/game.log"; fail "the game exited with $code"; }
grep -q "QuitGame Called" "$work/game.log" || fail "the game did not quit through its menu"
data="$home/.local/share/spadework"
[ -d "$data" ] || fail "the game kept nothing in the player's data folder $data"

step "removing the package"
dpkg -L spadework | sort > "$work/files"
dpkg --purge spadework > "$work/purge.log" 2>&1 || { cat "$work/purge.log"; fail "dpkg --purge"; }
while read -r path; do
  # Folders shared with other packages (/usr/share/icons/hicolor/48x48/apps, say) rightly stay.
  if [ -e "$path" ] && ! [ -d "$path" ]; then fail "$path is left after purging"; fi
done < "$work/files"
[ ! -e /usr/lib/spadework ] || fail "/usr/lib/spadework is left after purging"
ls /var/lib/dpkg/info/spadework.* >/dev/null 2>&1 && fail "dpkg still keeps files of the package"
snapshot > "$work/after"
# New since before: packages apt-get pulled in are fine, and so are the caches that the icon theme's and the
# launchers' triggers rebuild; anything else was left by the package.
left=$(comm -13 "$work/before" "$work/after" | while read -r path; do
  case "$path" in */icon-theme.cache | */mimeinfo.cache) continue ;; esac
  dpkg -S "$path" >/dev/null 2>&1 || echo "$path"
done)
[ -z "$left" ] || fail "left after purging: $left"
[ -d "$data" ] || fail "purging touched the player's data folder"
step "OK: installed, played to the menu, quit, purged; nothing left but $data"
