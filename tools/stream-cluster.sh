#!/usr/bin/env bash
# A three-node JetStream cluster on this machine's loopback, for trying the analytics stream out:
#
#   tools/stream-cluster.sh start [DIR]   # servers on 127.0.0.1:4222, 4223, 4224 (routes on 6222-6224)
#   dotnet run --project src/desktop -- --analytics-endpoint nats://127.0.0.1:4222,nats://127.0.0.1:4223,nats://127.0.0.1:4224
#   dotnet run --project src/desktop -- report --from nats://127.0.0.1:4222
#   tools/stream-cluster.sh stop [DIR]
#
# Each node keeps its store under DIR (default: a folder in the system's temporary folder), so a node
# stopped and started again comes back with its messages. Needs Debian's nats-server.
set -euo pipefail
action=${1:-start}
dir=${2:-${TMPDIR:-/tmp}/undertow-stream-cluster}
base_client=${UNDERTOW_STREAM_PORT:-4222}
base_route=$((base_client + 2000))

command -v nats-server >/dev/null 2>&1 || { echo "nats-server is not installed (Debian: apt-get install nats-server)" >&2; exit 2; }

routes() {
  local list=() i
  for i in 0 1 2; do [ "$i" = "$1" ] || list+=("nats://127.0.0.1:$((base_route + i))"); done
  (IFS=,; echo "${list[*]}")
}

case "$action" in
  start)
    mkdir -p "$dir"
    for i in 0 1 2; do
      if [ -f "$dir/n$i.pid" ] && kill -0 "$(cat "$dir/n$i.pid")" 2>/dev/null; then
        echo "node n$i already runs (pid $(cat "$dir/n$i.pid"))"; continue
      fi
      nats-server -js -a 127.0.0.1 -p $((base_client + i)) -n "n$i" -sd "$dir/n$i" \
        --cluster_name undertow --cluster "nats://127.0.0.1:$((base_route + i))" --routes "$(routes "$i")" \
        >"$dir/n$i.log" 2>&1 &
      echo $! >"$dir/n$i.pid"
      echo "node n$i: nats://127.0.0.1:$((base_client + i)) (log $dir/n$i.log)"
    done
    echo "endpoint: nats://127.0.0.1:$base_client,nats://127.0.0.1:$((base_client + 1)),nats://127.0.0.1:$((base_client + 2))"
    ;;
  stop)
    for i in 0 1 2; do
      if [ -f "$dir/n$i.pid" ]; then kill "$(cat "$dir/n$i.pid")" 2>/dev/null || true; rm -f "$dir/n$i.pid"; fi
    done
    echo "stopped (stores kept in $dir)"
    ;;
  *)
    echo "usage: $0 start|stop [DIR]" >&2; exit 2 ;;
esac
