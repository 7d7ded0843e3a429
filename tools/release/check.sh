#!/usr/bin/env bash
# Checks the release as a player gets it: builds every archive (tools/release.sh), checks each one's file list, then
# unpacks the Linux one into an empty folder and plays level 1 there with the built-in player, headless, with no .NET
# installation reachable (the SDK's folder hidden under an empty one in a private mount namespace; needs root), and
# installs it for a throwaway user home and removes it again.
#   bash tools/release/check.sh [VERSION]
set -euo pipefail
shopt -s globstar
root=$(cd "$(dirname "$0")/../.." && pwd)
version=${1:-1.0}
folder=gearfall-$version
dist=$root/dist

bash "$root/tools/release.sh" "$version"

fail() { echo "release check: $*" >&2; exit 1; }

# list_of ARCHIVE: the archive's file names, one a line.
list_of() {
  case $1 in
    *.zip) python3 -c 'import sys, zipfile; print("\n".join(zipfile.ZipFile(sys.argv[1]).namelist()))' "$1" ;;
    *) tar -tzf "$1" ;;
  esac
}

# What every archive must hold, and what it must not.
check_list() {
  local target=$1 archive=$2 executable=$3 runtime=$4 window=$5 list
  list=$(list_of "$archive")
  local must=("$executable" Gearfall.dll Gearfall.Game.dll "$runtime" "$window" Raylib-cs.dll Aether.Physics2D.dll
    StbImageSharp.dll content/levels/levels.json content/Fonts/DejaVuSans-Bold.ttf content/Image/UI/Gear.png
    content/remote-config.json content/velto-service licences/dotnet-LICENSE.txt licences/dotnet-THIRD-PARTY-NOTICES.txt
    licences/raylib.txt licences/Raylib-cs.txt licences/Aether.Physics2D.txt licences/StbImageSharp.txt
    licences/LICENSE-DejaVu.txt)
  [ "$target" = linux-x64 ] && must+=(install.sh gearfall.desktop gearfall.png)
  for name in "${must[@]}"; do
    grep -qx "$folder/$name" <<<"$list" || fail "$(basename "$archive") has no $folder/$name"
  done
  grep -v "^$folder/" <<<"$list" | grep -q . && fail "$(basename "$archive") has files outside $folder/"
  grep -q '\.pdb$' <<<"$list" && fail "$(basename "$archive") carries debugging symbols"
  # Every package the game is built with has its licence text in the archive.
  local package
  for package in $(cat "$root"/{platform,kit,game,app}/**/*.csproj "$root"/{platform,kit,game,app}/*.csproj 2>/dev/null |
    grep -o '<PackageReference Include="[^"]*"' | sed 's/.*Include="//; s/"$//' | sort -u); do
    grep -qx "$folder/licences/$package.txt" <<<"$list" || fail "$(basename "$archive") has no licence text for the package $package"
  done
  echo "$(basename "$archive"): $(wc -l <<<"$list") entries, file list as expected"
}

check_list linux-x64 "$dist/$folder-linux-x64.tar.gz" Gearfall libcoreclr.so libraylib.so
check_list win-x64 "$dist/$folder-win-x64.zip" Gearfall.exe coreclr.dll raylib.dll
check_list osx-x64 "$dist/$folder-osx-x64.tar.gz" Gearfall libcoreclr.dylib libraylib.dylib
check_list osx-arm64 "$dist/$folder-osx-arm64.tar.gz" Gearfall libcoreclr.dylib libraylib.dylib

place=$(mktemp -d "${TMPDIR:-/tmp}/gearfall-unpacked-XXXXXX")
trap 'rm -rf "$place"' EXIT
tar -C "$place" -xzf "$dist/$folder-linux-x64.tar.gz"
[ "$(ls -A "$place")" = "$folder" ] || fail "the archive does not unpack into one folder $folder"

# Played where no .NET can be found: the unpacked game must bring all of its own.
dotnet_home=$(dirname "$(readlink -f "$(command -v dotnet)")")
started=$SECONDS
unshare -m env -u DOTNET_ROOT -u DOTNET_HOST_PATH PLACE="$place" FOLDER="$folder" VERSION="$version" DOTNET_HOME="$dotnet_home" bash -euo pipefail -c '
  mkdir -p "$PLACE/empty"
  mount --bind "$PLACE/empty" "$DOTNET_HOME"
  if command -v dotnet >/dev/null && dotnet --info >/dev/null 2>&1; then echo "dotnet still answers" >&2; exit 1; fi
  cd "$PLACE/$FOLDER"
  [ "$(./Gearfall --version)" = "Gearfall $VERSION" ] || { echo "--version printed $(./Gearfall --version)" >&2; exit 1; }
  ./Gearfall --headless --autoplay --stop-on-win --level 1 --seed 1 --seconds 600 \
    --data-dir "$PLACE/data" --report "$PLACE/report.json" >"$PLACE/run.log" 2>&1 || { tail -n 20 "$PLACE/run.log" >&2; exit 1; }
'
grep -q '"levelsWon": 1' "$place/report.json" || fail "level 1 was not won: $(tail -n 5 "$place/run.log")"
head -n 1 "$place/data/logs/gearfall.log" | grep -q "Gearfall $version starting" || fail "the log does not open with the version"
echo "unpacked $folder-linux-x64 won level 1 with no .NET installed ($((SECONDS - started)) s)"

# Installed into a throwaway home, then removed again.
home=$place/home
HOME=$home XDG_DATA_HOME= sh "$place/$folder/install.sh" >/dev/null
[ "$(HOME=$home "$home/.local/bin/gearfall" --version)" = "Gearfall $version" ] || fail "the installed command does not start"
entry=$home/.local/share/applications/gearfall.desktop
grep -qx "Exec=\"$home/.local/lib/gearfall/Gearfall\"" "$entry" || fail "the menu entry does not start the installed game"
[ -s "$home/.local/share/icons/hicolor/256x256/apps/gearfall.png" ] || fail "no icon installed"
HOME=$home XDG_DATA_HOME= sh "$home/.local/lib/gearfall/install.sh" --uninstall >/dev/null
[ -z "$(find "$home" -type f)" ] || fail "uninstalling left $(find "$home" -type f | head -n 3)"
echo "installed for a user and uninstalled cleanly"
