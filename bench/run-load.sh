#!/usr/bin/env bash
# The server load run: a Release server on a free loopback port with a throw-away data folder, the load generator
# holding IDLE signed-in connections plus TABLES clients each at a computer table (bots fill the other seats, the
# server plays the client's seat on automatic play, the client rolls its own turns), GMDS timed through the game
# thread. Samples the server's RSS and CPU from /proc every second and prints a summary. Loopback only.
#   bench/run-load.sh [IDLE [TABLES]]          default 10000 2500
#   DURATION=60 HB_INTERVAL=1 SEATS=4 bench/run-load.sh 1000 250
#   SERVER_ARGS="--Ludo:SquareSeconds=0" bench/run-load.sh 100 50     (later server settings win)
set -euo pipefail
cd "$(dirname "$0")/.."
IDLE=${1:-10000}
TABLES=${2:-2500}
DURATION=${DURATION:-60}
HB_INTERVAL=${HB_INTERVAL:-1}
SEATS=${SEATS:-4}

# Each connection is a descriptor in both processes (the server's ceiling is its limit minus 128).
HARD=$(ulimit -Hn)
WANT=65536
if [ "$HARD" != "unlimited" ] && [ "$HARD" -lt "$WANT" ]; then WANT=$HARD; fi
ulimit -n "$WANT" || true
echo "open-file limit: $(ulimit -n); idle connections $IDLE, tables $TABLES of $SEATS seats, steady ${DURATION} s"

dotnet build -c Release src/Korvo.Server -v q -nologo >/dev/null
dotnet build -c Release bench/Korvo.LoadGen -v q -nologo >/dev/null

DATA=$(mktemp -d)
PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
# The built server is started directly (not through `dotnet run`) so that $SERVER is the server's own process.
dotnet src/Korvo.Server/bin/Release/net10.0/Korvo.Server.dll --urls "http://127.0.0.1:$PORT" \
  --GameServer:DataFolder="$DATA" --GameServer:NewAccountsPerAddressPerHour=1000000 --GameServer:BackupIntervalMinutes=0 \
  --Ludo:BotDelayMinSeconds=0.3 --Ludo:BotDelayMaxSeconds=0.5 --Ludo:AutoPlaySeconds=0.4 --Ludo:SquareSeconds=0.15 \
  --Ludo:CaptureSeconds=0.3 --Ludo:NoMovePassSeconds=0.3 --Ludo:StartPauseSeconds=0.5 --Ludo:FirstTurnSeconds=0.2 \
  --Ludo:ResultKeepSeconds=5 --Logging:LogLevel:Default=Warning ${SERVER_ARGS:-} >"$DATA/server.out" 2>&1 &
SERVER=$!
SAMPLER=""
cleanup() {
  [ -n "$SAMPLER" ] && kill "$SAMPLER" 2>/dev/null || true
  kill "$SERVER" 2>/dev/null || true
  wait "$SERVER" 2>/dev/null || true
  rm -rf "$DATA"
}
trap cleanup EXIT
for _ in $(seq 1 100); do
  curl -sf "http://127.0.0.1:$PORT/ping" >/dev/null 2>&1 && break
  sleep 0.1
done

# One line a second: elapsed s, RSS KiB, CPU ticks (user + system).
(
  T0=$(date +%s)
  while [ -r "/proc/$SERVER/stat" ]; do
    RSS=$(awk '/^VmRSS:/ {print $2}' "/proc/$SERVER/status" 2>/dev/null || echo 0)
    TICKS=$(sed 's/^.*) //' "/proc/$SERVER/stat" 2>/dev/null | awk '{print $12 + $13}')
    echo "$(( $(date +%s) - T0 )) $RSS $TICKS"
    sleep 1
  done
) >"$DATA/samples.txt" &
SAMPLER=$!

set +e
timeout $((DURATION + 420)) dotnet bench/Korvo.LoadGen/bin/Release/net10.0/Korvo.LoadGen.dll \
  --url "http://127.0.0.1:$PORT/" -n "$IDLE" --idle --tables "$TABLES" --seats "$SEATS" \
  --duration "$DURATION" --hb-interval "$HB_INTERVAL" --connect-concurrency 200 --server-pid "$SERVER"
GEN=$?
set -e
kill "$SAMPLER" 2>/dev/null || true
SAMPLER=""

echo
echo "== whole run, sampled from /proc/$SERVER each second"
awk -v tck="$(getconf CLK_TCK)" -v cores="$(nproc)" '
  NF == 3 { if (n == 0) { t0 = $1; c0 = $3 } n++; if ($2 > peak) peak = $2;
            if (n > 1 && $1 > lt) { p = ($3 - lc) / tck / ($1 - lt) * 100; if (p > maxp) maxp = p }
            lt = $1; lc = $3 }
  END { if (n > 1) printf "samples %d over %d s; peak RSS %d MiB; CPU mean %.0f %% of one core, max %.0f %% (%d cores)\n",
          n, lt - t0, peak / 1024, (lc - c0) / tck / (lt - t0) * 100, maxp, cores }' "$DATA/samples.txt"
ERRORS=$(grep -c -i "fail\|error\|exception" "$DATA/server.out" || true)
echo "server log lines naming an error: $ERRORS"
grep -i -m 5 "fail\|error\|exception" "$DATA/server.out" || true
echo "load generator exit $GEN"
