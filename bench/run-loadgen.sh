#!/usr/bin/env bash
# Starts a Korvo server on a free loopback port with a throw-away database, runs the load generator against it
# for each connection count given (default 1000 and 5000), then stops the server. Loopback only, bounded in time.
#   bench/run-loadgen.sh [N ...]            e.g. bench/run-loadgen.sh 1000 5000
#   DURATION=30 HB_INTERVAL=5 bench/run-loadgen.sh 1000
set -euo pipefail
cd "$(dirname "$0")/.."
COUNTS=("$@")
[ ${#COUNTS[@]} -eq 0 ] && COUNTS=(1000 5000)
DURATION=${DURATION:-30}
HB_INTERVAL=${HB_INTERVAL:-5}

# Each connection is a socket in both processes: raise the open-file limit as far as allowed.
HARD=$(ulimit -Hn)
WANT=65536
if [ "$HARD" != "unlimited" ] && [ "$HARD" -lt "$WANT" ]; then WANT=$HARD; fi
ulimit -n "$WANT" || true
echo "open-file limit: $(ulimit -n)"

dotnet build -c Release src/Korvo.Server -v q -nologo >/dev/null
dotnet build -c Release bench/Korvo.LoadGen -v q -nologo >/dev/null

DATA=$(mktemp -d)
PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
dotnet src/Korvo.Server/bin/Release/net10.0/Korvo.Server.dll --urls "http://127.0.0.1:$PORT" \
  --GameServer:DataFolder="$DATA" --GameServer:NewAccountsPerAddressPerHour=1000000 --Logging:LogLevel:Default=Warning >"$DATA/server.out" 2>&1 &
SERVER=$!
trap 'kill $SERVER 2>/dev/null || true; wait $SERVER 2>/dev/null || true; rm -rf "$DATA"' EXIT
for _ in $(seq 1 100); do
  curl -sf "http://127.0.0.1:$PORT/ping" >/dev/null 2>&1 && break
  sleep 0.1
done

for N in "${COUNTS[@]}"; do
  echo
  echo "== N = $N"
  timeout $((DURATION + 180)) dotnet bench/Korvo.LoadGen/bin/Release/net10.0/Korvo.LoadGen.dll \
    --url "http://127.0.0.1:$PORT/" -n "$N" --duration "$DURATION" --hb-interval "$HB_INTERVAL" || echo "(load generator exit $?)"
  RSS=$(ps -o rss= -p "$SERVER" | tr -d ' ')
  echo "server RSS after run  $((RSS / 1024)) MiB"
done
