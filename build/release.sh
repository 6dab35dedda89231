#!/usr/bin/env bash
# Release builds: the game for linux-x64, win-x64 and osx-arm64 and the room server for linux-x64 and
# linux-arm64, self-contained (no .NET to install), each packed as an archive with a SHA-256 file.
#
#   ./build/release.sh [VERSION] [--only RID[,RID...]] [--server-only | --game-only] [--no-r2r] [--out DIR]
#
# The version is set in one place, Directory.Build.props; VERSION, when given, must be that one (it is a
# check that the tag being released is the version being built). Archives go to artifacts/release/.
set -euo pipefail
cd "$(dirname "$0")/.."

game_rids=(linux-x64 win-x64 osx-arm64)
server_rids=(linux-x64 linux-arm64)
only=""
want_game=1
want_server=1
r2r=true
out=artifacts/release
asked=""

while [ $# -gt 0 ]; do
  case "$1" in
    --only) only="${2:?--only needs a list of runtimes}"; shift ;;
    --server-only) want_game=0 ;;
    --game-only) want_server=0 ;;
    --no-r2r) r2r=false ;;
    --out) out="${2:?--out needs a folder}"; shift ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "release: unknown option $1" >&2; exit 2 ;;
    *) asked="$1" ;;
  esac
  shift
done

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }
if [ -n "$asked" ] && [ "$asked" != "$version" ]; then
  echo "release: Directory.Build.props says $version, not $asked; change it there first" >&2
  exit 2
fi

picked() { [ -z "$only" ] || [[ ",$only," == *",$1,"* ]]; }

mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

# Archive folder $2 (inside $stage) as $1; zip for Windows, tar.gz elsewhere; then its checksum.
pack() {
  local name=$1 dir=$2 archive
  if [[ $name == *win-* ]]; then
    archive="$name.zip"
    rm -f "$out/$archive"
    (cd "$stage" && zip -qr -X "$out/$archive" "$dir")
  else
    archive="$name.tar.gz"
    # Owner, group and times fixed, so the same tree packs to the same bytes.
    tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime='2000-01-01 00:00Z' -cf - "$dir" | gzip -n -9 > "$out/$archive"
  fi
  (cd "$out" && sha256sum "$archive" > "$archive.sha256")
  echo "release: $out/$archive ($(du -h "$out/$archive" | cut -f1))"
}

publish() {
  local project=$1 rid=$2 dir=$3
  dotnet publish "$project" -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun="$r2r" -p:DebugType=embedded -p:GenerateDocumentationFile=false \
    -o "$dir" -nologo -v quiet
}

if [ "$want_game" = 1 ]; then
  for rid in "${game_rids[@]}"; do
    picked "$rid" || continue
    name="ringbow-$version-$rid"
    dir="$stage/$name"
    publish src/Ringbow/Ringbow.csproj "$rid" "$dir"
    if [[ $rid == linux-* ]]; then
      # Icons from the game's own art, a desktop entry and the script that installs them for this user.
      icons=$(mktemp -d)
      "$dir/Ringbow" --export-icons "$icons" >/dev/null
      for png in "$icons"/ringbow-*.png; do
        size=$(basename "$png" .png); size=${size#ringbow-}
        mkdir -p "$dir/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$dir/icons/hicolor/${size}x${size}/apps/ringbow.png"
      done
      rm -rf "$icons"
      cp build/linux/ringbow.desktop build/linux/install-desktop-entry.sh "$dir/"
    fi
    pack "$name" "$name"
  done
fi

if [ "$want_server" = 1 ]; then
  for rid in "${server_rids[@]}"; do
    picked "$rid" || continue
    name="ringbow-server-$version-$rid"
    dir="$stage/$name"
    publish src/Ringbow.RoomServer/Ringbow.RoomServer.csproj "$rid" "$dir"
    cp build/server/ringbow-server.service build/server/ringbow-server.default "$dir/"
    pack "$name" "$name"
  done
fi
