#!/usr/bin/env bash
# Installs Upright for this user under ~/.local (or PREFIX): the game in lib/upright, a command in bin,
# a menu entry and icons in share. ./install.sh --uninstall takes them away again; the settings and the
# saved game (in ~/.local/share/upright) are the player's and stay either way.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
prefix="${PREFIX:-$HOME/.local}"
app="$prefix/lib/upright"
bin="$prefix/bin/upright"
entry="$prefix/share/applications/upright.desktop"
icons="$prefix/share/icons/hicolor"
sizes=(16 24 32 48 64 128 256 512)

uninstall() {
  rm -rf "$app"
  rm -f "$bin" "$entry"
  for s in "${sizes[@]}"; do rm -f "$icons/${s}x${s}/apps/upright.png"; done
  command -v update-desktop-database >/dev/null && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
  echo "Upright is uninstalled (your settings and saved game in ${XDG_DATA_HOME:-$HOME/.local/share}/upright are kept)."
}

case "${1:-}" in
  --uninstall) uninstall; exit 0 ;;
  "") ;;
  *) echo "usage: ./install.sh [--uninstall]   (PREFIX=$prefix)" >&2; exit 2 ;;
esac

[[ -x "$here/upright" ]] || { echo "install.sh: run it from the unpacked Upright folder (no ./upright here)" >&2; exit 1; }
if [[ "$here" != "$app" ]]; then
  rm -rf "$app.new"
  mkdir -p "$(dirname "$app")"
  cp -a "$here" "$app.new"
  rm -rf "$app"
  mv "$app.new" "$app"
fi
mkdir -p "$(dirname "$bin")" "$(dirname "$entry")"
ln -sfn "$app/upright" "$bin"
sed "s|^Exec=.*|Exec=$app/upright|" "$app/upright.desktop" > "$entry"
for s in "${sizes[@]}"; do
  mkdir -p "$icons/${s}x${s}/apps"
  cp "$app/icons/hicolor/${s}x${s}/apps/upright.png" "$icons/${s}x${s}/apps/upright.png"
done
command -v update-desktop-database >/dev/null && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
echo "Upright is installed: run 'upright' (in $prefix/bin) or find it in the games menu. ./install.sh --uninstall removes it."
