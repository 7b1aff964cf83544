#!/usr/bin/env bash
# Builds the Debian package and a tarball of the same tree from the native published build:
#   out/spadework_<version>_amd64.deb   and   out/spadework-<version>-linux-x64.tar.gz
# Usage: bash packaging/deb.sh [-p:Property=value ...]   (the properties go to every dotnet call, for
# example -p:SpadeworkScreenshotBase=https://example.org/shots for the metainfo's screenshot addresses)
# Needs the .NET SDK, a C toolchain (native code), dpkg-deb and dpkg-shlibdeps (dpkg-dev), strip (binutils).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

for tool in dotnet dpkg-deb dpkg-shlibdeps strip gzip tar; do
  command -v "$tool" >/dev/null || { echo "deb.sh: $tool is needed (apt-get install dpkg-dev binutils)" >&2; exit 1; }
done

property() {
  local name=$1; shift
  dotnet msbuild src/Spadework.Desktop/Spadework.Desktop.csproj -nologo -getProperty:"$name" "$@" | tr -d '\r'
}
version=$(property Version "$@")
invariant=$(property InvariantGlobalization "$@")
screenshots=$(property SpadeworkScreenshotBase "$@")
[ -n "$version" ] || { echo "deb.sh: no version in the build" >&2; exit 1; }
[ -n "$screenshots" ] || { echo "deb.sh: SpadeworkScreenshotBase is not set" >&2; exit 1; }
# One date for every file and for the release: the commit's, so two builds of one commit are the same bytes.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
release_date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)

published=out/linux-x64
stage=out/package/spadework_${version}_amd64
deb=out/spadework_${version}_amd64.deb
tarball=out/spadework-${version}-linux-x64.tar.gz

echo "deb.sh: publishing the native build (version $version)..."
rm -rf "$published"
dotnet publish src/Spadework.Desktop -c Release -r linux-x64 --self-contained -o "$published" -nologo -v q "$@"

rm -rf "$stage"
lib=$stage/usr/lib/spadework
install -d "$lib" "$stage/usr/bin" "$stage/usr/share/applications" "$stage/usr/share/metainfo" \
  "$stage/usr/share/man/man6" "$stage/usr/share/icons" "$stage/DEBIAN"
# The program and the native library it loads from its own folder; symbols, comments and debug files stay out.
install -m 0755 "$published/Spadework.Desktop" "$lib/Spadework.Desktop"
install -m 0644 "$published/libraylib.so" "$lib/libraylib.so"
strip --strip-unneeded "$lib/libraylib.so"
extra=$(cd "$published" && ls | grep -v -x -e Spadework.Desktop -e libraylib.so -e '.*\.dbg' -e '.*\.pdb' -e '.*\.xml' || true)
[ -z "$extra" ] || { echo "deb.sh: the published build has files this script does not know: $extra" >&2; exit 1; }
ln -s ../lib/spadework/Spadework.Desktop "$stage/usr/bin/spadework"

echo "deb.sh: painting the icons..."
dotnet run -c Release --project tools/IconWriter -v q "$@" -- "$stage/usr/share/icons" >/dev/null

install -m 0644 packaging/com.example.spadework.desktop "$stage/usr/share/applications/"
sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$release_date|g" -e "s|@SCREENSHOTS@|${screenshots%/}|g" \
  packaging/com.example.spadework.metainfo.xml.in > "$stage/usr/share/metainfo/com.example.spadework.metainfo.xml"
sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$release_date|g" packaging/spadework.6.in | gzip -9n > "$stage/usr/share/man/man6/spadework.6.gz"

# Libraries the program links against, as dpkg-shlibdeps finds them; then those it opens at run time, which no
# tool sees: X11 and the extensions the window library opens (screens, cursors, input, the GLX connection),
# OpenGL, ALSA for sound, and ICU unless the build leaves globalization out.
shlibs=$(mkdir -p out/package/shlibs/debian && cd out/package/shlibs &&
  printf 'Source: spadework\n\nPackage: spadework\nArchitecture: amd64\n' > debian/control &&
  dpkg-shlibdeps -O "-e$root/$lib/Spadework.Desktop" "-e$root/$lib/libraylib.so" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')
# Recommended, as the game runs without them: a system font (else raylib's own), xdg-open for the store and
# privacy pages, OpenSSL for services at https addresses.
runtime="libx11-6, libx11-xcb1, libxext6, libxrender1, libxrandr2, libxinerama1, libxcursor1, libxi6, libxxf86vm1, libgl1, libasound2"
[ "$invariant" = "true" ] || runtime="$runtime, libicu72 | libicu74 | libicu76"
installed_kb=$(find "$stage/usr" -type f -printf '%s\n' | awk '{ kb += int(($1 + 1023) / 1024) } END { print kb }')

cat > "$stage/DEBIAN/control" <<EOF
Package: spadework
Version: $version
Architecture: amd64
Maintainer: The Spadework developers <spadework@example.com>
Installed-Size: $installed_kb
Depends: ${shlibs:+$shlibs, }$runtime
Recommends: fonts-dejavu-core, xdg-utils, libssl3
Section: games
Priority: optional
Homepage: https://spadework.example.com/store
Description: trick-taking card game against three computer players
 A four-seat trick-taking card game for one player: over five rounds all 52
 cards are dealt, every seat bids how many tricks it expects to take, and
 thirteen tricks are played with follow-suit and spades always trump. Each
 round is scored against the bids; statistics are kept across games.
EOF

find "$stage" -type d -exec chmod 0755 {} +
find "$stage" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
tar --sort=name --mtime="@$SOURCE_DATE_EPOCH" --owner=0 --group=0 --numeric-owner \
  --transform "s|^\./|spadework-$version/|S" -C "$stage" -czf "$tarball" ./usr
echo "deb.sh: wrote $deb ($(du -k "$deb" | cut -f1) KB, installed $installed_kb KB) and $tarball"
