#!/usr/bin/env bash
# Prints the figures of the server under a few hosts' attack (tools/probe/figures.py): idle connections from 18
# and 200 addresses up to the connection cap with /health from new addresses throughout, "/cookbook" p99 at rest
# and during 600 sign-ups, and 1,000 new players from 1,000 addresses. Loopback only, a few minutes at most.
# The server runs stand-alone in Release with its default limits and 20,000 file descriptors (a cap of 16,000
# connections). --source DIR runs the server built from another copy of the sources instead, to compare.
set -euo pipefail
cd "$(dirname "$0")/../.."
probe_dir="$PWD/tools/probe"
source_dir="$PWD"
args=()
while [ $# -gt 0 ]; do
  case "$1" in
    --source) source_dir="$(cd "$2" && pwd)"; shift 2 ;;
    *) args+=("$1"); shift ;;
  esac
done

# The attacker's side holds as many sockets as the server: it takes the hard limit.
ulimit -n "$(ulimit -Hn)"
dotnet build "$source_dir/src/Server" -c Release -v q -nologo >/dev/null
work="$(mktemp -d)"
port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')"
pass="Probe#Pass!Phr4s"
( ulimit -n 20000
  YUMLIRA_PassPhrase="$pass" YUMLIRA_LinksPassPhrase="Probe#Links!PassPhrase#31chars!" \
  YUMLIRA_Storage=sqlite YUMLIRA_SqlitePath="$work/server.db" \
  exec dotnet "$source_dir/src/Server/bin/Release/net10.0/Yumlira.Server.dll" --urls "http://127.0.0.1:$port" ) >"$work/server.log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null || true; wait "$server" 2>/dev/null || true; rm -rf "$work"' EXIT

for _ in $(seq 100); do
  curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break
  sleep 0.1
done
echo "server from $source_dir: $(grep -m1 -o 'at most [0-9]* connections' "$work/server.log" || echo 'cap not logged'), $(nproc) processors"

timeout 900 python3 "$probe_dir/figures.py" --port "$port" --pid "$server" --pass-phrase "$pass" "${args[@]}"
echo "server log: $(wc -l <"$work/server.log") lines; its most frequent:"
cut -c26-140 "$work/server.log" | sort | uniq -c | sort -rn | head -4
