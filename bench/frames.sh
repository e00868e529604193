#!/usr/bin/env bash
# Frame timings of built games, side by side: the engine tick of every scene in the build list (headless,
# with the level's solution script where one ships), a level solution run as a whole process, and the
# window's whole frame (drawing included) under software GL held to 8 cores, at 1080 x 1920 and 540 x 960.
#
#   bench/frames.sh [-r RUNS] [-w "SCENE ..."] [-s] LABEL=BUILD_DIR [LABEL=BUILD_DIR ...]
#
# BUILD_DIR is a folder holding Plumtoe.Desktop.dll (a build or publish output). -r repeats each run and
# reports the median of the runs' figures (default 3); -w names the scenes drawn in the window (default: the
# hub and the busiest level of each game); -s skips the window.
set -euo pipefail

runs=3
window_scenes="Home DHLevel010"
skip_window=0
while getopts "r:w:s" opt; do
  case $opt in
    r) runs=$OPTARG ;;
    w) window_scenes=$OPTARG ;;
    s) skip_window=1 ;;
    *) exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -gt 0 ] || { sed -n '2,11p' "$0"; exit 2; }

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# The median of numbers given one a line.
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# The value at a JSON path (a.b) of a bench line.
field() { python3 -c 'import json,sys; v=json.loads(sys.argv[1])
for k in sys.argv[2].split("."): v=v.get(k) if isinstance(v, dict) else None
print("-" if v is None else v)' "$1" "$2"; }

solution_of() { find "$1" -path "*/Levels/$2.solution.jsonl" 2>/dev/null | head -n 1; }

# Frames a run of the scene takes: up to its solution's last step (the press that leaves the level), else ten seconds.
frames_of() {
  local sol=$1
  if [ -n "$sol" ]; then
    python3 -c 'import json,sys
last=0
for line in open(sys.argv[1]):
    line=line.strip()
    if line and not line.startswith("#"): last=max(last, json.loads(line)["frame"])
print(last)' "$sol"
  else echo 600; fi
}

scenes_of() {
  dotnet "$1/Plumtoe.Desktop.dll" --headless --scene '?' --frames 1 --data-dir "$tmp/list" 2>&1 | awk '/^  [0-9]+ /{ print $2 }' || true
}

# One bench line: build dir, scene, extra options.
bench_line() {
  local dir=$1 scene=$2; shift 2
  local sol; sol=$(solution_of "$dir" "$scene")
  local frames; frames=$(frames_of "$sol")
  local data="$tmp/data-$RANDOM$RANDOM"
  local args=(--scene "$scene" --frames "$frames" --bench --data-dir "$data")
  [ -n "$sol" ] && args+=(--script "$sol")
  dotnet "$dir/Plumtoe.Desktop.dll" "${args[@]}" "$@" 2>/dev/null | grep '^{"scene"' | tail -n 1 || true
  rm -rf "$data"
}

for pair in "$@"; do
  label=${pair%%=*}; dir=${pair#*=}
  [ -f "$dir/Plumtoe.Desktop.dll" ] || { echo "$dir: no Plumtoe.Desktop.dll" >&2; exit 2; }
  echo "== $label ($dir)"
  printf '%-16s %-14s %-10s %-10s %-10s %s\n' scene figure median p99 max alloc/frame
  for scene in $(scenes_of "$dir"); do
    : > "$tmp/m"; : > "$tmp/p"; : > "$tmp/x"; : > "$tmp/a"; warm="-"
    for ((i = 0; i < runs; i++)); do
      line=$(bench_line "$dir" "$scene" --headless)
      [ -n "$line" ] || continue
      field "$line" frame_ms.median >> "$tmp/m"; field "$line" frame_ms.p99 >> "$tmp/p"
      field "$line" frame_ms.max >> "$tmp/x"; field "$line" alloc_bytes_per_frame >> "$tmp/a"
      warm=$(field "$line" warm)
    done
    printf '%-16s %-14s %-10s %-10s %-10s %-8s warm=%s\n' "$scene" tick_ms "$(median < "$tmp/m")" "$(median < "$tmp/p")" "$(median < "$tmp/x")" "$(median < "$tmp/a")" "$warm"
  done

  # A whole process: start-up, the level and its solution, at 1/60 s a frame.
  for scene in DHLevel010; do
    sol=$(solution_of "$dir" "$scene"); [ -n "$sol" ] || continue
    frames=$(frames_of "$sol")
    : > "$tmp/s"
    for ((i = 0; i < runs; i++)); do
      t0=$(date +%s.%N)
      dotnet "$dir/Plumtoe.Desktop.dll" --headless --scene "$scene" --frames "$frames" --script "$sol" --data-dir "$tmp/proc$i" > /dev/null 2>&1 || true
      t1=$(date +%s.%N)
      awk -v f="$frames" -v a="$t0" -v b="$t1" 'BEGIN { printf "%.1f\n", f / 60 / (b - a) }' >> "$tmp/s"
    done
    printf '%-16s %-14s %sx real time (%s frames)\n' "$scene" process "$(median < "$tmp/s")" "$frames"
  done

  [ $skip_window = 1 ] && continue
  for size in 1080x1920 540x960; do
    w=${size%x*}; h=${size#*x}
    for scene in $window_scenes; do
      : > "$tmp/m"; : > "$tmp/p"; : > "$tmp/a"
      for ((i = 0; i < runs; i++)); do
        line=$(taskset -c 0-7 env LP_NUM_THREADS=8 xvfb-run -a -s "-screen 0 ${w}x${h}x24" \
          bash -c "$(declare -f bench_line solution_of frames_of); tmp=$tmp; bench_line '$dir' '$scene' --width $w --height $h")
        [ -n "$line" ] || continue
        field "$line" draw_ms.median >> "$tmp/m"; field "$line" draw_ms.p99 >> "$tmp/p"
        field "$line" draw_alloc_bytes_per_frame >> "$tmp/a"
      done
      printf '%-16s %-14s %-10s %-10s %-10s %s\n' "$scene" "window_$size" "$(median < "$tmp/m")" "$(median < "$tmp/p")" "-" "$(median < "$tmp/a")"
    done
  done
done
