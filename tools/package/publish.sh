#!/usr/bin/env bash
# Builds the game for players without .NET: one self-contained folder (linux-x64) whose
# "Yumlira" starts the game (from a terminal or a double-click in a file manager).
# With --install it also installs it for the desktop: the folder, a "yumlira" command, the
# menu entry, the icons in the usual sizes and the AppStream metainfo, under PREFIX
# (default ~/.local; /usr/local for every user of the machine, as root).
#   tools/package/publish.sh [--out DIR] [--install] [--prefix PREFIX]
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
out="$root/artifacts/yumlira-linux-x64"
install=false
prefix="$HOME/.local"
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$(realpath -m "$2")"; shift 2 ;;
    --install) install=true; shift ;;
    --prefix) prefix="$(realpath -m "$2")"; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done

rm -rf "$out"
dotnet publish "$root/src/Desktop" -c Release -r linux-x64 --self-contained true -o "$out" -p:DebugType=none
packaging="$root/src/Desktop/Packaging"
# The folder carries its own menu entry and metainfo, for package builders.
sed "s|@EXEC@|Yumlira|" "$packaging/yumlira.desktop.in" > "$out/yumlira.desktop"
cp "$packaging/yumlira.metainfo.xml" "$out/"
echo "published: $out/Yumlira"
$install || exit 0

lib="$prefix/lib/yumlira"
rm -rf "$lib"
mkdir -p "$lib" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo"
cp -a "$out/." "$lib/"
ln -sfn "$lib/Yumlira" "$prefix/bin/yumlira"
# An absolute Exec: the menu entry works whether or not PREFIX/bin is on the PATH.
sed "s|@EXEC@|$lib/Yumlira|" "$packaging/yumlira.desktop.in" > "$prefix/share/applications/yumlira.desktop"
cp "$packaging/yumlira.metainfo.xml" "$prefix/share/metainfo/yumlira.metainfo.xml"
for icon in "$root"/src/Game/Assets/Icons/yumlira-*.png; do
  size="$(basename "$icon" .png)"; size="${size#yumlira-}"
  mkdir -p "$prefix/share/icons/hicolor/${size}x${size}/apps"
  cp "$icon" "$prefix/share/icons/hicolor/${size}x${size}/apps/yumlira.png"
done
# The desktop's caches of menu entries and icons, where the tools exist.
command -v update-desktop-database >/dev/null && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
echo "installed: $prefix/bin/yumlira, menu entry $prefix/share/applications/yumlira.desktop"
