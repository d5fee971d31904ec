#!/usr/bin/env bash
# Starts the game server on a fresh SQLite file, plays a few requests, lets the distribution's Prometheus
# (apt-get install prometheus) scrape /metrics, and prints what Prometheus stored. Loopback only.
set -euo pipefail
cd "$(dirname "$0")/../.."
command -v prometheus >/dev/null || { echo "prometheus is not installed (apt-get install prometheus)"; exit 1; }
work="$(mktemp -d)"
server_port="${SERVER_PORT:-5395}" prom_port="${PROM_PORT:-9395}"
dotnet build src/Server -c Release -v q >/dev/null
YUMLIRA_SqlitePath="$work/server.db" dotnet src/Server/bin/Release/net10.0/Yumlira.Server.dll \
  --urls "http://127.0.0.1:$server_port" >"$work/server.log" 2>&1 &
server=$!
cat >"$work/prometheus.yml" <<YAML
global: { scrape_interval: 1s }
scrape_configs:
  - job_name: yumlira
    static_configs: [ { targets: ["127.0.0.1:$server_port"] } ]
YAML
prometheus --config.file="$work/prometheus.yml" --storage.tsdb.path="$work/tsdb" \
  --web.listen-address="127.0.0.1:$prom_port" >"$work/prometheus.log" 2>&1 &
prom=$!
trap 'kill $server $prom 2>/dev/null; wait 2>/dev/null; [ -n "${KEEP:-}" ] || rm -rf "$work"' EXIT
for _ in $(seq 100); do curl -sf "http://127.0.0.1:$server_port/healthz/ready" >/dev/null && break; sleep 0.1; done
# A few refusals (no valid signature) and pictures, so there is something to count.
for _ in 1 2 3; do curl -s -o /dev/null -X POST "http://127.0.0.1:$server_port/api/init" -d "deviceId=x&vh=y"; done
# Prometheus hands new targets to its scraper at most every 5 s; then a few 1 s scrapes.
sleep 9
for query in 'up{job="yumlira"}' 'yumlira_refusals_total' 'yumlira_requests_total' \
  'sum by (http_route) (http_server_request_duration_seconds_count)' 'dotnet_process_memory_working_set_bytes'; do
  echo "== $query"
  curl -s "http://127.0.0.1:$prom_port/api/v1/query" --data-urlencode "query=$query" | python3 -c '
import json, sys
for r in json.load(sys.stdin)["data"]["result"]:
    labels = {k: v for k, v in r["metric"].items() if k not in ("job", "instance", "otel_scope_name")}
    print("  ", labels, r["value"][1])'
done
