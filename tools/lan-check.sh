#!/usr/bin/env bash
# Two real game windows under one Xvfb display meet at a private Ludo table: the creator's window runs the
# embedded server, the joiner's connects to it with --server. Each side is a developer walk (--private-tour)
# that signs in, invites or is invited, creates or joins the room by its code and plays to the result.
# Pictures go to OUT/creator and OUT/joiner (default out/lan-check), the windows' logs beside them.
#
#   tools/lan-check.sh [OUT]
#
# The embedded server is started with shorter delays for the check only (see LUDO_FAST); the profiles, the
# window placements and the server database live under OUT/home, so the player's own data is never touched.
set -uo pipefail
cd "$(dirname "$0")/.."
ROOT=$(pwd)
OUT=$(realpath -m "${1:-out/lan-check}")
TIMEOUT=${LAN_CHECK_TIMEOUT:-900}
LUDO_FAST=${LUDO_FAST:---Ludo:AutoPlaySeconds=0.3 --Ludo:SquareSeconds=0.12 --Ludo:StartPauseSeconds=1 --Ludo:DiceSeed=7}

command -v xvfb-run >/dev/null || { echo "lan-check: xvfb-run is needed (apt-get install xvfb xauth)"; exit 2; }

rm -rf "$OUT"
mkdir -p "$OUT/home/config/Korvo/lanA" "$OUT/home/config/Korvo/lanB" "$OUT/home/data"

echo "== build"
dotnet build src/Korvo.Client -v quiet -nologo >"$OUT/build.log" 2>&1 || { tail -30 "$OUT/build.log"; exit 1; }
GAME=$(ls "$ROOT"/src/Korvo.Client/bin/Debug/net*/Korvo.dll | head -1)

# A free loopback port for the embedded server (never a server another run already holds on the default one).
PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
BASE="http://127.0.0.1:$PORT/"

# Side by side on the display.
printf '{"x":0,"y":0,"width":540,"height":960,"fullscreen":false}' >"$OUT/home/config/Korvo/lanA/window.json"
printf '{"x":600,"y":0,"width":540,"height":960,"fullscreen":false}' >"$OUT/home/config/Korvo/lanB/window.json"

export XDG_CONFIG_HOME="$OUT/home/config" XDG_DATA_HOME="$OUT/home/data"
export GAME OUT PORT BASE TIMEOUT LUDO_FAST

echo "== two windows on one display, server at $BASE"
timeout $((TIMEOUT + 60)) xvfb-run -a -s "-screen 0 1200x1000x24" bash -c '
  # shellcheck disable=SC2086
  dotnet "$GAME" --profile lanA --private-tour "creator:$OUT" \
    "--Client:allserver:0=$BASE" "--Client:ServerUrl=ws://127.0.0.1:$PORT/socket.io/?EIO=4&transport=websocket" \
    $LUDO_FAST >"$OUT/creator.log" 2>&1 &
  CREATOR=$!
  for _ in $(seq 1 120); do
    curl -fs "${BASE}ping" 2>/dev/null | grep -q true && break
    sleep 0.5
  done
  dotnet "$GAME" --profile lanB --server "$BASE" --private-tour "joiner:$OUT" >"$OUT/joiner.log" 2>&1 &
  JOINER=$!
  END=$((SECONDS + TIMEOUT))
  while { kill -0 $CREATOR 2>/dev/null || kill -0 $JOINER 2>/dev/null; } && [ $SECONDS -lt $END ]; do sleep 1; done
  for p in $CREATOR $JOINER; do kill -0 $p 2>/dev/null && { echo "lan-check: window $p still running, stopped"; kill $p; }; done
  wait
'

echo "== pictures"
RC=0
for side in creator joiner; do
  ls "$OUT/$side" 2>/dev/null | sed "s/^/  $side: /"
  if [ -f "$OUT/$side.done" ] && ls "$OUT/$side"/10_result_*.png >/dev/null 2>&1; then
    echo "$side: result $(basename "$(ls "$OUT/$side"/10_result_*.png | head -1)" .png)"
  else
    echo "$side: no result (see $OUT/$side.log)"
    RC=1
  fi
done
grep -h "ERROR\|private tour" "$OUT/creator.log" "$OUT/joiner.log" 2>/dev/null | grep -v "tour picture" | head -20
exit $RC
