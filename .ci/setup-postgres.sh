#!/usr/bin/env bash
# Makes a PostgreSQL server on 127.0.0.1 ready for the reward service tests and prints
#   export BRAIDLY_TEST_PG='Host=127.0.0.1;Port=…;Database=…;Username=…;Password=…'
# on standard output (progress goes to standard error), so a caller can run
#   eval "$(bash .ci/setup-postgres.sh)"
# Installs Debian's postgresql package when the server is missing, creates a cluster of its own
# (default port 55432, BRAIDLY_PG_PORT overrides) and starts it when it is down. Safe to run again.
set -euo pipefail

PORT="${BRAIDLY_PG_PORT:-55432}"
CLUSTER="braidly"
DB_NAME="braidly_test"
DB_USER="braidly_test"
STATE_DIR="/var/lib/postgresql/braidly"
PASS_FILE="$STATE_DIR/test-password"

log() { echo "setup-postgres: $*" >&2; }

if [ "$(id -u)" -ne 0 ]; then
  log "must run as root (installs packages and manages a cluster)"
  exit 1
fi

if ! ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1 || ! command -v pg_createcluster >/dev/null; then
  log "installing postgresql from Debian's packages"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >&2
  apt-get install -y -qq postgresql >&2
fi

VERSION="$(ls /usr/lib/postgresql | sort -V | tail -n 1)"

if ! pg_lsclusters -h | awk '{print $1" "$2}' | grep -qx "$VERSION $CLUSTER"; then
  log "creating cluster $VERSION/$CLUSTER on port $PORT"
  pg_createcluster "$VERSION" "$CLUSTER" -p "$PORT" -- --auth-local=peer --auth-host=scram-sha-256 >&2
  conf="/etc/postgresql/$VERSION/$CLUSTER/conf.d"
  mkdir -p "$conf"
  cat > "$conf/braidly.conf" <<CONF
listen_addresses = '127.0.0.1'
max_connections = 300
CONF
fi

PORT="$(pg_lsclusters -h | awk -v v="$VERSION" -v c="$CLUSTER" '$1==v && $2==c {print $3}')"
if ! pg_lsclusters -h | awk -v v="$VERSION" -v c="$CLUSTER" '$1==v && $2==c {print $4}' | grep -q online; then
  log "starting cluster $VERSION/$CLUSTER"
  pg_ctlcluster "$VERSION" "$CLUSTER" start >&2
fi

mkdir -p "$STATE_DIR"
chmod 700 "$STATE_DIR"
if [ ! -s "$PASS_FILE" ]; then
  (umask 077; head -c 18 /dev/urandom | od -An -tx1 | tr -d ' \n' > "$PASS_FILE")
fi
PASSWORD="$(cat "$PASS_FILE")"

psql_admin() { runuser -u postgres -- psql -p "$PORT" -v ON_ERROR_STOP=1 -qAt "$@"; }

for _ in $(seq 1 30); do
  psql_admin -c "SELECT 1" >/dev/null 2>&1 && break
  sleep 1
done

if [ "$(psql_admin -c "SELECT 1 FROM pg_roles WHERE rolname = '$DB_USER'")" != "1" ]; then
  psql_admin -c "CREATE ROLE $DB_USER LOGIN PASSWORD '$PASSWORD'"
else
  psql_admin -c "ALTER ROLE $DB_USER LOGIN PASSWORD '$PASSWORD'"
fi
if [ "$(psql_admin -c "SELECT 1 FROM pg_database WHERE datname = '$DB_NAME'")" != "1" ]; then
  psql_admin -c "CREATE DATABASE $DB_NAME OWNER $DB_USER"
fi

log "ready on 127.0.0.1:$PORT, database $DB_NAME"
echo "export BRAIDLY_TEST_PG='Host=127.0.0.1;Port=$PORT;Database=$DB_NAME;Username=$DB_USER;Password=$PASSWORD'"
