#!/usr/bin/env bash
# Side by side: our Socket.IO transport (bench/Korvo.SocketIo.Bench) and the npm socket.io server
# (bench/socketio-ref/server.js) under the same load client (bench/socketio-ref/load.js), for each transport and
# connection count. A fresh server process per run; loopback only; prints a table of figures and ratios.
#   bench/run-socketio-bench.sh                      websocket and polling, N = 1000 and 5000
#   TRANSPORTS=websocket COUNTS="1000" RATE=4 DURATION=20 FLOOD=10 WORKERS=8 bench/run-socketio-bench.sh
# RESULTS=FILE keeps the raw result lines (JSON, one per run); DOTNET_* variables reach our server as usual;
# KORVO_DLL=PATH runs that build of our server instead of the one built here (e.g. a copy of an earlier build).
set -euo pipefail
cd "$(dirname "$0")/.."
TRANSPORTS=${TRANSPORTS:-"websocket polling"}
COUNTS=${COUNTS:-"1000 5000"}
RATE=${RATE:-4}
DURATION=${DURATION:-20}
FLOOD=${FLOOD:-10}
WORKERS=${WORKERS:-8}

HARD=$(ulimit -Hn)
WANT=65536
if [ "$HARD" != "unlimited" ] && [ "$HARD" -lt "$WANT" ]; then WANT=$HARD; fi
ulimit -n "$WANT" 2>/dev/null || true
echo "open-file limit $(ulimit -n), $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"

if [ -z "${KORVO_DLL:-}" ]; then
  dotnet build -c Release bench/Korvo.SocketIo.Bench -v q -nologo >/dev/null
  KORVO_DLL=bench/Korvo.SocketIo.Bench/bin/Release/net10.0/Korvo.SocketIo.Bench.dll
fi
[ -d bench/socketio-ref/node_modules ] || (cd bench/socketio-ref && npm ci --no-audit --no-fund >/dev/null)

OUT=$(mktemp -d)
SERVER=
trap '[ -n "$SERVER" ] && kill $SERVER 2>/dev/null; rm -rf "$OUT"' EXIT

start_server() { # label -> sets SERVER and PORT
  case "$1" in
    korvo) dotnet "$KORVO_DLL" 0 >"$OUT/server.out" 2>&1 & ;;
    npm) node bench/socketio-ref/server.js 0 >"$OUT/server.out" 2>&1 & ;;
  esac
  SERVER=$!
  PORT=
  for _ in $(seq 1 100); do
    PORT=$(grep -o 'PORT [0-9]*' "$OUT/server.out" 2>/dev/null | cut -d' ' -f2 || true)
    [ -n "$PORT" ] && break
    sleep 0.1
  done
  [ -n "$PORT" ] || { cat "$OUT/server.out"; exit 1; }
}

for T in $TRANSPORTS; do
  for N in $COUNTS; do
    for S in korvo npm; do
      start_server "$S"
      timeout $((DURATION + FLOOD + 240)) node bench/socketio-ref/load.js --url "http://127.0.0.1:$PORT" --pid "$SERVER" \
        --transport "$T" --n "$N" --rate "$RATE" --duration "$DURATION" --flood "$FLOOD" --workers "$WORKERS" --label "$S" \
        | tee -a "$OUT/load.out" | grep -v '^RESULT' || echo "(load client exit $?)"
      kill "$SERVER" 2>/dev/null || true
      wait "$SERVER" 2>/dev/null || true
      SERVER=
    done
  done
done

echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
grep '^RESULT ' "$OUT/load.out" | sed 's/^RESULT //' >"$OUT/results.jsonl" || true
[ -n "${RESULTS:-}" ] && cp "$OUT/results.jsonl" "$RESULTS"
node bench/socketio-ref/table.js <"$OUT/results.jsonl"
