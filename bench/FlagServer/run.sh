#!/usr/bin/env bash
# Load test of the flag server on loopback with wrk, on SQLite and (when a PostgreSQL connection string is given)
# PostgreSQL, each seeded with the same 10,000 flags: the bytes a map open costs, SelectAllFlags.php alone, reads
# while players write (8 readers, 4 writers at a fixed pace; plain, and asking for compression as the game does),
# and InsertFlag.php alone; with PostgreSQL, pgbench's single-row insert transactions over as many connections as a
# reference of what the database itself commits. Prints figures; never fails a build.
#
#   bench/FlagServer/run.sh                       # SQLite, plus PostgreSQL if TERVALOR_TEST_POSTGRES is set
#   CONNECTIONS=8 DURATION=10s WRITE_RATE=700 ROUNDS=3 bench/FlagServer/run.sh
#   SERVER_ROOT=/tmp/older-checkout bench/FlagServer/run.sh   # the same cases against another version's server
#
# PostgreSQL is reached without TLS, as on any loopback deployment, unless the connection string sets "SSL Mode".
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "${SERVER_ROOT:-$here/../..}" && pwd)"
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
export TMPDIR_BENCH="$work"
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

# What PostgreSQL commits by itself: one single-row insert transaction at a time on each of as many connections
# as wrk uses, on a table like the server's (its flags are still there), without TLS.
pgbench_reference() { # connection string
  command -v pgbench >/dev/null || { echo "pgbench reference: skipped (pgbench is missing)"; return; }
  python3 - "$1" "$connections" "$seconds" "$rounds" <<'PY'
import os, subprocess, sys
parts = {k.strip().lower(): v for k, v in (p.split("=", 1) for p in sys.argv[1].split(";") if p)}
env = dict(os.environ, PGPASSWORD=parts.get("password", ""), PGSSLMODE="disable")
script = os.path.join(os.environ["TMPDIR_BENCH"], "insert.sql")
with open(script, "w") as f:
    f.write("INSERT INTO flags (country, position, owner_name, owner_data, create_date) VALUES "
            "('Turkey', '10.5 -4.25 0', 'Bench', 'Soldier_Type1,Tank_Type3,,,,,,,,', '25.12.2026');\n")
clients = sys.argv[2]
for _ in range(int(sys.argv[4])):
    out = subprocess.run(["pgbench", "-n", "-M", "prepared", "-c", clients, "-j", clients, "-T", sys.argv[3], "-f", script,
                          "-h", parts.get("host", "127.0.0.1"), "-p", parts.get("port", "5432"), "-U", parts.get("username", "postgres"),
                          parts.get("database", "postgres")], env=env, capture_output=True, text=True)
    tps = [l.split()[2] for l in out.stdout.splitlines() if l.startswith("tps =")]
    print(f"{'pgbench, 1-row insert transactions':<44} {tps[0] if tps else 'failed: ' + out.stderr.strip():>12} tx/s    {clients} connections")
PY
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
  connection="${admin/Database=postgres/Database=$db}"
  case "$connection" in *[Ss][Ss][Ll]" "[Mm]ode=*|*[Ss][Ss][Ll][Mm]ode=*) ;; *) connection="$connection;SSL Mode=Disable" ;; esac
  bench_store "PostgreSQL" --postgres "$connection"
  pgbench_reference "$connection"
  psql_admin "DROP DATABASE $db WITH (FORCE)"
else
  echo "PostgreSQL: skipped (set TERVALOR_TEST_POSTGRES to a connection string of a role that may create databases)"
fi
