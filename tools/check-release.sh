#!/usr/bin/env bash
# Checks the release archives in a folder as players meet them:
#   - the Windows build played under Wine, on a virtual X server of its own: `check`, 30 frames with
#     a screenshot that is not blank, a level won with --moves whose progress lands in AppData, and a
#     window that cannot be opened said in one line with exit code 1;
#   - each macOS bundle's structure: Info.plist and its keys, the executable and its executable bit,
#     the icon, and every native library built for the bundle's architecture;
#   - the Linux archive: its desktop entry valid by desktop-file-validate, the program executable.
#
#   tools/check-release.sh DIR [SHOTS]  DIR holds undertow-<version>-<runtime>.zip / .tar.gz;
#                                       the Windows build's screenshot is kept in SHOTS if given
#
# Needs wine64, Xvfb, desktop-file-validate and python3 (.ci/run installs them). Prints a line per
# check and exits non-zero when any fails.
set -uo pipefail

dir=${1:-}
if [ -z "$dir" ] || [ ! -d "$dir" ]; then
  echo "usage: $0 DIR (the folder the release archives are in)" >&2
  exit 2
fi
dir=$(cd "$dir" && pwd)
shots=${2:-}

status=0
fail() { echo "check-release: FAILED: $*"; status=1; }
ok() { echo "check-release: ok: $*"; }

# The archive of one kind; the version is the one in its name. A kind that is not there is said and
# left out (the release's own test holds it to making all four); a folder with none at all fails.
archive() {
  local found=("$dir"/undertow-*-"$1")
  if [ ! -f "${found[0]}" ]; then
    echo "check-release: not checked: no undertow-<version>-$1 in $dir"
    return 1
  fi
  if [ ${#found[@]} -ne 1 ]; then
    fail "more than one undertow-<version>-$1 in $dir: ${found[*]##*/}"
    return 1
  fi
  echo "${found[0]}"
}
# Sets $found to the archive of a kind; otherwise says why, failing on a fault.
take() {
  local said
  if said=$(archive "$1"); then
    found=$said
    return 0
  fi
  echo "$said"
  [[ $said == *FAILED* ]] && status=1
  return 1
}
compgen -G "$dir/undertow-*-*" >/dev/null || { fail "no release archive in $dir"; exit 1; }

scratch=$(mktemp -d)
xvfb_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
  if [ -n "${WINEPREFIX:-}" ]; then wineserver -k 2>/dev/null; fi
  rm -rf "$scratch"
}
trap cleanup EXIT

# --- macOS bundles and the Linux archive: structure only -------------------------------------------
check_structure() {
  python3 - "$@" <<'PY'
import io, plistlib, stat, struct, sys, tarfile, zipfile

failed = False

def fail(msg):
    global failed
    failed = True
    print(f"check-release: FAILED: {msg}")

def ok(msg):
    print(f"check-release: ok: {msg}")

# Mach-O CPU types: what a file built for each architecture says it is.
CPU = {"arm64": 0x0100000C, "x64": 0x01000007}
THIN = {b"\xcf\xfa\xed\xfe", b"\xce\xfa\xed\xfe"}  # 64- and 32-bit, little-endian
FAT = {b"\xca\xfe\xba\xbe", b"\xca\xfe\xba\xbf"}

def macho_cpus(head):
    """The CPU types a Mach-O file holds, or None for a file that is not one."""
    if head[:4] in THIN:
        return {struct.unpack_from("<i", head, 4)[0]}
    if head[:4] in FAT:
        count = struct.unpack_from(">I", head, 4)[0]
        if count > 16:  # a Java class file shares the magic; a universal binary holds a handful
            return None
        step = 20 if head[:4] == b"\xca\xfe\xba\xbe" else 32
        return {struct.unpack_from(">i", head, 8 + i * step)[0] for i in range(count)}
    return None

def check_mac(path, arch):
    before = failed
    name = path.rsplit("/", 1)[-1]
    version = name[len("undertow-"):-len(f"-osx-{arch}.zip")]
    z = zipfile.ZipFile(path)
    entries = {i.filename: i for i in z.infolist()}
    apps = sorted({n.split(".app/")[0] + ".app" for n in entries if ".app/" in n})
    if len(apps) != 1:
        fail(f"{name}: expected one .app bundle, found {apps or 'none'}")
        return
    app = apps[0]
    contents = f"{app}/Contents"
    plist_name = f"{contents}/Info.plist"
    if plist_name not in entries:
        fail(f"{name}: {plist_name} is missing")
        return
    try:
        plist = plistlib.loads(z.read(plist_name))
    except Exception as e:  # any fault of the file is the archive's
        fail(f"{name}: {plist_name} does not parse: {e}")
        return
    wanted = {
        "CFBundleExecutable": str, "CFBundleIdentifier": str, "CFBundleName": str,
        "CFBundlePackageType": str, "CFBundleShortVersionString": str, "CFBundleVersion": str,
        "CFBundleIconFile": str, "LSMinimumSystemVersion": str, "NSHighResolutionCapable": bool,
    }
    for key, kind in wanted.items():
        if not isinstance(plist.get(key), kind):
            fail(f"{name}: Info.plist has no {key} ({kind.__name__})")
    if plist.get("CFBundlePackageType") not in (None, "APPL"):
        fail(f"{name}: CFBundlePackageType is {plist['CFBundlePackageType']!r}, not 'APPL'")
    if plist.get("CFBundleShortVersionString") not in (None, version):
        fail(f"{name}: CFBundleShortVersionString {plist['CFBundleShortVersionString']!r} is not the archive's version {version!r}")

    exe = f"{contents}/MacOS/{plist.get('CFBundleExecutable', '')}"
    if exe not in entries:
        fail(f"{name}: the executable {exe} named by CFBundleExecutable is missing")
    else:
        mode = entries[exe].external_attr >> 16
        if not mode & stat.S_IXUSR:
            fail(f"{name}: {exe} is not executable (mode {oct(mode)}): the archive must keep the executable bit")

    icon = plist.get("CFBundleIconFile", "")
    icon = f"{contents}/Resources/{icon if icon.endswith('.icns') else icon + '.icns'}"
    if icon not in entries:
        fail(f"{name}: the icon {icon} named by CFBundleIconFile is missing")
    elif z.read(icon)[:4] != b"icns":
        fail(f"{name}: {icon} is not an .icns file")

    # Every native file of the bundle is for its architecture; the window library sits where the
    # program loads it from (beside the executable) or in Frameworks.
    natives = 0
    for n, info in entries.items():
        if not n.startswith(contents + "/") or n.endswith("/"):
            continue
        with z.open(info) as f:
            cpus = macho_cpus(f.read(4096))
        if cpus is None:
            continue
        natives += 1
        if CPU[arch] not in cpus:
            fail(f"{name}: {n} is not built for {arch} (CPU types {sorted(hex(c) for c in cpus)})")
    raylib = [n for n in entries if n.endswith("/libraylib.dylib") and (n.startswith(f"{contents}/MacOS/") or n.startswith(f"{contents}/Frameworks/"))]
    if not raylib:
        fail(f"{name}: libraylib.dylib is neither in Contents/MacOS nor in Contents/Frameworks")
    if not any(n.startswith(f"{contents}/MacOS/content/levels/") or n.startswith(f"{contents}/Resources/content/levels/") for n in entries):
        fail(f"{name}: the game's levels are not in the bundle")
    if failed == before:
        ok(f"{name}: {app} with Info.plist, executable, icon and {natives} native files for {arch} checked")

def check_linux(path):
    name = path.rsplit("/", 1)[-1]
    t = tarfile.open(path)
    members = t.getmembers()
    programs = [m for m in members if m.isfile() and m.name.rsplit("/", 1)[-1] == "undertow"]
    if not programs:
        fail(f"{name}: no program 'undertow' in the archive")
    for m in programs:
        if not m.mode & stat.S_IXUSR:
            fail(f"{name}: {m.name} is not executable (mode {oct(m.mode)})")
    desktop = [m.name for m in members if m.isfile() and m.name.endswith(".desktop")]
    if len(desktop) != 1:
        fail(f"{name}: expected one .desktop file, found {desktop or 'none'}")
    else:
        open(sys.argv[3], "w").write(desktop[0])

kind, path = sys.argv[1], sys.argv[2]  # linux: argv[3] is where the desktop entry's name goes
if kind == "linux":
    check_linux(path)
else:
    check_mac(path, kind)
sys.exit(1 if failed else 0)
PY
}

for arch in arm64 x64; do
  if take "osx-$arch.zip"; then
    check_structure "$arch" "$found" || status=1
  fi
done

if take "linux-x64.tar.gz"; then
  linux=$found
  check_structure linux "$linux" "$scratch/desktop-entry" || status=1
  if [ -s "$scratch/desktop-entry" ]; then
    desktop=$(cat "$scratch/desktop-entry")
    mkdir -p "$scratch/linux"
    tar -xzf "$linux" -C "$scratch/linux" "$desktop"
    if out=$(desktop-file-validate "$scratch/linux/$desktop" 2>&1); then
      ok "$(basename "$linux"): $desktop valid by desktop-file-validate${out:+ (with its hints: ${out//$'\n'/; })}"
    else
      fail "$(basename "$linux"): $desktop: ${out:-desktop-file-validate failed}"
    fi
  fi
fi

# --- the Windows build under Wine ------------------------------------------------------------------
take "win-x64.zip" || exit $status
windows=$found
for tool in wine wineserver Xvfb; do
  command -v "$tool" >/dev/null 2>&1 || { fail "$tool is not installed: the Windows build cannot be played"; exit 1; }
done
python3 -c 'import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])' "$windows" "$scratch/win" || { fail "$(basename "$windows") does not unpack"; exit 1; }
exe=$(find "$scratch/win" -name undertow.exe | head -n 1)
[ -n "$exe" ] || { fail "$(basename "$windows"): no undertow.exe in it"; exit 1; }
# Wine 8 cannot start a single-file build: it refuses the runtime mapped from inside the executable
# ("Failed to create CoreCLR", E_INVALIDARG, for any such program). One is played as the same build
# published as a folder (UNDERTOW_WINE_BUILD), with the archive's own files over it, all but the
# program itself.
if [ ! -e "$(dirname "$exe")/System.Private.CoreLib.dll" ]; then
  if [ -z "${UNDERTOW_WINE_BUILD:-}" ] || [ ! -e "$UNDERTOW_WINE_BUILD/undertow.exe" ]; then
    fail "$(basename "$windows"): undertow.exe is a single-file build, which Wine 8 cannot start; set UNDERTOW_WINE_BUILD to the same build published as a folder (-p:PublishSingleFile=false)"
    exit 1
  fi
  played="$scratch/win-folder"
  mkdir -p "$played"
  cp -a "$UNDERTOW_WINE_BUILD/." "$played/"
  cp -a "$(dirname "$exe")/." "$played/"
  cp -a "$UNDERTOW_WINE_BUILD/undertow.exe" "$played/undertow.exe"
  echo "check-release: note: $(basename "$windows") holds a single-file undertow.exe; played as the same build published as a folder, with the archive's content and libraries"
  exe="$played/undertow.exe"
fi

# A prefix of this run's own.
export WINEPREFIX="$scratch/wine" WINEDEBUG=-all
winpath() { echo "Z:${1//\//\\}"; }
env -u DISPLAY wineboot -i >/dev/null 2>&1
wineserver -w

out=$(wine "$exe" check 2>&1); code=$?
if [ $code -eq 0 ] && grep -q "every one loads and can be won" <<<"$out" && ! grep -q "Fatal error" <<<"$out"; then
  ok "Windows build: check: $(tail -n 1 <<<"$out")"
else
  fail "Windows build: check exited $code: $(tail -n 5 <<<"$out")"
fi

# With no display the window cannot be had: one line, exit code 1, no crash.
out=$(env -u DISPLAY -u WAYLAND_DISPLAY wine "$exe" --mute --frames 5 --data-dir "$(winpath "$scratch/no-window")" 2>&1); code=$?
if [ $code -eq 1 ] && grep -q "^undertow: the window could not be opened (" <<<"$out"; then
  ok "Windows build: without a display: $(grep '^undertow:' <<<"$out")"
else
  fail "Windows build: without a display it exited $code, not 1 with one line: $(tail -n 5 <<<"$out")"
fi
# A Wine server started without a display keeps none: it must be gone before a window run.
wineserver -k 2>/dev/null
wineserver -w

display_file="$scratch/display"
Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp >"$display_file" 2>/dev/null &
xvfb_pid=$!
for _ in $(seq 1 100); do
  [ -s "$display_file" ] && break
  kill -0 "$xvfb_pid" 2>/dev/null || break
  sleep 0.1
done
[ -s "$display_file" ] || { fail "the virtual X server did not start"; exit 1; }
export DISPLAY=":$(head -n 1 "$display_file")"

# 30 frames and what they showed. The player's own data folder: nothing is passed for it.
shot="$scratch/win-30.png"
out=$(wine "$exe" --mute --frames 30 --screenshot "$(winpath "$shot")" 2>&1); code=$?
if [ $code -eq 0 ] && [ -s "$shot" ]; then
  if verdict=$(python3 - "$shot" <<'PY'
import struct, sys, zlib
# A screenshot that is not blank: decoded, it holds many colours and no one colour covers it; and
# its top and bottom rows are drawn (a row of one colour there is a row read past the frame buffer).
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG file"
pos, idat, width = 8, b"", 0
while pos < len(data):
    length, kind = struct.unpack_from(">I4s", data, pos)
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, colour = struct.unpack_from(">IIBB", body)
        assert depth == 8 and colour in (2, 6), f"unexpected PNG format (depth {depth}, colour type {colour})"
        channels = 3 if colour == 2 else 4
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
stride = width * channels
previous = bytearray(stride)
counts = {}
for y in range(height):
    start = y * (stride + 1)
    kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
    for x in range(stride):
        left = line[x - channels] if x >= channels else 0
        up = previous[x]
        corner = previous[x - channels] if x >= channels else 0
        if kind == 1:
            line[x] = (line[x] + left) & 255
        elif kind == 2:
            line[x] = (line[x] + up) & 255
        elif kind == 3:
            line[x] = (line[x] + (left + up) // 2) & 255
        elif kind == 4:
            p = left + up - corner
            pa, pb, pc = abs(p - left), abs(p - up), abs(p - corner)
            line[x] = (line[x] + (left if pa <= pb and pa <= pc else up if pb <= pc else corner)) & 255
    previous = line
    if y in (0, height - 1):
        edge = {bytes(line[x:x + 3]) for x in range(0, stride, channels)}
        if len(edge) == 1:
            print(f"{width}x{height}, its {'top' if y == 0 else 'bottom'} row all one colour {edge.pop().hex()}")
            sys.exit(1)
    if y % 4 == 0:
        for x in range(0, stride, channels * 4):
            pixel = bytes(line[x:x + 3])
            counts[pixel] = counts.get(pixel, 0) + 1
total = sum(counts.values())
top = max(counts.values()) / total
print(f"{width}x{height}, {len(counts)} colours, the commonest on {top:.0%} of it")
sys.exit(0 if len(counts) >= 64 and top < 0.6 else 1)
PY
  ); then
    ok "Windows build: 30 frames, screenshot $verdict"
  else
    fail "Windows build: the screenshot after 30 frames looks blank: $verdict"
  fi
  if [ -n "$shots" ]; then mkdir -p "$shots" && cp "$shot" "$shots/windows-30-frames.png"; fi
else
  fail "Windows build: 30 frames exited $code or left no screenshot: $(tail -n 5 <<<"$out")"
fi

# A level won by its shortest swipes, as the build's own solver finds them (the set is revised from
# time to time): the progress is kept in the player's AppData.
third=$(ls "$(dirname "$exe")/content/levels" | grep '\.json$' | sed -n 3p)
win=$(wine "$exe" solve --level 3 2>/dev/null | tr -d '\r' | sed -n 's/^shortest win: \([UDLR]*\).*/\1/p')
out=$(wine "$exe" --mute --level 3 --moves "$win" --frames 300 2>&1); code=$?
progress=$(find "$WINEPREFIX/drive_c/users" -path '*/AppData/Local/Undertow/progress/*.json' 2>/dev/null)
if [ -n "$win" ] && [ -n "$third" ] && [ $code -eq 0 ] && [ -n "$progress" ] && python3 - "$third" $progress <<'PY'
import json, sys
# Level 3 solved in the shipped levels' progress file.
third = sys.argv[1]
for name in sys.argv[2:]:
    record = json.load(open(name, encoding="utf-8-sig"))
    if record.get("levels", {}).get(third, {}).get("solved") is True:
        sys.exit(0)
sys.exit(1)
PY
then
  ok "Windows build: level 3 ($third) won with $win, kept in ${progress#"$WINEPREFIX/"}"
else
  fail "Windows build: level 3 (${third:-no third level file}) won with '${win:-no shortest win found}' (exit $code) left no solved level in AppData\\Local\\Undertow\\progress: $(tail -n 5 <<<"$out")"
fi

exit $status
