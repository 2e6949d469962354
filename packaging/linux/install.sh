#!/bin/sh
# Installs Ore Express for the current user from this unpacked folder, or removes it again.
#
#   ./install.sh                 install under ~/.local (the program in ~/.local/lib/ore-express, a command
#                                ~/.local/bin/ore-express, the menu entry, the icons and the AppStream metadata)
#   ./install.sh --uninstall     remove exactly what the install put there; saves and settings stay
#   --prefix DIR                 install into DIR instead of ~/.local (DIR/lib, DIR/bin, DIR/share)
#
# Saves, settings and the log live apart from the program, in ${XDG_DATA_HOME:-~/.local/share}/ore-express.
set -eu

app_id=org.oreexpress.OreExpress
here=$(cd "$(dirname "$0")" && pwd)
prefix=""
action=install
while [ $# -gt 0 ]; do
  case "$1" in
    --uninstall) action=uninstall ;;
    --prefix)
      [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }
      prefix=$2; shift ;;
    --help|-h) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
  shift
done

if [ -n "$prefix" ]; then
  mkdir -p "$prefix"
  prefix=$(cd "$prefix" && pwd)
  share="$prefix/share"
else
  [ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set; give --prefix DIR" >&2; exit 2; }
  prefix="$HOME/.local"
  # The XDG data home is where desktops look for menu entries and icons; a relative value is ignored, as the base-directory rules require.
  case "${XDG_DATA_HOME:-}" in
    /*) share=$XDG_DATA_HOME ;;
    *) share="$prefix/share" ;;
  esac
fi
lib="$prefix/lib/ore-express"
bin="$prefix/bin/ore-express"
manifest="$lib/.installed-files"

refresh_caches() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
}

if [ "$action" = uninstall ]; then
  if [ ! -f "$manifest" ]; then
    echo "Ore Express is not installed under $prefix (no $manifest)." >&2
    exit 1
  fi
  # Only the files the install listed are removed, so nothing else in these folders is touched.
  while IFS= read -r file; do
    case "$file" in
      "$prefix"/*|"$share"/*) rm -f "$file" ;;
    esac
  done < "$manifest"
  [ -L "$bin" ] && [ "$(readlink "$bin")" = "$lib/OreExpress" ] && rm -f "$bin"
  rm -rf "$lib"
  refresh_caches
  echo "Ore Express removed from $prefix. Saves and settings stay in ${XDG_DATA_HOME:-$HOME/.local/share}/ore-express."
  exit 0
fi

[ -x "$here/OreExpress" ] || { echo "install.sh: run me from the unpacked Ore Express folder (no OreExpress program beside me in $here)" >&2; exit 1; }

# A new install replaces an old one completely.
if [ -f "$manifest" ]; then
  "$0" --uninstall --prefix "$prefix" >/dev/null 2>&1 || true
fi
rm -rf "$lib"
mkdir -p "$lib" "$prefix/bin" "$share/applications" "$share/metainfo" "$share/icons/hicolor/scalable/apps"
cp -R "$here/." "$lib/"
: > "$manifest.tmp"
record() { printf '%s\n' "$1" >> "$manifest.tmp"; }

ln -sfn "$lib/OreExpress" "$bin"

# The Exec key's quoting: the path in double quotes with ", `, $ and \ escaped, then % and \ escaped for the file.
exec_path=$(printf '%s' "$lib/OreExpress" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
tryexec_path=$(printf '%s' "$lib/OreExpress" | sed -e 's/\\/\\\\/g')
sed_escape() { printf '%s' "$1" | sed -e 's/[&|\\]/\\&/g'; }
desktop="$share/applications/$app_id.desktop"
sed -e "s|@EXEC@|\"$(sed_escape "$exec_path")\"|" -e "s|@TRYEXEC@|$(sed_escape "$tryexec_path")|" \
  "$here/share/$app_id.desktop" > "$desktop"
record "$desktop"

metainfo="$share/metainfo/$app_id.metainfo.xml"
screenshot_url="file://$(printf '%s' "$lib/share/screenshot-1.png" | sed -e 's/%/%25/g' -e 's/ /%20/g' -e 's/&/%26/g' -e 's/</%3C/g')"
sed -e "s|@SCREENSHOT_URL@|$(sed_escape "$screenshot_url")|" "$here/share/$app_id.metainfo.xml" > "$metainfo"
record "$metainfo"

for png in "$here"/assets/icons/ore-express-*.png; do
  size=${png##*-}; size=${size%.png}
  dir="$share/icons/hicolor/${size}x${size}/apps"
  mkdir -p "$dir"
  cp "$png" "$dir/$app_id.png"
  record "$dir/$app_id.png"
done
cp "$here/assets/icons/ore-express.svg" "$share/icons/hicolor/scalable/apps/$app_id.svg"
record "$share/icons/hicolor/scalable/apps/$app_id.svg"

mv "$manifest.tmp" "$manifest"
refresh_caches
echo "Ore Express installed: menu entry $desktop, command $bin."
case ":${PATH:-}:" in
  *":$prefix/bin:"*) ;;
  *) echo "($prefix/bin is not on your PATH: start it from the menu, or as $lib/OreExpress.)" ;;
esac
