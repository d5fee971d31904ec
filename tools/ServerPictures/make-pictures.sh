#!/usr/bin/env bash
# Makes the server's recipe, ingredient and utensil pictures from the Fluent Emoji 3D set.
# The emoji package is fetched into tools/.cache (git-ignored); the JPEGs it writes are committed.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
cache="$repo/tools/.cache/server-pictures"
mkdir -p "$cache"
if [ ! -d "$cache/node_modules/@lobehub/fluent-emoji-3d/assets" ]; then
  (cd "$cache" && [ -f package.json ] || echo '{"private":true}' > "$cache/package.json")
  (cd "$cache" && npm install --no-audit --no-fund @lobehub/fluent-emoji-3d@1.1.0)
fi
dotnet run --project "$here" -c Release -- "$cache/node_modules/@lobehub/fluent-emoji-3d/assets" "$repo/src/Server/Content"
