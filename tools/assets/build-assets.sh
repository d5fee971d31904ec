#!/usr/bin/env bash
# Rebuilds the game's committed art from pinned packages:
#   src/Game/Assets/Pictures/  emoji pictures, drawn UI pieces, pictures.json, slices.json
#   src/Game/Assets/Fonts/     Fredoka and Lilita One TTF files with their OFL licences
#   src/Game/Assets/LICENSES/  the Fluent Emoji licence
# The packages land in tools/.cache/assets/ (git-ignored), together with contact.png,
# a sheet of every output for a quick look. Running it again gives the same files.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
here="$root/tools/assets"
cache="$root/tools/.cache/assets"
assets="$root/src/Game/Assets"
modules="$cache/node_modules"

mkdir -p "$cache"
cp "$here/package.json" "$cache/package.json"
(cd "$cache" && npm install --no-package-lock --no-audit --no-fund --ignore-scripts --loglevel=error)

# Fail early if npm handed over anything but the pinned versions.
check_version() {
    local got
    got="$(node -p "require('$modules/$1/package.json').version")"
    if [[ "$got" != "$2" ]]; then
        echo "build-assets: $1 is $got, expected $2" >&2
        exit 1
    fi
}
check_version @lobehub/fluent-emoji-3d 1.1.0
check_version @expo-google-fonts/fredoka 0.4.1
check_version @expo-google-fonts/lilita-one 0.4.1

fonts="$assets/Fonts"
mkdir -p "$fonts" "$assets/LICENSES"
fredoka="$modules/@expo-google-fonts/fredoka"
lilita="$modules/@expo-google-fonts/lilita-one"
cp "$fredoka/400Regular/Fredoka_400Regular.ttf"   "$fonts/Fredoka-Regular.ttf"
cp "$fredoka/500Medium/Fredoka_500Medium.ttf"     "$fonts/Fredoka-Medium.ttf"
cp "$fredoka/600SemiBold/Fredoka_600SemiBold.ttf" "$fonts/Fredoka-SemiBold.ttf"
cp "$fredoka/700Bold/Fredoka_700Bold.ttf"         "$fonts/Fredoka-Bold.ttf"
cp "$lilita/400Regular/LilitaOne_400Regular.ttf"  "$fonts/LilitaOne-Regular.ttf"
cp "$fredoka/LICENSE_FONT" "$fonts/Fredoka-OFL.txt"
cp "$lilita/LICENSE_FONT"  "$fonts/LilitaOne-OFL.txt"
cp "$here/FluentEmoji-LICENSE.txt" "$assets/LICENSES/FluentEmoji-LICENSE.txt"

dotnet run --project "$root/tools/AssetBuilder/AssetBuilder.csproj" -c Release -- \
    --emoji "$modules/@lobehub/fluent-emoji-3d/assets" \
    --pictures "$assets/Pictures" \
    --fonts "$fonts" \
    --contact "$cache/contact.png"

# The pictures packed into the atlas pages the game uploads whole at start.
"$root/tools/assets/bake-atlas.sh"
