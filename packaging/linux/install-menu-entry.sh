#!/bin/sh
# Adds Undertow to your applications menu, pointing at this folder: run it again if you move the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/metainfo"
for icon in "$here"/share/icons/hicolor/*/apps/org.undertowgame.Undertow.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/"
done
sed "s|^Exec=undertow\$|Exec=\"$here/undertow\"|" "$here/share/applications/org.undertowgame.Undertow.desktop" \
  >"$data/applications/org.undertowgame.Undertow.desktop"
cp "$here/share/metainfo/org.undertowgame.Undertow.metainfo.xml" "$data/metainfo/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Undertow is in your applications menu."
