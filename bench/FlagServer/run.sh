#!/usr/bin/env bash
# Load test of the flag server on loopback with wrk, on SQLite and (when a PostgreSQL connection string is given)
# PostgreSQL, each seeded with the same 10,000 flags: the bytes a map open costs, SelectAllFlags.php alone, reads
# while players write (8 readers, 4 writers at a fixed pace; plain, and asking for compression as the game does),
# and InsertFlag.php alone. Prints figures; never fails a build.
#
#   bench/FlagServer/run.sh                       # SQLite, plus PostgreSQL if TERVALOR_TEST_POSTGRES is set
#   CONNECTIONS=8 DURATION=10s WRITE_RATE=700 ROUNDS=3 bench/FlagServer/run.sh
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
connections="${CONNECTIONS:-8}"
threads="${THREADS:-4}"
duration="${DURATION:-10s}"
flags="${FLAGS:-10000}"
port="${PORT:-5290}"
write_rate="${WRITE_RATE:-700}"
writers="${WRITERS:-4}"
rounds="${ROUNDS:-1}"
seconds="${duration%s}"
base="http://127.0.0.1:$port/"
work="$(mktemp -d)"
trap 'kill "$server" 2>/dev/null || true; wait 2>/dev/null || true; rm -rf "$work"' EXIT

command -v wrk >/dev/null || { echo "wrk is missing (apt-get install wrk)"; exit 0; }
dotnet build "$root/src/FlagServer" -c Release -v q -nologo >/dev/null
dll="$root/src/FlagServer/bin/Release/net10.0/Tervalor.FlagServer.dll"

start_server() {
  (cd "$work" && exec env Logging__LogLevel__Default=Warning dotnet "$dll" --urls "$base" "$@" >"$work/server.log" 2>&1) &
  server=$!
  for _ in $(seq 100); do curl -fs "${base}health" >/dev/null 2>&1 && return; sleep 0.1; done
  echo "server did not start"; cat "$work/server.log"; exit 1
}

figures() { # name, wrk output
  local rps median
  rps=$(awk '/Requests\/sec/ {print $2}' <<<"$2")
  median=$(awk '$1 == "50%" {print $2}' <<<"$2")
  printf '%-44s %12s req/s   median %s\n' "$1" "$rps" "$median"
}

map_open_bytes() { # label: what one map open costs on the wire, headers included
  local plain first later etag again
  local accept='Accept-Encoding: gzip, br'
  plain=$(curl -s -o /dev/null -w '%{size_header} + %{size_download}' "${base}SelectAllFlags.php")
  first=$(curl -s -o /dev/null -H "$accept" -w '%{size_header} + %{size_download}' "${base}SelectAllFlags.php")
  sleep 1   # Brotli is made in the background after the first request that asks for it
  later=$(curl -s -o /dev/null -H "$accept" -w '%{size_header} + %{size_download}' "${base}SelectAllFlags.php")
  etag=$(curl -s -o /dev/null -D - -H "$accept" "${base}SelectAllFlags.php" | awk 'tolower($1) == "etag:" {print $2}' | tr -d '\r')
  if [ -n "$etag" ]; then
    again=$(curl -s -o /dev/null -H "$accept" -H "If-None-Match: $etag" -w '%{http_code}, %{size_header} + %{size_download}' "${base}SelectAllFlags.php")
  else
    again="no ETag: as above"
  fi
  printf '%-44s plain %s bytes\n' "$1 map open" "$plain"
  printf '%-44s asking gzip, br: %s bytes at first, %s bytes later\n' "" "$first" "$later"
  printf '%-44s unchanged list again: %s bytes\n' "" "$again"
}

mixed() { # label [encoding]: 8 readers on SelectAllFlags.php while writers plant and take flags at a fixed pace
  local out name="$1 reads while writing"
  local accept=()
  if [ -n "${2:-}" ]; then accept=(-H "Accept-Encoding: $2"); name="$name ($2)"; fi
  python3 "$here/paced_writes.py" "$base" "$write_rate" "$writers" "$seconds" >"$work/paced.txt" &
  local pacer=$!
  out=$(wrk -t"$threads" -c"$connections" -d"$duration" --latency "${accept[@]}" "${base}SelectAllFlags.php")
  wait "$pacer"
  figures "$name" "$out"
  printf '%-44s %s\n' "$1 writes meanwhile" "$(cat "$work/paced.txt")"
}

bench_store() { # label, server arguments...
  local label="$1"; shift
  start_server "$@"
  python3 "$here/seed.py" "$base" "$flags"
  local size
  size=$(curl -fs "${base}SelectAllFlags.php" | wc -c)
  echo "$label: $flags flags, SelectAllFlags.php answer $size bytes; wrk -t$threads -c$connections -d$duration; load average $(cut -d' ' -f1-3 /proc/loadavg)"
  map_open_bytes "$label"
  for _ in $(seq "$rounds"); do
    figures "$label SelectAllFlags.php" "$(wrk -t"$threads" -c"$connections" -d"$duration" --latency "${base}SelectAllFlags.php")"
  done
  for _ in $(seq "$rounds"); do
    mixed "$label"
  done
  # What the game's client asks for; under steady writes the changed segment is compressed again for each list.
  for _ in $(seq "$rounds"); do
    mixed "$label" "gzip, br"
  done
  for _ in $(seq "$rounds"); do
    figures "$label InsertFlag.php" "$(wrk -t"$threads" -c"$connections" -d"$duration" --latency -s "$here/insert.lua" "${base}InsertFlag.php")"
  done
  echo "$label: done; load average $(cut -d' ' -f1-3 /proc/loadavg)"
  kill "$server"; wait "$server" 2>/dev/null || true
}

bench_store "SQLite" --database "$work/flags.db"

if [ -n "${TERVALOR_TEST_POSTGRES:-}" ]; then
  db="tervalor_bench_$$"
  admin="$TERVALOR_TEST_POSTGRES"
  psql_admin() { python3 - "$admin" "$1" <<'PY'
import subprocess, sys
parts = dict(p.split("=", 1) for p in sys.argv[1].split(";") if p)
env = {"PGPASSWORD": parts.get("Password", "")}
import os; env.update(os.environ)
subprocess.run(["psql", "-qAt", "-h", parts.get("Host", "127.0.0.1"), "-U", parts.get("Username", "postgres"),
                "-d", parts.get("Database", "postgres"), "-c", sys.argv[2]], check=True, env=env)
PY
  }
  psql_admin "CREATE DATABASE $db"
  bench_store "PostgreSQL" --postgres "${admin/Database=postgres/Database=$db}"
  psql_admin "DROP DATABASE $db WITH (FORCE)"
else
  echo "PostgreSQL: skipped (set TERVALOR_TEST_POSTGRES to a connection string of a role that may create databases)"
fi
