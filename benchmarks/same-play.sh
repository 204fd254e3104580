#!/usr/bin/env bash
# Plays the same headless runs with the JIT build and with the published build (native by default) and compares
# their traces and logs byte for byte: the native build must play exactly as the JIT build.
#   benchmarks/same-play.sh [PUBLISHED-QUIZ]    (without it, publishes to /tmp/quiz-same-play)
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
out="${QUIZ_SAME_DIR:-/tmp/quiz-same-play}"
mkdir -p "$out"
dotnet build "$repo/src/Quiz.Desktop" -c Release -nologo -v q >/dev/null
jit="$repo/src/Quiz.Desktop/bin/Release/net10.0/quiz"
native="${1:-}"
if [ -z "$native" ]; then
  dotnet publish "$repo/src/Quiz.Desktop" -c Release -r linux-x64 -o "$out/pub" -nologo -v q >/dev/null
  native="$out/pub/quiz"
fi
runs=(
  "--scene Game --seed 1 --seconds 2000 --set isManualMode=0"
  "--scene Game --seed 2 --seconds 120 --input 8_click_buttonRepeat --input 14_click_buttonYes --input 30_click_buttonNo --input 60_key_Escape"
  "--scene Game --seed 3 --seconds 600 --set isManualMode=0 --set isTextMode=1"
  "--scene Game --seed 4 --seconds 120 --set isTextMode=1 --input 9_click_textGameLeft --input 40_click_buttonBack"
  "--seed 5 --seconds 60 --set RateNotShow=1 --input 2_drag_tile5_-400_0_0.3 --input 5_dump_UIScrollView --input 7_click_tile10 --input 20_key_Escape --input 25_key_Escape --input 26_dump --input 27_click_yesBtn"
  "--scene PopUps --seed 6 --seconds 20 --lang en --input 1_click_openExit --input 3_click_noBtn --input 5_click_openParentLock"
  "--scene PopUps --seed 6 --seconds 20 --lang ru --input 1_click_openRateApp --input 3_click_remindBtn"
)
fail=0
for i in "${!runs[@]}"; do
  read -ra a <<< "${runs[$i]}"
  args=(); for x in "${a[@]}"; do if [[ $x == *_* && $x != --* && $x != *=* ]]; then args+=("${x//_/ }"); else args+=("$x"); fi; done
  for b in jit native; do
    bin=$jit; [ $b = native ] && bin=$native
    rm -f "$out/prefs-$b.json"
    (cd "$out" && "$bin" --headless --trace --ad-server http://127.0.0.1:9 --prefs "$out/prefs-$b.json" "${args[@]}" >"$out/$i-$b.out" 2>"$out/$i-$b.err") || echo "exit $?" >>"$out/$i-$b.out"
  done
  if cmp -s "$out/$i-jit.out" "$out/$i-native.out" && cmp -s "$out/$i-jit.err" "$out/$i-native.err"; then
    echo "same   $(wc -l < "$out/$i-jit.out") trace lines: ${runs[$i]}"
  else
    echo "DIFFER: ${runs[$i]} (diff $out/$i-jit.out $out/$i-native.out)"; fail=1
  fi
done
exit $fail
