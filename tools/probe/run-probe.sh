#!/usr/bin/env bash
# Tries the server's limits as an attacker would, on loopback only, and prints the figures: a flood of idle
# connections from one host and from many, and a burst of new players from one address. Bounded in count and
# time (a few minutes at most). The server runs stand-alone in Release with its default limits.
set -euo pipefail
cd "$(dirname "$0")/../.."

# Both the server and the probe hold thousands of sockets: raise the soft descriptor limit to the hard one.
ulimit -n "$(ulimit -Hn)"
echo "descriptor limit: $(ulimit -n)"

dotnet build src/Server -c Release -v q -nologo >/dev/null
work="$(mktemp -d)"
port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')"
pass="Probe#Pass!Phr4s"
YUMLIRA_PassPhrase="$pass" YUMLIRA_LinksPassPhrase="Probe#Links!PassPhrase#31chars!" \
YUMLIRA_Storage=sqlite YUMLIRA_SqlitePath="$work/server.db" \
  dotnet src/Server/bin/Release/net10.0/Yumlira.Server.dll --urls "http://127.0.0.1:$port" >"$work/server.log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null || true; wait "$server" 2>/dev/null || true; rm -rf "$work"' EXIT

for _ in $(seq 100); do
  curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break
  sleep 0.1
done
grep -m1 "Game server ready" "$work/server.log" || true

timeout 600 python3 tools/probe/probe.py --port "$port" --pid "$server" --pass-phrase "$pass" "$@"
echo "refusals counted by the server: $(curl -fs "http://127.0.0.1:$port/health")"
echo "server log: $(wc -l <"$work/server.log") lines; its most frequent:"
sort "$work/server.log" | cut -c26-120 | sort | uniq -c | sort -rn | head -3
