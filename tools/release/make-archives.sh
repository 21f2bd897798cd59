#!/usr/bin/env bash
# Builds the game's releases: for each platform, `dotnet publish` with its profile (self-contained,
# the story pack in content/ beside the program), then one archive in artifacts/:
#   nokra-VERSION-linux-x64.tar.gz   (with nokra.desktop.in and install-desktop-entry.sh)
#   nokra-VERSION-win-x64.zip
#   nokra-VERSION-osx-arm64.tar.gz
# and prints each archive's size. NOKRA_ARTIFACTS=DIR puts them (and the published folders) elsewhere.
#
#   tools/release/make-archives.sh [linux-x64] [win-x64] [osx-arm64]     (default: all three)
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$(pwd)
version=$(sed -n 's#.*<Version>\(.*\)</Version>.*#\1#p' src/Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "no <Version> in src/Directory.Build.props" >&2; exit 1; }
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
artifacts=${NOKRA_ARTIFACTS:-$root/artifacts}
mkdir -p "$artifacts"
artifacts=$(cd "$artifacts" && pwd)

for rid in "${rids[@]}"; do
  profile="src/Nokra.Desktop/Properties/PublishProfiles/$rid.pubxml"
  [ -f "$profile" ] || { echo "no publish profile for $rid ($profile)" >&2; exit 1; }
  out="$artifacts/publish/$rid"
  rm -rf "$out"
  echo "publishing $rid …"
  dotnet publish src/Nokra.Desktop -p:PublishProfile="$rid" -p:PublishDir="$out/" -v quiet -nologo >/dev/null
  [ -f "$out/content/Events/$(ls "$out/content/Events" | head -n 1)" ] || { echo "$rid: the story pack is missing from $out" >&2; exit 1; }

  name="nokra-$version-$rid"
  stage="$artifacts/stage/$name"
  rm -rf "$artifacts/stage"
  mkdir -p "$stage"
  cp -a "$out/." "$stage/"
  if [ "$rid" = linux-x64 ]; then
    cp tools/release/nokra.desktop "$stage/nokra.desktop.in"
    cp tools/release/install-desktop-entry.sh "$stage/"
    chmod +x "$stage/install-desktop-entry.sh" "$stage/nokra"
  fi
  [ "$rid" = osx-arm64 ] && chmod +x "$stage/nokra"
  case "$rid" in
    win-*)
      archive="$artifacts/$name.zip"
      rm -f "$archive"
      (cd "$artifacts/stage" && python3 -m zipfile -c "$archive" "$name") ;;
    *)
      archive="$artifacts/$name.tar.gz"
      rm -f "$archive"
      tar -C "$artifacts/stage" -czf "$archive" "$name" ;;
  esac
  rm -rf "$artifacts/stage"
  size=$(stat -c %s "$archive")
  printf '%s\t%s bytes (%s MiB)\n' "$archive" "$size" "$(awk "BEGIN { printf \"%.1f\", $size / 1048576 }")"
done
