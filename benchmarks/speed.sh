#!/usr/bin/env bash
# Speed and memory of the published game beside a bare raylib-cs program, measured in one run on this machine.
# Needs a display (re-runs itself under xvfb-run without one). Not a test: it prints figures, it passes nothing.
#   benchmarks/speed.sh            publish both, then measure
#   QUIZ_BENCH_REUSE=1 benchmarks/speed.sh   measure the builds of the last run again
#   benchmarks/speed.sh interval   the frame-interval figures alone
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1024x768x24" "$0" "$@"; fi

out="${QUIZ_BENCH_DIR:-/tmp/quiz-bench}"
mkdir -p "$out"
if [ -z "${QUIZ_BENCH_REUSE:-}" ]; then
  dotnet publish "$repo/src/Quiz.Desktop" -c Release -r linux-x64 -o "$out/game" -nologo -v q >/dev/null
  dotnet publish "$repo/benchmarks/Bare.Window" -c Release -r linux-x64 -o "$out/bare" -nologo -v q >/dev/null
  # The bare program as a native build too, so that the game's start is also seen beside a like-for-like one.
  dotnet publish "$repo/benchmarks/Bare.Window" -c Release -r linux-x64 -p:PublishAot=true -o "$out/bare-native" -nologo -v q >/dev/null
fi
quiz="$out/game/quiz"
bare="$out/bare/Quiz.Bare.Window"
tick=$(getconf CLK_TCK)
prefs="$out/prefs.json"
median() { sort -g | awk '{a[NR]=$1} END{print (NR ? a[int((NR+1)/2)] : "nan")}'; }
cpu() { awk '{print $14+$15}' "/proc/$1/stat"; }

# Runs the game in the window for SECONDS with a frame log; prints "first-frame-ms rss-at-5s-MB cpu%-from-A-to-B redraws-from-A-to-B".
window_run() {
  local seconds=$1 a=$2 b=$3; shift 3
  local log="$out/frames.log"
  rm -f "$prefs" "$log"
  QUIZ_FRAME_LOG="$log" "$quiz" --seconds "$seconds" --prefs "$prefs" --seed 1 "$@" >/dev/null 2>&1 &
  local pid=$! t0; t0=$(date +%s.%N)
  sleep_until() { local t; t=$(echo "$t0 + $1 - $(date +%s.%N)" | bc); if [ "$(echo "$t > 0" | bc)" = 1 ]; then sleep "$t"; fi; }
  sleep_until 5; local rss; rss=$(awk '/VmRSS/{print int($2/1024)}' "/proc/$pid/status")
  sleep_until "$a"; local c0 w0; c0=$(cpu $pid); w0=$(date +%s.%N)
  sleep_until "$b"; local c1 w1; c1=$(cpu $pid); w1=$(date +%s.%N)
  wait $pid || true
  local ff; ff=$(awk '/^# first frame/{print $4; exit}' "$log")
  local drawn; drawn=$(awk -v a="$a" -v b="$b" '!/^#/ && $1>=a && $1<b && $4==1' "$log" | wc -l)
  echo "$ff $rss $(echo "scale=1; 100*($c1-$c0)/$tick/($w1-$w0)" | bc) $drawn"
}

only=${1:-}
if [ -z "$only" ]; then
echo "== start to first frame (median of 7, published builds)"
g=(); r=(); n=()
for i in 1 2 3 4 5 6 7; do
  rm -f "$prefs" "$out/ff.log"
  QUIZ_FRAME_LOG="$out/ff.log" "$quiz" --scene Game --seconds 0.3 --prefs "$prefs" >/dev/null 2>&1
  g+=("$(awk '/^# first frame/{print $4; exit}' "$out/ff.log")")
  r+=("$("$bare" first)")
  if [ -x "$out/bare-native/Quiz.Bare.Window" ]; then n+=("$("$out/bare-native/Quiz.Bare.Window" first)"); fi
done
gf=$(printf '%s\n' "${g[@]}" | median); bf=$(printf '%s\n' "${r[@]}" | median)
printf '%-44s %10s ms   bare raylib-cs %8s ms   ratio %s (goal <= 1.25)\n' "game (Game scene)" "$gf" "$bf" "$(echo "scale=2; $gf/$bf" | bc)"
if [ ${#n[@]} -gt 0 ]; then
  nf=$(printf '%s\n' "${n[@]}" | median)
  printf '%-44s %10s ms   bare, native build %8s ms   ratio %s\n' "" "$gf" "$nf" "$(echo "scale=2; $gf/$nf" | bc)"
fi

echo "== a question waits (Game scene, manual play, 6.2-10.6 s)"
read -r ff rss cpuq drawn < <(window_run 11 6.2 10.6 --scene Game)
printf '%-44s %10s %% of a core, %s frames drawn in 4.4 s (animation at 8 fps: 35)\n' "CPU while the question waits" "$cpuq" "$drawn"
printf '%-44s %10s MB\n' "memory 5 s after start" "$rss"

if "$quiz" --headless --scene MainMenu --seconds 0.1 --prefs "$prefs" >/dev/null 2>&1; then
  echo "== main menu"
  read -r ff rss cpum drawn < <(window_run 10 5 9.5 --scene MainMenu --set RateNotShow=1)
  printf '%-44s %10s %% of a core (goal < 3), %s frames drawn in 4.5 s\n' "CPU in the menu, nothing moving" "$cpum" "$drawn"
  printf '%-44s %10s MB (goal <= 160)\n' "memory in the menu" "$rss"
else
  echo "== main menu: no MainMenu scene in this build; menu figures not measured"
fi
fi

# The frame interval, uncapped and drawing every frame, of a scene beside the bare loop drawing the quads the game
# drew for that scene (QUIZ_QUAD_LOG: textures of the same sizes and filters, the same source and window rectangles).
# Both run 7 s and count the frames after 3 s. A machine shared with other work drifts between two runs by more than
# the gap measured, so the two take turns (game, bare, bare, game, ...) over QUIZ_BENCH_PAIRS pairs (default 5), and
# the figure is the median of the pairs' ratios, with their lowest and highest.
pairs=${QUIZ_BENCH_PAIRS:-5}
game_interval() {
  local scene=$1 quads=()
  if [ -n "$2" ]; then quads=(QUIZ_QUAD_LOG="$2"); fi
  rm -f "$prefs" "$out/unc.log"
  env "${quads[@]}" QUIZ_UNCAPPED=1 QUIZ_FRAME_LOG="$out/unc.log" "$quiz" --scene "$scene" --seconds 7 --prefs "$prefs" --set RateNotShow=1 >/dev/null 2>&1
  echo "$(awk '!/^#/ && $1>3 {print $2}' "$out/unc.log" | median) $(awk '!/^#/ && $1>3 {print $3}' "$out/unc.log" | median)"
}
interval() {
  local scene=$1 quads="$out/quads-$1.txt" gs=() ws=() bs=() rs=() g w b
  rm -f "$quads"
  # The first run also writes the quads the bare loop replays.
  read -r g w < <(game_interval "$scene" "$quads")
  for i in $(seq 1 "$pairs"); do
    if [ "$i" -gt 1 ] && [ $((i % 2)) = 1 ]; then read -r g w < <(game_interval "$scene" ""); fi
    b=$("$bare" replay "$quads" 7 3)
    if [ $((i % 2)) = 0 ]; then read -r g w < <(game_interval "$scene" ""); fi
    gs+=("$g"); ws+=("$w"); bs+=("$b"); rs+=("$(awk -v g="$g" -v b="$b" 'BEGIN{printf "%.3f", g/b}')")
  done
  local rlist; rlist=$(printf '%s\n' "${rs[@]}" | sort -g | tr '\n' ' ')
  printf '%-44s %10s ms (work %s ms)   bare loop, same %s quads %6s ms   ratio %s (pairs: %s)\n' "$scene" \
    "$(printf '%s\n' "${gs[@]}" | median)" "$(printf '%s\n' "${ws[@]}" | median)" "$(($(wc -l < "$quads") - 1))" \
    "$(printf '%s\n' "${bs[@]}" | median)" "$(printf '%s\n' "${rs[@]}" | median)" "${rlist% }"
}
echo "== frame interval, uncapped, drawing every frame (medians of $pairs alternating pairs; goal for the menu <= 1.05)"
interval MainMenu
interval Game
if [ "$only" = interval ]; then exit 0; fi

echo "== memory over 20 menu <-> game round trips (a tile, then Escape, every 3 s; a pause after the first)"
# Samples are taken in the same state: the menu idle 1.4 s after it loaded. QUIZ_MEMORY_LOG adds the resident set
# right after a full collection at every menu load.
trips=()
for k in $(seq 0 19); do
  t=$(echo "3 + 3*$k + ($k > 0) * 3" | bc)
  trips+=(--input "$t click tile1" --input "$(echo "$t + 1.5" | bc) key Escape")
done
rm -f "$prefs" "$out/memory.log"
QUIZ_MEMORY_LOG="$out/memory.log" "$quiz" --scene MainMenu --seconds 67 --prefs "$prefs" --seed 1 --set RateNotShow=1 "${trips[@]}" >/dev/null 2>&1 &
pid=$!; t0=$(date +%s.%N)
at() { local t; t=$(echo "$t0 + $1 - $(date +%s.%N)" | bc); if [ "$(echo "$t > 0" | bc)" = 1 ]; then sleep "$t"; fi; awk '/VmRSS/{print int($2/1024)}' "/proc/$pid/status"; }
m0=$(at 2.9); m1=$(at 6.5); m20=$(at 66.5)
wait $pid || true
printf '%-44s %10s MB before the first game, %s MB after the first trip, %s MB after the 20th: %s %% of the first (goal within 5)\n' \
  "memory in the menu" "$m0" "$m1" "$m20" "$(echo "scale=1; 100*$m20/$m1" | bc)"
read -r g1 g20 < <(awk '$3=="MainMenu" {sub("rss=","",$4); r[++n]=$4} END{print r[2], r[n]}' "$out/memory.log")
printf '%-44s %10s MB after the first trip, %s MB after the 20th: %s %% of the first\n' \
  "  at the menu load, after a full collection" "$g1" "$g20" "$(echo "scale=1; 100*$g20/$g1" | bc)"

echo "== headless, 2000 s of automatic play"
t() { local a b; a=$(date +%s.%N); "$@" >/dev/null 2>&1; b=$(date +%s.%N); echo "$b - $a" | bc; }
best=""
for i in 1 2 3; do
  s=$(t "$quiz" --headless --scene Game --seconds 0.02 --set isManualMode=0 --prefs "$prefs")
  l=$(t "$quiz" --headless --scene Game --seconds 2000 --set isManualMode=0 --prefs "$prefs")
  x=$(echo "2000 / ($l - $s)" | bc)
  echo "  run $i: start-up ${s}s, whole run ${l}s -> ${x} x real time"
  if [ -z "$best" ] || [ "$x" -gt "$best" ]; then best=$x; fi
done
printf '%-44s %10s x real time (best of 3, start-up taken out; goal >= 3000)\n' "headless automatic play" "$best"
