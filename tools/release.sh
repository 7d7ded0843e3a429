#!/usr/bin/env bash
# Builds the release archives in dist/: the game self-contained (no .NET needed on the player's machine), start-up
# compiled ahead of time, with its content and the licence texts of everything it bundles.
#   bash tools/release.sh VERSION [TARGET...]
# VERSION is 1.N or 1.N.P; the targets are linux-x64 (a .tar.gz, with a menu entry, an icon and install.sh), win-x64
# (a .zip), osx-x64 and osx-arm64 (.tar.gz); all four unless some are named.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)

version=${1:-}
if ! [[ $version =~ ^1\.[0-9]+(\.[0-9]+)?$ ]]; then
  echo "usage: bash tools/release.sh VERSION [TARGET...]   (VERSION like 1.2 or 1.2.3)" >&2
  exit 2
fi
shift
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-x64 osx-arm64)
for target in "${targets[@]}"; do
  case $target in linux-x64 | win-x64 | osx-x64 | osx-arm64) ;; *) echo "unknown target $target" >&2; exit 2 ;; esac
done

dist=$root/dist
work=$(mktemp -d "${TMPDIR:-/tmp}/gearfall-release-XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"
packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}
folder=gearfall-$version

# The runtime's own licence and notices, from the runtime pack the build bundled.
runtime_licences() {
  local target=$1 out=$2 pack
  pack=$(grep -o "\"runtimepack.Microsoft.NETCore.App.Runtime.$target/[0-9][^\"]*\"" "$out/Gearfall.deps.json" | head -n 1 | tr -d '"')
  pack=${pack#runtimepack.}
  local dir="$packages/$(echo "${pack%/*}" | tr '[:upper:]' '[:lower:]')/${pack#*/}"
  cp "$dir/LICENSE.TXT" "$out/licences/dotnet-LICENSE.txt"
  cp "$dir/THIRD-PARTY-NOTICES.TXT" "$out/licences/dotnet-THIRD-PARTY-NOTICES.txt"
}

for target in "${targets[@]}"; do
  started=$SECONDS
  out=$work/$target/$folder
  # Built apart from the working tree's own build output, so a release never disturbs a test run going on.
  dotnet publish "$root/app" -c Release -r "$target" --self-contained -nologo -v q \
    -p:PublishReadyToRun=true -p:Version="$version" -p:DebugType=none -p:DebugSymbols=false \
    --artifacts-path "$work/build" -o "$out"
  mkdir -p "$out/licences"
  cp "$root"/tools/release/licences/*.txt "$root/content/Fonts/LICENSE-DejaVu.txt" "$out/licences/"
  runtime_licences "$target" "$out"
  case $target in
    linux-x64)
      python3 "$root/tools/pictures/make_icon.py" "$out/gearfall.png" 256
      cp "$root/tools/release/gearfall.desktop" "$root/tools/release/install.sh" "$out/"
      chmod +x "$out/install.sh" "$out/Gearfall"
      archive=$dist/$folder-$target.tar.gz
      tar -C "$work/$target" -czf "$archive" "$folder"
      ;;
    win-x64)
      archive=$dist/$folder-$target.zip
      rm -f "$archive"
      (cd "$work/$target" && python3 -m zipfile -c "$archive" "$folder")
      ;;
    osx-*)
      chmod +x "$out/Gearfall"
      archive=$dist/$folder-$target.tar.gz
      tar -C "$work/$target" -czf "$archive" "$folder"
      ;;
  esac
  echo "$(basename "$archive"): $(du -h "$archive" | cut -f1) ($((SECONDS - started)) s)"
done
