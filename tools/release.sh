#!/usr/bin/env bash
# The players' release archives, made on Linux, for the version set in Directory.Build.props:
#   undertow-<version>-linux-x64.tar.gz  the native build, a desktop entry, its icons, AppStream metainfo
#   undertow-<version>-win-x64.zip       self-contained, ReadyToRun, one executable beside its native libraries
#   undertow-<version>-osx-arm64.zip     an Undertow.app bundle (unsigned), and the same for osx-x64
# Each holds the game's content, a README for players and the licence texts of what it ships, all in
# one folder, undertow-<version>/. They are players' builds: the designer's tools are not in them.
#
# Usage: tools/release.sh [--out DIR] [RUNTIME...]
#   --out DIR   where the archives go (default artifacts/release)
#   RUNTIME     linux-x64, win-x64, osx-arm64, osx-x64 (default: all four)
# Needs the .NET SDK and, for the Linux build, a C toolchain (clang, zlib1g-dev), zip and tar.
# The builds happen in a folder of their own, side by side, leaving the source tree's bin/ and obj/ alone.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out="$root/artifacts/release"
all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out)
      [ $# -ge 2 ] || { echo "release.sh: --out needs a folder" >&2; exit 2; }
      out=$(realpath -m "$2"); shift 2 ;;
    linux-x64 | win-x64 | osx-arm64 | osx-x64) rids+=("$1"); shift ;;
    -h | --help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "release.sh: unknown argument '$1' (--out DIR, or any of ${all[*]})" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
for tool in dotnet tar gzip zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "release.sh: $tool is needed and not installed" >&2; exit 1; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
props=$(dotnet msbuild src/desktop/Undertow.Desktop.csproj -getProperty:Version -getProperty:BundledNETCoreAppPackageVersion)
version=$(sed -n 's/.*"Version": "\([^"]*\)".*/\1/p' <<<"$props")
runtime=$(sed -n 's/.*"BundledNETCoreAppPackageVersion": "\([^"]*\)".*/\1/p' <<<"$props")
[ -n "$version" ] && [ -n "$runtime" ] || { echo "release.sh: the version cannot be read from Directory.Build.props" >&2; exit 1; }
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//; s:/*$::')
# The archives' dates are the commit's, not the moment they were made.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)
day=$(date -u -d "@$epoch" +%Y-%m-%d)
name="undertow-$version"
id=org.undertowgame.Undertow

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
started=$(date +%s)
echo "release $version: ${rids[*]} -> $out"

# Every runtime is published in a build folder of its own, all at once.
pids=()
for rid in "${rids[@]}"; do
  dotnet publish src/desktop -c Release -r "$rid" -nologo --artifacts-path "$work/build-$rid" -o "$work/publish-$rid" \
    >"$work/publish-$rid.log" 2>&1 &
  pids+=($!)
done
failed=0
for i in "${!rids[@]}"; do
  if ! wait "${pids[$i]}"; then
    echo "release.sh: the ${rids[$i]} build failed:" >&2
    tail -n 30 "$work/publish-${rids[$i]}.log" >&2
    failed=1
  fi
done
[ "$failed" = 0 ] || exit 1

# The README and licences every archive holds, in the folder given.
players_files() {
  local dest=$1 rid=$2 notes
  sed "s/@VERSION@/$version/g" packaging/README.txt >"$dest/README.txt"
  mkdir -p "$dest/licences"
  cp packaging/licences/* "$dest/licences/"
  notes="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
  for f in LICENSE.TXT THIRD-PARTY-NOTICES.TXT; do
    [ -f "$notes/$f" ] || { echo "release.sh: $notes/$f is missing (the .NET runtime's licence)" >&2; exit 1; }
  done
  cp "$notes/LICENSE.TXT" "$dest/licences/dotnet-LICENSE.txt"
  cp "$notes/THIRD-PARTY-NOTICES.TXT" "$dest/licences/dotnet-THIRD-PARTY-NOTICES.txt"
}

# The files' times and owners are the commit's and nobody's, so the archives depend on the files alone;
# everything is readable by all, and only programs and libraries are executable.
normalise() {
  chmod -R u=rwX,go=rX "$1"
  find "$1" -type f \( -name '*.so' -o -name '*.dylib' -o -name '*.dll' -o -name '*.exe' -o -name '*.sh' -o -name undertow \) -exec chmod 755 {} +
}
pack_tar() { normalise "$1/$name"; tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -cf - "$name" | gzip -9n >"$2"; }
pack_zip() {
  normalise "$1/$name"
  find "$1/$name" -exec touch -h -d "@$epoch" {} +
  rm -f "$2"
  (cd "$1" && find "$name" | LC_ALL=C sort | zip -q -X -9 "$2" -@)
}

for rid in "${rids[@]}"; do
  stage="$work/stage-$rid"
  top="$stage/$name"
  mkdir -p "$top"
  case "$rid" in
    linux-*)
      cp -a "$work/publish-$rid/." "$top/"
      players_files "$top" "$rid"
      install -D -m 644 "packaging/linux/$id.desktop" "$top/share/applications/$id.desktop"
      mkdir -p "$top/share/metainfo"
      sed "s/@VERSION@/$version/g; s/@DATE@/$day/g" "packaging/linux/$id.metainfo.xml" >"$top/share/metainfo/$id.metainfo.xml"
      for size in 16 24 32 48 64 128 256 512; do
        install -D -m 644 "packaging/icons/undertow-$size.png" "$top/share/icons/hicolor/${size}x${size}/apps/$id.png"
      done
      install -m 755 packaging/linux/install-menu-entry.sh "$top/install-menu-entry.sh"
      archive="$out/$name-$rid.tar.gz"
      pack_tar "$stage" "$archive"
      ;;
    win-*)
      cp -a "$work/publish-$rid/." "$top/"
      players_files "$top" "$rid"
      archive="$out/$name-$rid.zip"
      pack_zip "$stage" "$archive"
      ;;
    osx-*)
      # The bundle: the program and its native libraries in MacOS (where the loader looks beside the
      # program), the content and the icon in Resources.
      app="$top/Undertow.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$work/publish-$rid/." "$app/MacOS/"
      mv "$app/MacOS/content" "$app/Resources/content"
      chmod 755 "$app/MacOS/undertow"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Info.plist"
      printf 'APPL????' >"$app/PkgInfo"
      cp packaging/icons/undertow.icns "$app/Resources/undertow.icns"
      players_files "$top" "$rid"
      archive="$out/$name-$rid.zip"
      pack_zip "$stage" "$archive"
      ;;
  esac
  echo "  $(basename "$archive"): $(du -k "$archive" | cut -f1) KiB"
done
echo "release $version: ${#rids[@]} archive(s) in $(($(date +%s) - started)) s"
