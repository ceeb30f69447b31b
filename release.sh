#!/usr/bin/env bash
# Makes the downloadable builds of the game: self-contained (no .NET needed on the player's machine), each an archive
# with the game, its assets, its icon and a short read-me.
#
#   ./release.sh [VERSION] [--rid RID]... [--out DIR]
#
# VERSION defaults to `git describe --tags --always --dirty`; RID is one of linux-x64, win-x64, osx-x64, osx-arm64
# (default: all four); DIR defaults to release/. Writes
#   Braidly-VERSION-linux-x64.tar.gz   folder with Braidly, braidly.desktop, braidly.png, assets/, README.txt
#   Braidly-VERSION-win-x64.zip        folder with Braidly.exe (carrying the icon), assets/, README.txt
#   Braidly-VERSION-osx-x64.zip        Braidly.app (Contents/MacOS, Contents/Resources/assets and the icon), README.txt
#   Braidly-VERSION-osx-arm64.zip      the same for Apple silicon
# and prints each archive with its size.
set -euo pipefail
cd "$(dirname "$0")"
root=$PWD

usage() { sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//'; }
fail() { echo "release.sh: $*" >&2; exit 2; }

version="" out="release" rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    -h|--help) usage; exit 0 ;;
    --rid) [ $# -ge 2 ] || fail "--rid needs a value"; rids+=("$2"); shift 2 ;;
    --out) [ $# -ge 2 ] || fail "--out needs a value"; out="$2"; shift 2 ;;
    -*) fail "unknown option $1" ;;
    *) [ -z "$version" ] || fail "one version only, not '$version' and '$1'"; version="$1"; shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) fail "no build for '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" ;; esac
done
[ -n "$version" ] || version=$(git describe --tags --always --dirty 2>/dev/null || echo dev)
# The version names files and goes into the bundle's property list: letters, digits and . _ + - only.
[[ "$version" =~ ^[A-Za-z0-9][A-Za-z0-9._+-]*$ ]] || fail "the version '$version' may hold only letters, digits and . _ + -"
build=$(git rev-list --count HEAD 2>/dev/null || echo 0)
# The numeric X.Y.Z the operating systems want (macOS bundle version): the version's leading "X.Y" or "X.Y.Z" (with or
# without a "v"), else 0.0.0; a bare commit id never counts as a number.
if [[ "$version" =~ ^v?([0-9]+)\.([0-9]+)(\.([0-9]+))?([^0-9A-Za-z]|$) ]]; then
  numeric="${BASH_REMATCH[1]}.${BASH_REMATCH[2]}.${BASH_REMATCH[4]:-0}"
else
  numeric=0.0.0
fi

mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/braidly-release.XXXXXX")
trap 'rm -rf "$work"' EXIT

# Publishes into $1 for runtime $2; the build's intermediate files stay in the work folder, apart from the source tree's.
publish() {
  dotnet publish "$root/src/Braidly.Desktop" -c Release -r "$2" --self-contained -nologo -v q \
    -p:BraidlyVersion="$version" -p:BraidlyBuildNumber="$build" \
    --artifacts-path "$work/artifacts" -o "$1" >&2
  # The reward service runs inside the game: its own start-up files are of no use to a player.
  rm -f "$1"/Braidly.RewardService "$1"/Braidly.RewardService.exe \
    "$1"/Braidly.RewardService.runtimeconfig.json "$1"/Braidly.RewardService.deps.json
}

readme() { # $1 = platform line, $2 = how to start, $3 = where the data goes
  cat <<EOF
Braidly $version (build $build) for $1
=====================================

A rope-untangling puzzle: move the pins between the bottoms until every rope comes free.

Start: $2

Nothing needs installing: the game carries its own .NET runtime. It keeps its saved game, settings and log in
$3
and writes nowhere else. Options: run the game with --help; --version prints its version.

The interface font is WenQuanYi Micro Hei (Apache-2.0, assets/Resources/Font/).
EOF
}

desktop_entry() {
  cat <<EOF
[Desktop Entry]
Type=Application
Version=1.5
Name=Braidly
GenericName=Rope puzzle
Comment=Untangle the ropes
Exec=Braidly
TryExec=Braidly
Icon=braidly
Terminal=false
Categories=Game;LogicGame;
StartupWMClass=Braidly
EOF
}

install_entry() {
  cat <<'EOF'
#!/bin/sh
# Puts Braidly in the applications menu: copies braidly.desktop, with this folder's paths, to
# ~/.local/share/applications (XDG_DATA_HOME/applications).
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/Braidly\"|" -e "s|^TryExec=.*|TryExec=$here/Braidly|" -e "s|^Icon=.*|Icon=$here/braidly.png|" \
  "$here/braidly.desktop" > "$apps/braidly.desktop"
echo "Braidly added to $apps"
EOF
}

info_plist() {
  cat <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Braidly</string>
  <key>CFBundleDisplayName</key><string>Braidly</string>
  <key>CFBundleIdentifier</key><string>com.morvane.braidly</string>
  <key>CFBundleExecutable</key><string>Braidly</string>
  <key>CFBundleIconFile</key><string>braidly.icns</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$numeric</string>
  <key>CFBundleVersion</key><string>$build</string>
  <key>CFBundleGetInfoString</key><string>Braidly $version</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.puzzle-games</string>
  <key>LSMinimumSystemVersion</key><string>14.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
}

icon="$root/assets/Resources/Icon"
for rid in "${rids[@]}"; do
  name="Braidly-$version-$rid"
  pkg="$work/pkg/$rid/$name"
  mkdir -p "$pkg"
  echo "release.sh: building $name" >&2
  case "$rid" in
    linux-*)
      publish "$pkg" "$rid"
      cp -r "$root/assets" "$pkg/assets"
      cp "$icon/braidly.png" "$pkg/braidly.png"
      desktop_entry > "$pkg/braidly.desktop"
      install_entry > "$pkg/install-desktop-entry.sh"
      chmod 755 "$pkg/Braidly" "$pkg/install-desktop-entry.sh"
      readme "Linux (x64)" "double-click Braidly, or run ./Braidly in this folder. ./install-desktop-entry.sh puts it in the applications menu." \
        "\$XDG_DATA_HOME/Braidly (~/.local/share/Braidly)" > "$pkg/README.txt"
      archive="$out/$name.tar.gz"
      tar -C "$(dirname "$pkg")" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
      ;;
    win-*)
      publish "$pkg" "$rid"
      cp -r "$root/assets" "$pkg/assets"
      readme "Windows (x64)" "double-click Braidly.exe. Windows may warn that the publisher is unknown: More info, Run anyway." \
        "%APPDATA%\\Braidly" | sed 's/$/\r/' > "$pkg/README.txt"
      archive="$out/$name.zip"
      rm -f "$archive"
      (cd "$(dirname "$pkg")" && zip -qr -X "$archive" "$name")
      ;;
    osx-*)
      arch=$([ "$rid" = osx-arm64 ] && echo "Apple silicon" || echo "Intel")
      app="$pkg/Braidly.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      publish "$app/MacOS" "$rid"
      cp -r "$root/assets" "$app/Resources/assets"
      cp "$icon/braidly.icns" "$app/Resources/braidly.icns"
      info_plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      chmod 755 "$app/MacOS/Braidly"
      readme "macOS 14 or later ($arch)" "double-click Braidly.app (or move it to Applications first). The app is not notarised: the first time, right-click it and choose Open, or run xattr -dr com.apple.quarantine Braidly.app." \
        "~/Library/Application Support/Braidly" > "$pkg/README.txt"
      archive="$out/$name.zip"
      rm -f "$archive"
      (cd "$(dirname "$pkg")" && zip -qry -X "$archive" "$name")
      ;;
  esac
  echo "$archive $(stat -c %s "$archive") bytes"
done
