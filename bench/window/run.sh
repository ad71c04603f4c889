#!/bin/sh
# Paired whole-process runs of the game's window against the bare raylib program on the same geometry.
# Needs a display (run under: xvfb-run -a -s "-screen 0 1280x720x24" sh bench/window/run.sh).
# RUNS (default 5) pairs per scene, FRAMES (default 600) frames for the frame rate.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
runs=${RUNS:-5}
frames=${FRAMES:-600}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
# Both programs as they are handed out: the game's release build (tools/make_release.sh), the bare one published.
OUT="$out/release" sh "$root/tools/make_release.sh" >/dev/null
dotnet publish -c Release -v q "$here/Bare" -o "$out/bare" >/dev/null
dotnet build -c Release -v q "$here/SceneDump" >/dev/null
game="$out/release/sortie-linux-x64/sortie"
bare="$out/bare/bare-raylib"
dump="$here/SceneDump/bin/Release/net10.0/scene-dump"
export XDG_STATE_HOME="$out/state" SORTIE_FRAME_STATS=1
ms() { date +%s%N | cut -c1-13; }
for entry in level1:"$root/content" mission1:"$root/content" crowd500:"$here/content"; do
  scene=${entry%%:*}
  content=${entry#*:}
  "$dump" "$scene" "$out/$scene.draws" --content "$content" --frames 300
  echo "== $scene"
  i=0
  while [ "$i" -lt "$runs" ]; do
    i=$((i + 1))
    t0=$(ms); "$game" --scene "$scene" --content "$content" --data-dir "$out/data" --frames 1 --uncapped >/dev/null 2>&1; t1=$(ms)
    "$bare" "$out/$scene.draws" --frames 1 >/dev/null 2>&1; t2=$(ms)
    echo "start-to-exit, 1 frame: game $((t1 - t0)) ms, bare $((t2 - t1)) ms"
    "$game" --scene "$scene" --content "$content" --data-dir "$out/data" --frames "$frames" --uncapped 2>&1 | grep '^frame stats' | sed 's/^/game: /'
    SORTIE_TEXT_CACHE=0 "$game" --scene "$scene" --content "$content" --data-dir "$out/data" --frames "$frames" --uncapped 2>&1 | grep '^frame stats' | sed 's/^/game, texts drawn glyph by glyph: /'
    "$bare" "$out/$scene.draws" --frames "$frames" 2>&1 | grep '^frame stats' | sed 's/^/bare: /'
  done
done
