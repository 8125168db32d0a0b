#!/usr/bin/env bash
# Window smoke checks under Xvfb: every scene draws a picture that is not one flat colour, the
# view is letterboxed in a window of another shape, the renderer's projection matches the
# camera's, and a missing display or a bad option ends with the right exit code and one line.
set -uo pipefail
cd "$(dirname "$0")/.."

fail=0
failed() { echo "SMOKE FAIL: $*"; fail=1; }

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "SMOKE FAIL: xvfb-run is missing (apt-get install xvfb xauth)"
  exit 1
fi

dotnet build src/Desktop -c Release -warnaserror -v q -nologo >/tmp/smoke-build.log 2>&1 \
  && dotnet build bench/RenderBench -c Release -warnaserror -v q -nologo >>/tmp/smoke-build.log 2>&1 \
  && dotnet build bench/Eggbloom.Bench -c Release -warnaserror -v q -nologo >>/tmp/smoke-build.log 2>&1 \
  || { echo "SMOKE FAIL: build"; tail -n 30 /tmp/smoke-build.log; exit 1; }

game=(dotnet src/Desktop/bin/Release/net10.0/eggbloom.dll)
bench=(dotnet bench/RenderBench/bin/Release/net10.0/RenderBench.dll)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
xvfb() { xvfb-run -a -s "-screen 0 1280x720x24" "$@"; }

# Reads a PNG with the standard library only and checks what the window showed.
cat >"$tmp/png.py" <<'PY'
import struct, sys, zlib

def read(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, w = 8, b"", None
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        pos += 12 + n
        if kind == b"IHDR":
            w, h, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or ctype not in (2, 6) or interlace:
                raise ValueError(f"unexpected PNG format depth={depth} type={ctype}")
            bpp = 4 if ctype == 6 else 3
        elif kind == b"IDAT":
            idat += body
    raw = zlib.decompress(idat)
    stride = w * bpp
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(h):
        f = raw[i]; line = bytearray(raw[i + 1:i + 1 + stride]); i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]; c = prev[x - bpp] if x >= bpp else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line)); prev = line
    return w, h, bpp, rows

def px(rows, bpp, x, y):
    r = rows[y]; return tuple(r[x * bpp:x * bpp + 3])

path, want_w, want_h, bars = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), int(sys.argv[4])
w, h, bpp, rows = read(path)
problems = []
if (w, h) != (want_w, want_h):
    problems.append(f"size {w}x{h}, expected {want_w}x{want_h}")
else:
    colours = {px(rows, bpp, x, y) for y in range(0, h, 7) for x in range(bars, w - bars, 7)}
    if len(colours) < 8:
        problems.append(f"the view is (nearly) one flat colour: {len(colours)} colours")
    if bars:
        side = {px(rows, bpp, x, y) for y in range(0, h, 5) for x in list(range(0, bars - 2, 3)) + list(range(w - bars + 2, w, 3))}
        if side != {(0, 0, 0)}:
            problems.append(f"the letterbox bars are not black: {sorted(side)[:4]}")
        edge = {px(rows, bpp, bars + 2, y) for y in range(0, h, 5)}
        if edge == {(0, 0, 0)}:
            problems.append("the view does not start where the bars end")
if problems:
    print("; ".join(problems)); sys.exit(1)
PY

check_png() { # file width height bar-width
  [ -s "$1" ] || { failed "$2x$3 $(basename "$1"): no screenshot written"; return; }
  out=$(python3 "$tmp/png.py" "$@" 2>&1) || failed "$(basename "$1"): $out"
}

for scene in MainMenu Unlimited Coloring FlyingDragon Demo; do
  out=$(xvfb "${game[@]}" --scene "$scene" --screenshot "$tmp/$scene.png" --frames 120 --data-dir "$tmp/data" 2>&1)
  rc=$?
  if [ $rc -ne 0 ]; then failed "scene $scene exited with $rc: $(echo "$out" | tail -n 3)"; continue; fi
  check_png "$tmp/$scene.png" 1280 720 0 && echo "smoke: $scene drawn at 1280x720"
done

# A wider window: the 16:9 view (889x500) sits between black bars 55 px wide.
out=$(xvfb "${game[@]}" --size 1000x500 --screenshot "$tmp/wide.png" --frames 120 --data-dir "$tmp/data" 2>&1)
rc=$?
if [ $rc -ne 0 ]; then failed "--size 1000x500 exited with $rc: $(echo "$out" | tail -n 3)"; else
  check_png "$tmp/wide.png" 1000 500 55 && echo "smoke: letterboxed at 1000x500"; fi

out=$(xvfb "${bench[@]}" --check 2>&1) || failed "projection check: $(echo "$out" | grep -v '^ok' | tail -n 8)"
[ $fail -eq 0 ] && echo "smoke: drawn positions match the camera's projection"

# Scripted play: a child's taps open one egg to its toy, which is then saved as unlocked.
python3 - "$tmp" >"$tmp/egg.script" <<'PY'
import sys
tmp = sys.argv[1]
print("30 tap @Canvas/ListToys/Normal/Toy3")  # the scene opens on its toy list, as from the menu
print(f"100 shot {tmp}/egg-whole.png")
cx, cy, w, h = 640, 340, 290, 390           # the egg on screen (view pixels from the top-left)
spots = [(0, 0), (-.5, -.6), (.5, -.6), (-.6, 0), (.6, 0), (-.5, .6), (.5, .6), (0, -.85), (0, .85), (-.8, -.3),
         (.8, -.3), (-.8, .3), (.8, .3), (0, -.93), (-.3, -.86), (.3, -.86), (0, .93), (-.3, .86), (.3, .86)]
f = 110
for _ in range(6):
    for x, y in spots:
        print(f"{f} press {cx + x * w / 2:.0f} {cy + y * h / 2:.0f}"); print(f"{f + 4} release"); f += 8
    print(f"{f} press 1100 650"); print(f"{f + 1} drag 800 650 12"); print(f"{f + 40} release"); f += 46
print(f"{f + 240} shot {tmp}/egg-toy.png")
PY
out=$(xvfb "${game[@]}" --scene Unlimited --ads off --data-dir "$tmp/eggplay" --script "$tmp/egg.script" 2>&1); rc=$?
if [ $rc -ne 0 ]; then failed "scripted egg exited with $rc: $(echo "$out" | tail -n 3)"; else
  check_png "$tmp/egg-whole.png" 1280 720 0
  check_png "$tmp/egg-toy.png" 1280 720 0
  unlocked=$(python3 -c "import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); r=c.execute(\"select value from prefs where key='NormalToys3'\").fetchone(); print(r[0] if r else 0)" "$tmp/eggplay/preferences.db" 2>&1)
  [ "$unlocked" = "1" ] && echo "smoke: scripted taps opened an egg and unlocked its toy" \
    || failed "scripted egg: NormalToys3 is \"$unlocked\", expected 1"
fi

# Scripted coloring: from the toy list through the mini-games menu to the coloring book; the fish
# is painted in eleven colours, saved and kept as a PNG in the pictures folder.
python3 - "$tmp" >"$tmp/color.script" <<'PY'
import sys
tmp = sys.argv[1]
print("5 tap @Canvas/BackToListe")
print("30 tap @Canvas/ListToys/Bottom/OpenMiniGames")
print("60 tap @Canvas/PanelMiniGames/Card/Coloring")
print(f"150 shot {tmp}/color-selection.png")
print("160 tap @Canvas/PanelSelection/Card5/Picture5")
f = 190
# (palette index, view pixels of regions of the fish): water, head, tail end, stripes, weeds, sand...
plan = [(8, [(861, 127)]), (3, [(745, 218)]), (2, [(519, 215)]), (1, [(586, 150), (673, 149)]),
        (5, [(383, 407), (625, 365), (775, 363)]), (13, [(681, 474)]), (12, [(486, 454)]),
        (6, [(443, 207)]), (10, [(657, 114), (609, 327)]), (9, [(630, 150)]), (14, [(853, 447)])]
for colour, spots in plan:
    print(f"{f} tap @Canvas/PanelColoring/BottomBar/Palette{colour}"); f += 12
    for x, y in spots:
        print(f"{f} tap {x} {y}"); f += 12
print(f"{f} shot {tmp}/color-painted.png"); f += 5
print(f"{f} tap @Canvas/PanelColoring/Save"); f += 20
print(f"{f} tap @Canvas/PanelColoring/KeepPicture"); f += 30
print(f"{f} tap @Canvas/PanelColoring/Return"); f += 50
print(f"{f} shot {tmp}/color-saved.png")
PY
mkdir -p "$tmp/home"
colorlog=$(HOME="$tmp/home" XDG_CONFIG_HOME="$tmp/home/.config" xvfb "${game[@]}" --scene Unlimited --ads off --data-dir "$tmp/colorplay" --script "$tmp/color.script" 2>&1); rc=$?
if [ $rc -ne 0 ]; then failed "scripted coloring exited with $rc: $(echo "$colorlog" | tail -n 3)"; else
  check_png "$tmp/color-painted.png" 1280 720 0
  check_png "$tmp/color-saved.png" 1280 720 0
  colours=$(python3 -c "import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); print(len({v for k, v in c.execute(\"select key, value from prefs where key like 'Coloring5%'\") if v}))" "$tmp/colorplay/preferences.db" 2>&1)
  [ "$colours" -ge 5 ] 2>/dev/null && echo "smoke: scripted taps painted and saved the fish in $colours colours" \
    || failed "scripted coloring: $colours colours saved for the fish, expected at least 5"
  kept="$tmp/home/Pictures/Eggbloom/eggbloom-fish-1.png"
  if [ -f "$kept" ] && echo "$colorlog" | grep -q "kept the Fish picture as $kept"; then
    check_png "$kept" 960 720 0 && echo "smoke: the painted fish was kept as $kept"
  else
    failed "scripted coloring: no kept picture at $kept (log: $(echo "$colorlog" | grep Coloring | tail -n 1))"
  fi
fi

# Scripted flight: from the toy list through the mini-games menu to the dragon's home screen, play,
# fly through five obstacle groups, bump into a pillar, and the game-over panel. The taps come from
# playing the same frames headless first (same seed and frame time as a scripted window run).
mkdir -p "$tmp/shots"
out=$(dotnet bench/Eggbloom.Bench/bin/Release/net10.0/Eggbloom.Bench.dll flight-script "$tmp/flight.script" "$tmp/shots" 2>&1) \
  || failed "flight script: $out"
out=$(xvfb "${game[@]}" --scene Unlimited --ads off --data-dir "$tmp/flightplay" --script "$tmp/flight.script" 2>&1); rc=$?
if [ $rc -ne 0 ]; then failed "scripted flight exited with $rc: $(echo "$out" | tail -n 3)"; else
  for shot in flight-1-home flight-2-flying flight-4-game-over; do check_png "$tmp/shots/$shot.png" 1280 720 0; done
  score=$(python3 -c "import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); r=c.execute(\"select value from prefs where key='BestScore'\").fetchone(); print(r[0] if r else 0)" "$tmp/flightplay/preferences.db" 2>&1)
  { [ "$score" -ge 3 ] 2>/dev/null && echo "smoke: scripted flight collected $score diamonds between the pillars and ended on the game-over panel"; } \
    || failed "scripted flight: BestScore is \"$score\", expected at least 3"
fi

# Scripted keys in the demo: two runs alike frame for frame but for F held in one of them; the
# kid sits down in that one, so the middle of the view differs.
printf '120 shot %s\n' "$tmp/demo-idle.png" >"$tmp/demo-idle.script"
printf '30 keydown F\n120 shot %s\n121 keyup F\n' "$tmp/demo-sit.png" >"$tmp/demo-sit.script"
out=$(xvfb "${game[@]}" --scene Demo --data-dir "$tmp/data" --script "$tmp/demo-idle.script" 2>&1 \
  && xvfb "${game[@]}" --scene Demo --data-dir "$tmp/data" --script "$tmp/demo-sit.script" 2>&1); rc=$?
if [ $rc -ne 0 ]; then failed "scripted demo exited with $rc: $(echo "$out" | tail -n 3)"; else
  check_png "$tmp/demo-sit.png" 1280 720 0
  changed=$(python3 - "$tmp/png.py" "$tmp/demo-idle.png" "$tmp/demo-sit.png" <<'PY'
import sys
exec(open(sys.argv[1]).read().split("path, want_w")[0])
_, _, bpp, a = read(sys.argv[2]); _, _, _, b = read(sys.argv[3])
spots = [(x, y) for y in range(120, 560, 4) for x in range(420, 860, 4)]
print(sum(px(a, bpp, x, y) != px(b, bpp, x, y) for x, y in spots) * 100 // len(spots))
PY
  )
  [ "${changed:-0}" -ge 5 ] && echo "smoke: a held key changed the kid's pose (${changed}% of the middle)" \
    || failed "scripted demo: holding F changed only ${changed:-0}% of the middle of the view"
fi

# Quick clicks in the real window: xdotool sends each press and its release together, so both
# reach the window between two frames. The consent box and Ok must still take them (window points
# of the consent card's tick box and Ok button at 1280x720), and the consent must be stored.
cat >"$tmp/quick.sh" <<'SH'
#!/usr/bin/env bash
"$@" >"$QUICK_LOG" 2>&1 & pid=$!
wid=""
for _ in $(seq 1 600); do wid=$(xdotool search --name '^Eggbloom$' 2>/dev/null | head -n1); [ -n "$wid" ] && break; sleep 0.05; done
[ -n "$wid" ] || { kill "$pid"; echo "no window"; exit 1; }
sleep 2
xdotool mousemove --window "$wid" 270 550 mousedown 1 mouseup 1
sleep 0.5
xdotool mousemove --window "$wid" 1005 545 mousedown 1 mouseup 1
sleep 1.5
kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
exit 0
SH
if command -v xdotool >/dev/null 2>&1; then
  out=$(QUICK_LOG="$tmp/quick.log" xvfb bash "$tmp/quick.sh" "${game[@]}" --data-dir "$tmp/quick" --frames 1000000 --ads off 2>&1)
  consent=$(python3 -c "import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); r=c.execute(\"select value from prefs where key='GDPR'\").fetchone(); print(r[0] if r else 0)" "$tmp/quick/preferences.db" 2>&1)
  [ "$consent" = "1" ] && echo "smoke: quick clicks (press and release in one frame) ticked the consent box and stored the consent" \
    || failed "quick clicks: GDPR is \"$consent\", expected 1 ($out; $(grep -i pointer "$tmp/quick.log"))"
else
  failed "xdotool is missing (apt-get install xdotool)"
fi

# No display: exit 1 with one line, for DISPLAY unset and for a display nobody answers.
out=$(env -u DISPLAY "${game[@]}" 2>&1); rc=$?
{ [ $rc -eq 1 ] && [ "$(echo "$out" | wc -l)" -eq 1 ] && echo "$out" | grep -q "no display"; } \
  || failed "DISPLAY unset: exit $rc, output: $out"
out=$(DISPLAY=:987 "${game[@]}" 2>&1); rc=$?
{ [ $rc -eq 1 ] && [ "$(echo "$out" | wc -l)" -eq 1 ] && echo "$out" | grep -q "no display"; } \
  || failed "unreachable display: exit $rc, output: $out"

# A data folder that cannot be made: one clear line and a non-zero exit, never a stack trace.
: >"$tmp/plainfile"
out=$(xvfb "${game[@]}" --data-dir "$tmp/plainfile/data" --frames 5 2>&1); rc=$?
{ [ $rc -ne 0 ] && echo "$out" | grep -q "Cannot create the data folder" && ! echo "$out" | grep -q "   at "; } \
  || failed "unusable data folder: exit $rc, output: $out"

# A damaged preferences file is moved aside and the game starts on defaults.
mkdir -p "$tmp/damaged" && printf 'this is not a database, only some bytes' >"$tmp/damaged/preferences.db"
out=$(xvfb "${game[@]}" --data-dir "$tmp/damaged" --frames 5 --screenshot "$tmp/d.png" 2>&1); rc=$?
{ [ $rc -eq 0 ] && [ -f "$tmp/damaged/preferences.db.damaged-1" ] && echo "$out" | grep -q "damaged-1"; } \
  || failed "damaged store: exit $rc, output: $out"

# Bad command lines: exit 2 and a line naming the option.
out=$("${game[@]}" --frobnicate 2>&1); rc=$?
{ [ $rc -eq 2 ] && echo "$out" | grep -q -- "--frobnicate"; } || failed "unknown option: exit $rc, output: $out"
out=$("${game[@]}" --size big 2>&1); rc=$?
{ [ $rc -eq 2 ] && echo "$out" | grep -q -- "--size"; } || failed "bad --size: exit $rc, output: $out"
printf '10 wiggle 3 4\n' >"$tmp/bad.script"
out=$("${game[@]}" --script "$tmp/bad.script" 2>&1); rc=$?
{ [ $rc -eq 2 ] && echo "$out" | grep -q "line 1"; } || failed "bad --script: exit $rc, output: $out"
out=$("${game[@]}" --script "$tmp" 2>&1); rc=$?
{ [ $rc -eq 2 ] && echo "$out" | grep -q "is a folder"; } || failed "folder as --script: exit $rc, output: $out"
printf '10 press 1 1\n11 drag 5 5 2147483647\n' >"$tmp/long.script"
out=$("${game[@]}" --script "$tmp/long.script" 2>&1); rc=$?
{ [ $rc -eq 2 ] && echo "$out" | grep -q "drag needs a frame count"; } || failed "huge drag in --script: exit $rc, output: $out"
out=$("${game[@]}" --screenshot "$tmp/shot" 2>&1); rc=$?
{ [ $rc -eq 2 ] && echo "$out" | grep -q "ending in .png"; } || failed "--screenshot without .png: exit $rc, output: $out"
printf '5 keydown W\n10 key 7\n' >"$tmp/badkey.script"
out=$("${game[@]}" --script "$tmp/badkey.script" 2>&1); rc=$?
{ [ $rc -eq 2 ] && echo "$out" | grep -q "line 2"; } || failed "bad key line: exit $rc, output: $out"
out=$("${game[@]}" --ads sometimes 2>&1); rc=$?
{ [ $rc -eq 2 ] && echo "$out" | grep -q -- "--ads"; } || failed "bad --ads: exit $rc, output: $out"

if [ $fail -ne 0 ]; then echo "smoke checks failed"; exit 1; fi
echo "smoke checks passed"
