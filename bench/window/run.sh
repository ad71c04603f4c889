#!/bin/sh
# Paired whole-process runs of the game's window against the bare raylib program on the same world, lights and texts.
#   sh bench/window/run.sh
# Builds on BUILD_CORES (default 0-8), then measures in a display of its own (Xvfb, software GL) pinned to CORES
# (default 9-10) with LP_NUM_THREADS (default 2) render threads for both programs, so the ratios do not depend on
# what else the machine runs. Per scene: first what each side draws per frame (Mesa's own count of fragment and
# vertex shader runs, the same on every run), then RUNS (default 7) rounds, each the game, the bare program, the game
# with texts drawn glyph by glyph and the bare program with plain texts (each once, no outline or dark band), one
# after the other (the order turns round every round); FRAMES (default 300) frames each. SCENES (default
# "level1 mission1 crowd500") picks the scenes. Prints every run and, per scene, the median of the per-round ratios
# with their spread (lowest and highest): on a shared machine single rates drift by a quarter from run to run, so
# only the medians of many pairs say anything.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
runs=${RUNS:-7}
frames=${FRAMES:-300}
cores=${CORES:-9-10}
build_cores=${BUILD_CORES:-0-8}
scenes=${SCENES:-level1 mission1 crowd500}
export LP_NUM_THREADS="${LP_NUM_THREADS:-2}"

if [ "${1:-}" != "--measure" ]; then
  out=$(mktemp -d)
  trap 'rm -rf "$out"' EXIT
  # Both programs as they are handed out: the game as the release build makes it, the bare one published.
  taskset -c "$build_cores" dotnet publish "$root/src/Desktop" -c Release -r linux-x64 --self-contained -v q -o "$out/game" >/dev/null
  taskset -c "$build_cores" dotnet publish -c Release -v q "$here/Bare" -o "$out/bare" >/dev/null
  taskset -c "$build_cores" dotnet build -c Release -v q "$here/SceneDump" >/dev/null
  # The display server is pinned with the programs: it copies every frame they present.
  OUT_DIR="$out" taskset -c "$cores" xvfb-run -a -s "-screen 0 1280x720x24" sh "$0" --measure
  exit
fi

out=$OUT_DIR
game="$out/game/sortie"
bare="$out/bare/bare-raylib"
dump="$here/SceneDump/bin/Release/net10.0/scene-dump"
export XDG_STATE_HOME="$out/state"
echo "cores $cores, LP_NUM_THREADS=$LP_NUM_THREADS, $runs rounds of $frames frames per scene"
fps() { sed -n 's/^frame stats: .* median \([0-9.]*\) fps.*/\1/p'; }
# What the GL draws per frame, counted by Mesa (the same on every run, unlike times): fragment and vertex shader runs.
work() {
  rm -rf "$out/hud"; mkdir -p "$out/hud"
  GALLIUM_HUD_PERIOD=0.25 GALLIUM_HUD_DUMP_DIR="$out/hud" GALLIUM_HUD="ps-invocations,vs-invocations" "$@" --frames 120 >/dev/null 2>&1 || true
  if [ -s "$out/hud/ps_invocations" ]; then echo "$(tail -1 "$out/hud/ps_invocations") fragments, $(tail -1 "$out/hud/vs_invocations") vertices"; else echo "not counted"; fi
}
for scene in $scenes; do
  case $scene in
    crowd*) content="$here/content" ;;
    *) content="$root/content" ;;
  esac
  # A quiet frame of the HUD (no hit flashing at the screen's edge), as most of the game's frames are.
  "$dump" "$scene" "$out/$scene.draws" --content "$content" --frames 200 >/dev/null
  echo "== $scene ($(grep -c '^draw\|^modeldraw' "$out/$scene.draws") draws, $(grep -c '^text' "$out/$scene.draws") texts)"
  echo "per frame: game $(work "$game" --scene "$scene" --content "$content" --data-dir "$out/data" --uncapped); bare $(work "$bare" "$out/$scene.draws"); bare, texts plain $(work "$bare" "$out/$scene.draws" --plain-text)"
  : >"$out/$scene.ratios"
  i=0
  while [ "$i" -lt "$runs" ]; do
    i=$((i + 1))
    g() { SORTIE_FRAME_STATS=1 "$game" --scene "$scene" --content "$content" --data-dir "$out/data" --frames "$frames" --uncapped 2>&1 | fps; }
    gg() { SORTIE_FRAME_STATS=1 SORTIE_TEXT_CACHE=0 "$game" --scene "$scene" --content "$content" --data-dir "$out/data" --frames "$frames" --uncapped 2>&1 | fps; }
    b() { SORTIE_FRAME_STATS=1 "$bare" "$out/$scene.draws" --frames "$frames" "$@" 2>&1 | fps; }
    if [ $((i % 2)) -eq 1 ]; then
      game_fps=$(g); bare_fps=$(b); glyph_fps=$(gg); plain_fps=$(b --plain-text)
    else
      plain_fps=$(b --plain-text); glyph_fps=$(gg); bare_fps=$(b); game_fps=$(g)
    fi
    echo "$game_fps $bare_fps $glyph_fps $plain_fps" | awk '{ printf "round '"$i"': game %s fps, bare %s fps (%.3f); game, texts as glyphs %s fps (%.3f); bare, texts plain %s fps (game %.3f of it)\n", $1, $2, $1 / $2, $3, $3 / $2, $4, $1 / $4 }'
    echo "$game_fps $bare_fps $glyph_fps $plain_fps" | awk '{ print $1 / $2, $3 / $2, $1 / $4 }' >>"$out/$scene.ratios"
  done
  for column in 1 2 3; do
    case $column in
      1) label="game/bare" ;;
      2) label="game, texts as glyphs/bare" ;;
      3) label="game/bare, texts plain" ;;
    esac
    awk -v c="$column" '{ print $c }' "$out/$scene.ratios" | sort -g | awk -v label="$label" -v scene="$scene" '
      { v[NR] = $1 }
      END { m = NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
            printf "%s %s: median %.3f (lowest %.3f, highest %.3f, %d rounds)\n", scene, label, m, v[1], v[NR], NR }'
  done
done
