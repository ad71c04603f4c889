#!/bin/sh
# Whole-process pairs, A then B, run after run (so a drift of the shared machine hits both alike), with the
# median of each side and the median of the per-pair ratios A/B:
#   - process start to exit after one presented frame: the release build (tools/make_release.sh) and the
#     framework-dependent publish against the bare raylib program, for level1 and mission1;
#   - a second start with nothing changed: ./play and `dotnet run --project src/Desktop` against a bare
#     one-project `dotnet run` (the bare raylib program's), each to one frame of level1;
#   - peak memory (resident set) of 600 uncapped frames of each scene, release build against bare.
# Needs a display; without one it starts its own Xvfb. On a shared machine give it measuring cores of its own:
#   CORES=12-13 BUILD_CORES=0-8 sh bench/window/start.sh
# CORES pins every timed run (and an Xvfb it starts) to those cores, BUILD_CORES the builds before; both sides
# of a pair get the same LP_NUM_THREADS (software OpenGL's threads; default 2). RUNS pairs, default 9.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
runs=${RUNS:-9}
cores=${CORES:-}
pin=""
if [ -n "$cores" ]; then
  pin="taskset -c $cores"
fi
build=""
if [ -n "${BUILD_CORES:-}" ]; then
  build="taskset -c $BUILD_CORES"
fi
if [ -z "${DISPLAY:-}" ]; then
  # shellcheck disable=SC2086
  exec $pin xvfb-run -a -s "-screen 0 1280x720x24" sh "$0" "$@"
fi
export LP_NUM_THREADS=${LP_NUM_THREADS:-2}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
export XDG_STATE_HOME="$out/state"
# shellcheck disable=SC2086
{
  OUT="$out/release" $build sh "$root/tools/make_release.sh" >/dev/null
  $build dotnet publish -c Release -v q "$root/src/Desktop" -o "$out/game" >/dev/null
  $build dotnet publish -c Release -v q "$here/Bare" -o "$out/bare" >/dev/null
  $build dotnet build -c Release -v q "$here/SceneDump" >/dev/null
  $build dotnet build -v q "$here/Bare" >/dev/null
  $build "$root/play" --help >/dev/null 2>&1 || true
}
rel="$out/release/sortie-linux-x64/sortie"
for scene in level1 mission1; do
  "$here/SceneDump/bin/Release/net10.0/scene-dump" "$scene" "$out/$scene.draws" --content "$root/content" --frames 300
done

# Wall milliseconds of one run of the command given as arguments (its output thrown away).
ms() { date +%s%N | cut -c1-13; }
# shellcheck disable=SC2086
wall() { t0=$(ms); $pin "$@" >/dev/null 2>&1 || true; t1=$(ms); echo $((t1 - t0)); }
# Reads "a b" lines: prints medians of a, b and a/b.
summary() {
  awk '{ a[NR] = $1; b[NR] = $2; r[NR] = $1 / $2 }
    function median(v, n,   i, j, t) { for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
      return n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2 }
    END { printf "median A %s, median B %s, median A/B %.2f (%d pairs)\n", median(a, NR), median(b, NR), median(r, NR), NR }'
}
pairs() {
  label=$1; a=$2; b=$3
  i=0
  while [ "$i" -lt "$runs" ]; do
    i=$((i + 1))
    # shellcheck disable=SC2086
    echo "$(wall $a) $(wall $b)"
  done | summary | sed "s|^|$label: |"
}
# shellcheck disable=SC2086
peak() { $pin /usr/bin/time -f "%M" "$@" 2>&1 >/dev/null | tail -n 1; }
peaks() {
  label=$1; a=$2; b=$3
  i=0
  while [ "$i" -lt 3 ]; do
    i=$((i + 1))
    # shellcheck disable=SC2086
    echo "$(peak $a) $(peak $b)"
  done | summary | sed "s|^|$label (KiB): |"
}

for scene in level1 mission1; do
  bare="$out/bare/bare-raylib $out/$scene.draws --frames 1"
  pairs "start to first frame, $scene, release vs bare" "$rel --scene $scene --data-dir $out/data --frames 1 --uncapped" "$bare"
  pairs "start to first frame, $scene, publish vs bare" "$out/game/sortie --scene $scene --data-dir $out/data --frames 1 --uncapped" "$bare"
done
bare_run="dotnet run --project $here/Bare -- $out/level1.draws --frames 1"
pairs "second start, ./play vs bare dotnet run" "$root/play --scene level1 --data-dir $out/data --frames 1 --uncapped" "$bare_run"
pairs "second start, dotnet run vs bare dotnet run" "dotnet run --project $root/src/Desktop -- --scene level1 --data-dir $out/data --frames 1 --uncapped" "$bare_run"
for scene in level1 mission1; do
  peaks "peak memory, 600 frames of $scene, release vs bare" "$rel --scene $scene --data-dir $out/data --frames 600 --uncapped" "$out/bare/bare-raylib $out/$scene.draws --frames 600"
done
