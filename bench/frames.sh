#!/usr/bin/env bash
# Frame timings of built games, side by side: the engine tick of every scene in the build list (headless,
# with the level's solution script where one ships), a level's solution run as a whole process, and the
# window's whole frame (drawing included) under software GL held to 8 cores, at 1080 x 1920 and 540 x 960.
#
#   bench/frames.sh [-r RUNS] [-w "SCENE ..."] [-s] [-t] LABEL=BUILD_DIR [LABEL=BUILD_DIR ...]
#
# BUILD_DIR is a folder holding Plumtoe.Desktop.dll (a publish output: `dotnet publish src/Plumtoe.Desktop
# -c Release -o DIR`). Each figure is the median over RUNS runs (default 3); the builds take turns run by
# run, so that a machine that gets busier or quieter meanwhile weighs on all of them alike. -w names the
# scenes drawn in the window (default: the hub and the last level of each game, its busiest, as the last
# build lists them); -s skips the window, -t the tick of every scene. A tick cell is median/p99/max ms, bytes
# allocated a frame on average, methods compiled while measuring, and how many measured frames allocated at all
# (a solution's last frames load the next scene, so a few allocate; steady play allocates nothing).
set -euo pipefail

runs=3
window_scenes=""
skip_window=0
skip_ticks=0
while getopts "r:w:st" opt; do
  case $opt in
    r) runs=$OPTARG ;;
    w) window_scenes=$OPTARG ;;
    s) skip_window=1 ;;
    t) skip_ticks=1 ;;
    *) exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -gt 0 ] || { sed -n "2,15p" "$0"; exit 2; }

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
labels=(); dirs=()
for pair in "$@"; do
  labels+=("${pair%%=*}"); dirs+=("${pair#*=}")
  [ -f "${pair#*=}/Plumtoe.Desktop.dll" ] || { echo "${pair#*=}: no Plumtoe.Desktop.dll" >&2; exit 2; }
done

# The value at a JSON path (a.b) of a bench line, or - when it has none.
field() { python3 -c 'import json,sys; v=json.loads(sys.argv[1])
for k in sys.argv[2].split("."): v=v.get(k) if isinstance(v, dict) else None
print("-" if v is None else v)' "$1" "$2"; }

solution_of() { find "$1" -path "*/Levels/*" -name "$2.solution.jsonl" 2>/dev/null | head -n 1; }

# Frames a run of the scene takes: its solution's last step (the press that leaves the level) and the three frames
# after it, in which the press is let go, the next scene loads and runs its first frame; else ten seconds.
frames_of() {
  if [ -n "$1" ]; then
    python3 -c 'import json,sys
print(max([json.loads(l)["frame"] + 3 for l in open(sys.argv[1]) if l.strip() and not l.startswith("#")] or [600]))' "$1"
  else echo 600; fi
}

scenes_of() {
  dotnet "$1/Plumtoe.Desktop.dll" --headless --scene '?' --frames 1 --data-dir "$tmp/list" 2>&1 | awk '/^  [0-9]+ /{ print $2 }' || true
}

# The last scene of each game in build order (names alike but for their numbers), after the start-up scene and the hub.
busiest_of() {
  scenes_of "$1" | awk 'NR > 2 { g = $1; sub(/_?[0-9]+$/, "", g); last[g] = $1; if (!(g in seen)) { seen[g] = 1; order[++n] = g } }
    END { for (i = 1; i <= n; i++) print last[order[i]] }'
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

# Appends a run's figures: key (figure/scene/label) then name=value pairs.
record() { local key=$1; shift; mkdir -p "$tmp/$(dirname "$key")"; for kv in "$@"; do echo "${kv#*=}" >> "$tmp/$key.${kv%%=*}"; done; }

# The median of what was recorded, or -.
median_of() {
  [ -s "$tmp/$1" ] || { echo -; return; }
  { grep -v '^-$' "$tmp/$1" || true; } | sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}

newest=${dirs[${#dirs[@]}-1]}
scenes=$(scenes_of "$newest")
[ -n "$window_scenes" ] || window_scenes="Home $(busiest_of "$newest" | tr '\n' ' ')"
process_scenes=""
for s in $(busiest_of "$newest"); do [ -n "$(solution_of "$newest" "$s")" ] && process_scenes+="$s "; done

for ((i = 0; i < runs; i++)); do
  if [ $skip_ticks = 0 ]; then
    for scene in $scenes; do
      for k in "${!labels[@]}"; do
        line=$(bench_line "${dirs[$k]}" "$scene" --headless); [ -n "$line" ] || continue
        record "tick/$scene/${labels[$k]}" median="$(field "$line" frame_ms.median)" p99="$(field "$line" frame_ms.p99)" \
          max="$(field "$line" frame_ms.max)" alloc="$(field "$line" alloc_bytes_per_frame)" jit="$(field "$line" jit.methods)" \
          allocating="$(field "$line" alloc.frames)"
      done
    done
  fi
  # A whole process: start-up, the level and its solution, at 1/60 s a frame.
  for scene in $process_scenes; do
    for k in "${!labels[@]}"; do
      dir=${dirs[$k]}; sol=$(solution_of "$dir" "$scene"); [ -n "$sol" ] || continue
      frames=$(frames_of "$sol")
      t0=$(date +%s.%N)
      dotnet "$dir/Plumtoe.Desktop.dll" --headless --scene "$scene" --frames "$frames" --script "$sol" --data-dir "$tmp/proc$i$k" > /dev/null 2>&1 || true
      t1=$(date +%s.%N)
      record "process/$scene/${labels[$k]}" speed="$(awk -v f="$frames" -v a="$t0" -v b="$t1" 'BEGIN { printf "%.1f", f / 60 / (b - a) }')"
    done
  done
  [ $skip_window = 1 ] && continue
  for size in 1080x1920 540x960; do
    w=${size%x*}; h=${size#*x}
    for scene in $window_scenes; do
      for k in "${!labels[@]}"; do
        line=$(taskset -c 0-7 env LP_NUM_THREADS=8 xvfb-run -a -s "-screen 0 ${w}x${h}x24" \
          bash -c "$(declare -f bench_line solution_of frames_of); tmp=$tmp; bench_line '${dirs[$k]}' '$scene' --width $w --height $h")
        [ -n "$line" ] || continue
        record "window_$size/$scene/${labels[$k]}" median="$(field "$line" draw_ms.median)" p99="$(field "$line" draw_ms.p99)" \
          alloc="$(field "$line" draw_alloc_bytes_per_frame)"
      done
    done
  done
done

# One row a scene and figure, one column group a build.
header="%-16s %-17s"; for l in "${labels[@]}"; do header+=" | %-40s"; done
# shellcheck disable=SC2059
printf "$header\n" scene figure "${labels[@]}"
# shellcheck disable=SC2059
printf "$header\n" "" "" $(for l in "${labels[@]}"; do echo "median/p99/max/alloc/jit/allocating"; done)
for key in $(cd "$tmp" && find tick process window_* -name '*.median' -o -name '*.speed' 2>/dev/null | sed 's/\.[a-z]*$//' | sed 's|/[^/]*$||' | sort -u); do
  figure=${key%%/*}; scene=${key#*/}
  row=$(printf "%-16s %-17s" "$scene" "$figure")
  for l in "${labels[@]}"; do
    k="$key/$l"
    if [ "$figure" = process ]; then cell="$(median_of "$k.speed")x real time"
    elif [ "$figure" = tick ]; then cell="$(median_of "$k.median")/$(median_of "$k.p99")/$(median_of "$k.max")/$(median_of "$k.alloc")/$(median_of "$k.jit")/$(median_of "$k.allocating")"
    else cell="$(median_of "$k.median")/$(median_of "$k.p99")/-/$(median_of "$k.alloc")"; fi
    row+=$(printf " | %-40s" "$cell")
  done
  echo "$row"
done
