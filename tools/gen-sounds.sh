#!/usr/bin/env bash
# Regenerates every sound clip of the game under src/Korvo.Game/assets/sounds/:
# synthesized effects and music (sox) and spoken clips (espeak-ng). 22.05 kHz mono Ogg Vorbis.
# Usage: tools/gen-sounds.sh [output-folder]
set -euo pipefail

ROOT=$(cd "$(dirname "$0")/.." && pwd)
OUT=${1:-$ROOT/src/Korvo.Game/assets/sounds}
RATE=22050
WORK=44100 # sox's pluck needs 44.1 kHz or more; clips are resampled when encoded
VOICE=${KORVO_VOICE:-en-us+f3}

for tool in sox espeak-ng; do
  command -v "$tool" >/dev/null || { echo "$tool is required (apt-get install sox libsox-fmt-all espeak-ng)" >&2; exit 1; }
done

TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT
calc() { awk "BEGIN { print $1 }"; }

# tmp: a fresh scratch file (unique even when called from command substitutions)
tmp() { mktemp -p "$TMP" --suffix=.wav; }

# gen FILE SECONDS SYNTH-ARGS... : one synthesized sound into FILE (wav, scratch)
gen() { local f=$1 d=$2; shift 2; sox -R -V1 -r $WORK -c 1 -n -b 16 "$f" synth "$d" "$@"; }

# note FREQ SECONDS [TYPE] [GAIN]: a plucked/tonal note with a soft tail
note() {
  local f; f=$(tmp)
  gen "$f" "$2" "${3:-pluck}" "$1" fade q 0.004 "$2" "$(calc "$2 * 0.8")" gain "${4:-0}"
  echo "$f"
}

silence() { local f; f=$(tmp); sox -q -r $WORK -c 1 -n -b 16 "$f" trim 0 "$1"; echo "$f"; }

# join OUT FILES...: concatenation
join() { local o=$1; shift; sox -V1 "$@" "$o"; }

# mix OUT FILES...: mixed together (shorter ones padded)
mix() { local o=$1; shift; if [ $# -eq 1 ]; then cp "$1" "$o"; else sox -V1 -m "$@" "$o"; fi; }

# chain FILES...: a new file with FILES one after another
chain() { local o; o=$(tmp); join "$o" "$@"; echo "$o"; }

# layer FILES...: a new file with FILES mixed
layer() { local o; o=$(tmp); mix "$o" "$@"; echo "$o"; }

# chord SECONDS TYPE GAIN FREQ...: notes sounding together
chord() {
  local d=$1 t=$2 g=$3; shift 3
  local files=() f
  for f in "$@"; do files+=("$(note "$f" "$d" "$t" "$g")"); done
  local o; o=$(tmp); mix "$o" "${files[@]}"; echo "$o"
}

# arp SECONDS-EACH TYPE NOTE...: notes one after another
arp() {
  local d=$1 t=$2; shift 2
  local files=() f
  for f in "$@"; do files+=("$(note "$f" "$d" "$t")"); done
  local o; o=$(tmp); join "$o" "${files[@]}"; echo "$o"
}

# say TEXT [PITCH] [SPEED]: spoken text, trimmed of silence
say() {
  local raw o; raw=$(tmp); o=$(tmp)
  espeak-ng -v "$VOICE" -p "${2:-55}" -s "${3:-150}" -w "$raw" "$1"
  sox -V1 "$raw" -r $WORK -c 1 -b 16 "$o" gain -3 silence 1 0.01 0.5% reverse silence 1 0.01 0.5% fade q 0.03 reverse fade q 0.005
  echo "$o"
}

# out NAME SRC [LEVEL-DB]: encodes SRC as OUT/NAME.ogg with its peak at LEVEL dBFS. Vorbis moves the peak (up to
# 2 dB over on clicks and speech), so the clip is encoded twice, the second time with the first one's error taken off.
out() {
  local name=$1 src=$2 level=${3:--3} dest=$OUT/$1.ogg peak
  mkdir -p "$(dirname "$dest")"
  sox -V1 "$src" -r $RATE -c 1 -C 0 "$dest" gain -n "$level"
  peak=$(sox "$dest" -n stats 2>&1 | awk '/^Pk lev dB/ { print $4 }')
  sox -V1 "$src" -r $RATE -c 1 -C 0 "$dest" gain -n "$(calc "2 * $level - $peak")"
}

# ---- pieces used by several clips ------------------------------------------------------------

click() { # a short band-passed noise burst (one die hitting the board)
  local f; f=$(tmp)
  gen "$f" 0.02 whitenoise band "$1" 900 fade q 0 0.02 0.018 gain "${2:-0}"
  echo "$f"
}

rattle() { # dice rattle of N clicks with shrinking gaps
  local parts=() i gaps=(0.07 0.05 0.06 0.04 0.045 0.03 0.035 0.025 0.02)
  for i in $(seq 0 $(($1 - 1))); do
    parts+=("$(click $((1800 + (i * 397) % 1400)) -$((i % 3 * 2)))" "$(silence "${gaps[$((i % 9))]}")")
  done
  local thud; thud=$(tmp); gen "$thud" 0.12 sine 160/60 fade q 0 0.12 0.1 gain -4
  local o; o=$(tmp); join "$o" "${parts[@]}" "$thud"; echo "$o"
}

chime() { # bright two-partial bell
  local a b o; a=$(tmp); b=$(tmp); o=$(tmp)
  gen "$a" "${2:-0.7}" sine "$1" fade h 0.003 "${2:-0.7}" "$(calc "${2:-0.7} * 0.9")"
  gen "$b" "${2:-0.7}" sine "$(calc "$1 * 2.76")" fade h 0.003 "$(calc "${2:-0.7} * 0.5")" 0.3 gain -12
  mix "$o" "$a" "$b"; echo "$o"
}

sparkle() {
  local o; o=$(tmp)
  join "$o" "$(chime 2093 0.12)" "$(chime 2637 0.12)" "$(chime 3136 0.12)" "$(chime 4186 0.4)"
  echo "$o"
}

whoosh() { # noise sweeping through a band filter
  local f; f=$(tmp)
  gen "$f" "$1" pinknoise fade h 0.1 "$1" "$(calc "$1 * 0.6")" sinc "$2"-"$3" gain -2
  echo "$f"
}

fanfare() { # rising arpeggio and a held major chord, rooted at $1 (Hz), chord $2 seconds
  local r=$1 third fifth oct
  third=$(calc "$r * 1.26"); fifth=$(calc "$r * 1.498"); oct=$(calc "$r * 2")
  local up held o; o=$(tmp)
  up=$(arp 0.11 pluck "$r" "$third" "$fifth")
  held=$(chord "$2" pluck -3 "$r" "$third" "$fifth" "$oct")
  join "$o" "$up" "$held"; echo "$o"
}

claim() { # jingle, then the claim called out
  local jingle voice gap o; o=$(tmp)
  jingle=$(fanfare "$1" 0.45); gap=$(silence 0.05); voice=$(say "$2" 60 145)
  join "$o" "$jingle" "$gap" "$voice"; echo "$o"
}

# ---- Ludo and interface effects ---------------------------------------------------------------

f=$(tmp); gen "$f" 0.07 sine 1500/500 fade q 0.002 0.07 0.06; out ButtonClick "$f" -6
out DiceRoll "$(rattle 9)" -4
f=$(tmp); gen "$f" 0.09 pluck 784 fade q 0 0.09 0.08; out MoveToken "$f" -5
out TokenSafe "$(chain "$(chime 1319 0.15)" "$(chime 1976 0.6)")" -4
out ReachHome "$(fanfare 523 0.6)" -3
a=$(tmp); gen "$a" 0.4 sine 900/70 fade q 0 0.4 0.2
b=$(whoosh 0.35 300 2500)
k=$(tmp); mix "$k" "$a" "$b"; out TokenKill "$k" -3
out UserTurn "$(chain "$(chime 988 0.2)" "$(chime 740 0.45)")" -4
out PlayerTurn "$(chain "$(note 1047 0.09 sine)" "$(note 1319 0.16 sine)")" -6
f=$(tmp); gen "$f" 0.45 sawtooth 140 sawtooth 141 tremolo 18 60 lowpass 1400 fade q 0.01 0.45 0.08; out TimeOut "$f" -6
f=$(tmp); gen "$f" 0.03 square 2400 highpass 1500 fade q 0 0.03 0.025; out Timer "$f" -10

# ---- match results ----------------------------------------------------------------------------

out WinLudo "$(fanfare 523 1.1)" -3
lose() { # "wah wah wah waah": a muted horn stepping down
  local parts=() fr d o
  for fr in 392:0.28 370:0.28 349:0.28 330:0.9; do
    d=${fr#*:}; parts+=("$(note "${fr%%:*}" "$d" sawtooth -4)")
  done
  o=$(tmp); join "$o" "${parts[@]}"
  local m; m=$(tmp); sox -q "$o" "$m" lowpass 900 tremolo 6 30; echo "$m"
}
out LoseLudo "$(lose)" -4
out winTambola "$(chain "$(fanfare 587 0.5)" "$(fanfare 784 1.0)")" -3
out LoseTambola "$(arp 0.22 pluck 440 349 294 220)" -5

# ---- Tambola claims ---------------------------------------------------------------------------

out EarlyFive "$(claim 523 "Early five!")" -2
out TopLine "$(claim 587 "Top line!")" -2
out MiddleLine "$(claim 659 "Middle line!")" -2
out BottomLine "$(claim 698 "Bottom line!")" -2
out FourCorners "$(claim 784 "Four corners!")" -2
fh=$(tmp); join "$fh" "$(fanfare 523 0.3)" "$(fanfare 784 0.6)" "$(silence 0.05)" "$(say "Full house!" 62 140)"
out FullHouse "$fh" -2

# ---- dashboard music: a gentle 16 s loop (C - Am - F - G) --------------------------------------

music() {
  local bars=("262 330 392 523" "220 262 330 440" "175 220 262 349" "196 247 294 392")
  local basses=(131 110 87 98)
  local mel=() bass=() i n pattern=(0 1 2 3 2 1 2 3)
  for i in 0 1 2 3; do
    read -r -a tones <<<"${bars[$i]}"
    for n in "${pattern[@]}" "${pattern[@]}"; do mel+=("$(note "${tones[$n]}" 0.25 pluck -8)"); done
    for n in 1 2 3 4; do bass+=("$(note "${basses[$i]}" 1.0 pluck -2)"); done
  done
  local m b o; m=$(tmp); b=$(tmp); o=$(tmp)
  join "$m" "${mel[@]}"; join "$b" "${bass[@]}"
  sox -q -m "$m" "$b" "$o" reverb 35 50 60 trim 0 16
  echo "$o"
}
out Music "$(music)" -9

# ---- emoji sounds (EmojiSound/Emoji_<id>, see tools/emoji.tsv) ---------------------------------

emoji() { out "EmojiSound/Emoji_$1" "$2" -3; }
emoji 0 "$(say "hee hee!" 80 170)"
emoji 1 "$(say "ha ha ha!" 70 170)"
f=$(tmp); gen "$f" 0.45 sine 600/2200 fade q 0.02 0.45 0.1; emoji 2 "$f"
emoji 3 "$(say "ooh la la!" 65 140)"
emoji 4 "$(say "mwah!" 60 150)"
emoji 5 "$(say "yeah!" 45 150)"
emoji 6 "$(say "hmmm" 40 110)"
emoji 7 "$(say "wow!" 60 130)"
emoji 8 "$(say "aww" 45 110)"
emoji 9 "$(say "boo hoo hoo" 50 130)"
emoji 10 "$(say "grrr!" 20 130)"
f=$(tmp); gen "$f" 1.2 brownnoise tremolo 1.6 90 lowpass 500 fade h 0.3 1.2 0.4; emoji 11 "$f"
emoji 12 "$(say "eek!" 95 160)"
f=$(tmp); gen "$f" 0.5 sawtooth 90 tremolo 35 80 lowpass 1200 fade q 0.01 0.5 0.15; emoji 13 "$f"
f=$(tmp); gen "$f" 0.6 sawtooth 300/700 sawtooth 302/704 lowpass 2500 fade q 0.02 0.6 0.2; emoji 14 "$f"
emoji 15 "$(say "nice!" 55 150)"
emoji 16 "$(say "boo!" 35 120)"
clap() {
  local parts=() i
  for i in 1 2 3 4 5 6; do parts+=("$(click $((1300 + i * 90)) 0)" "$(silence 0.11)"); done
  local o; o=$(tmp); join "$o" "${parts[@]}"; echo "$o"
}
emoji 17 "$(clap)"
emoji 18 "$(whoosh 0.7 200 4000)"
emoji 19 "$(chime 1568 0.8)"
emoji 20 "$(sparkle)"
emoji 21 "$(fanfare 659 0.5)"
emoji 22 "$(rattle 6)"
r=$(tmp); gen "$r" 1.0 pinknoise sinc 150-1200 fade h 0.1 1.0 0.3 gain -2
s=$(tmp); gen "$s" 1.0 sine 200/900 fade q 0.05 1.0 0.3 gain -8
rk=$(tmp); mix "$rk" "$r" "$s"; emoji 23 "$rk"
emoji 24 "$(say "perfect!" 60 150)"
emoji 25 "$(say "please!" 65 140)"
emoji 26 "$(say "bye bye!" 60 150)"
emoji 27 "$(say "mwa ha ha ha!" 15 140)"
emoji 28 "$(say "eww!" 70 140)"
coin() {
  local o; o=$(tmp)
  join "$o" "$(chime 1976 0.08)" "$(chime 2637 0.5)"; echo "$o"
}
cj=$(tmp); join "$cj" "$(coin)" "$(coin)"; emoji 29 "$cj"

# ---- quick-chat voices (chat/chat_<position>, phrases in tools/chat-phrases.txt) ----------------

i=0
while IFS= read -r phrase || [ -n "$phrase" ]; do
  [ -z "$phrase" ] && continue
  out "chat/chat_$i" "$(say "$phrase" 55 150)" -2
  i=$((i + 1))
done <"$ROOT/tools/chat-phrases.txt"

# ---- Tambola number voices (numbers/number_<n>) -------------------------------------------------

for n in $(seq 1 90); do
  out "numbers/number_$n" "$(say "$n" 52 145)" -2
done

count=$(find "$OUT" -name '*.ogg' | wc -l)
size=$(du -sh "$OUT" | cut -f1)
echo "$count clips in $OUT ($size)"
