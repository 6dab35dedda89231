#!/usr/bin/env bash
# Tries the linux-x64 release archives as a player and an operator would: unpacked into a clean folder,
# with no .NET on the PATH and DOTNET_ROOT unset. The game runs 60 frames headless, the server starts, and
# the game connects to it through the handshake; the versions of both must agree.
#
#   ./build/smoke-test.sh [ARCHIVE_FOLDER]      (default artifacts/release)
set -euo pipefail
cd "$(dirname "$0")/.."
from=$(cd "${1:-artifacts/release}" && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
game="ringbow-$version-linux-x64"
server="ringbow-server-$version-linux-x64"

clean=$(mktemp -d)
server_pid=""
cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null
  rm -rf "$clean"
}
trap cleanup EXIT
fail() { echo "smoke test: $*" >&2; exit 1; }

for a in "$game" "$server"; do
  (cd "$from" && sha256sum -c --quiet "$a.tar.gz.sha256") || fail "$a.tar.gz does not match its checksum"
  tar -C "$clean" -xzf "$from/$a.tar.gz"
done
mkdir -p "$clean/home" "$clean/bin"
# A bare environment: an empty PATH, no DOTNET_ROOT, a fresh home; what a machine without .NET gives it.
bare() { env -i PATH="$clean/bin" HOME="$clean/home" "$@"; }
grep -q '"includedFrameworks"' "$clean/$game/Ringbow.runtimeconfig.json" || fail "the game is not self-contained"
grep -q '"includedFrameworks"' "$clean/$server/Ringbow.RoomServer.runtimeconfig.json" || fail "the server is not self-contained"

gv=$(bare "$clean/$game/Ringbow" --version)
sv=$(bare "$clean/$server/Ringbow.RoomServer" --version)
echo "smoke test: $gv / $sv"
[ "${gv#Ringbow }" = "${sv#Ringbow room server }" ] || fail "the game and the server name different versions"

bare "$clean/$game/Ringbow" --headless --frames 60 --seed 1 --dump "$clean/menu.json" --settings "$clean/settings.json" \
  || fail "the published game did not run 60 headless frames"
grep -q '"frames": 60' "$clean/menu.json" || fail "the headless run's dump does not say 60 frames"

log="$clean/server.log"
# Started directly (not through the function, whose subshell would take the signal instead).
env -i PATH="$clean/bin" HOME="$clean/home" "$clean/$server/Ringbow.RoomServer" --port 0 --bind 127.0.0.1 >"$log" 2>&1 &
server_pid=$!
port=""
for _ in $(seq 1 100); do
  port=$(sed -n 's/.*listening on 127\.0\.0\.1:\([0-9]*\).*/\1/p' "$log" | head -n 1)
  [ -n "$port" ] && break
  kill -0 "$server_pid" 2>/dev/null || fail "the published server exited: $(cat "$log")"
  sleep 0.1
done
[ -n "$port" ] || fail "the published server named no port: $(cat "$log")"

# The loading screen connects at once; two seconds of wall-clock frames reach the lobby.
bare "$clean/$game/Ringbow" --headless --server "127.0.0.1:$port" --scene scene_loading --frames 150 \
  --dump "$clean/online.json" --settings "$clean/settings.json" || fail "the online headless run failed"
grep -q '"connected": true' "$clean/online.json" || fail "the game did not get through the handshake: $(grep -A3 '"network"' "$clean/online.json" || true)"
grep -q '"scene": "scene_lobby"' "$clean/online.json" || fail "the game did not reach the lobby"

kill -TERM "$server_pid"
wait "$server_pid" || fail "the server did not exit 0 on SIGTERM: $(tail -n 3 "$log")"
server_pid=""
echo "smoke test: the archives alone run the game headless and serve it ($(du -sh "$clean/$game" | cut -f1) and $(du -sh "$clean/$server" | cut -f1) unpacked)"
